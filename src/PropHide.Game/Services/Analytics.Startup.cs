using System.Text.RegularExpressions;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Core;
using PropHide.Game.Data;

namespace PropHide.Game.Services;

/// <summary>The analytics service's answer to its dependency check; Available is the only good one.</summary>
public enum DependencyStatus { Available = 0, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdateRequired, UnavailableUpdating, UnavailableOther }

// Start-up of the three services. Each sink writes only once its service has started; what the
// game sends before then is kept, in order, and written when the service starts, as the real
// SDKs queue early events.
public partial class Analytics
{
    /// <summary>Events one sink keeps while its service has not started; beyond it the oldest go.</summary>
    public const int HeldLimit = 2000;

    private static readonly Regex AppTokenFormat = new("^[a-z0-9]{12}$", RegexOptions.CultureInvariant);

    /// <summary>This build's attribution app token (from the settings).</summary>
    public string adjustAppTokenAND = "";
    public Action finishGA;
    public Action finishAdjust;
    /// <summary>Game analytics has been initialised.</summary>
    public bool isAnalytics;

    private readonly HashSet<string> _startedSinks = new();
    private readonly Dictionary<string, Queue<string>> _held = new();
    private readonly HashSet<string> _warnedHeld = new();
    private LocalAttribution _attribution;

    /// <summary>The answer of the last dependency check, once it has come (null before).</summary>
    public DependencyStatus? DependencyAnswer { get; private set; }
    public bool IsSinkStarted(string sink) => _startedSinks.Contains(sink);
    public int HeldCount(string sink) => _held.TryGetValue(sink, out var q) ? q.Count : 0;

    // True when the line was kept for a service that has not started yet.
    private bool Hold(string sink, string line)
    {
        if (_startedSinks.Contains(sink)) return false;
        if (!_held.TryGetValue(sink, out var q)) _held[sink] = q = new Queue<string>();
        if (q.Count >= HeldLimit)
        {
            q.Dequeue();
            if (_warnedHeld.Add(sink)) Log.Warning($"Analytics: the {sink} service has not started; its oldest waiting events are dropped");
        }
        q.Enqueue(line);
        return true;
    }

    private void StartSink(string sink)
    {
        if (!_startedSinks.Add(sink)) return;
        if (!_held.Remove(sink, out var q)) return;
        foreach (var line in q) Append(line);
    }

    /// <summary>Remembers the completion action and initialises game analytics.</summary>
    public void InitializeGA(Action finish)
    {
        finishGA = finish;
        InitGameAnalytics();
    }

    public void InitGameAnalytics()
    {
        Log.Info("InitializeGA !!!");
        StartSink(GameAnalyticsSink);
        // Starting the game-analytics service is what fetches its remote configs (the advert pacing).
        if (!isAnalytics) GameAnalyticsRemoteConfigs.instance.RequestRemoteConfigs();
        isAnalytics = true;
        finishGA?.Invoke();
    }

    /// <summary>Starts attribution and the analytics service, then runs the action at once.</summary>
    public void InitializeAdjust(Action finish)
    {
        finishAdjust = finish;
        StartAttribution();
        Log.Info("Adjust Init Complete");

        Log.Info("InitFirebase");
        StartSink(AnalyticsSink);
        CheckDependencies();
        finish?.Invoke();
    }

    private void StartAttribution()
    {
        if (string.IsNullOrEmpty(adjustAppTokenAND)) adjustAppTokenAND = GameSettings.Current?.attributionAppToken ?? "";
        if (_attribution == null || _attribution.IsDestroyed)
        {
            var go = new GameObject("Adjust");
            _attribution = go.AddComponent<LocalAttribution>();
        }
        _attribution.Configure(adjustAppTokenAND, LocalAttribution.Production, allowSuppressLogLevel: true);
        _attribution.logLevel = LocalAttribution.LogLevelInfo;
        _attribution.sendInBackground = true;
        _attribution.conversionValueUpdated = ConversionValueUpdated;
        if (!AppTokenFormat.IsMatch(adjustAppTokenAND))
        {
            // The service refuses a malformed token; what would have gone to it is dropped.
            Log.Warning($"Adjust: the app token in content/settings.json (attributionAppToken) is not 12 lowercase letters and digits; attribution is off");
            _held.Remove(AttributionSink);
            return;
        }
        _attribution.StartService();
        StartSink(AttributionSink);
    }

