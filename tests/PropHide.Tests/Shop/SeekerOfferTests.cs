/*
 * Plays through the adverts a seeker is offered before and at the end of a stage, checking the
 * screen, the saved turn and what the stage finally receives. The offers before a stage run on
 * ShopWorld, where the answer is set ahead of the tap, and several tests open the popup directly
 * instead of playing up to it. The extra-time tests use a small StageWorld prepared by ClockOut,
 * whose clock is about to end. Saved state carries over between offers: which kind is due next and
 * which characters were declined.
 */
using Xunit;
using PropHide.Engine;
using PropHide.Tests.StagePlay;
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI.Popups;

namespace PropHide.Tests.Shop;

/// <summary>
/// The seeker-play offer of every third play, the seeker bonus before a seeker stage, and the
/// extra-time offer when a seeker's clock runs out with hiders still free.
/// </summary>
public class SeekerOfferTests
{
    private static UISeekerRVPopup Offer(ShopWorld w) => w.UI.m_uiSeekerRVPopup;

    /// <summary>
    /// Gives the root of the view now showing, or null when none is. Buttons are searched by name
    /// below a root and the views share names such as Btn_NoThanks, so a tap needs the right view.
    /// </summary>
    private static GameObject ShownView(UISeekerRVPopup p) =>
        p.rv_Character.activeSelf ? p.rv_Character : p.rv_Speed.activeSelf ? p.rv_Speed : p.rv_Hammer.activeSelf ? p.rv_Hammer : null;

    private static void TapToStartOnThirdPlay(ShopWorld w)
    {
        // With two plays counted, the coming one is the third, so TapToStart leads to the seeker
        // offer instead of the hide selection.
        StageManager.instance.StagePlayCount = 2;
        w.Tap(w.UI.m_choiceSeeHide, "TapToStart");
        Assert.Equal("seekerPlay", w.UI.Screen);
    }

