/*
 * Checks the start-up chain: the network initialises, the services start one after another,
 * consent is examined, and then the ad units are set up and loaded. The world's constructor runs
 * no frames, so network values and saved consent set directly after it are in place before the
 * chain begins. Order is verified from the scene's log, and Ads.initializeAds marks the point at
 * which the manager is ready. Other tests cover requests made before that point and a repeated
 * start-up.
 */
using System.Text.Json;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Ads;
using PropHide.Game.Core;
using PropHide.Game.Services;

namespace PropHide.Tests.Ads;

public class StartupTests
{
    /// <summary>
    /// Gives the index of the first line containing the text, or -1 when there is none, which
    /// callers use as "not logged yet".
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> lines, string text)
    {
        for (int i = 0; i < lines.Count; i++) if (lines[i].Contains(text, StringComparison.Ordinal)) return i;
        return -1;
    }

    [Fact]
    public void The_network_reports_in_late_then_the_services_start_in_order_and_only_then_adverts_load()
    {
        using var w = new AdWorld();
        w.Net.initSeconds = 1f;
        w.RunReal(0.9);
        Assert.False(w.Net.IsInitialized);
        Assert.Equal(-1, IndexOf(w.Scene.Logger.Recent, "OnSdkInitialized"));

        double gaAt = -1, adjustAt = -1;
        // The condition runs before each frame and doubles as a probe: the < 0 guards keep the
        // first moment at which each service was seen ready, and the returned flag ends the wait.
        w.RunUntil(() =>
        {
            var recent = w.Scene.Logger.Recent;
            if (gaAt < 0 && IndexOf(recent, "InitializeGA !!!") >= 0 && Analytics.instance.isAnalytics && Analytics.instance.finishGA != null) gaAt = w.Scene.Clock.time;
            if (adjustAt < 0 && IndexOf(recent, "Adjust Init Complete") >= 0) adjustAt = w.Scene.Clock.time;
            return w.Ads.initializeAds;
        }, 5);
        // The second service follows the first by 0.5 s. Sampling happens once per frame, so up to
        // two frames of delay are accepted, and 1e-6 absorbs rounding.
        Assert.InRange(adjustAt - gaAt, 0.5 - 1e-6, 0.5 + 2.0 / 60);

        var lines = w.Scene.Logger.Recent;
        string[] order =
        {
            "OnSdkInitialized MoPubAdsManager", "InitializeGA !!!", "Adjust Init Complete", "InitFirebase",
            "Initialize MoPubAdsManager", "isGDPR : True", "MoPub.IsGdprApplicable : True", "GDPR.Status : ", "isShowConsent : True",
        };
        // Each search begins after the previous match, so a step logged too early is not found. A
        // match at index 12, for example, makes the next search start at 13.
        int from = 0;
        foreach (var text in order)
        {
            int found = lines.ToList().FindIndex(from, l => l.StartsWith("Info: " + text, StringComparison.Ordinal));
            Assert.True(found >= 0, $"'{text}' was not logged after the step before it");
            from = found + 1;
        }
        Assert.Equal(new[] { "test-banner", "test-inter", "test-rv" }, w.Net.PluginUnits);
        // The dependency check answers on a worker; it only logs.
        Assert.True(SpinWait.SpinUntil(() => Analytics.instance.DependencyAnswer.HasValue, 30000));
        Assert.Equal(DependencyStatus.Available, Analytics.instance.DependencyAnswer);
    }

    /// <summary>
    /// One row expects the screen: regulation True with nothing recorded. A recorded refusal
    /// suppresses it just as a grant does.
    /// </summary>
    [Theory]
    // regulation, consent already given to the network, consent screen started
    [InlineData(GdprApplicability.True, AdConsentStatus.Unknown, true)]
    [InlineData(GdprApplicability.True, AdConsentStatus.Consented, false)]
    [InlineData(GdprApplicability.True, AdConsentStatus.Denied, false)]
    [InlineData(GdprApplicability.False, AdConsentStatus.Unknown, false)]
    [InlineData(GdprApplicability.Unknown, AdConsentStatus.Unknown, false)]
    public void The_consent_screen_runs_only_where_the_regulation_is_known_to_apply_and_nothing_is_recorded(GdprApplicability applies, AdConsentStatus recorded, bool expected)
    {
        using var w = new AdWorld();
        w.Net.gdprApplies = applies;
        // Unknown is not written, so those rows test a missing key and not a stored value.
        if (recorded != AdConsentStatus.Unknown) w.Scene.Prefs.SetInt(LocalAdNetwork.ConsentKey, (int)recorded);
        Assert.True(w.RunUntil(() => w.Ads.initializeAds, 5));
        Assert.Equal(expected, w.Ads.isShowConsent);
    }

    [Fact]
    public void Granting_and_revoking_are_kept_by_the_network_for_the_next_run()
    {
        using var w = new AdWorld();
        w.Ads.GrantConsent();
        Assert.Equal(AdConsentStatus.Consented, w.Net.CurrentConsentStatus);
        w.Ads.RevokeConsent();
        // A second store opened on the same file shows that the answer reached the disk and not
        // just the first store's memory.
        var again = new PrefsStore(w.Scene.Prefs.FilePath);
        Assert.Equal((int)AdConsentStatus.Denied, again.GetInt(LocalAdNetwork.ConsentKey));
    }

    [Fact]
    public void Requests_before_the_units_are_chosen_are_answered_as_failed_loads()
    {
        using var w = new AdWorld();
        // A 60 s initialisation keeps the network unstarted while the requests below are made.
        w.Net.initSeconds = 60f;
        w.Frames();
        var results = new List<int>();
        w.Ads.ShowRewardAd(AdsType.RvExtraTime, results.Add);
        w.RunReal(0.5);
        Assert.Equal(new[] { 0 }, results);
        // The counter stays at 0 because the failure is reported without a load being started on
        // the network.
        Assert.Equal(0, w.Net.RewardedLoadsStarted);
        Assert.Contains(w.Scene.Logger.Recent, l => l.Contains("OnRewardedVideoFailedEvent") && l.Contains(MoPubAdsManager.NotStartedError));

        // An interstitial asked for after the warm-up, while the network still has not started,
        // goes through its reloads and is answered too.
        w.RunUntil(() => w.Ads.IsTimeShowInterstitial(), 30);
        results.Clear();
        w.Ads.ShowInterAd(AdsType.InterClear, results.Add);
        // Three reloads follow the first attempt, so four retry periods leave one to spare.
        w.RunReal(4 * MoPubAdsManager.InterstitialRetrySeconds);
        Assert.Equal(new[] { 0 }, results);
        Assert.Equal(0, w.Net.InterstitialLoadsStarted);
    }

    [Fact]
    public void A_second_start_up_sets_nothing_up_again()
    {
        using var w = new AdWorld(videoSeconds: 0f);
        w.Ready();
        int inter = w.Net.InterstitialLoadsStarted, rewarded = w.Net.RewardedLoadsStarted, banners = w.Net.BannerLoadsStarted;
        // Repeats the network's report by hand. Any set-up done again would raise a load counter
        // during the 2 s that follow.
        w.Ads.OnSdkInitialized();
        w.RunReal(2);
        Assert.Equal((inter, rewarded, banners), (w.Net.InterstitialLoadsStarted, w.Net.RewardedLoadsStarted, w.Net.BannerLoadsStarted));
        // One subscription per event: a closed video is reported once.
        w.Ads.ShowRewardAd(AdsType.RvRoulette, _ => { });
        w.Tap(w.CloseButton);
        w.RunReal(0.2);
        // A doubled subscription would write the event twice, and the list would hold two entries.
        Assert.Equal(new[] { "RvRoulette" }, w.Events("rv_end"));
    }
}
