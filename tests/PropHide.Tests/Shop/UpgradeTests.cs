/*
 * Checks how the start screen's two upgrade rows pick between gold, advert and max, what a
 * purchase changes, and that bought levels reach a running seeker stage. Levels and gold are set
 * straight in the user data, so a test calls SetUpgradeInfo when the panel must show them before
 * the next tap. Both rows share one click latch, isClick, which a completed purchase releases and
 * a refused advert leaves set until the start screen is started again.
 */
using Xunit;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Effects;
using PropHide.Game.Stages;
using PropHide.Game.Tables;
using PropHide.Game.UI.Screens;

namespace PropHide.Tests.Shop;

/// <summary>The speed and seek-time upgrades of the start screen, on the shipped upgrade table.</summary>
public class UpgradeTests
{
    private static UIChoiceSeeHide Panel(ShopWorld w) => w.UI.m_uiChoiceSeeHide;

    [Theory]
    // saved level, gold -> the object shown, level text, price text
    [InlineData(0, 100, "gold", "(0)", "100")]
    [InlineData(0, 99, "ads", "(0)", "100")]
    [InlineData(3, 5000, "gold", "(3)", "300")]
    [InlineData(4, 5000, "ads", "(4)", "400")] // level 5 is priced as an advert
    [InlineData(9, 0, "ads", "(9)", "1,200")]
    [InlineData(10, 5000, "max", null, null)]
    public void A_row_shows_gold_advert_or_max_by_the_next_level(int level, int gold, string shown, string levelText, string price)
    {
        using var w = new ShopWorld();
        // Each call adds one level and is free, so the loop builds the saved level and the gold is
        // set on its own afterwards.
        for (int i = 0; i < level; i++) w.User.SaveUpgrade(UpgradeType.Speed);
        w.SetGold(gold);
        var p = Panel(w);
        p.SetUpgradeInfo();
        // Gold is shown when the next level is priced in gold and can be paid: 100 does for the
        // first level, 99 brings the advert. At level 4 even 5000 does not help, as the next level
        // is an advert one. The price text stays filled on the advert row.
        Assert.Equal(shown == "gold", p.btn_SpeedUpGold.activeSelf);
        Assert.Equal(shown == "ads", p.btn_SpeedUpAds.activeSelf);
        Assert.Equal(shown == "max", p.btn_SpeedUpMax.activeSelf);
        // At the top level there is no next price, so the level text is hidden and neither text is
        // compared.
        Assert.Equal(levelText != null, p.text_SpeedUpLevel.gameObject.activeSelf);
        if (levelText != null)
        {
            Assert.Equal(levelText, p.text_SpeedUpLevel.text);
            Assert.Equal(price, p.text_SpeedUpPrice.text);
        }
        // The other row is untouched by the speed level.
        Assert.Equal(gold >= 100, p.btn_TimeUpGold.activeSelf);
    }

    [Fact]
    public void Gold_buys_a_level_reports_it_and_lights_the_character()
    {
        using var w = new ShopWorld();
        w.SetGold(250);
        var p = Panel(w);
        var actor = w.Stage.CreatePlayer;
        w.TapButton(p.btn_SpeedUpGold.GetComponent<UIButton>());
        Assert.Equal(150, w.User.Gold);
        Assert.Equal(1, w.User.SpeedLevel);
        // The event carries the level reached, not the one left behind.
        Assert.Equal(1, w.CountEvents("UpgadeSpeedUp", "\"Level\":1"));
        Assert.Equal("(1)", p.text_SpeedUpLevel.text);
        Assert.False(p.isClick);
        Assert.Contains(actor.GetComponentsInChildren<Effect>(true), e => e.gameObject.activeSelf && e.name.Contains("UpgradeSpeed"));
        // The row's own effect comes on and goes off again by itself, unlike the character's
        // effect, which is checked just for being lit.
        Assert.True(w.Game.RunUntil(() => p.effect_SpeedUp.activeSelf, 1));
        Assert.True(w.Game.RunUntil(() => !p.effect_SpeedUp.activeSelf, 2));

        // The rebuilt panel sells the next level at once: 150 for level 2, the time row too.
        w.TapButton(p.btn_TimeUpGold.GetComponent<UIButton>());
        // The first time level costs 100, taking 150 down to 50. That is below the 150 for the
        // next speed level, so the speed row has turned to the advert by the end.
        Assert.Equal(50, w.User.Gold);
        Assert.Equal(1, w.User.TimeLevel);
        Assert.Equal(1, w.CountEvents("UpgadeSeekTimeUp", "\"Level\":1"));
        Assert.Equal(2, p.UpgradesBought);
        var status = GameStatus.Build(w.Game.Host);
        Assert.Contains("\"speedLevel\":1,\"timeLevel\":1", status);
        Assert.Contains("\"upgradesBought\":2", status);
        Assert.True(p.btn_SpeedUpAds.activeSelf);
        Assert.Empty(w.AdRequests);
    }