    [Fact]
    public void The_seeker_play_offer_shows_the_worn_character_holding_its_hammer_turning()
    {
        using var w = new ShopWorld();
        w.User.AddHammer(3);
        // Owning the hammer does not put it in the hand. The character is left as it was, so the
        // preview must combine Player_01 with Hammer_03.
        w.User.EquipItem(ItemType.Hammer, 3);
        TapToStartOnThirdPlay(w);
        var popup = w.UI.m_uiSeekerPlayPopup;
        // The model and its hammer need not be there in the frame the popup opens, so both are
        // waited for before anything is read from them.
        Assert.True(w.Game.RunUntil(() => popup.Preview != null && popup.Preview.transform.FindDeep("Hammer_03") != null, 1));
        var model = popup.Preview;
        Assert.StartsWith("Player_01", model.name);
        int ui = LayerMask.NameToLayer("UI");
        // The preview is a full player model used for display: all of its parts, inactive ones
        // included, sit on the UI layer, its colliders are off and its Player script does not run.
        Assert.All(model.GetComponentsInChildren<Transform>(true), t => Assert.Equal(ui, t.gameObject.layer));
        Assert.All(model.GetComponentsInChildren<Collider>(true), c => Assert.False(c.enabled));
        Assert.False(model.GetComponent<Player>().enabled);
        Assert.Equal("Idle", model.GetComponentInChildren<Animator>().CurrentState);
        var turn = model.transform.localRotation;
        w.Game.RunFor(0.5);
        Assert.NotEqual(turn, model.transform.localRotation);

        // Declined: the player hides, and the preview is gone with the popup.
        w.Tap(popup.gameObject, "Btn_NoThanks");
        Assert.Equal("hideSelect", w.UI.Screen);
        // Closing has to take the model away too, or the next opening would find an old one under
        // the same parent.
        Assert.Equal(0, popup.tr_Seekr.childCount);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_refused_seeker_play_advert_keeps_the_offer_and_a_watched_one_leads_to_the_bonus_then_to_seeking()
    {
        using var w = new ShopWorld();
        TapToStartOnThirdPlay(w);
        var popup = w.UI.m_uiSeekerPlayPopup;
        w.AdAnswer = 0;
        w.Tap(popup.gameObject, "Btn_SeekerPlayAds");
        Assert.Equal("seekerPlay", w.UI.Screen);
        // The refusal must release the click mark, since the second request goes out from this
        // same open popup.
        Assert.False(popup.isAdsClick);
        w.AdAnswer = 1;
        w.PressKey(KeyCode.Return); // the keyboard's way to the main button
        Assert.Equal(new[] { AdsType.RvPlaySeeker, AdsType.RvPlaySeeker }, w.AdRequests);
        Assert.Equal("seekerOffer", w.UI.Screen);
        Assert.False(popup.IsOpen);
        // Escape declines the bonus offer, and the stage still starts with the player as seeker.
        w.PressKey(KeyCode.Escape);
        Assert.True(w.Game.RunUntil(() => w.Stage.StagePlay, 20));
        Assert.Equal(PlayerType.Seek, w.Stage.PlayerType);
    }

    [Fact]
    public void Offers_take_turns_and_declined_characters_are_skipped_in_table_order_until_all_were_declined()
    {
        using var w = new ShopWorld();
        var seen = new List<string>();
        // Eight rounds are the shortest run that shows the wrap: speed-up and character alternate,
        // so rounds 2, 4 and 6 use up the three characters and round 8 comes back to character 4.
        for (int i = 0; i < 8; i++)
        {
            var p = Offer(w);
            // Opens the offer directly, without the play count or the seeker-play advert in front
            // of it.
            w.UI.HideStartScreen();
            w.UI.OpenSeekerOffer();
            Assert.Equal("seekerOffer", w.UI.Screen);
            seen.Add(p.rvType == SeekerRVType.Character ? "ch" + p.rewardId : p.rvType.ToString());
            if (p.rvType == SeekerRVType.Character) Assert.True(p.rv_Character.activeSelf);
            w.Tap(ShownView(p), "Btn_NoThanks");
            Assert.False(p.IsOpen());
            Assert.Equal(PlayerType.Seek, w.Stage.PlayerType);
            // Declining has started a seeker stage, so it is replayed back to the start screen
            // before the next round.
            StageManager.instance.ReplayStage();
            Assert.True(w.Game.RunUntil(() => w.UI.Screen == "start", 10));
        }
        // Advert-priced shop characters are 4, 7 and 10.
        Assert.Equal(new[] { "SpeedUp", "ch4", "SpeedUp", "ch7", "SpeedUp", "ch10", "SpeedUp", "ch4" }, seen);
        Assert.Equal(8, Offer(w).OffersShown);
        Assert.Contains("\"seekerOffersShown\":8", GameStatus.Build(w.Game.Host));
        Assert.Empty(w.AdRequests);
    }

    [Fact]
    public void With_every_offered_character_owned_the_character_turn_shows_the_speed_up_and_stays_due()
    {
        using var w = new ShopWorld();
        foreach (var id in new[] { 4, 7, 10 }) w.User.AddCharacter(id);
        // Records the speed-up as the offer just dealt with, which makes a character the next one
        // due.
        w.User.SaveSeekerRvType(SeekerRVType.SpeedUp, 0);
        Assert.Equal(SeekerRVType.Character, w.User.SeekerRvType);
        var p = Offer(w);
        w.UI.HideStartScreen();
        w.UI.OpenSeekerOffer();
        Assert.True(p.rv_Speed.activeSelf);
        Assert.Equal(SeekerRVType.SpeedUp, p.rvType);
        w.Tap(p.rv_Speed, "Btn_NoThanks");
        // The speed-up was a stand-by for the character turn, so declining it does not advance the
        // turn. In the ordinary case a speed-up passes the turn to the characters.
        Assert.Equal(SeekerRVType.Character, w.User.SeekerRvType);
    }

    [Fact]
    public void The_watched_speed_up_starts_the_seeker_with_the_enlarged_hammer_and_a_refused_one_keeps_the_offer()
    {
        using var w = new ShopWorld();
        var p = Offer(w);
        w.UI.HideStartScreen();
        w.UI.OpenSeekerOffer();
        // A failed advert leaves three things as they were: the view stays up, no role is given to
        // the player and the speed-up is still the kind due.
        w.AdAnswer = -1;
        w.Tap(p.rv_Speed, "Btn_Ads");
        Assert.True(p.rv_Speed.activeSelf);
        Assert.Equal(PlayerType.None, w.Stage.PlayerType);
        Assert.Equal(SeekerRVType.SpeedUp, w.User.SeekerRvType);

        w.AdAnswer = 1;
        w.Tap(p.rv_Speed, "Btn_Ads");
        Assert.Equal(new[] { AdsType.RvSeekerHammerUpSelect, AdsType.RvSeekerHammerUpSelect }, w.AdRequests);
        Assert.False(p.IsOpen());
        Assert.Equal(SeekerRVType.Character, w.User.SeekerRvType);
        Assert.True(w.Game.RunUntil(() => w.Stage.StagePlay, 20));
        var hammer = w.Stage.Player.GetComponentInChildren<Hammer>();
        Assert.Equal(2f, hammer.transform.localScale.X, 3);
        // The mark set by the advert is used up by the stage start, after the hammer has been
        // doubled in size.
        Assert.False(w.Stage.IsStartSpeedUpItem);
    }

    [Fact]
    public void A_watched_character_offer_gives_and_equips_it_and_the_seeker_wears_it()
    {
        using var w = new ShopWorld();
        w.User.SaveSeekerRvType(SeekerRVType.SpeedUp, 0);
        var p = Offer(w);
        w.UI.HideStartScreen();
        w.UI.OpenSeekerOffer();
        // Character 4 is the first advert-priced one in table order, and nothing has been declined
        // or bought yet.
        Assert.Equal(4, p.rewardId);
        Assert.Equal("Player_04", p.image_Character.sprite.name);
        w.Tap(p.rv_Character, "Btn_Ads");
        Assert.Equal(new[] { AdsType.RvSeekerCharacterGet }, w.AdRequests);
        Assert.True(w.User.IsHaveCh(4));
        Assert.Equal(4, w.User.EquipChId);
        Assert.Equal(SeekerRVType.SpeedUp, w.User.SeekerRvType);
        // Just a decline puts a character on the skip list; a watched offer moves the turn on
        // without doing so.
        Assert.Empty(w.User.ChSkipList);
        Assert.True(w.Game.RunUntil(() => w.Stage.StagePlay, 20));
        Assert.StartsWith("Player_04", w.Stage.Player.name);
    }

    // ---- extra time at the seeker's clock end --------------------------------------------------

    private static StageWorld ClockOut(int caught, int? answer, out List<AdsType> asked)
    {
        // Four slots make one seeker and three hiders, and one catch is enough to clear. The
        // caller owns the returned world and disposes it.
        var w = new StageWorld(slots: 4, catchMin: 1);
        var requests = new List<AdsType>();
        // A lambda cannot capture an out parameter, so the handler fills the local list. The
        // caller holds the same list and sees requests made after this method has returned.
        asked = requests;
        // A null answer never calls back, which suits the tests that decline without touching the
        // advert.
        w.UI.showRewardAd = (t, done) => { requests.Add(t); if (answer is int a) done(a); };
        GameManager.instance.IsNoAds = true;
        w.StartAndPlay(PlayerType.Seek);
        for (int i = 1; i <= caught; i++) w.Stage.CatchPlayer(i);
        // Leaves a sliver of time, so the clock runs out in the normal course of the next frames.
        w.Clock.playTime = 0.01f;
        return w;
    }

    [Theory]
    // the advert's answer -> where the stage goes
    [InlineData(1, "play")]
    [InlineData(0, "clear")]
    [InlineData(-1, "clear")]
    public void Hiders_left_at_the_clock_end_bring_the_extra_time_offer_whose_failed_advert_ends_the_stage_instead_of_stalling(int answer, string next)
    {
        using var w = ClockOut(1, answer, out var asked);
        Assert.True(w.RunUntil(() => w.UI.Screen == "seekerExtraTime", 5));
        var popup = w.UI.UiSeekerExtraTimePopup;
        // One hider caught out of three. That meets the minimum of one, hence the perfect note and
        // not the fail note, and a result that already reads as clear.
        Assert.Equal("1/3", popup.text_Count.text);
        Assert.True(popup.perfectNoti.activeSelf);
        Assert.False(popup.failNoti.activeSelf);
        Assert.Equal("clear", StageStatus.Result(w.Stage, w.UI.Screen));
        Assert.True(w.Game.Tap("Btn_ExtraTime"));
        Assert.Equal(new[] { AdsType.RvExtraTimePopup }, asked);
        Assert.False(popup.IsOpen);
        Assert.True(w.RunUntil(() => w.UI.Screen == next, 5), w.UI.Screen);
        if (next == "play")
        {
            Assert.True(w.Stage.StagePlay);
            Assert.Equal(w.Clock.ExtraTime, w.Clock.PlayTime, 0);
            // The offer comes once a stage: the next clock end clears.
            w.Clock.playTime = 0.01f;
            Assert.True(w.RunUntil(() => w.UI.Screen == "clear", 5), w.UI.Screen);
        }
        // After a failed advert the one catch still has to count as a cleared stage.
        Assert.True(w.Stage.IsStageClear || next == "play");
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Declining_ends_the_stage_by_the_catches_and_a_failing_seeker_gets_the_fail_screen_instead()
    {
        // The worlds run one after another, each disposed before the next, because the managers
        // are reached through static instances.
        using (var w = ClockOut(1, null, out _))
        {
            Assert.True(w.RunUntil(() => w.UI.Screen == "seekerExtraTime", 5));
            w.UI.OnBackKey();
            Assert.True(w.RunUntil(() => w.UI.Screen == "clear", 5));
        }
        using (var w = ClockOut(1, null, out _))
        {
            Assert.True(w.RunUntil(() => w.UI.Screen == "seekerExtraTime", 5));
            // Short of the minimum the same decline is a fail.
            var popup = w.UI.UiSeekerExtraTimePopup;
            // The real catch meets the minimum, so the popup is given new figures after it opened.
            // The decline then follows those figures and ends the stage without clearing it.
            popup.SetInfo(true, 3, 2);
            Assert.True(popup.failNoti.activeSelf);
            Assert.True(w.Game.Tap("Btn_NoThanks"));
            Assert.True(w.Stage.IsStagePlayEnd);
            Assert.False(w.Stage.IsStageClear);
        }
        // With no catch the minimum is missed, and the clock end leads to the fail screen.
        using (var w = ClockOut(0, null, out var asked))
        {
            // No catch at all, short of the minimum of 1: the fail screen's own offer, not this popup.
            Assert.True(w.RunUntil(() => w.UI.Screen == "failSeek", 5), w.UI.Screen);
        }
    }
}
