/*
 * Checks the clock that decides when an interstitial may show, and the sources of its two
 * settings. During warm-up showInterstitialTime counts up from 0 to InterstitialStartTime, then
 * interstitialTimeReady is set and the value returns to 0. Afterwards the same field counts a
 * cooldown down towards 0, so its meaning depends on that flag. Tests write the field directly to
 * begin at a chosen point, and pass long steps to Frames to imitate freezes.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Ads;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;

namespace PropHide.Tests.Ads;

public class PacingTests
{
    [Fact]
    public void Long_frames_count_in_full_during_warm_up_but_never_shorten_a_cooldown()
    {
        using var w = new AdWorld();
        // The game clock caps a freeze at a third of a second and stops while an advert shows;
        // the pacing clock counts the real time all the same.
        Assert.True(w.Scene.Clock.maximumDeltaTime < 1f);
        // With the game clock stopped, whatever the pacing counts below must come from real time.
        Time.timeScale = 0f;
        w.Frames(1, 4.0);
        Assert.False(w.Ads.interstitialTimeReady);
        Assert.Equal(4f, w.Ads.showInterstitialTime, 3);
        // 4 + 1.5 = 5.5 s passes the 5 s warm-up.
        w.Frames(1, 1.5);
        Assert.True(w.Ads.interstitialTimeReady);
        Assert.Equal(0f, w.Ads.showInterstitialTime);

        w.Ads.showInterstitialTime = AdWorld.Interval;
        // Frames of 1 s and 6 s take nothing off the cooldown, while the ten of 0.9 s below count
        // in full: 20 - 9 = 11. A freeze therefore cannot use up the wait.
        w.Frames(5, 1.0);
        w.Frames(3, 6.0);
        Assert.Equal(AdWorld.Interval, w.Ads.showInterstitialTime);
        w.Frames(10, 0.9);
        Assert.Equal(AdWorld.Interval - 9f, w.Ads.showInterstitialTime, 3);
        Assert.False(w.Ads.IsTimeShowInterstitial());
    }

    [Fact]
    public void The_shipped_remote_pacing_values_are_fetched_at_start_up_and_applied()
    {
        // AdWorld switches remote values off, so this test needs the full game with them enabled.
        using var game = new TestGame(remoteConfigs: true);
        var tm = TimeManager.instance;
        var shipped = System.Text.Json.JsonDocument.Parse(File.ReadAllText(
            Path.Combine(TestGame.ShippedContent, RemoteConfigFactory.DefaultGameAnalyticsFile))).RootElement;
        // The file holds the numbers as strings. The invariant culture keeps the decimal point
        // readable on machines that use a comma.
        float start = float.Parse(shipped.GetProperty("InterTimeA").GetString(), System.Globalization.CultureInfo.InvariantCulture);
        float interval = float.Parse(shipped.GetProperty("InterTimeB").GetString(), System.Globalization.CultureInfo.InvariantCulture);
        if (!GameAnalyticsRemoteConfigs.instance.IsRemoteConfigsReady()) // else this proves nothing
            Assert.NotEqual((start, interval), (tm.InterstitialStartTime, tm.MinimumInterstitialInterval));
        // The values are read on a worker thread: wait in wall-clock time, frame by frame.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The 10 s limit turns a fetch that does not finish into a failed assertion instead of an
        // endless loop.
        while (!GameAnalyticsRemoteConfigs.instance.IsRemoteConfigsReady() && clock.Elapsed.TotalSeconds < 10)
        {
            game.Step();
            Thread.Sleep(1);
        }
        Assert.True(GameAnalyticsRemoteConfigs.instance.IsRemoteConfigsReady());
        Assert.Equal((start, interval), (tm.InterstitialStartTime, tm.MinimumInterstitialInterval));
    }

    [Fact]
    public void Time_in_the_background_does_not_count_and_the_video_on_screen_waits_too()
    {
        using var w = new AdWorld(videoSeconds: 3f);
        w.Ready();
        w.Ads.showInterstitialTime = 10f;
        w.Scene.SetApplicationPaused(true);
        // 30 s in the background would have used up the 10 s cooldown three times over. Of the
        // time that follows, 2 s count, leaving about 8.
        w.RunReal(30);
        Assert.Equal(10f, w.Ads.showInterstitialTime);
        w.Scene.SetApplicationPaused(false);
        w.RunReal(2);
        Assert.InRange(w.Ads.showInterstitialTime, 7.9f, 8.1f);

        var results = new List<int>();
        w.Ads.ShowRewardAd(AdsType.RvExtraTime, results.Add);
        w.RunReal(2);
        w.Scene.SetApplicationPaused(true);
        // The 3 s video has played for 2 s. If the pause counted, it would be over by now; instead
        // it needs the further 1.1 s below.
        w.RunReal(10);
        w.Scene.SetApplicationPaused(false);
        var ad = w.Scene.FindObjectOfType<UIAdPlaceholder>();
        Assert.False(ad.IsPlayedOut);
        w.RunReal(1.1);
        Assert.True(ad.IsPlayedOut);
        w.Tap(w.CloseButton);
        w.RunReal(0.1);
        Assert.Equal(new[] { 1 }, results);
    }

    /// <summary>
    /// Closing the video sets the warm-up count to the minimum interval. With a start time of 30
    /// and an interval of 20, 10 s remain, about 600 frames, and 597 to 601 are accepted. With 5
    /// and 20, or 20 and 20, the count has already reached the start time, so the warm-up ends on
    /// the next frame.
    /// </summary>
    [Theory]
    [InlineData(30f, 20f)]
    [InlineData(5f, 20f)]
    [InlineData(20f, 20f)]
    public void A_video_closed_during_warm_up_moves_the_warm_up_to_the_minimum_interval(float startTime, float interval)
    {
        using var w = new AdWorld(videoSeconds: 0f);
        TimeManager.instance.InterstitialStartTime = startTime;
        TimeManager.instance.MinimumInterstitialInterval = interval;
        // Long enough for the video to load, yet shorter than the smallest start time of 5 s, so
        // the warm-up is still running at the close.
        w.RunReal(2);
        w.Ads.ShowRewardAd(AdsType.RvExtraTime, _ => { });
        w.Tap(w.CloseButton);
        w.Frames(); // the close reaches the manager, and its first frame of warm-up runs
        if (interval >= startTime)
        {
            Assert.True(w.Ads.IsTimeShowInterstitial());
            return;
        }
        Assert.False(w.Ads.interstitialTimeReady);
        Assert.InRange(w.Ads.showInterstitialTime, interval, interval + 0.05f);
        int frames = 0;
        // The frame limit keeps the loop finite if the warm-up does not end; the range check below
        // then fails.
        while (!w.Ads.interstitialTimeReady && frames < 5000) { w.Frames(); frames++; }
        Assert.InRange(frames, (startTime - interval) * 60 - 3, (startTime - interval) * 60 + 1);
    }

    [Fact]
    public void Remote_pacing_values_reach_the_play_clock_owner_that_the_pacing_reads()
    {
        using var w = new AdWorld();
        w.Frames(2);
        // Calling Apply directly tests the mapping without a fetch: InterTimeA becomes the start
        // time and InterTimeB the interval.
        GameAnalyticsRemoteConfigs.instance.Apply(new Dictionary<string, string> { ["InterTimeA"] = "12.5", ["InterTimeB"] = "40" });
        Assert.Equal(12.5f, TimeManager.instance.InterstitialStartTime);
        Assert.Equal(40f, TimeManager.instance.MinimumInterstitialInterval);
    }
}
