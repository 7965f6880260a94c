using System.Globalization;
using System.Text;
using System.Text.Json;

namespace PropHide.Engine;

/// <summary>
/// The key-value store for saved settings and progress: ints, floats and texts kept in one JSON
/// object in the data folder. Save writes a temporary file, flushes it to disk and renames it over
/// the old one, so a crash never leaves a half-written store.
/// </summary>
public sealed class PrefsStore
{
    private enum Kind { Int, Float, Text }
    private readonly record struct Entry(Kind Kind, long Int, double Float, string Text);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public string FilePath { get; }
    public int SaveCount { get; private set; }

    /// <summary>Opens the store kept at <paramref name="filePath"/> (null keeps it in memory only).</summary>
    public PrefsStore(string filePath)
    {
        FilePath = filePath;
        if (filePath != null && File.Exists(filePath)) LoadFile();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public IEnumerable<string> Keys => _values.Keys;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var e)
        ? e.Kind switch { Kind.Int => (int)e.Int, Kind.Float => (int)e.Float, _ => int.TryParse(e.Text, out var v) ? v : defaultValue }
        : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var e)
        ? e.Kind switch { Kind.Float => (float)e.Float, Kind.Int => e.Int, _ => float.TryParse(e.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue }
        : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var e)
        ? e.Kind switch { Kind.Text => e.Text, Kind.Int => e.Int.ToString(CultureInfo.InvariantCulture), _ => e.Float.ToString("R", CultureInfo.InvariantCulture) }
        : defaultValue;

    public void SetInt(string key, int value) { _values[key] = new Entry(Kind.Int, value, 0, null); _dirty = true; }
    public void SetFloat(string key, float value) { _values[key] = new Entry(Kind.Float, 0, value, null); _dirty = true; }
    public void SetString(string key, string value) { _values[key] = new Entry(Kind.Text, 0, 0, value ?? ""); _dirty = true; }
    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }
    public void DeleteAll() { _values.Clear(); _dirty = true; }

    /// <summary>Writes the store to disk atomically. Returns false (with a logged error) when it cannot.</summary>
    public bool Save()
    {
        if (FilePath == null) { _dirty = false; SaveCount++; return true; }
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, FilePath, true);
            _dirty = false;
            SaveCount++;
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Saving {FilePath} failed: {e.Message}");
            try { File.Delete(tmp); } catch { /* nothing left to clean */ }
            return false;
        }
    }

    public bool IsDirty => _dirty;

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (k, e) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteNumber(k, e.Int); break;
                    // Floats always carry a decimal point so they read back as floats.
                    case Kind.Float:
                        w.WritePropertyName(k);
                        var s = e.Float.ToString("R", CultureInfo.InvariantCulture);
                        if (!s.Contains('.') && !s.Contains('E') && !s.Contains('e')) s += ".0";
                        w.WriteRawValue(double.IsFinite(e.Float) ? s : "0.0");
                        break;
                    default: w.WriteString(k, e.Text); break;
                }
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void LoadFile()
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number:
                        var raw = p.Value.GetRawText();
                        if (raw.IndexOfAny(new[] { '.', 'e', 'E' }) < 0 && p.Value.TryGetInt64(out var l))
                            _values[p.Name] = new Entry(Kind.Int, l, 0, null);
                        else _values[p.Name] = new Entry(Kind.Float, 0, p.Value.GetDouble(), null);
                        break;
                    case JsonValueKind.String: _values[p.Name] = new Entry(Kind.Text, 0, 0, p.Value.GetString()); break;
                    default: throw new JsonException($"key '{p.Name}' holds neither a number nor a text");
                }
            }
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException or FormatException)
        {
            _values.Clear();
            var aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(FilePath, aside, true); } catch (IOException) { /* keep going with defaults */ }
            Log.Warning($"{FilePath} is damaged ({e.Message}); it was set aside as {Path.GetFileName(aside)} and the game starts from defaults.");
        }
    }
}
