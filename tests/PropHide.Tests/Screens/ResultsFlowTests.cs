/*
 * Plays fixture stages to their clear or fail screen and checks the gold, the adverts, the back
 * key and the way on to the next stage. World builds a three-slot stage with interstitials off,
 * ClearPerfectly wins it as seeker and Caught loses it as hider, leaving the revive offer up.
 * Tests replace showRewardAd or showInterAd with their own delegate, which answers at once or
 * keeps the callback for later; an answer of 1 grants the reward and 0 refuses it. Time passes
 * only through Step, RunFor and RunUntil, so waits are in game seconds. Gold is compared with the
 * amount held before.
 */
using Xunit;
using PropHide.Engine;
using PropHide.Tests.StagePlay;
using PropHide.Game.Ads;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Text;
using PropHide.Game.UI;
using PropHide.Game.UI.Shop;
using PropHide.Game.UI.Screens;

namespace PropHide.Tests.Screens;

/// <summary>The clear and fail screens end to end on fixture stages, with scripted advert answers.</summary>
public class ResultsFlowTests
{
    /// <summary>
    /// Interstitials are switched off so that a won stage reaches its clear screen without waiting
    /// for one; the interstitial test switches them back on.
    /// </summary>
    private static StageWorld World(int slots = 3)
    {
        var w = new StageWorld(slots: slots, catchMin: 1);
        UserDataManager.instance.SaveRate(1);
        GameManager.instance.IsNoAds = true;
        return w;
    }

    /// <summary>
    /// Catches each actor but number 0, which makes the clear a perfect one, then gives the clear
    /// screen up to five seconds to appear. It returns as soon as the screen is up, before the gold
    /// has counted in.
    /// </summary>
    private static void ClearPerfectly(StageWorld w)
    {
        w.StartAndPlay(PlayerType.Seek);
        for (int i = 1; i < w.Stage.m_playerCount; i++) w.Stage.CatchPlayer(i);
        Assert.True(w.RunUntil(() => w.UI.Screen == "clear", 5));
    }

    [Fact]
    public void Perfect_clear_shows_and_credits_base_and_bonus_and_multiplies_both()
    {
        using var w = World();
        GameManager.instance.perfectClearGoldValue = 50;
        int before = UserDataManager.instance.Gold;
        ClearPerfectly(w);
        var text = w.UI.UITextManager;
        // The labels hold their full amounts as soon as the screen is up, while the balance is
        // checked half a second later, once the gold has been credited.
        Assert.Equal("100", text.m_clearGold.text);
        Assert.Equal("50", text.m_clearPerfectGold.text);
        Assert.Equal(150, text.clearGold);
        Assert.True(w.UI.m_clearPerfectGold.activeSelf);
        w.RunFor(0.5);
        Assert.Equal(before + 150, UserDataManager.instance.Gold);
        // Both parts are multiplied: (100 + 50) * 3 = 450.
        w.UI.GoldMultiplier(3);
        Assert.Equal("450", text.m_clearAdsDoubleGold.text);
        Assert.Equal(3, GameManager.instance.GoldDoubleValue);
    }

    [Fact]
    public void Multiplied_gold_is_paid_once_and_the_back_key_during_the_wait_advances_one_stage()
    {
        using var w = World();
        GameManager.instance.perfectClearGoldValue = 50;
        int requests = 0;
        w.UI.showRewardAd = (t, cb) => { requests++; cb(1); };
        int before = UserDataManager.instance.Gold;
        ClearPerfectly(w);
        // The offer answers taps only once this flag is set, which happens after the gold has
        // counted in.
        Assert.True(w.RunUntil(() => w.UI.isClickClearUI, 6));
        Tap(w, Button(w.UI.m_clear, "Btn_ClearAddGold"));
        // The multiplier depends on where the sweep stood at the tap, so it is read back rather
        // than assumed.
        int x = GameManager.instance.AddGoldDoubleValue;
        Assert.InRange(x, 2, 4);
        Assert.False(w.UI.m_clearRewadGoldBtn.activeSelf);
        Assert.True(w.UI.IsAutoNextPending);
        // A second payout call on the same clear screen must add nothing; the balance at the end
        // would show it.
        w.UI.AddRewardGold(System.Numerics.Vector3.Zero, true);
        int builds = w.Stages.BuildCount;
        // The automatic move to the next stage is already waiting here. The back key moves on at
        // once, and the four seconds that follow would let a leftover wait build a second stage,
        // which the build count would reveal.
        w.UI.OnBackKey();
        w.UI.ClearAddGoldReward_OnClick();
        w.RunFor(4);
        Assert.Equal(2, w.Stages.CurrentStageNo);
        Assert.Equal(builds + 1, w.Stages.BuildCount);
        Assert.Equal(1, requests);
        // The flights land even though the stage changed under them.
        Assert.Equal(before + 150 + 150 * x, UserDataManager.instance.Gold);
        // The pool of flying icons must be back at its starting size, with none lost or left over
        // after the stage change.
        Assert.Equal(UIDropItems.InitialDropItems, w.UI.m_dropItemList.Count);
    }

