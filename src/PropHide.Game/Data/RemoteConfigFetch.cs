using System.Globalization;
using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Data;

/// <summary>
/// The remote configuration as the player's data sees it: its defaults, a fetch on a worker
/// whose completion is handled on the game thread, and the activation of what arrived.
/// </summary>
public sealed class RemoteConfigFetch
{
    private RemoteConfigClient _client;

    /// <summary>The remote-configuration client; built from the settings on first use, or set by tests.</summary>
    public RemoteConfigClient Client
    {
        get => _client ??= RemoteConfigFactory.Create(GameSettings.Current, Scene.Current.Resources?.ContentRoot);
        set => _client = value;
    }

    /// <summary>Called with the fetch status (0 success) once the latest fetch has been handled.</summary>
    public Action<int> Callback;

    /// <summary>The interstitial pacing defaults, then a fetch that logs what arrived.</summary>
    public void SetRemoteConfig()
    {
        var defaults = new Dictionary<string, object>
        {
            ["showInterstitialTime"] = 30.0,
            ["normalInterstitialRefreshTime"] = 30.0,
            ["minInterstitialLevel"] = 1,
        };
        Client.SetDefaultsAsync(defaults);
        FetchDataAsync(status =>
        {
            if (status != 0) return;
            double showTime = Client.GetValue("showInterstitialTime").DoubleValue;
            double refreshTime = Client.GetValue("normalInterstitialRefreshTime").DoubleValue;
            long minLevel = Client.GetValue("minInterstitialLevel").LongValue;
            Log.Info(" ------- FetchDataAsync ------- ");
            Log.Info("showInterstitialTime : " + showTime.ToString(CultureInfo.InvariantCulture));
            Log.Info("normalInterstitialRefreshTime : " + refreshTime.ToString(CultureInfo.InvariantCulture));
            Log.Info("minInterstitialLevel : " + minLevel);
        });
    }

    /// <summary>Starts a fetch on a worker; its completion is handled on the game thread.</summary>
    public Task FetchDataAsync(Action<int> callback)
    {
        Callback = callback;
        Log.Info("Fetching data...");
        var scene = Scene.Current; // captured here: the completion arrives on a worker thread
        var client = Client;
        Task fetch = client.FetchAsync(TimeSpan.Zero);
        fetch.ContinueWith(t => scene.MainThread.Post(() => FetchComplete(t)), TaskScheduler.Default);
        return fetch;
    }

    private void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log.Info("Fetch completed successfully!");

        var client = Client;
        var info = client.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                client.ActivateAsync();
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0:u}).", info.FetchTime));
                break;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString("u", CultureInfo.InvariantCulture));
                else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                    Log.Info("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
        Callback?.Invoke((int)info.LastFetchStatus);
    }
}
