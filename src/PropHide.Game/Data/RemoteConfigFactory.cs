/*
 * Picks where remote values are read from. Both public methods hand their own address and file
 * settings to CreateSource, which prefers a usable web address and otherwise builds a file source.
 * Unusable settings are logged and replaced by defaults instead of throwing, and the chosen file
 * is opened only when the source is read.
 */
using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Data;

/// <summary>Builds remote-value sources from the settings: an http(s) address when one is set,
/// else a JSON file inside the content folder.</summary>
public static class RemoteConfigFactory
{
    public const string DefaultFile = "RemoteConfig/remote_config.json";
    public const string DefaultGameAnalyticsFile = "RemoteConfig/gameanalytics_remote.json";

    public static RemoteConfigClient Create(GameSettings settings, string contentRoot) =>
        new(CreateSource(settings?.remoteConfigUrl, settings?.remoteConfigFile ?? DefaultFile, settings, contentRoot));

    public static IRemoteConfigSource CreateGameAnalyticsSource(GameSettings settings, string contentRoot) =>
        CreateSource(settings?.gameAnalyticsRemoteConfigUrl, settings?.gameAnalyticsRemoteConfigFile ?? DefaultGameAnalyticsFile, settings, contentRoot);

    static IRemoteConfigSource CreateSource(string url, string file, GameSettings settings, string contentRoot)
    {
        // A missing, zero or negative timeout becomes 10 seconds; only the web source uses it.
        double seconds = settings != null && settings.remoteConfigTimeoutSeconds > 0 ? settings.remoteConfigTimeoutSeconds : 10;
        if (!string.IsNullOrWhiteSpace(url))
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                return new HttpRemoteConfigSource(uri, TimeSpan.FromSeconds(seconds));
            Log.Warning("Remote config address in the settings is not an http(s) address; using the local file.");
        }
        // Checked before Path.Combine, which would drop the root if given a rooted second path.
        if (!ResourceLibrary.IsSafeRelative(file))
        {
            Log.Warning($"Remote config file '{file}' must be a path inside the content folder; using {DefaultFile}.");
            file = DefaultFile;
        }
        string root = contentRoot ?? GameHost.DefaultContentDir();
        return new FileRemoteConfigSource(Path.Combine(root, file.Replace('/', Path.DirectorySeparatorChar)));
    }
}
