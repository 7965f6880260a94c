using System.Collections;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Services;

namespace PropHide.Game.Ads;

/// <summary>
/// The interstitial's request and its life on the advert network: the one pending caller, up
/// to three reloads a few seconds apart when a load fails, the show once loaded, and the answer
/// and pacing cooldown when it is dismissed. The checks before a request (offline, adverts off,
/// pacing) are the manager's.
/// </summary>
public sealed class InterstitialRequests
{
    private static readonly Wait.RealtimeWait RetryWait = Wait.Realtime(MoPubAdsManager.InterstitialRetrySeconds);

    private readonly MoPubAdsManager _ads;
    private Routine _retry;
    // The reason of the pending request, so its end is reported under its own reason even when a
    // rewarded request came in meanwhile.
    private AdsType _type;

    public InterstitialRequests(MoPubAdsManager ads) => _ads = ads;

    /// <summary>The caller of the pending request.</summary>
    public Action<int> Callback { get => _caller.Callback; set => _caller.Callback = value; }
    private readonly PendingCaller _caller = new();
    /// <summary>Reloads spent on the pending request (0 to 3).</summary>
    public int RetryCount { get; set; }

    private LocalAdNetwork Network => _ads.Network;
    private string Unit => _ads.InterUnit;

    /// <summary>Takes the slot for a new request and shows the advert, or loads it first; the request it replaced is refused.</summary>
    public void Request(AdsType type, Action<int> callback)
    {
        var previous = _caller.Replace(callback);
        _ads.adsType = _type = type;
        RetryCount = 0;
        _ads.StopRoutine(_retry);
        _retry = null;
        if (Network.IsInterstitialReady(Unit))
        {
            Log.Info("ShowInterAd IsInterstitialReady");
            Network.ShowInterstitial(Unit);
        }
        else
        {
            Log.Info("ShowInterAd IsInterstitialReady false");
            Load();
        }
        // The newer request has the slot; the one it replaced is released with a refusal.
        MoPubAdsManager.Answer(previous, 0);
    }

    /// <summary>Listens to the network's interstitial events and loads the first advert.</summary>
    public void Subscribe()
    {
        var n = Network;
        n.InterstitialLoaded += OnLoaded;
        n.InterstitialFailed += OnFailed;
        n.InterstitialDismissed += OnDismissed;
        Load();
    }

    // Before the formats are set up nobody listens to the network: the answer is given here.
    internal void Load()
    {
        if (_ads.FormatsReady) Network.LoadInterstitial(Unit);
        else _ads.gameObject.scene.MainThread.Post(() => OnFailed(Unit, MoPubAdsManager.NotStartedError));
    }

    private void OnLoaded(string unit)
    {
        Log.Info("OnInterstitialLoadedEvent adUnitId : ", unit);
        // Without a caller it stays loaded for the next request.
        if (Callback == null) return;
        if (!_ads.IsShowingAd)
        {
            Network.ShowInterstitial(Unit);
            return;
        }
        // A rewarded video is on screen: no advert straight after it; the caller goes on.
        _caller.Answer(0);
    }

    private void OnFailed(string unit, string error)
    {
        Log.Info("OnInterstitialFailedEvent  ad unit : ", _ads.LogText.UnitAndError(unit, error));
        if (RetryCount <= MoPubAdsManager.InterstitialRetries - 1)
        {
            RetryCount++;
            _ads.StopRoutine(_retry);
            _retry = _ads.StartRoutine(ReloadLater());
            return;
        }
        _caller.Answer(0);
    }

    private IEnumerator ReloadLater()
    {
        yield return RetryWait;
        _retry = null;
        Load();
    }

    private void OnDismissed(string unit)
    {
        var callback = _caller.Take();
        Load();
        // The clock is set before the caller goes on, so a request it makes at once is paced.
        _ads.Pacing.StartCooldown(_ads.MinimumInterstitialInterval);
        Analytics.instance.LogEvent("interstitial_end", "AdsType", AdLogText.AdsTypeName(_type));
        MoPubAdsManager.Answer(callback, 1);
    }
}
