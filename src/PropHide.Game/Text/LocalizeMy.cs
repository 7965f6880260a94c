using System.Text.RegularExpressions;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;

namespace PropHide.Game.Text;

/// <summary>
/// The interface texts in every language: tab-separated tables ("GameUI_text", "GDPR_text") merged
/// into one dictionary, the first text loaded for a key winning. One per game run (kept with the
/// scene, so every test scene starts empty).
/// </summary>
public partial class LocalizeMy
{
    public class LanguageData
    {
        public Dictionary<string, string> data = new(StringComparer.Ordinal);
    }

    public const string English = "English";
    public const string IdColumn = "id";

    // Keys the game looks up in code rather than through a UILocalize label.
    public const string StageKey = "stage_ui";
    public const string AdTitleKey = "ad_title_ui";
    public const string AdSampleNoteKey = "ad_sample_note_ui";
    public const string AdRewardReadyKey = "ad_reward_ready_ui";
    public const string AdRewardInKey = "ad_reward_in_ui";
    public const string AdPlayFreeKey = "ad_play_free_ui";
    public const string AdInstallKey = "ad_install_ui";

    public static string SPLIT_RE = @"\t";
    public static string LINE_SPLIT_RE = @"\r\n|\n\r|\n|\r";
    public static char[] TRIM_CHARS = { '"' };

    /// <summary>The language names the platform reports; a column named otherwise is ignored.</summary>
    public static readonly HashSet<string> KnownLanguages = new(StringComparer.Ordinal)
    {
        "Afrikaans", "Arabic", "Basque", "Belarusian", "Bulgarian", "Catalan", "Chinese", "ChineseSimplified",
        "ChineseTraditional", "Czech", "Danish", "Dutch", "English", "Estonian", "Faroese", "Finnish", "French",
        "German", "Greek", "Hebrew", "Hindi", "Hungarian", "Icelandic", "Indonesian", "Italian", "Japanese",
        "Korean", "Latvian", "Lithuanian", "Norwegian", "Polish", "Portuguese", "Romanian", "Russian",
        "SerboCroatian", "Slovak", "Slovenian", "Spanish", "Swedish", "Thai", "Turkish", "Ukrainian",
        "Vietnamese", "Unknown",
    };

    // The separators as shipped are generated at build time: compiling them when the game wakes
    // cost some 20 ms of boot. Patterns changed at run time are honoured, interpreted.
    private const string DefaultSplit = @"\t";
    private const string DefaultLineSplit = @"\r\n|\n\r|\n|\r";
    [GeneratedRegex(DefaultSplit)] private static partial Regex DefaultCellSplit();
    [GeneratedRegex(DefaultLineSplit)] private static partial Regex DefaultLineSplitRe();
    private static Regex s_cellSplit => SPLIT_RE == DefaultSplit ? DefaultCellSplit() : new Regex(SPLIT_RE);
    private static Regex s_lineSplit => LINE_SPLIT_RE == DefaultLineSplit ? DefaultLineSplitRe() : new Regex(LINE_SPLIT_RE);
    [ThreadStatic] private static LocalizeMy t_sceneless;

    public Dictionary<string, LanguageData> localizeData = new(StringComparer.Ordinal);
    public bool loaded;

    /// <summary>The run's instance, created on first use.</summary>
    public static LocalizeMy Instance => localize;

    public static LocalizeMy localize
    {
        get
        {
            var scene = Scene.Current;
            if (scene == null) return t_sceneless ??= new LocalizeMy();
            if (!scene.Singletons.TryGetValue(typeof(LocalizeMy), out var o))
                scene.Singletons[typeof(LocalizeMy)] = o = new LocalizeMy();
            return (LocalizeMy)o;
        }
    }

    /// <summary>Loads a text table resource and adds the keys not loaded yet.</summary>
    public void LoadData(string file)
    {
        if (!loaded)
        {
            loaded = true;
            localizeData.Clear();
        }
        var text = Scene.Current?.Resources.LoadText("Text/" + file) ?? Scene.Current?.Resources.LoadText(file);
        if (text == null) return;
        List<Dictionary<string, string>> rows;
        try { rows = Parse(text, file); }
        catch (Exception e)
        {
            Log.Warning($"Text table {file} could not be read: {e.Message}");
            return;
        }
        if (rows == null || rows.Count == 0) return;
        foreach (var row in rows)
        {
            if (!row.TryGetValue(IdColumn, out var key) || string.IsNullOrEmpty(key)) continue;
            if (localizeData.ContainsKey(key)) continue;
            var entry = new LanguageData();
            foreach (var cell in row)
                if (cell.Key != IdColumn) entry.data[cell.Key] = cell.Value;
            localizeData[key] = entry;
        }
    }

    /// <summary>The text of a key in the player's language (English when it has none), or null.</summary>
    public string GetString(string key)
    {
        if (key == null || !localizeData.TryGetValue(key, out var entry)) return null;
        var language = CurrentLanguage();
        if (language != null && entry.data.TryGetValue(language, out var text)) return text;
        if (entry.data.TryGetValue(English, out text)) return text;
        // A key with neither language still shows something rather than a blank label.
        foreach (var any in entry.data.Values) return any;
        return null;
    }

    /// <summary>
    /// The debug language while debug mode is on; otherwise the language picked in the settings,
    /// or the desktop's language when the player left it on "System".
    /// </summary>
    public static string CurrentLanguage()
    {
        if (GameManager.IsInstance())
        {
            var gm = GameManager.instance;
            if (gm.IsDebugMode) return gm.Language;
        }
        if (UserDataManager.IsInstance())
        {
            var choice = UserDataManager.instance.LanguageChoice;
            if (choice != UserDataManager.SystemLanguageChoice) return choice;
        }
        return Scene.Current?.Platform?.SystemLanguage ?? English;
    }

    /// <summary>
    /// Rows of a table as column name to cleaned text. Null for a text of fewer than two lines.
    /// Reading ends at the first blank line or row without a key. Unknown and repeated language
    /// columns are left out (the first of a language wins) with a warning.
    /// </summary>
    public static List<Dictionary<string, string>> Parse(string text, string source = "table")
    {
        var lines = s_lineSplit.Split(text);
        if (lines.Length < 2) return null;
        var header = s_cellSplit.Split(lines[0]);
        var columns = new string[header.Length];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool hasId = false;
        for (int j = 0; j < header.Length; j++)
        {
            var name = Clean(header[j]).Trim();
            if (name == IdColumn) { if (!hasId) { columns[j] = name; hasId = true; } continue; }
            if (!KnownLanguages.Contains(name))
            {
                Log.Warning($"Text table {source}: column '{name}' is not a language name; it is ignored.");
                continue;
            }
            if (!seen.Add(name))
            {
                Log.Warning($"Text table {source}: language '{name}' appears twice; the first column is used.");
                continue;
            }
            columns[j] = name;
        }
        if (!hasId) throw new FormatException("the header has no 'id' column");

        var rows = new List<Dictionary<string, string>>();
        for (int i = 1; i < lines.Length; i++)
        {
            var values = s_cellSplit.Split(lines[i]);
            if (values.Length == 0 || values[0] == "") break;
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int j = 0; j < header.Length && j < values.Length; j++)
                if (columns[j] != null) row[columns[j]] = Clean(values[j]);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>Quotes off both ends, "\n" sequences to line breaks, quotes off again, other backslashes removed.</summary>
    public static string Clean(string cell)
        => cell.Trim(TRIM_CHARS).Replace("\\n", "\n").Trim(TRIM_CHARS).Replace("\\", "");
}