    private static UIButton Button(GameObject root, string name) =>
        root.GetComponentsInChildren<UIButton>().First(b => b.name == name);

    private static void Tap(StageWorld w, UIButton button) => w.Game.TapButton(button);

    [Fact]
    public void Refused_multiplied_gold_pays_nothing_and_is_not_offered_again()
    {
        using var w = World();
        int requests = 0;
        w.UI.showRewardAd = (t, cb) => { requests++; cb(0); };
        ClearPerfectly(w);
        Assert.True(w.RunUntil(() => w.UI.isClickClearUI, 6));
        // Read after the count-in, so the base and bonus are already inside and only the refused
        // extra could change it.
        int gold = UserDataManager.instance.Gold;
        var adsButton = Button(w.UI.m_clear, "Btn_ClearAddGold");
        Tap(w, adsButton);
        w.RunFor(3);
        Assert.Equal(gold, UserDataManager.instance.Gold);
        Assert.False(w.UI.m_clearRewadGoldBtn.activeSelf); // one attempt per clear screen
        // The button is gone by now, so the direct call proves that the handler keeps the
        // one-attempt rule too.
        w.UI.ClearAddGoldReward_OnClick();
        Assert.Equal(1, requests);
        // Unlike a paid reward, a refusal starts no automatic advance: three seconds later the
        // same stage is still up, and Next has to be tapped.
        Assert.Equal("clear", w.UI.Screen);
        Assert.Equal(1, w.Stages.CurrentStageNo);
        Tap(w, Button(w.UI.m_clear, "Btn_Next"));
        Assert.Equal(2, w.Stages.CurrentStageNo);
    }

    [Fact]
    public void A_slow_multiplied_gold_advert_holds_the_screen_until_it_answers_and_then_pays()
    {
        using var w = World();
        GameManager.instance.perfectClearGoldValue = 50;
        // Callbacks are stored instead of answered, which keeps the advert open for as long as the
        // test wants.
        var pending = new List<Action<int>>();
        w.UI.showRewardAd = (t, cb) => pending.Add(cb);
        int before = UserDataManager.instance.Gold;
        ClearPerfectly(w);
        // The offer looks shut while the gold counts in and while its answer is out, as it does nothing then.
        var offer = Button(w.UI.m_clear, "Btn_ClearAddGold");
        // One frame lets the screen set the button's state before it is read.
        w.Step();
        Assert.False(offer.interactable);
        Assert.True(w.RunUntil(() => w.UI.isClickClearUI, 6));
        Assert.True(offer.interactable);
        Tap(w, offer);
        Assert.Single(pending);
        Assert.False(offer.interactable);
        // Taken while the answer is still out. More than two seconds pass before the payment,
        // which must still use this value.
        int x = GameManager.instance.AddGoldDoubleValue;

        // While the video loads, Next, Retry and the back key would throw its reward away.
        int builds = w.Stages.BuildCount;
        Tap(w, Button(w.UI.m_clear, "Btn_Next"));
        Tap(w, Button(w.UI.m_clear, "Btn_Replay"));
        w.UI.ClearNext_OnClick(); // the handlers refuse too, not only the dimmed buttons
        w.UI.Replay_OnClick();
        // The back key reports what it did by name; this name means that it was held back and the
        // screen stayed.
        Assert.Equal("clearWait", w.UI.OnBackKey());
        w.RunFor(2);
        Assert.Equal("clear", w.UI.Screen);
        Assert.Equal(builds, w.Stages.BuildCount);

        // The reward arrives only now, and the usual payment and automatic advance follow from it.
        pending[0](1);
        w.RunFor(4);
        Assert.Equal(2, w.Stages.CurrentStageNo);
        Assert.Equal(before + 150 + 150 * x, UserDataManager.instance.Gold);
    }

