using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Services;

namespace PropHide.Game.Data;

// Remote configuration (RemoteConfigFetch) and the A/B variant draw. No game flow calls these yet; they are public
// operations for the service start-up to use.
public partial class UserDataManager
{
    readonly RemoteConfigFetch remote = new();

    /// <summary>The remote-configuration client; built from the settings on first use, or set by tests.</summary>
    public RemoteConfigClient RemoteConfig { get => remote.Client; set => remote.Client = value; }
    public Action<int> FetchDataCallback { get => remote.Callback; set => remote.Callback = value; }
    public void SetRemoteConfig() => remote.SetRemoteConfig();
    /// <summary>Starts a fetch on a worker; its completion is handled on the game thread.</summary>
    public Task FetchDataAsync(Action<int> callback) => remote.FetchDataAsync(callback);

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
        Analytics.instance?.LogEvent(name + (value == 0 ? "_A" : "_B"), name, text);
        return value;
    }
}
