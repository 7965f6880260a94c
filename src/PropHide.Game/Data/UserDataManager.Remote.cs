using System.Globalization;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Services;

namespace PropHide.Game.Data;

// Remote configuration and the A/B variant draw. No game flow calls these yet; they are public
// operations for the service start-up to use.
public partial class UserDataManager
{
    RemoteConfigClient remoteConfig;

    /// <summary>The remote-configuration client; built from the settings on first use, or set by tests.</summary>
    public RemoteConfigClient RemoteConfig
    {
        get => remoteConfig ??= RemoteConfigFactory.Create(GameSettings.Current, Scene.Current.Resources?.ContentRoot);
        set => remoteConfig = value;
    }

    public void SetRemoteConfig()
    {
        var defaults = new Dictionary<string, object>
        {
            ["showInterstitialTime"] = 30.0,
            ["normalInterstitialRefreshTime"] = 30.0,
            ["minInterstitialLevel"] = 1,
        };
        RemoteConfig.SetDefaultsAsync(defaults);
        FetchDataAsync(status =>
        {
            if (status != 0) return;
            double showTime = RemoteConfig.GetValue("showInterstitialTime").DoubleValue;
            double refreshTime = RemoteConfig.GetValue("normalInterstitialRefreshTime").DoubleValue;
            long minLevel = RemoteConfig.GetValue("minInterstitialLevel").LongValue;
            Log.Info(" ------- FetchDataAsync ------- ");
            Log.Info("showInterstitialTime : " + showTime.ToString(CultureInfo.InvariantCulture));
            Log.Info("normalInterstitialRefreshTime : " + refreshTime.ToString(CultureInfo.InvariantCulture));
            Log.Info("minInterstitialLevel : " + minLevel);
        });
    }

    /// <summary>Starts a fetch on a worker; its completion is handled on the game thread.</summary>
    public Task FetchDataAsync(Action<int> callback)
    {
        FetchDataCallback = callback;
        Log.Info("Fetching data...");
        var scene = Scene.Current; // captured here: the completion arrives on a worker thread
        var client = RemoteConfig;
        Task fetch = client.FetchAsync(TimeSpan.Zero);
        fetch.ContinueWith(t => scene.MainThread.Post(() => FetchComplete(t)), TaskScheduler.Default);
        return fetch;
    }

    void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log.Info("Fetch completed successfully!");

        var client = RemoteConfig;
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
        FetchDataCallback?.Invoke((int)info.LastFetchStatus);
    }

    /// <summary>Draws the StageType and PlayLevel variants once per installation and reports them.</summary>
    public void SetPlayerConfig()
    {
        var config = new PlayerConfig();
        config.playLevelBProb = 0;
        var gm = GameManager.instance;
        config.stageTypeBProb = gm != null && gm.IsDebugMode && gm.IsBTypeTest ? 100 : 0;
        Log.Info("PlayerConfig stageTypeBProb : " + config.stageTypeBProb);

        stageType = AssignVariant("StageType", config.stageTypeBProb);
        playLevel = AssignVariant("PlayLevel", config.playLevelBProb);
        Prefs.Save();
    }

    int AssignVariant(string name, int bProb)
    {
        if (Prefs.HasKey(name))
        {
            Log.Info("HasKey " + name);
            return Prefs.GetInt(name, 0);
        }
        Log.Info("HasKey " + name + " false");
        int draw = Scene.Current.Random.Range(1, 100);
        Log.Info("_mode value : " + draw);
        int value = bProb < draw ? 0 : 1;
        Log.Info("HasKey false " + value);
        Prefs.SetInt(name, value);
        string text = value == 0 ? "0" : "1";
        Analytics.instance?.LogEvent(name + (value == 0 ? "_A" : "_B"), (name, (object)text));
        return value;
    }
}