    // The check answers on a worker thread; it only logs, so it needs nothing of the game thread.
    private void CheckDependencies()
    {
        var logger = gameObject.scene.Logger;
        string dir = gameObject.scene.DataDirectory;
        Task.Run(() =>
        {
            var status = DependencyCheck(dir);
            DependencyAnswer = status;
            if (status == DependencyStatus.Available) logger.Write(LogLevel.Info, "InitFirebase Available");
            else logger.Write(LogLevel.Error, string.Format("Firebase: Could not resolve all Firebase dependencies: {0}", status));
        });
    }

    /// <summary>The service writes into the data folder; without one it cannot run.</summary>
    public static DependencyStatus DependencyCheck(string dataDirectory)
    {
        if (string.IsNullOrEmpty(dataDirectory)) return DependencyStatus.UnavailableMissing;
        try { return Directory.Exists(dataDirectory) ? DependencyStatus.Available : DependencyStatus.UnavailableMissing; }
        catch (Exception) { return DependencyStatus.UnavailableOther; }
    }

    // The parameters of the events every advert impression sends, filled again for each one.
    private readonly KeyValuePair<string, object>[] _revenueParams = new KeyValuePair<string, object>[2];
    private readonly KeyValuePair<string, object>[] _impressionParams = new KeyValuePair<string, object>[2];

    /// <summary>Ad revenue of one impression, handed to attribution exactly as the advert network wrote it.</summary>
    public void TrackAdRevenue(string source, string impressionJson)
    {
        var p = _revenueParams;
        p[0] = new("source", source);
        p[1] = new("impressionData", impressionJson);
        Write(AttributionSink, "ad_revenue", p);
    }

    /// <summary>An impression's revenue to attribution, its text read from the impression where the line is written.</summary>
    public void TrackAdRevenue(string source, ImpressionData impression)
    {
        var p = _revenueParams;
        p[0] = new("source", source);
        p[1] = new("impressionData", impression);
        Write(AttributionSink, "ad_revenue", p);
        p[1] = default;
    }

    /// <summary>Game analytics takes the advert network's impressions for its own revenue reports.</summary>
    public void SubscribeAdImpressions(LocalAdNetwork network)
    {
        if (network == null) return;
        network.ImpressionTrackedBackground -= GameAnalyticsImpression;
        network.ImpressionTrackedBackground += GameAnalyticsImpression;
    }

    private void GameAnalyticsImpression(string unit, ImpressionData data)
    {
        if (data == null || data.Json.IsEmpty) return;
        var p = _impressionParams;
        p[0] = new("source", MoPubAdsManager.RevenueSource);
        p[1] = new("impressionData", data);
        Write(GameAnalyticsSink, "ad_impression", p);
        p[1] = default; // the impression goes back to the network: nothing here holds on to it
    }

    // ---- tracking-authorisation answers ----------------------------------------------------------

    public void GameAnalyticsATTListenerNotDetermined() => TrackingAnswer(nameof(GameAnalyticsATTListenerNotDetermined), false);
    public void GameAnalyticsATTListenerRestricted() => TrackingAnswer(nameof(GameAnalyticsATTListenerRestricted), false);
    public void GameAnalyticsATTListenerDenied() => TrackingAnswer(nameof(GameAnalyticsATTListenerDenied), false);
    public void GameAnalyticsATTListenerAuthorized() => TrackingAnswer(nameof(GameAnalyticsATTListenerAuthorized), true);

    private void TrackingAnswer(string name, bool authorized)
    {
        Log.Info(name);
        if (MoPubAdsManager.Instance != null) MoPubAdsManager.Instance.AdvertiserTracking = authorized;
        InitGameAnalytics();
    }

    public void SetAdvertiserTracking() { }

    private void ConversionValueUpdated(int value) { }

    /// <summary>The engine's own analytics custom event (the in-house banner's clicks): to the analytics service.</summary>
    public void CustomEvent(string eventName, params (string key, object value)[] parameters)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        Write(AnalyticsSink, eventName, (parameters ?? Array.Empty<(string, object)>()).Select(p => new KeyValuePair<string, object>(p.key, p.value)).ToList());
    }

    /// <summary>For a scene without the advert start-up: every service as if already started.</summary>
    public void StartAllServicesNow()
    {
        StartSink(GameAnalyticsSink);
        StartSink(AnalyticsSink);
        StartSink(AttributionSink);
    }
}
