using System.Text.Json;
using PropHide.Engine;
using PropHide.Game.Ads;

namespace PropHide.Game.Core;

/// <summary>
/// The packaged settings (content/settings.json): addresses, ids, the saved-data key and
/// switches. Fields are filled by name; unknown names are content errors.
/// </summary>
public sealed class GameSettings
{
    public const string SaveKeyVariable = "PROPHIDE_SAVE_KEY";
    /// <summary>The game's product name, as players see it (window title, consent screen).</summary>
    public const string ProductName = "PropHide";

    /// <summary>32 printable ASCII characters; the AES-256 key of the saved records.</summary>
    public string savedDataKey = "";
    public string storeUrl = "";
    public string termsUrl = "";
    public string termsUrlKorean = "";
    public string privacyUrl = "";
    public string privacyUrlKorean = "";
    public string bannerListUrl = "";
    public string interstitialUnitId = "";
    public string rewardedUnitId = "";
    public string bannerUnitId = "";
    public string attributionAppToken = "";
    /// <summary>Whether the machine is treated as online (the advert stand-in reads it).</summary>
    public bool online = true;
    /// <summary>Local advert network: real seconds one advert takes to load.</summary>
    public float adLoadSeconds = 1.5f;
    /// <summary>Local advert network: percent of loads that bring an advert (0 = every load fails).</summary>
    public int adFillPercent = 90;
    /// <summary>Local advert network: real seconds a rewarded video runs before its reward is earned.</summary>
    public float adVideoSeconds = 5f;
    /// <summary>Local advert network: real seconds before an interstitial can be closed.</summary>
    public float adInterstitialSeconds = 3f;
    /// <summary>
    /// Real seconds after an advert has played out before it closes by itself (0 = only its close
    /// button closes it). The game stands still behind an advert, so a run nobody watches would
    /// otherwise never get past the first one.
    /// </summary>
    public float adAutoCloseSeconds = 10f;
    /// <summary>Local advert network: real seconds it takes to start after launch (loads fail until then).</summary>
    public float adSdkInitSeconds = 1f;
    /// <summary>Local advert network: whether the privacy regulation applies ("true", "false" or "unknown").</summary>
    public GdprApplicability gdprApplies = GdprApplicability.True;
    /// <summary>Local advert network: real seconds between two banners while one is on screen.</summary>
    public float adBannerRefreshSeconds = 30f;
    /// <summary>In-house banner: the store page of a promoted app; {0} is its product id (escaped).</summary>
    public string bannerStoreUrlTemplate = "";
    /// <summary>In-house banner: time-out of one request (the list or one file), in seconds.</summary>
    public float bannerTimeoutSeconds = 10f;
    /// <summary>In-house banner: the largest list and the largest banner file accepted, in bytes.</summary>
    public int bannerListMaxBytes = 65536;
    public int bannerFileMaxBytes = 8388608;
    /// <summary>Remote-configuration values: an http(s) address (used when set) or a JSON file inside content/.</summary>
    public string remoteConfigUrl = "";
    public string remoteConfigFile = "RemoteConfig/remote_config.json";
    /// <summary>The game-analytics service's remote configs (interstitial pacing), same two forms.</summary>
    public string gameAnalyticsRemoteConfigUrl = "";
    public string gameAnalyticsRemoteConfigFile = "RemoteConfig/gameanalytics_remote.json";
    /// <summary>Time-out of one remote fetch over http, in seconds.</summary>
    public float remoteConfigTimeoutSeconds = 10f;

    /// <summary>The settings of the running game (kept with the scene, so tests stay apart).</summary>
    public static GameSettings Current
    {
        get => Scene.Current != null && Scene.Current.Singletons.TryGetValue(typeof(GameSettings), out var s) ? (GameSettings)s : null;
        set { if (Scene.Current != null) Scene.Current.Singletons[typeof(GameSettings)] = value; }
    }

    public static GameSettings Load(ResourceLibrary resources, Func<string, string> environment = null)
    {
        var settings = new GameSettings();
        var file = resources.FindFile("settings", ".json");
        if (file == null) throw new ContentError("content/settings.json", "", "the settings file is missing");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            SceneValues.Apply(settings, doc.RootElement, "content/settings.json", resources);
        }
        catch (JsonException e) { throw new ContentError("content/settings.json", $"line {e.LineNumber + 1}", e.Message); }
        var overrideKey = (environment ?? Environment.GetEnvironmentVariable)(SaveKeyVariable);
        if (!string.IsNullOrEmpty(overrideKey)) settings.savedDataKey = overrideKey;
        if (!IsValidKey(settings.savedDataKey))
            throw new ContentError("content/settings.json", "savedDataKey", $"the saved-data key must be 32 printable ASCII characters (or set {SaveKeyVariable})");
        return settings;
    }

    public static bool IsValidKey(string key) => key != null && key.Length == 32 && key.All(c => c >= 0x21 && c <= 0x7E);
}
