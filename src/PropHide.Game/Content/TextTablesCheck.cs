using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text;
using System.Text.RegularExpressions;
using PropHide.Engine;
using PropHide.Game.Consent;
using PropHide.Game.Tables;
using PropHide.Game.Text;

namespace PropHide.Game.Content;

/// <summary>The text tables: readable, every key the code and the screens use present in every language.</summary>
internal static partial class TextTablesCheck
{
    /// <summary>The localised text tables: the game's own texts, then the consent screen's.</summary>
    public static readonly string[] TextTables = { "GameUI_text", "GDPR_text" };
    public const string TextFolder = "Text";

    /// <summary>Screens the game builds from a template when they are needed, with the text table they read.</summary>
    public static readonly (string template, string table)[] OnDemandScreens = { (GDPRTemplate.Path, GDPR.TextTable) };

    /// <summary>
    /// Each text table must be a readable tab-separated table with an "id" and an English column;
    /// every key the game asks for (the UILocalize labels of the built screens and the keys looked
    /// up in code) must be in one of them. 
    /// </summary>
    internal static void CheckTextTables(string root, Scene scene, List<string> problems)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal); // key -> file
        bool allRead = true;
        foreach (var name in TextTables)
        {
            string file = $"content/{TextFolder}/{name}.tsv";
            var path = Path.Combine(root, TextFolder, name + ".tsv");
            if (!File.Exists(path)) { problems.Add($"{file}: file not found"); allRead = false; continue; }
            var text = ReadText(path, file, problems);
            var found = text == null ? new List<(string, int)>() : ReadTextKeys(text, file, problems);
            if (found.Count == 0) allRead = false;
            foreach (var (key, _) in found) keys.TryAdd(key, file);
        }
        // A table that could not be read is one problem, not one per missing key.
        if (scene == null || !allRead) return;
        // Labels of every screen and popup the boot has built, inactive ones included.
        var used = new SortedDictionary<string, string>(StringComparer.Ordinal); // key -> who shows it
        var tableOf = new Dictionary<string, string>(StringComparer.Ordinal); // key -> the table it belongs in
        foreach (var label in EngineObject.FindObjectsOfType<UILocalize>(true))
            if (!string.IsNullOrEmpty(label.id)) used.TryAdd(label.id, "the label " + LabelPath(label.transform));
        // Screens built only when they are needed: built once here for their labels.
        foreach (var (path, table) in OnDemandScreens)
        {
            var template = Resources.Load(path);
            if (template == null) { problems.Add($"template '{path}': nothing is registered under this path"); continue; }
            var go = EngineObject.Instantiate(template);
            try
            {
                foreach (var label in go.GetComponentsInChildren<UILocalize>(true))
                    if (!string.IsNullOrEmpty(label.id) && used.TryAdd(label.id, "the label " + LabelPath(label.transform))) tableOf[label.id] = table;
            }
            finally { EngineObject.DestroyImmediate(go); }
        }
        foreach (var (key, table) in KeysInCode())
            if (used.TryAdd(key, "the code")) tableOf[key] = table;
        foreach (var (key, user) in used)
            if (!keys.ContainsKey(key))
                problems.Add($"content/{TextFolder}/{tableOf.GetValueOrDefault(key, TextTables[0])}.tsv: no text for key '{key}', which {user} shows");
    }

    /// <summary>The file as UTF-8 text (a byte-order mark allowed), or null with the reason.</summary>
    internal static string ReadText(string path, string file, List<string> problems)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problems.Add($"{file}: cannot be read ({e.Message})"); return null; }
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        if (bytes.Skip(start).All(b => b is (byte)' ' or (byte)'\r' or (byte)'\n' or (byte)'\t'))
        {
            problems.Add($"{file}: the file is empty; the game would show no texts");
            return null;
        }
        if (CSVReader.LooksBinary(bytes)) { problems.Add($"{file}: the file is not a text table (it holds binary data)"); return null; }
        try { return new UTF8Encoding(false, true).GetString(bytes, start, bytes.Length - start); }
        catch (DecoderFallbackException) { problems.Add($"{file}: the file is not UTF-8 text"); return null; }
    }

    /// <summary>The keys of a text table with their lines; problems of its header and rows are listed.</summary>
    internal static List<(string key, int line)> ReadTextKeys(string text, string file, List<string> problems)
    {
        var found = new List<(string, int)>();
        var lines = text.Split(new[] { "\r\n", "\n\r", "\n", "\r" }, StringSplitOptions.None);
        var header = lines[0].Split('\t').Select(LocalizeMy.Clean).Select(h => h.Trim()).ToArray();
        int id = Array.IndexOf(header, LocalizeMy.IdColumn), english = Array.IndexOf(header, LocalizeMy.English);
        if (lines.Length < 2)
        {
            problems.Add($"{file}: the file has only its first line; the table loads nothing");
            return found;
        }
        if (id < 0)
        {
            problems.Add($"{file} line 1: the header has no '{LocalizeMy.IdColumn}' column (it reads '{Shorten(lines[0])}'); the table loads nothing");
            return found;
        }
        if (english < 0) problems.Add($"{file} line 1: the header has no {LocalizeMy.English} column, the text every language falls back to");
        foreach (var h in header)
            if (h != LocalizeMy.IdColumn && !LocalizeMy.KnownLanguages.Contains(h))
                problems.Add($"{file} line 1: column '{Shorten(h)}' is not a language name; it is ignored");

        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        int end = 0;
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = lines[i].Split('\t');
            if (end > 0)
            {
                if (lines[i].Trim().Length > 0) problems.Add($"{file} line {i + 1}: ignored: it comes after the blank line {end}, which ends the table");
                continue;
            }
            if (cells.Length == 0 || cells[0] == "") { end = i + 1; continue; }
            var key = LocalizeMy.Clean(cells[Math.Min(id, cells.Length - 1)]);
            if (id >= cells.Length || key.Length == 0) { problems.Add($"{file} line {i + 1}: the row has no key"); continue; }
            if (seen.TryGetValue(key, out var first)) problems.Add($"{file} line {i + 1}: key '{key}' repeats line {first}; the first one wins");
            else seen[key] = i + 1;
            if (english >= 0 && (english >= cells.Length || LocalizeMy.Clean(cells[english]).Trim().Length == 0))
                problems.Add($"{file} line {i + 1}: key '{key}' has no {LocalizeMy.English} text");
            // A cell that is there but empty is shown as it is: a blank label in that language.
            for (int j = 0; j < header.Length && j < cells.Length; j++)
                if (j != id && j != english && LocalizeMy.KnownLanguages.Contains(header[j]) && LocalizeMy.Clean(cells[j]).Trim().Length == 0)
                    problems.Add($"{file} line {i + 1}: key '{key}' has an empty {header[j]} text; a player in {header[j]} would see a blank label");
            found.Add((key, i + 1));
        }
        return found;
    }

    /// <summary>
    /// Text keys written in the game's code: every string literal of the game assembly spelled
    /// like a key ("stage_ui" for the game's texts, "gdpr_title" for the consent screen's). Keys
    /// a label switches to while the game runs (a countdown that reads differently per role, a
    /// title per reward) appear nowhere else before they are shown.
    /// </summary>
    public static List<(string key, string table)> KeysInCode()
    {
        var found = new List<(string, string)>();
        var location = typeof(ContentCheck).Assembly.Location;
        if (string.IsNullOrEmpty(location) || !File.Exists(location)) return found;
        using var stream = File.OpenRead(location);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        int size = md.GetHeapSize(HeapIndex.UserString);
        for (var h = MetadataTokens.UserStringHandle(1); !h.IsNil && MetadataTokens.GetHeapOffset(h) < size; h = md.GetNextHandle(h))
        {
            var text = md.GetUserString(h);
            if (GameKeyPattern().IsMatch(text)) found.Add((text, TextTables[0]));
            else if (ConsentKeyPattern().IsMatch(text)) found.Add((text, TextTables[1]));
        }
        return found;
    }

    [GeneratedRegex("^[a-z][a-z0-9_]*_ui$")] private static partial Regex GameKeyPattern();
    [GeneratedRegex("^gdpr_[a-z0-9_]+$")] private static partial Regex ConsentKeyPattern();

    /// <summary>The label's place in the screens, e.g. "UIClearPopup/Window/Btn_Next/Label".</summary>
    internal static string LabelPath(Transform t)
    {
        var parts = new List<string>();
        for (var p = t; p != null && parts.Count < 4; p = p.parent) parts.Insert(0, p.gameObject.name);
        return string.Join("/", parts);
    }

    internal static string Shorten(string text)
    {
        var clean = new string(text.Select(c => char.IsControl(c) && c != '\t' ? '?' : c).ToArray()).Replace('\t', ' ');
        return clean.Length <= 60 ? clean : clean[..60] + "...";
    }
}