    [Fact]
    public void The_clear_interstitial_goes_through_the_screens_advert_hook()
    {
        using var w = World();
        GameManager.instance.IsNoAds = false;
        var asked = new List<AdsType>();
        // Filled when the advert is asked for, so it may be called only after the wait below has
        // succeeded.
        Action<int> held = null;
        w.UI.showInterAd = (t, cb) => { asked.Add(t); held = cb; };
        w.StartAndPlay(PlayerType.Seek);
        for (int i = 1; i < w.Stage.m_playerCount; i++) w.Stage.CatchPlayer(i);
        Assert.True(w.RunUntil(() => asked.Count > 0, 3));
        Assert.Equal(new[] { AdsType.InterClear }, asked);
        w.RunFor(2);
        Assert.NotEqual("clear", w.UI.Screen); // the clear screen waits for the advert's answer
        held(0); // any answer goes on
        Assert.True(w.RunUntil(() => w.UI.Screen == "clear", 2));
    }

    [Fact]
    public void With_the_debug_UI_switched_off_the_clear_screen_still_counts_and_pays_in_full()
    {
        using var w = World();
        GameManager.instance.IsDebugMode = true;
        // The bonus is 200 here, so with the base of 100 the clear must pay 300.
        GameManager.instance.perfectClearGoldValue = 200;
        // Switching the UI off stops the canvas being drawn but must not stop the screens from
        // running, since the count-in and the payout are driven by their frames.
        w.UI.UIOnOff();
        Assert.False(w.UI.IsUIOn);
        Assert.False(w.UI.m_canvas.GetComponent<UICanvas>().IsDrawn);
        int before = UserDataManager.instance.Gold;
        ClearPerfectly(w);
        w.RunFor(6);
        Assert.Equal(before + 300, UserDataManager.instance.Gold);
        Assert.True(w.UI.isClickClearUI);
        w.UI.UIOnOff();
        Assert.True(w.UI.m_canvas.GetComponent<UICanvas>().IsDrawn);
    }

    [Fact]
    public void The_multiplier_paid_is_the_one_under_the_sweeping_frame_on_every_frame()
    {
        using var w = World();
        ClearPerfectly(w);
        var nodes = w.UI.m_clear.GetComponentsInChildren<UINode>();
        var needle = nodes.First(n => n.name == "Needle");
        // Sorting from left to right makes an index stand for a place on the bar, which the border
        // search below depends on.
        var cells = nodes.Where(n => n.name.StartsWith("Seg")).OrderBy(n => n.CanvasRect.x).ToList();
        // Each value comes from the cell's own label, so "x3" becomes 3 and the test follows what
        // the player reads.
        int[] values = cells.Select(c => int.Parse(c.GetComponentsInChildren<UIText>()[0].text.TrimStart('x'))).ToArray();
        int checkedFrames = 0;
        var seen = new HashSet<int>();
        for (int f = 0; f < 150; f++)
        {
            w.Step();
            float cx = needle.CanvasRect.center.X;
            // The cell whose half-way borders (midpoints between cell centres) hold the frame's centre.
            var centres = cells.Select(c => c.CanvasRect.center.X).ToArray();
            int under = 0;
            // The last border passed wins. With centres at 10, 30 and 50 the borders are 20 and
            // 40, so a needle at 45 sets 1 and then 2.
            for (int i = 1; i < centres.Length; i++) if (cx > (centres[i - 1] + centres[i]) / 2f) under = i;
            float border = Enumerable.Range(1, centres.Length - 1).Min(i => MathF.Abs(cx - (centres[i - 1] + centres[i]) / 2f));
            if (border < 3f) continue; // on a border either side is fair
            Assert.Equal(values[under], GameManager.instance.GoldDoubleValue);
            seen.Add(under);
            checkedFrames++;
        }
        // Frames near a border are skipped, so this makes sure that enough of the 150 were really
        // compared.
        Assert.True(checkedFrames > 100);
        Assert.Equal(cells.Count, seen.Count); // the sweep passed over every cell
    }

