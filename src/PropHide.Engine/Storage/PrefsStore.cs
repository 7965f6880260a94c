using System.Globalization;
using System.Text;
using System.Text.Json;

namespace PropHide.Engine;

/// <summary>
/// The key-value store for saved settings and progress: ints, floats and texts kept in one JSON
/// object in the data folder. Save writes a temporary file, flushes it to disk and renames it over
/// the old one, so a crash never leaves a half-written store.
///
/// Reading keeps whatever can be read: a member holding something other than a number or a
/// text is dropped on its own, a file cut short keeps the members before the cut, and a copy of
/// the damaged file is kept beside it under a name no earlier copy has. A file that exists but
/// cannot be read makes the store <see cref="Unusable"/>: it then never writes, so nothing it
/// could not read is ever replaced.
/// </summary>
public sealed class PrefsStore
{
    private enum Kind { Int, Float, Text }
    private readonly record struct Entry(Kind Kind, long Int, double Float, string Text, TextBuffer Buffer = null)
    {
        public string Value => Buffer?.ToString() ?? Text;
    }

    /// <summary>A text kept in a buffer its key reuses: a record saved again and again during play makes no new text.</summary>
    private sealed class TextBuffer
    {
        private char[] _chars = Array.Empty<char>();
        private int _length;
        private string _text; // made on the first read after a change

        public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);

        public void Set(ReadOnlySpan<char> value)
        {
            if (_chars.Length < value.Length) _chars = new char[Math.Max(value.Length, _chars.Length * 2)];
            value.CopyTo(_chars);
            _length = value.Length;
            _text = null;
        }

