/*
 * Plays whole stages to the clear screen and checks how the saved reward step, the reward panel
 * and the player's items change together. A test builds its game with World, then calls Clear once
 * per stage to be won, and each clear adds two steps towards the row that GetRewardIndex names.
 * Tests that need a special reward edit that table row in place before their first Clear, because
 * the game reads the same row when it decides on an unlock. Adverts are answered by a delegate set
 * on the UI, so no real one is shown.
 */
using PropHide.Engine;
using PropHide.Tests.StagePlay;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Tables;

namespace PropHide.Tests.Rewards;

/// <summary>The reward bar over the clear screen: two steps a clear, the unlock on the fourth, take it now or later.</summary>
public class RewardStepTests
{
    /// <summary>
    /// Ends in a slash because button names are appended to it to make the path that Tap looks up.
    /// </summary>
    private const string Panel = "UIClearRewardInfo/Window/";

    private static StageWorld World()
    {
        var w = new StageWorld(slots: 3, catchMin: 1);
        UserDataManager.instance.SaveRate(1);
        GameManager.instance.IsNoAds = true;
        return w;
    }

    /// <summary>Plays the next stage to its clear screen; settled, past the moment the reward bar shows (1 s).</summary>
    private static void Clear(StageWorld w, bool settle = true)
    {
        // Skipped on a test's first call, when no clear screen is up yet; later calls leave the
        // last stage's clear screen here.
        if (w.UI.IsClearShown) w.UI.ClearNextStage();
        Assert.True(w.RunUntil(() => w.UI.Screen == "start", 10));
        w.StartAndPlay(PlayerType.Seek);
        // Starts at 1 because index 0 is left uncaught; catching all the others ends the stage.
        for (int i = 1; i < w.Stage.m_playerCount; i++) w.Stage.CatchPlayer(i);
        // BaseScreen is polled because Screen reads "reward" once the bar lies over the clear
        // screen.
        Assert.True(w.RunUntil(() => w.UI.BaseScreen == "clear", 5));
        if (settle) w.RunFor(1.2);
    }

    [Fact]
    public void TheFirstClearSavesStepTwoUnseenAndTheSecondFillsTheBarAndUnlocksTheItemFromASilhouette()
    {
        using var w = World();
        var user = UserDataManager.instance;
        var panel = w.UI.m_uiClearRewardInfo;
        // Taken before the clears, since the unlock moves GetRewardIndex on to another row.
        var row = TableManager.instance.GetRewardInfo(user.GetRewardIndex());
        Assert.Equal(ItemType.Ch, row.itemType);

        Clear(w);
        Assert.False(panel.IsOpen);
        Assert.Equal(2, user.RewardCurrentStep);

        // Left unsettled so the delay can be timed from the clear screen: closed at 0.9 s, open by
        // 1.2 s.
        Clear(w, settle: false);
        w.RunFor(0.9);
        Assert.False(panel.IsOpen); // 1 s after the clear screen
        Assert.True(w.RunUntil(() => panel.IsOpen, 0.3));
        Assert.Equal("reward", w.UI.Screen);
        // The bar shows full although the saved step is already back to 0, because 2 + 2 reached
        // the fourth step.
        Assert.All(panel.m_Steps, s => Assert.True(s.activeSelf));
        Assert.True(panel.IsUnlocking);
        Assert.Equal(0, user.RewardCurrentStep);
        Assert.True(user.IsMaxStepCh(row.id));
        Assert.Contains(row.id, user.ChNotiList);
        Assert.Equal("Player_00", panel.image_Ch.sprite.name);
        Assert.True(panel.image_ChBg.gameObject.activeSelf);
        Assert.Equal(Color.black, panel.image_Ch.color);
        // Taps on the clear screen stay blocked while the unlock plays; a full bar without an
        // unlock lets them through.
        Assert.False(w.UI.isClickClearUI);

        Assert.True(w.RunUntil(() => panel.IsRevealed, 3));
        Assert.Equal(TableManager.instance.GetChInfo(row.id).image, panel.image_Ch.sprite.name);
        Assert.False(panel.image_ChBg.gameObject.activeSelf);
        Assert.Equal(Color.white, panel.image_Ch.color);
        // The next target is the following row.
        Assert.NotEqual(row.index, user.GetRewardIndex());
    }

