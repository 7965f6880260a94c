using PropHide.Engine;

namespace PropHide.Game.Services;

/// <summary>
/// The attribution service's component, carried by its own scene object. It holds the
/// configuration the game starts it with; what it tracks is written by <see cref="Analytics"/>
/// under the "attribution" sink once it has started.
/// </summary>
public sealed class LocalAttribution : Behaviour
{
    public const string Production = "production";
    public const string LogLevelInfo = "info";

    public string appToken = "";
    public string environment = "";
    public bool allowSuppressLogLevel;
    public string logLevel = "";
    public bool sendInBackground;
    public Action<int> conversionValueUpdated;

    public bool IsStarted { get; private set; }

    public void Configure(string token, string env, bool allowSuppressLogLevel)
    {
        appToken = token ?? "";
        environment = env;
        this.allowSuppressLogLevel = allowSuppressLogLevel;
    }

    public void StartService()
    {
        if (IsStarted) return;
        IsStarted = true;
        Log.Info($"Attribution started ({environment}, log level {logLevel})");
    }
}