    [Fact]
    public void A_refused_advert_buys_nothing_and_leaves_both_rows_inert_until_the_start_screen_returns()
    {
        using var w = new ShopWorld();
        w.SetGold(120);
        w.User.SaveUpgrade(UpgradeType.Speed); // next speed level costs 150: advert
        var p = Panel(w);
        p.SetUpgradeInfo();
        w.AdAnswer = 0;
        w.TapButton(p.btn_SpeedUpAds.GetComponent<UIButton>());
        Assert.Equal(new[] { AdsType.RvUpgadeSpeedUp }, w.AdRequests);
        Assert.Equal(1, w.User.SpeedLevel);
        // The latch stays set after the refusal. The next tap does reach the button, but it
        // changes neither level nor gold.
        Assert.True(p.isClick);
        // The time row is affordable, but the shared latch holds it too.
        w.TapButton(p.btn_TimeUpGold.GetComponent<UIButton>());
        Assert.Equal(0, w.User.TimeLevel);
        Assert.Equal(120, w.User.Gold);

        // Starting the start screen again releases the latch, and the same tap now buys: 120 less
        // 100 leaves 20.
        w.UI.GameStart();
        w.TapButton(p.btn_TimeUpGold.GetComponent<UIButton>());
        Assert.Equal(1, w.User.TimeLevel);
        Assert.Equal(20, w.User.Gold);
    }

    [Fact]
    public void A_watched_advert_gives_the_level_without_gold_or_event_and_a_gold_row_short_of_gold_shows_the_error()
    {
        using var w = new ShopWorld();
        // Short of the 100 for the first level, so the speed row offers the advert. Levels gained
        // that way are not reported as an event; that belongs to the gold purchase.
        w.SetGold(50);
        var p = Panel(w);
        p.SetUpgradeInfo();
        w.TapButton(p.btn_SpeedUpAds.GetComponent<UIButton>());
        Assert.Equal(1, w.User.SpeedLevel);
        Assert.Equal(50, w.User.Gold);
        Assert.Equal(0, w.CountEvents("UpgadeSpeedUp"));

        // Gold spent since the row was built: the gold button stays, the tap shows the error.
        w.SetGold(100);
        p.SetUpgradeInfo();
        Assert.True(p.btn_TimeUpGold.activeSelf);
        // The row was built with 100 and still shows gold, but 90 is left. The tap has to check
        // the gold again and not rely on the button shown.
        w.User.UseGold(10);
        w.TapButton(p.btn_TimeUpGold.GetComponent<UIButton>());
        Assert.Equal(0, w.User.TimeLevel);
        Assert.Equal(90, w.User.Gold);
        Assert.Equal("error", w.UI.Screen);
    }

    [Fact]
    public void Bought_levels_make_the_seeker_faster_and_its_clock_longer_in_a_real_stage()
    {
        using var w = new ShopWorld();
        // Enough for all three purchases: 100 and 150 for speed, 100 for time.
        w.SetGold(1000);
        var p = Panel(w);
        w.TapButton(p.btn_SpeedUpGold.GetComponent<UIButton>());
        w.TapButton(p.btn_SpeedUpGold.GetComponent<UIButton>());
        w.TapButton(p.btn_TimeUpGold.GetComponent<UIButton>());
        Assert.Equal(2, w.User.SpeedLevel);
        Assert.Equal(1, w.User.TimeLevel);
        var sm = StageManager.instance;
        // The stage type decides which base time applies, so it is read here and not assumed.
        float baseTime = w.User.StageType != 0 ? sm.StagePlayTime02 : sm.StagePlayTime;
        float moveSpeed = TableManager.instance.GetChInfo(w.User.EquipChId).moveSpeed;

        // Stage 1 on a fresh save: the seek button starts the stage as seeker directly.
        w.UI.Seek_OnClick();
        Assert.True(w.Game.RunUntil(() => w.Stage.StagePlay, 20));
        Assert.Equal(PlayerType.Seek, w.Stage.PlayerType);
        // The two speed levels add 0.3 together to the worn character's own speed, in both seeker
        // views.
        Assert.Equal(moveSpeed + 0.3f, sm.SeekMovementSpeed, 3);
        Assert.Equal(moveSpeed + 0.3f, sm.SeekMovementSpeedTPS, 3);
        // One time level adds 1 to the base. The clock may already have run a little when play is
        // noticed, so up to 0.2 less is accepted, but nothing above.
        Assert.InRange(TimeManager.instance.PlayTime, baseTime + 1f - 0.2f, baseTime + 1f);

        Assert.Empty(w.Errors);
    }
}