    [Fact]
    public void ARowThatUnlocksAtStepTwoNeverUnlocksAndTheBarStaysFull()
    {
        using var w = World();
        var user = UserDataManager.instance;
        var row = TableManager.instance.GetRewardInfo(user.GetRewardIndex());
        row.getStep = 2;
        var panel = w.UI.m_uiClearRewardInfo;
        for (int clear = 1; clear <= 3; clear++)
        {
            Clear(w);
            // The saved step runs 2, 4, 4: it stops at the top instead of wrapping to 0, which
            // happens only with an unlock.
            Assert.Equal(clear == 1 ? 2 : 4, user.RewardCurrentStep);
            Assert.Equal(clear > 1, panel.IsOpen);
            Assert.False(panel.IsUnlocking);
            Assert.False(user.IsMaxStepCh(row.id));
            Assert.Equal(row.index, user.GetRewardIndex());
            if (panel.IsOpen)
            {
                Assert.All(panel.m_Steps, s => Assert.True(s.activeSelf));
                Assert.True(w.UI.isClickClearUI);
                Assert.True(w.Game.Tap(Panel + "Btn_NoThanks"));
            }
        }
    }

    [Theory]
    [InlineData(ItemType.Ch, 1, true)]
    [InlineData(ItemType.Ch, 0, false)]
    [InlineData(ItemType.Ch, -1, false)]
    [InlineData(ItemType.Hammer, 1, true)]
    [InlineData(ItemType.Hammer, 0, false)]
    public void TakeItNowOwnsAndWearsTheItemOnlyWhenTheAdvertPaysAndThePanelClosesEitherWay(ItemType kind, int result, bool owned)
    {
        using var w = World();
        var user = UserDataManager.instance;
        var row = TableManager.instance.GetRewardInfo(user.GetRewardIndex());
        if (kind == ItemType.Hammer)
        {
            // The row becomes a hammer before any clear. The hammer must not be owned yet, or the
            // ownership check below would pass without the advert.
            row.itemType = ItemType.Hammer;
            row.id = TableManager.instance.HammerInfoList.First(h => h.getType != 1 && !user.IsHaveHammer(h.id)).id;
        }
        var asked = new List<AdsType>();
        // The stub answers inside the call, so everything after the tap can be checked without
        // running more time.
        w.UI.showRewardAd = (type, done) => { asked.Add(type); done(result); };
        var panel = w.UI.m_uiClearRewardInfo;
        Clear(w);
        Clear(w);
        // Clear returns only about 0.2 s after the panel opens, so the rest of the unlock is
        // waited out before the tap.
        Assert.True(w.RunUntil(() => panel.IsRevealed, 4));
        Assert.True(w.Game.Tap(Panel + "Btn_GetAds"));
        Assert.Equal(new[] { AdsType.RvClearRewardGet }, asked);
        Assert.False(panel.IsOpen);
        Assert.True(w.UI.isClickClearUI);
        bool hammer = kind == ItemType.Hammer;
        Assert.Equal(owned, hammer ? user.IsHaveHammer(row.id) : user.IsHaveCh(row.id));
        Assert.Equal(owned, (hammer ? user.EquipHammerId : user.EquipChId) == row.id);
        // Refused: still unlocked, so the collection offers it for its price with a new-item dot.
        Assert.Equal(!owned, hammer ? user.IsMaxStepHammer(row.id) : user.IsMaxStepCh(row.id));
        // A taken character loses its dot; a taken hammer keeps it until the hammer tab is opened.
        Assert.Equal(hammer || !owned, (hammer ? user.HammerNotiList : user.ChNotiList).Contains(row.id));
    }

    [Fact]
    public void TheBackKeyClosesThePanelFirstAndThenMovesOn()
    {
        using var w = World();
        var panel = w.UI.m_uiClearRewardInfo;
        Clear(w);
        Clear(w);
        Assert.True(panel.IsOpen);
        // OnBackKey returns the name of the screen it acted on, so the two presses give "reward"
        // and then "clear".
        Assert.Equal("reward", w.UI.OnBackKey());
        Assert.False(panel.IsOpen);
        Assert.True(w.UI.IsClearShown);
        Assert.Equal("clear", w.UI.OnBackKey());
        Assert.True(w.RunUntil(() => w.UI.Screen == "start", 5));
    }

    [Fact]
    public void WithEveryRewardItemOwnedTheClearScreenTakesTapsAtOnceAndThePanelNeverShows()
    {
        using var w = World();
        var user = UserDataManager.instance;
        foreach (var row in TableManager.instance.RewardInfoList)
            if (row.itemType == ItemType.Ch) user.AddCharacter(row.id); else user.AddHammer(row.id);
        // With nothing left to earn the index is 0, and the clear below then saves no step.
        Assert.Equal(0, user.GetRewardIndex());
        Clear(w, settle: false);
        Assert.True(w.UI.isClickClearUI);
        // Runs well past the 1 s at which the bar would have opened.
        w.RunFor(2);
        Assert.False(w.UI.m_uiClearRewardInfo.IsOpen);
        Assert.Equal(0, user.RewardCurrentStep);
    }
}
