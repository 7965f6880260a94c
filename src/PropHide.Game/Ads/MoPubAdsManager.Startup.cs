using PropHide.Engine;
using PropHide.Game.Consent;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Services;
using PropHide.Game.Stages;

namespace PropHide.Game.Ads;

// Start-up of the advert services. The network starts itself a little after launch and then
// reports in; from there game analytics starts, then (half a second later) attribution and the
// analytics service, then the advert units are chosen and the formats set up, and last the
// consent check decides whether the game's consent screen runs. Until the units are chosen a
// request is answered as a failed load, so no caller waits for ever.
public sealed partial class MoPubAdsManager
{
    public const float AttributionDelaySeconds = 0.5f;
    public const string NotStartedError = "the advert units are not chosen yet";

    /// <summary>This build's unit ids, from the settings.</summary>
    public string[] _AndroidRewardedAdUnitId = Array.Empty<string>();
    public string[] _AndroidInterstitialAdUnitId = Array.Empty<string>();
    public string[] _AndroidBannerAdUnitId = Array.Empty<string>();
    public string[] _bannerAdUnits = Array.Empty<string>();
    /// <summary>The advert formats have been set up (once per run).</summary>
    public bool initializeAds;
    /// <summary>A banner has loaded at least once.</summary>
    public bool loadBannerComplete;
    private bool advertiserTracking;
    /// <summary>The game's consent flow may run.</summary>
    public bool isGDPR = true;
    /// <summary>The start-up check decided to run the game's consent flow.</summary>
    public bool isShowConsent;
    private bool _unitsChosen;

    /// <summary>The player's tracking answer as the analytics start-up reported it; kept, not acted on.</summary>
    public bool AdvertiserTracking { get => advertiserTracking; set => advertiserTracking = value; }

    private Action _remoteConfigsUpdated;

    protected internal override void Start()
    {
        // Remote pacing values land in the play clock's owner, which the pacing reads.
        _remoteConfigsUpdated = () => RemoteConfigsUpdateHandler.Apply(GameAnalyticsRemoteConfigs.instance, PacingValues());
        GameAnalyticsRemoteConfigs.instance.OnRemoteConfigsUpdatedEvent += _remoteConfigsUpdated;
        SubscribeSdk();
    }

    protected internal override void OnDestroy()
    {
        if (_remoteConfigsUpdated != null && GameAnalyticsRemoteConfigs.IsInstance())
            GameAnalyticsRemoteConfigs.instance.OnRemoteConfigsUpdatedEvent -= _remoteConfigsUpdated;
        base.OnDestroy();
    }

    private static IInterstitialPacing PacingValues()
    {
        var tm = TimeManager.instance;
        return (object)tm as IInterstitialPacing ?? (tm == null ? null : new TimeManagerPacing(tm));
    }

    /// <summary>The play clock's pacing values seen through the remote-config handler's interface.</summary>
    private sealed class TimeManagerPacing : IInterstitialPacing
    {
        private readonly TimeManager _tm;
        public TimeManagerPacing(TimeManager tm) => _tm = tm;
        public float InterstitialStartTime { get => _tm.InterstitialStartTime; set => _tm.InterstitialStartTime = value; }
        public float MinimumInterstitialInterval { get => _tm.MinimumInterstitialInterval; set => _tm.MinimumInterstitialInterval = value; }
    }

    private string BannerUnit => _bannerAdUnits.Length > 0 ? _bannerAdUnits[0] : "";

    private void SubscribeSdk()
    {
        var settings = GameSettings.Current;
        _AndroidInterstitialAdUnitId = new[] { settings?.interstitialUnitId ?? "" };
        _AndroidRewardedAdUnitId = new[] { settings?.rewardedUnitId ?? "" };
        _AndroidBannerAdUnitId = new[] { settings?.bannerUnitId ?? "" };
        Analytics.instance.SubscribeAdImpressions(Network);
        Network.SdkInitialized += OnSdkInitialized;
    }

    /// <summary>The advert network has started: bring up the services, then the adverts.</summary>
    public void OnSdkInitialized()
    {
        Log.Info("OnSdkInitialized MoPubAdsManager");
        Analytics.instance.InitializeGA(() =>
            GameManager.instance.Delay(AttributionDelaySeconds, () =>
                Analytics.instance.InitializeAdjust(() =>
                {
                    InitializeLoad();
                    InitAds();
                })));
    }

    private void InitializeLoad()
    {
        Log.Info("Initialize MoPubAdsManager");
        _bannerAdUnits = (string[])_AndroidBannerAdUnitId.Clone();
        _interstitialAdUnits = (string[])_AndroidInterstitialAdUnitId.Clone();
        _rewardedAdUnits = (string[])_AndroidRewardedAdUnitId.Clone();
        _unitsChosen = true;
        if (string.IsNullOrEmpty(BannerUnit)) Log.Warning("content/settings.json: bannerUnitId is empty; the banner will fail to load.");
        if (string.IsNullOrEmpty(InterUnit)) Log.Warning("content/settings.json: interstitialUnitId is empty; interstitials will fail to load.");
        if (string.IsNullOrEmpty(RewardUnit)) Log.Warning("content/settings.json: rewardedUnitId is empty; rewarded videos will fail to load.");
        Network.LoadPluginsForAdUnits(_bannerAdUnits);
        Network.LoadPluginsForAdUnits(_interstitialAdUnits);
        Network.LoadPluginsForAdUnits(_rewardedAdUnits);
    }

    private void InitAds()
    {
        InitializeAds();
        bool? applies = Network.IsGdprApplicable;
        Log.Info("isGDPR : " + isGDPR);
        Log.Info("MoPub.IsGdprApplicable : " + (applies.HasValue ? applies.Value.ToString() : "Unknown"));
        Log.Info("GDPR.Status : " + GDPR.Status);
        if (isGDPR && applies == true && Network.ShouldShowConsentDialog && Network.CurrentConsentStatus == AdConsentStatus.Unknown)
            isShowConsent = true;
        Log.Info("isShowConsent : " + isShowConsent);
        if (isShowConsent) ConsentCheck();
    }

    /// <summary>Sets up the banner, interstitial and rewarded formats; later calls do nothing.</summary>
    public void InitializeAds()
    {
        if (initializeAds) return;
        initializeAds = true;
        InitializeBannerAds();
        InitializeInterstitialAds();
        InitializeRewardedAds();
        Network.ImpressionTracked += OnImpressionTrackedEvent;
        Network.ImpressionTrackedBackground += OnImpressionTrackedEventBg;
    }

    public void InitializeBannerAds()
    {
        Network.RequestBanner(BannerUnit, BannerPosition.BottomCenter, BannerSize.FullWidthBy50, "");
        Network.BannerLoaded += OnAdLoadedEvent;
        Network.BannerFailed += OnAdFailedEvent;
    }

    public void InitializeInterstitialAds() => Interstitials.Subscribe();

    public void InitializeRewardedAds() => Rewarded.Subscribe();

    /// <summary>The formats are set up and the units chosen: loads go to the network.</summary>
    internal bool FormatsReady => initializeAds && _unitsChosen;
}