    [Fact]
    public void Icon_flights_of_later_icons_take_longer_and_a_fourth_key_stays_at_three()
    {
        using var w = World();
        var drop = Item_Drop.Create(w.UI.m_trItem, w.UI.m_canvas.GetComponent<UICanvas>());
        // Nine places further along adds 0.27 seconds, which is 0.03 for each icon.
        Assert.Equal(0.27f, drop.FlightTime(9) - drop.FlightTime(0), 4);
        // Starting at the limit means the key that lands must leave the count unchanged.
        GameManager.instance.Key = 3;
        w.UI.DropItem(ItemType.Key, System.Numerics.Vector3.Zero, System.Numerics.Vector3.One, 0, 0, true);
        w.RunFor(2);
        Assert.Equal(3, GameManager.instance.Key);
    }

    /// <summary>
    /// Gives a hider stage paused by a catch, with the revive offer showing and each advert request
    /// kept in the list. The lambda uses a local because C# does not let a lambda capture an out
    /// parameter; both names refer to the same list, so later requests are seen by the caller.
    /// </summary>
    private static StageWorld Caught(out List<Action<int>> pending)
    {
        var w = World();
        var list = new List<Action<int>>();
        pending = list;
        w.UI.showRewardAd = (t, cb) => list.Add(cb);
        w.StartAndPlay(PlayerType.Hide);
        w.Stage.StagePause();
        Assert.Equal("failHide", w.UI.Screen);
        return w;
    }

    [Fact]
    public void A_refused_revive_inside_the_window_still_fails_at_seven_seconds()
    {
        using var w = Caught(out var pending);
        w.RunFor(2);
        Assert.True(w.Game.Tap("Btn_Revive"));
        // A second press while the first request is open must not ask again.
        w.UI.HideRevive_OnClick();
        Assert.Single(pending);
        pending[0](0);
        // The refusal must not restart the window: 2 + 4.8 = 6.8 seconds is still inside the
        // seven, and 0.4 more makes 7.2, just past it.
        w.RunFor(4.8);
        Assert.False(w.Stage.IsStagePlayEnd);
        w.RunFor(0.4);
        Assert.True(w.Stage.IsStagePlayEnd);
        Assert.False(w.Stage.IsStageClear);
        Assert.Equal("failHide", w.UI.Screen);
        // The failed stage offers only Retry: no advert for a revive that could not happen, no
        // countdown, and words that say the stage is lost.
        Assert.DoesNotContain(w.UI.FailHide.Root.GetComponentsInChildren<UIButton>(), b => b.name == "Btn_Revive");
        Assert.DoesNotContain(w.UI.FailHide.Root.GetComponentsInChildren<UINode>(), n => n.name == "Ring");
        var desc = w.UI.FailHide.Root.GetComponentsInChildren<UIText>().First(t => t.name == "Desc");
        Assert.Equal(LocalizeMy.Instance.GetString(UIFailHideScreen.FailHideDescKey), desc.text);
        Assert.Contains(w.UI.FailHide.Root.GetComponentsInChildren<UIButton>(), b => b.name == "Btn_Replay");
        // Once the stage has failed the handler must ask for nothing, even when called directly.
        w.UI.HideRevive_OnClick();
        Assert.Single(pending);

        // The next catch offers the revive again, with its own words.
        Assert.True(w.Game.Tap("Btn_Replay"));
        Assert.True(w.RunUntil(() => w.UI.Screen == "start", 5));
        w.StartAndPlay(PlayerType.Hide);
        w.Stage.StagePause();
        Assert.True(w.UI.IsReviveOffered);
        // The label is the object found on the failed screen, so its text must change back in
        // place and not only on a new label.
        Assert.Equal(LocalizeMy.Instance.GetString(UIFailHideScreen.ReviveDescKey), desc.text);
    }

    [Fact]
    public void A_revive_pending_past_the_window_holds_the_fail_and_a_late_refusal_leaves_the_screen_up()
    {
        using var w = Caught(out var pending);
        Assert.True(w.Game.Tap("Btn_Revive"));
        // Eight seconds is past the seven-second window, but an open request holds the fail back.
        w.RunFor(8);
        Assert.False(w.Stage.IsStagePlayEnd);
        pending[0](0);
        // A refusal this late does not set the countdown going again either, so the player can
        // still ask once more.
        w.RunFor(8);
        Assert.False(w.Stage.IsStagePlayEnd);
        Assert.Equal("failHide", w.UI.Screen);
        Assert.True(w.Game.Tap("Btn_Revive"));
        // The second request has its own callback, and its reward takes the stage out of its
        // pause.
        pending[1](1);
        Assert.Equal("play", w.UI.Screen);
        Assert.False(w.Stage.IsStagePause);
    }

