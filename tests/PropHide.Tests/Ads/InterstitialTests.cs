/*
 * Drives interstitial requests through a fresh AdWorld and checks the pacing, the reloads after a
 * failure, the handling of overlapping requests and the blocking of taps. A list's Add serves as
 * the callback, so the list shows both which answer came and how often: 1 when the advert was
 * closed or skipped by the pacing, 0 when the request was refused or its loads failed. Simulated
 * time moves through the world's helpers (Frames, RunReal, RunUntil, Ready, Tap), so an assertion
 * placed directly after a request checks the answer given within the call itself.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.UI;

namespace PropHide.Tests.Ads;

public class InterstitialTests
{
    [Fact]
    public void Warm_up_skips_then_the_preloaded_advert_shows_answers_1_on_close_and_the_cooldown_skips_the_next()
    {
        using var w = new AdWorld();
        var results = new List<int>();
        w.Frames();
        w.Ads.ShowInterAd(AdsType.InterClear, results.Add);
        Assert.Equal(new[] { 1 }, results); // warm-up: at once, nothing shown
        Assert.False(w.Ads.IsShowingAd);

        w.Ready();
        Assert.Equal(1, w.Net.InterstitialLoadsStarted);
        results.Clear();
        w.Ads.ShowInterAd(AdsType.InterClear, results.Add);
        Assert.True(w.Ads.IsShowingAd);
        // Still one load after the request: showing used the kept advert and did not ask the
        // network for another.
        Assert.Equal(1, w.Net.InterstitialLoadsStarted); // the advert loaded at start-up was kept
        Assert.Null(w.CloseButton); // skippable only when the countdown ends

        // RunReal measures realtimeSinceStartup, which goes on while Clock.time is held, so the
        // 3.1 s pass and outlast the 3 s countdown.
        double gameTime = w.Scene.Clock.time;
        w.RunReal(3.1);
        Assert.Equal(gameTime, w.Scene.Clock.time); // the game stands still behind the advert
        Assert.Empty(results);
        w.Tap(w.CloseButton);
        w.Frames();
        Assert.Equal(new[] { 1 }, results);
        Assert.False(w.Ads.IsShowingAd);
        Assert.Equal(1f, w.Scene.Clock.timeScale);
        Assert.Equal(new[] { "InterClear" }, w.Events("interstitial_end"));
        // The cooldown starts from 20 s at the close, and just the few frames since then have been
        // taken off it.
        Assert.InRange(w.Ads.showInterstitialTime, AdWorld.Interval - 0.1f, AdWorld.Interval);

        // Cooldown: skipped with 1; afterwards the next advert (loaded after the dismissal) shows.
        results.Clear();
        w.Ads.ShowInterAd(AdsType.InterFail, results.Add);
        Assert.Equal(new[] { 1 }, results);
        Assert.False(w.Ads.IsShowingAd);
        w.RunUntil(() => w.Ads.IsTimeShowInterstitial(), AdWorld.Interval + 1);
        w.Ads.ShowInterAd(AdsType.InterFail, results.Add);
        Assert.True(w.Ads.IsShowingAd);
        Assert.Equal(2, w.Net.InterstitialLoadsStarted);
    }

    [Fact]
    public void Four_failed_loads_answer_0_no_sooner_than_9_s_after_the_first_and_the_next_request_starts_a_fresh_count()
    {
        using var w = new AdWorld(fillPercent: 0, loadSeconds: 1f);
        // Start-up failures spend the same count: one load and three reloads, then it stops.
        w.RunReal(20);
        // The 20 s also outlast the 5 s warm-up, so the request below is not skipped with 1.
        Assert.Equal(4, w.Net.InterstitialLoadsStarted);

        var results = new List<int>();
        w.Ads.ShowInterAd(AdsType.InterClear, results.Add);
        w.RunReal(1.1); // the first failure
        Assert.Empty(results);
        // 1.1 s + 9 s = 10.1 s without an answer. The four loads take about 4 s of that, the rest
        // is waiting between them.
        w.RunReal(9);
        Assert.Empty(results);
        Assert.True(w.RunUntil(() => results.Count > 0, 5));
        Assert.Equal(new[] { 0 }, results);
        // Four loads from start-up plus four for this request.
        Assert.Equal(8, w.Net.InterstitialLoadsStarted);
        Assert.Empty(w.Events("interstitial_end"));

        // The network fills again: a new request is not held back by the spent retries.
        w.Net.fillPercent = 100;
        results.Clear();
        w.Ads.ShowInterAd(AdsType.InterClear, results.Add);
        Assert.True(w.RunUntil(() => w.Ads.IsShowingAd, 2));
    }

    [Fact]
    public void A_second_request_while_loading_takes_the_slot_the_first_is_refused_and_one_advert_answers_once()
    {
        using var w = new AdWorld(fillPercent: 0);
        w.RunReal(20); // nothing loaded
        w.Net.fillPercent = 100;
        var first = new List<int>();
        var second = new List<int>();
        w.Ads.ShowInterAd(AdsType.InterClear, first.Add);
        w.Ads.ShowInterAd(AdsType.InterFail, second.Add);
        // The refusal comes inside the second call, before an advert is on screen.
        Assert.Equal(new[] { 0 }, first);
        Assert.True(w.RunUntil(() => w.Ads.IsShowingAd, 2));
        w.RunReal(3.1);
        w.Tap(w.CloseButton);
        w.Frames();
        Assert.Equal(new[] { 0 }, first);
        Assert.Equal(new[] { 1 }, second);
        Assert.Equal(new[] { "InterFail" }, w.Events("interstitial_end"));
    }

    [Fact]
    public void The_advert_takes_every_tap_meant_for_the_screens_below()
    {
        using var w = new AdWorld();
        var canvas = UIFactory.Canvas("Canvas", 10);
        var under = UIFactory.Button("Under", canvas.transform, "Play", UIFactory.Green, null).Fill();
        w.Ready();
        w.Ads.ShowInterAd(AdsType.InterClear, _ => { });
        w.Frames();
        w.Tap(under);
        Assert.Equal(0, under.ClickCount);
        var request = 0;
        // Adding 10 tells an answer of 0 from no answer: a refusal gives 0 + 10 = 10, while an
        // uncalled callback leaves 0.
        w.Ads.ShowRewardAd(AdsType.RvExtraTime, r => request = r + 10);
        Assert.Equal(10, request); // another request while one is on screen is refused at once
        Assert.True(w.Ads.IsShowingAd);
    }
}
