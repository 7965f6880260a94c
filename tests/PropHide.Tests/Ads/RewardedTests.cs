/*
 * Checks what a caller of ShowRewardAd is told, and that it is told once. The answers are 1 for a
 * video watched to its end or adverts switched off, 0 for a video left early, refused or not
 * loaded, and -1 for no connection, which also opens the internet panel. After a close the answer
 * follows a moment later, so tests run about 0.1 s before reading the list. Those on failed or
 * overlapping loads use fillPercent and loadSeconds to decide whether a video is ready when the
 * request arrives.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Ads;
using PropHide.Game.Core;

namespace PropHide.Tests.Ads;

public class RewardedTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_reward_is_earned_only_by_watching_to_the_end_and_answered_once_just_after_the_close(bool watchToEnd, int expected)
    {
        using var w = new AdWorld(videoSeconds: 5f);
        w.Ready();
        var results = new List<int>();
        w.Ads.ShowRewardAd(AdsType.RvHideRevive, results.Add);
        Assert.True(w.Ads.IsShowingAd);
        Assert.NotNull(w.CloseButton); // a video can be left at any time
        // The video lasts 5 s, so 5.1 s plays it out and 2 s leaves it early.
        w.RunReal(watchToEnd ? 5.1 : 2);
        w.Tap(w.CloseButton);
        w.Frames();
        Assert.Empty(results); // the answer comes a moment after the close
        w.RunReal(0.1);
        Assert.Equal(new[] { expected }, results);
        // The event is written in both cases, so it marks a closed video and not an earned reward.
        Assert.Equal(new[] { "RvHideRevive" }, w.Events("rv_end"));
        w.RunReal(3);
        Assert.Single(results);
    }

    [Fact]
    public void An_advert_nobody_closes_closes_itself_after_it_has_played_out()
    {
        using var w = new AdWorld(videoSeconds: 5f);
        Assert.Equal(10f, w.Net.autoCloseSeconds);
        w.Ready();
        var results = new List<int>();
        w.Ads.ShowRewardAd(AdsType.RvExtraTime, results.Add);
        // The automatic close is due at 5 + 10 = 15 s. At 14 s the advert must still be up, and at
        // 15.2 s it must be gone and answered.
        w.RunReal(5 + 9);
        Assert.True(w.Ads.IsShowingAd);
        w.RunReal(1.2);
        Assert.False(w.Ads.IsShowingAd);
        Assert.Equal(new[] { 1 }, results); // watched to the end
    }

    /// <summary>
    /// The rows also fix which condition wins. For an interstitial, being offline beats debug mode
    /// (-1), while for a video debug or no-ads beats being offline (1). Either the platform or the
    /// setting being offline is enough for -1.
    /// </summary>
    [Theory]
    // kind, debug, no-ads, platform online, setting online, expected, internet panel
    [InlineData("inter", true, false, true, true, 1, false)]
    [InlineData("inter", false, true, true, true, 1, false)]
    [InlineData("inter", true, false, false, true, -1, true)]
    [InlineData("inter", false, false, false, true, -1, true)]
    [InlineData("inter", false, false, true, false, -1, true)]
    [InlineData("rv", true, false, false, true, 1, false)]
    [InlineData("rv", false, true, true, false, 1, false)]
    [InlineData("rv", false, false, false, true, -1, true)]
    [InlineData("rv", false, false, true, false, -1, true)]
    public void Adverts_off_and_offline_answer_at_once_and_show_no_advert(string kind, bool debug, bool noAds, bool reachable, bool settingOnline, int expected, bool panel)
    {
        using var w = new AdWorld();
        // With the warm-up over, an interstitial answered with 1 here cannot be a pacing skip; it
        // comes from the flags.
        w.Ready();
        GameManager.instance.IsDebugMode = debug;
        GameManager.instance.IsNoAds = noAds;
        w.Platform.InternetReachable = reachable;
        w.Settings.online = settingOnline;
        var results = new List<int>();
        if (kind == "inter") w.Ads.ShowInterAd(AdsType.InterClear, results.Add);
        else w.Ads.ShowRewardAd(AdsType.RvExtraTime, results.Add);
        Assert.Equal(new[] { expected }, results);
        Assert.Equal(panel, w.InternetPanelShown);
        // A few more frames would bring out a late advert or a second answer.
        w.Frames(3);
        Assert.False(w.Ads.IsShowingAd);
        Assert.Single(results);
    }

    [Fact]
    public void A_video_that_fails_to_load_twice_is_refused_after_one_immediate_reload()
    {
        using var w = new AdWorld(fillPercent: 0, loadSeconds: 1f);
        w.RunReal(5);
        // Start-up has made its own attempts by now, so the count is compared with this value: one
        // load for the request and one reload make + 2.
        int before = w.Net.RewardedLoadsStarted;
        var results = new List<int>();
        w.Ads.ShowRewardAd(AdsType.RvClearAddGold, results.Add);
        Assert.True(w.RunUntil(() => results.Count > 0, 5));
        Assert.Equal(new[] { 0 }, results);
        Assert.Equal(before + 2, w.Net.RewardedLoadsStarted);
        Assert.False(w.Ads.callbackLoadAndShowReward);
        Assert.Empty(w.Events("rv_end"));
    }

    [Fact]
    public void A_video_that_failed_to_play_is_refused_once_its_reload_is_in_and_the_next_request_shows_it()
    {
        // Loading takes longer than the 0.1 s between the first close and the second request, so
        // that request meets a video that is not ready.
        using var w = new AdWorld(loadSeconds: 1.5f, videoSeconds: 1f);
        w.Ready();
        var first = new List<int>();
        w.Ads.ShowRewardAd(AdsType.RvExtraTime, first.Add);
        w.RunReal(1.1);
        w.Tap(w.CloseButton);
        w.RunReal(0.1);
        Assert.Equal(new[] { 1 }, first);

        // At once again: the next video is still loading, so playing fails; the reload then lands.
        var second = new List<int>();
        w.Ads.ShowRewardAd(AdsType.RvExtraTime, second.Add);
        Assert.True(w.RunUntil(() => second.Count > 0, 4));
        // The reload arrived, but it does not revive the request that failed; the video stays for
        // the next one.
        Assert.Equal(new[] { 0 }, second);
        Assert.True(w.Ads.rewardVideoFailedToPlay);
        Assert.False(w.Ads.IsShowingAd);

        var third = new List<int>();
        w.Ads.ShowRewardAd(AdsType.RvExtraTime, third.Add);
        // 1 s is less than the 1.5 s a load takes, so the video shown must be the one already
        // reloaded.
        Assert.True(w.RunUntil(() => w.Ads.IsShowingAd, 1));
        w.RunReal(1.1);
        w.Tap(w.CloseButton);
        w.RunReal(0.1);
        Assert.Equal(new[] { 1 }, third);
        Assert.Equal(new[] { 0 }, second);
    }

    [Fact]
    public void A_repeated_tap_while_a_video_loads_leaves_one_video_and_one_grant()
    {
        // Start-up without fill leaves no kept video, so both taps below arrive while one is
        // loading.
        using var w = new AdWorld(fillPercent: 0);
        w.RunReal(5);
        w.Net.fillPercent = 100;
        int grants = 0, refusals = 0;
        // Both taps share this callback, as a button pressed twice would. The totals must end at
        // one grant and one refusal, whichever request received which.
        void Caller(int r) { if (r == 1) grants++; else refusals++; }
        w.Ads.ShowRewardAd(AdsType.RvExtraTime, Caller);
        w.Ads.ShowRewardAd(AdsType.RvExtraTime, Caller);
        Assert.Equal(1, refusals);
        Assert.True(w.RunUntil(() => w.Ads.IsShowingAd, 3));
        // Two placeholders here would mean a second video stacked on the first.
        Assert.Single(w.Scene.FindObjectsOfType<UIAdPlaceholder>());
        w.RunReal(5.1);
        w.Tap(w.CloseButton);
        w.RunReal(0.2);
        Assert.Equal(1, grants);
        Assert.Equal(1, refusals);
    }
}