    [Fact]
    public void The_back_key_leaves_an_advert_alone_until_it_has_played_out_and_then_closes_it()
    {
        // Built without World and without a scripted hook, so the revive request opens the
        // placeholder advert that this test needs to watch.
        using var w = new StageWorld(slots: 3, catchMin: 1); // real (quick) adverts
        w.StartAndPlay(PlayerType.Hide);
        w.Stage.StagePause();
        Assert.True(w.Game.Tap("Btn_Revive"));
        Assert.True(w.RunUntil(() => w.UI.Screen == UIManager.AdvertScreen, 5));
        var ad = w.Game.Scene.FindObjectOfType<UIAdPlaceholder>();
        // The key reports the same word before and after the advert has played out; only IsClosed
        // tells the two cases apart.
        Assert.Equal("advert", w.UI.OnBackKey());
        w.Step();
        Assert.False(ad.IsClosed); // a slip of the key costs no reward
        Assert.True(w.RunUntil(() => ad.IsPlayedOut, 5));
        Assert.Equal("advert", w.UI.OnBackKey());
        Assert.True(ad.IsClosed);
        Assert.True(w.RunUntil(() => w.UI.Screen == "play", 5)); // revived: the reward was kept
    }

    [Fact]
    public void Back_key_rules_for_the_screens_that_exist()
    {
        using var w = World();
        var input = w.Game.Scene.Input;
        // Press and release each get a frame, so the key goes through the input path once and is
        // up again before the direct calls that follow.
        input.SetKey(KeyCode.Escape, true);
        w.Step();
        input.SetKey(KeyCode.Escape, false);
        w.Step();
        Assert.Equal("exit", w.UI.Screen);
        Assert.Equal("exit", w.UI.OnBackKey());
        Assert.Equal("start", w.UI.Screen);

        Assert.True(w.Game.Tap("Btn_Setting"));
        Assert.Equal("settings", w.UI.Screen);
        Assert.Equal("settings", w.UI.OnBackKey());
        Assert.Equal("start", w.UI.Screen);

        // A fail screen replays the stage.
        w.StartAndPlay(PlayerType.Hide);
        w.Stage.StagePause();
        int builds = w.Stages.BuildCount;
        Assert.Equal("fail", w.UI.OnBackKey());
        // The replay does not rebuild the stage at once, so the test waits for the build count to
        // rise before reading the screen.
        Assert.True(w.RunUntil(() => w.Stages.BuildCount > builds, 5));
        Assert.Equal("start", w.UI.Screen);
        Assert.Equal(1, w.Stages.CurrentStageNo);

        // The clear screen goes on at once, before the gold has been counted.
        ClearPerfectly(w);
        Assert.Equal("clear", w.UI.OnBackKey());
        Assert.Equal(2, w.Stages.CurrentStageNo);
        // The saved stage number runs one lower than the current one: stage 2 is stored as 1.
        Assert.Equal(1, UserDataManager.instance.PlayStage);
    }

    [Fact]
    public void First_stage_seeks_directly_and_every_third_play_offers_seeker_play_whose_decline_hides()
    {
        using var w = World();
        // On the first stage this leads into play as seeker with no further choice from the
        // player.
        w.UI.Seek_OnClick();
        Assert.True(w.RunUntil(() => w.Stage.StagePlay, 20));
        Assert.Equal(PlayerType.Seek, w.Stage.PlayerType);

        w.UI.Replay_OnClick();
        Assert.True(w.RunUntil(() => w.UI.Screen == "start", 5));
        // Two plays are already counted, so the coming start is the third, the one that brings the
        // offer.
        w.Stages.StagePlayCount = 2;
        w.UI.TapToStart_OnClikc();
        Assert.Equal("seekerPlay", w.UI.Screen);
        Assert.False(w.UI.m_choiceSeeHide.activeSelf);
        // Declining does not return to the choice between roles but leads straight to picking a
        // hider.
        Assert.True(w.Game.Tap("Btn_NoThanks"));
        Assert.Equal("hideSelect", w.UI.Screen);
    }

}
