using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI;
using PropHide.Game.UI.Popups;

namespace PropHide.Game.Ads;

/// <summary>
/// Where every advert is asked for. <see cref="ShowInterAd"/> and <see cref="ShowRewardAd"/>
/// answer their caller with one code: 1 done (or skipped: adverts off, or the interstitial
/// pacing clock is running), 0 failed or closed without the reward, -1 offline (the internet
/// error is already on screen). Callers grant only on 1. The pacing clock keeps interstitials
/// apart; each kind's pending request and the advert network's events for it are held by
/// InterstitialRequests and RewardedRequests.
/// </summary>
public sealed partial class MoPubAdsManager : SceneSingleton<MoPubAdsManager>
{
    public const float InterstitialRetrySeconds = 3f;
    public const int InterstitialRetries = 3;
    public const float RewardAnswerSeconds = 0.05f;

    public string[] _interstitialAdUnits = Array.Empty<string>();
    public string[] _rewardedAdUnits = Array.Empty<string>();
    public AdsType adsType;

    /// <summary>The interstitial's pending request and its reloads.</summary>
    public readonly InterstitialRequests Interstitials;
    /// <summary>The rewarded video's pending request, its reload and its reward.</summary>
    public readonly RewardedRequests Rewarded;

    public MoPubAdsManager()
    {
        Interstitials = new InterstitialRequests(this);
        Rewarded = new RewardedRequests(this);
    }

    public Action<int> callbackIntertitial { get => Interstitials.Callback; set => Interstitials.Callback = value; }
    public int retryInterstitalCount { get => Interstitials.RetryCount; set => Interstitials.RetryCount = value; }
    public Action<int> callbackRewardVideo { get => Rewarded.Callback; set => Rewarded.Callback = value; }
    public int rewardResult { get => Rewarded.Result; set => Rewarded.Result = value; }
    public int retryCount { get => Rewarded.RetryCount; set => Rewarded.RetryCount = value; }
    public bool callbackLoadAndShowReward { get => Rewarded.LoadAndShow; set => Rewarded.LoadAndShow = value; }
    public bool rewardVideoFailedToPlay { get => Rewarded.FailedToPlay; set => Rewarded.FailedToPlay = value; }
    public bool isReadyShowReward { get => Rewarded.IsReady; set => Rewarded.IsReady = value; }

    private LocalAdNetwork _network;
    internal readonly AdLogText LogText = new();

    public static MoPubAdsManager Instance => instance;

    /// <summary>The advert network (the local stand-in of the mediation SDK).</summary>
    public LocalAdNetwork Network
    {
        get
        {
            if (_network == null || _network.IsDestroyed)
            {
                _network = gameObject.GetComponent<LocalAdNetwork>() ?? gameObject.AddComponent<LocalAdNetwork>();
                _network.Configure(GameSettings.Current);
                _network.isOnline = IsOnline;
            }
            return _network;
        }
    }

    /// <summary>Whether an advert covers the screen now (the back key and the bot look at this).</summary>
    public bool IsShowingAd => _network != null && _network.IsShowing;

    internal string InterUnit => _interstitialAdUnits.Length > 0 ? _interstitialAdUnits[0] : "";
    internal string RewardUnit => _rewardedAdUnits.Length > 0 ? _rewardedAdUnits[0] : "";

    private static bool AdsOff
    {
        get
        {
            if (!GameManager.IsInstance()) return false;
            var gm = GameManager.instance;
            return gm.IsDebugMode || gm.IsNoAds;
        }
    }

    /// <summary>The platform's reachability, and the settings' switch that can take the game offline.</summary>
    public static bool IsOnline()
    {
        var scene = Scene.Current;
        bool reachable = scene?.Platform?.InternetReachable ?? true;
        return reachable && (GameSettings.Current?.online ?? true);
    }

    private float InterstitialStartTime => TimeManager.instance.InterstitialStartTime;
    internal float MinimumInterstitialInterval => TimeManager.instance.MinimumInterstitialInterval;

    public override void Init()
    {
        base.Init();
        if (IsDuplicate) return;
        _ = Network;
    }

    // ---- pacing (InterstitialClock) ----------------------------------------------------------

    public readonly InterstitialClock Pacing = new();
    public float showInterstitialTime { get => Pacing.showInterstitialTime; set => Pacing.showInterstitialTime = value; }
    public bool interstitialTimeReady => Pacing.interstitialTimeReady;
    public bool pause => Pacing.pause;
    protected internal override void Update() => Pacing.Tick(Time.realDeltaTime, InterstitialStartTime);
    protected internal override void OnApplicationPause(bool paused) => Pacing.pause = paused;
    /// <summary>Whether an interstitial may be shown now (the warm-up is over and no cooldown runs).</summary>
    public bool IsTimeShowInterstitial() => Pacing.IsTimeToShow;

    // ---- requests ---------------------------------------------------------------------------

    public void ShowInterAd(AdsType type, Action<int> callback)
    {
        if (!IsOnline())
        {
            ShowInternetError();
            Answer(callback, -1);
            return;
        }
        if (AdsOff || !IsTimeShowInterstitial())
        {
            Answer(callback, 1);
            return;
        }
        if (IsShowingAd)
        {
            Log.Warning($"ShowInterAd {type}: another advert is on screen; the request is refused.");
            Answer(callback, 0);
            return;
        }
        Interstitials.Request(type, callback);
    }

    public void ShowRewardAd(AdsType type, Action<int> callback)
    {
        Log.Info("ShowRewardAd");
        if (AdsOff)
        {
            Answer(callback, 1);
            return;
        }
        if (!IsOnline())
        {
            ShowInternetError();
            Answer(callback, -1);
            return;
        }
        if (IsShowingAd)
        {
            Log.Warning($"ShowRewardAd {type}: another advert is on screen; the request is refused.");
            Answer(callback, 0);
            return;
        }
        Rewarded.Request(type, callback);
    }

    /// <summary>Gives a caller its code; a caller that fails is logged and the adverts go on.</summary>
    internal static void Answer(Action<int> callback, int code)
    {
        if (callback == null) return;
        try { callback(code); }
        catch (Exception e) { Log.Error($"MoPubAdsManager: an advert caller failed on result {code}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    /// <summary>The internet error panel, through the screens' error popup (one is made on the advert canvas if the screens have none).</summary>
    private void ShowInternetError()
    {
        if (UIManager.IsInstance() && UIManager.instance.m_uiErrorPopup != null)
        {
            UIManager.instance.SetErrorPopup(ErrorType.Internet);
            return;
        }
        var popup = FindObjectOfType<UIErrorPopup>(true);
        if (popup == null)
        {
            popup = UIErrorPopup.Create(Network.Canvas.transform);
            popup.gameObject.name = "UIErrorPopup_Ads";
        }
        popup.SetErropType(ErrorType.Internet);
    }
}
