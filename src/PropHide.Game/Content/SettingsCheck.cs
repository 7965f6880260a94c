/*
 * Checks settings.json and then the packaged remote-values files it refers to, adding a line to
 * the caller's problem list for each fault found. CheckSettings compares the JSON with the public
 * fields of GameSettings, applies it to a fresh object and tests the resulting values. Only when a
 * remote address is empty does it pass the matching file name through NeedContentFile and on to
 * CheckRemoteValues.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Content;

/// <summary>content/settings.json and the packaged remote-values files it names.</summary>
internal static class SettingsCheck
{
    /// <summary>
    /// Used only as the label in messages; the file that is opened is found from the root folder.
    /// </summary>
    internal const string SettingsFile = "content/settings.json";

    /// <summary>
    /// Field names are plain text, so renaming a field of GameSettings must be followed here.
    /// </summary>
    internal static readonly ContentCheck.Limit[] SettingLimits =
    {
        new("adLoadSeconds", 0, 60), new("adFillPercent", 0, 100), new("adVideoSeconds", 0, 120, true),
        new("adInterstitialSeconds", 0, 60), new("adAutoCloseSeconds", 0, 600), new("remoteConfigTimeoutSeconds", 0, 120, true),
    };

    /// <summary>settings.json: readable, every member known and present, numbers in range.</summary>
    internal static void CheckSettings(string root, ResourceLibrary resources, List<string> problems)
    {
        var path = Path.Combine(root, "settings.json");
        if (!File.Exists(path)) { problems.Add($"{SettingsFile}: file not found"); return; }
        var settings = new GameSettings();
        var doc = ContentCheck.ReadJson(path, SettingsFile, problems);
        // Each early return in this method stops the later steps, which need fully applied
        // settings.
        if (doc == null) return;
        using (doc)
        {
            if (!ContentCheck.CheckNames(typeof(GameSettings), doc.RootElement, SettingsFile, problems)) return;
            // Properties and static members are not looked at. A new public field in GameSettings
            // must therefore be added to settings.json too.
            foreach (var field in typeof(GameSettings).GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!doc.RootElement.TryGetProperty(field.Name, out _))
                    problems.Add($"{SettingsFile}: {field.Name} is missing");
            // A failed apply may leave the object partly filled, so its values are not judged.
            try { SceneValues.Apply(settings, doc.RootElement, SettingsFile, resources); }
            catch (ContentError e) { problems.Add(e.Message); return; }
        }
        ContentCheck.CheckLimits(settings, SettingLimits, SettingsFile, problems);
        if (!GameSettings.IsValidKey(settings.savedDataKey))
            problems.Add($"{SettingsFile}: savedDataKey must be 32 printable ASCII characters");
        // Picks fields by the ending of their name, so a new address field is covered if it ends
        // in "Url". Empty text passes; a relative path or another scheme such as ftp is reported.
        foreach (var field in typeof(GameSettings).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (field.Name.EndsWith("Url", StringComparison.Ordinal) && field.GetValue(settings) is string url && url.Length > 0
                && !(Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)))
                problems.Add($"{SettingsFile}: {field.Name} '{url}' is not an http or https address");
        // The && order matters: with an address set, the packaged file is neither demanded nor
        // read.
        if (settings.remoteConfigUrl.Length == 0 && NeedContentFile(root, settings.remoteConfigFile, "remoteConfigFile", problems))
            CheckRemoteValues(root, settings.remoteConfigFile, problems);
        if (settings.gameAnalyticsRemoteConfigUrl.Length == 0 && NeedContentFile(root, settings.gameAnalyticsRemoteConfigFile, "gameAnalyticsRemoteConfigFile", problems))
            CheckRemoteValues(root, settings.gameAnalyticsRemoteConfigFile, problems);
    }

    /// <summary>The interstitial pacing values the two remote services deliver, and their ranges.</summary>
    internal static readonly Dictionary<string, (double min, double max)> RemoteLimits = new()
    {
        ["showInterstitialTime"] = (0, 86400), ["normalInterstitialRefreshTime"] = (0, 86400), ["minInterstitialLevel"] = (0, 10000),
        ["InterTimeA"] = (0, 86400), ["InterTimeB"] = (0, 86400),
    };

    /// <summary>A packaged remote-values file: known names, numbers (or numbers as text) in range.</summary>
    internal static void CheckRemoteValues(string root, string rel, List<string> problems)
    {
        // Expects a path that NeedContentFile has already accepted.
        string file = "content/" + rel;
        var doc = ContentCheck.ReadJson(Path.Combine(root, rel), file, problems);
        if (doc == null) return;
        using (doc)
        {
            // EnumerateObject throws on other kinds, so they are turned away first.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problems.Add($"{file}: expected a JSON object of values"); return; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Names starting with "//" serve as notes within the JSON.
                if (p.Name.StartsWith("//", StringComparison.Ordinal)) continue;
                if (!RemoteLimits.TryGetValue(p.Name, out var range)) { problems.Add($"{file}: {p.Name}: the game reads no remote value of this name"); continue; }
                // NaN stands for "not a number"; true, null or an array leave it so, and the range
                // test then fails.
                double v = double.NaN;
                // A failed TryParse sets v to 0, which would be in range, so NaN is put back. The
                // text "30" passes as 30, while "86,400" fails because this style takes no
                // thousands separators.
                if (p.Value.ValueKind == JsonValueKind.Number) v = p.Value.GetDouble();
                else if (p.Value.ValueKind == JsonValueKind.String && !double.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out v)) v = double.NaN;
                if (!(v >= range.min && v <= range.max))
                    problems.Add($"{file}: {p.Name} is {p.Value.GetRawText()}; it must be a number from {range.min.ToString(CultureInfo.InvariantCulture)} to {range.max.ToString(CultureInfo.InvariantCulture)}");
            }
        }
    }

    internal static bool NeedContentFile(string root, string rel, string name, List<string> problems)
    {
        // The path is judged before it is joined to the root, as Path.Combine drops the root when
        // given an absolute path.
        if (string.IsNullOrEmpty(rel) || !ResourceLibrary.IsSafeRelative(rel)) problems.Add($"{SettingsFile}: {name} '{rel}' is not a file inside content/");
        else if (!File.Exists(Path.Combine(root, rel))) problems.Add($"{SettingsFile}: {name}: content/{rel} does not exist");
        else return true;
        // Reached only after one problem was added, so callers need not report again.
        return false;
    }
}