        public override string ToString() => _text ??= new string(Span);
    }

    // Room for every key the game keeps, so a key written for the first time during play (a
    // tutorial seen, a setting changed) does not grow the table.
    private const int KeyRoom = 256;
    private readonly Dictionary<string, Entry> _values = new(KeyRoom, StringComparer.Ordinal);
    private readonly HashSet<string> _failureKinds = new(StringComparer.Ordinal);
    private bool _dirty;

    public string FilePath { get; }
    public string TempPath => _tempPath ??= FilePath + ".tmp";
    // Worked out at the first save and kept: a save during play makes no path text.
    private string _tempPath, _folder;
    private FileWriteOnce _tempWriter;
    public int SaveCount { get; private set; }

    /// <summary>Why the file could not be used at all (unreadable, a folder, damaged with no room
    /// for a copy); null when it could. An unusable store never writes.</summary>
    public string Unusable { get; private set; }

    /// <summary>What was wrong with the file as read (members dropped, cut short); null when it was sound.</summary>
    public IReadOnlyList<string> Repairs => _repairs;
    private readonly List<string> _repairs = new();

    /// <summary>Why the last save failed; null once a save succeeds.</summary>
    public string SaveProblem { get; private set; }

    /// <summary>Opens the store kept at <paramref name="filePath"/> (null keeps it in memory only).</summary>
    public PrefsStore(string filePath)
    {
        FilePath = filePath;
        if (filePath == null) return;
        RemoveStaleTemp();
        if (Directory.Exists(filePath)) Unusable = $"{filePath} is a folder, not the saved-data file";
        else if (File.Exists(filePath)) LoadFile();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public IEnumerable<string> Keys => _values.Keys;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var e)
        ? e.Kind switch
        {
            // Saturate: a hand-edited 99999999999 reads as the largest int, not as a wrapped negative.
            Kind.Int => (int)Math.Clamp(e.Int, int.MinValue, int.MaxValue),
            Kind.Float => double.IsNaN(e.Float) ? defaultValue : (int)Math.Clamp(e.Float, int.MinValue, int.MaxValue),
            _ => int.TryParse(e.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue,
        }
        : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var e)
        ? e.Kind switch { Kind.Float => (float)e.Float, Kind.Int => e.Int, _ => float.TryParse(e.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue }
        : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var e)
        ? e.Kind switch { Kind.Text => e.Value, Kind.Int => e.Int.ToString(CultureInfo.InvariantCulture), _ => e.Float.ToString("R", CultureInfo.InvariantCulture) }
        : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0, value ?? ""));

    /// <summary>Sets a text from a span, copied into a buffer the key keeps for its next change.</summary>
    public void SetText(string key, ReadOnlySpan<char> value)
    {
        var buffer = _values.TryGetValue(key, out var e) && e.Buffer != null ? e.Buffer : new TextBuffer();
        buffer.Set(value);
        Set(key, new Entry(Kind.Text, 0, 0, null, buffer));
    }
    public void DeleteKey(string key) { if (_values.Remove(key)) { _dirty = true; _keysSorted = false; } }
    public void DeleteAll() { _values.Clear(); _dirty = true; _keysSorted = false; }

    private void Set(string key, Entry entry)
    {
        if (!_values.ContainsKey(key)) _keysSorted = false;
        _values[key] = entry;
        _dirty = true;
    }

    public bool IsDirty => _dirty;

    /// <summary>
    /// Writes the store to disk atomically. Returns false when it cannot; each kind of failure is
    /// logged once as an error (a full disk is not news every second) and the changes stay
    /// pending, so the next save tries again.
    /// </summary>
    public bool Save()
    {
        // Bytes handed to the writer thread are older than these: they land first, not after.
        WaitForSaves();
        if (FilePath == null) { _dirty = false; SaveCount++; return true; }
        if (Unusable != null)
        {
            NoteFailure("unusable", $"Progress is not being saved: {Unusable}.");
            return false;
        }
        try
        {
            _folder ??= Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            (_tempWriter ??= new FileWriteOnce(TempPath)).WriteOver(FilePath, _folder, Serialize());
            _dirty = false;
            SaveCount++;
            if (SaveProblem != null) Log.Warning($"Saving {FilePath} works again; progress is being saved.");
            SaveProblem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            NoteWriteFailure(e);
            return false;
        }
    }

    /// <summary>
    /// Saves without waiting on the disk: the store's bytes go to a writer thread, which writes
    /// them as <see cref="Save"/> would. Its outcome reaches <see cref="SaveCount"/>,
    /// <see cref="SaveProblem"/> and the log when <see cref="TakeSaveResults"/> next runs (a
    /// failed write leaves the changes pending, so the next save tries again).
    /// </summary>
    public bool SaveInBackground()
    {
        TakeSaveResults();
        if (FilePath == null || Unusable != null) return Save();
        _folder ??= Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        (_background ??= new BackgroundStoreWriter(FilePath, TempPath, _folder)).Hand(Serialize());
        _dirty = false;
        return true;
    }

    private BackgroundStoreWriter _background;

    /// <summary>True while a save handed to the writer thread has not reached the disk yet.</summary>
    public bool SavePending => _background != null && _background.Pending;

    /// <summary>Takes in what the writer thread has done since the last look (call it on the game thread).</summary>
    public void TakeSaveResults()
    {
        if (_background == null) return;
        var (written, failure, lastLanded) = _background.TakeResults();
        SaveCount += written;
        if (!lastLanded && failure != null)
        {
            _dirty = true;
            NoteWriteFailure(failure);
        }
        else if (written > 0 && lastLanded && SaveProblem != null)
        {
            Log.Warning($"Saving {FilePath} works again; progress is being saved.");
            SaveProblem = null;
        }
    }

    /// <summary>Waits for the writer thread to finish what it was given, and takes in its outcome.</summary>
    public void WaitForSaves()
    {
        if (_background == null) return;
        _background.WaitIdle();
        TakeSaveResults();
    }

    /// <summary>Writes what the writer thread still holds and ends it (the store can still save in the foreground).</summary>
    public void CloseWriter()
    {
        if (_background == null) return;
        WaitForSaves();
        _background.Dispose();
        _background = null;
    }

    private void NoteWriteFailure(Exception e) =>
        NoteFailure(e.GetType().Name + ":" + e.HResult, $"Progress is not being saved: writing {FilePath} failed ({e.Message}); the game keeps trying.");

    private void NoteFailure(string kind, string message)
    {
        SaveProblem = message;
        if (_failureKinds.Add(kind)) Log.Error(message);
    }

    /// <summary>
    /// Tells, without changing anything, whether saving can work: the folder takes a new file as
    /// large as the store, and an existing file can be opened for writing (an immutable or
    /// read-only file cannot). Null when it can, else why not.
    /// </summary>
    public string CheckWritable()
    {
        if (FilePath == null) return null;
        if (Unusable != null) return Unusable;
        var probe = TempPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            if (File.Exists(FilePath))
                using (new FileStream(FilePath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            var bytes = Serialize();
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // Room for the store and then some: it grows as the player collects things.
                fs.Write(bytes);
                fs.Write(new byte[4096]);
                fs.Flush(true);
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { File.Delete(probe); } catch (Exception) { }
            return $"{FilePath} cannot be written ({e.Message})";
        }
    }

    private void RemoveStaleTemp()
    {
        // Left by a run that stopped mid-save: the file beside it is the last complete store.
        try
        {
            if (File.Exists(TempPath)) { File.Delete(TempPath); Log.Info($"Removed {Path.GetFileName(TempPath)} left by an interrupted save."); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // The text of the store is written into one kept buffer, its keys kept sorted until one is
    // added or removed: saving while the game plays (progress is written within a second) makes
    // as little garbage as it can.
    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly System.Buffers.ArrayBufferWriter<byte> _text = new(4096);
    private Utf8JsonWriter _writer;
    // Sorted again, in the same list, when a key comes or goes.
    private readonly List<string> _sortedKeys = new(KeyRoom);
    private bool _keysSorted;
    private readonly Comparison<string> OrdinalOrder = string.CompareOrdinal; // made with the store, not at a save in play

    private ReadOnlySpan<byte> Serialize()
    {
        _text.ResetWrittenCount();
        if (_writer == null) _writer = new Utf8JsonWriter(_text, WriteOptions);
        else _writer.Reset(_text);
        var w = _writer;
        w.WriteStartObject();
        if (!_keysSorted)
        {
            _sortedKeys.Clear();
            foreach (var key in _values.Keys) _sortedKeys.Add(key);
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_sortedKeys).Sort(OrdinalOrder);
            _keysSorted = true;
        }
        Span<byte> number = stackalloc byte[40];
        for (int i = 0; i < _sortedKeys.Count; i++)
        {
            var k = _sortedKeys[i];
            var e = _values[k];
            switch (e.Kind)
            {
                case Kind.Int: w.WriteNumber(k, e.Int); break;
                // Floats always carry a decimal point so they read back as floats.
                case Kind.Float:
                    w.WritePropertyName(k);
                    if (!double.IsFinite(e.Float) || !e.Float.TryFormat(number, out int n, "R", CultureInfo.InvariantCulture)) { w.WriteRawValue("0.0"u8); break; }
                    var digits = number[..n];
                    if (digits.IndexOfAny((byte)'.', (byte)'E', (byte)'e') < 0) { ".0"u8.CopyTo(number[n..]); digits = number[..(n + 2)]; }
                    w.WriteRawValue(digits);
                    break;
                default:
                    if (e.Buffer != null) w.WriteString(k, e.Buffer.Span);
                    else w.WriteString(k, e.Text);
                    break;
            }
        }
        w.WriteEndObject();
        w.Flush();
        return _text.WrittenSpan;
    }

    private void LoadFile()
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Unusable = $"{FilePath} cannot be read ({e.Message})";
            return;
        }
        _keysSorted = false;
        var problems = PrefsFileReader.Read(bytes, (name, kind, l, d, text) =>
            _values[name] = new Entry(kind == PrefsFileReader.ValueKind.Int ? Kind.Int : kind == PrefsFileReader.ValueKind.Float ? Kind.Float : Kind.Text, l, d, text));
        if (problems.Count == 0) return;

        var copy = KeepCopy();
        if (copy == null)
        {
            // Without a copy, rewriting the file would lose what could not be read.
            Unusable = $"{FilePath} is damaged ({problems[0]}) and no copy of it could be kept";
            return;
        }
        string kept = $"a copy of the file is kept as {Path.GetFileName(copy)}";
        foreach (var p in problems)
        {
            var message = $"{Path.GetFileName(FilePath)}: {p}; {kept}.";
            _repairs.Add(message);
            Log.Error(message);
        }
    }

    /// <summary>Copies the file to a side name no earlier copy uses; null when it cannot.</summary>
    private string KeepCopy()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n < 1000; n++)
        {
            var aside = FilePath + ".damaged-" + stamp + (n == 1 ? "" : "-" + n);
            if (File.Exists(aside)) continue;
            try { File.Copy(FilePath, aside, overwrite: false); return aside; }
            catch (IOException) when (File.Exists(aside)) { /* taken meanwhile: try the next name */ }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }
}
