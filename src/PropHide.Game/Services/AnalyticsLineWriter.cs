using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace PropHide.Game.Services;

/// <summary>
/// Writes analytics lines as UTF-8 into one buffer kept from line to line and appends them to the
/// file through one handle kept open for appending, so an event reported during play (an advert
/// impression, a stage result) makes no garbage. Each line lands whole at the file's end as it
/// stands, even beside another game writing the same file.
/// </summary>
internal sealed class AnalyticsLineWriter : IDisposable
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private Utf8JsonWriter _json;
    private AppendOnlyFile _file;
    private string _directory;

    /// <summary>One line of JSON with its line end: {"time", "sink", "event", "params"}.</summary>
    public ReadOnlySpan<byte> Format(double time, string sink, string eventName, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        _buffer.ResetWrittenCount();
        if (_json == null) _json = new Utf8JsonWriter(_buffer, Options);
        else _json.Reset(_buffer);
        var w = _json;
        w.WriteStartObject();
        w.WriteNumber("time", Math.Round(time, 3));
        w.WriteString("sink", sink);
        w.WriteString("event", eventName);
        w.WriteStartObject("params");
        // Arrays and lists are walked by index: going through the interface would build an enumerator.
        switch (parameters)
        {
            case null: break;
            case KeyValuePair<string, object>[] array:
                for (int i = 0; i < array.Length; i++) WriteParameter(w, array[i]);
                break;
            case List<KeyValuePair<string, object>> list:
                for (int i = 0; i < list.Count; i++) WriteParameter(w, list[i]);
                break;
            default:
                foreach (var kv in parameters) WriteParameter(w, kv);
                break;
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
        return _buffer.WrittenSpan;
    }

    private static void WriteParameter(Utf8JsonWriter w, KeyValuePair<string, object> kv)
    {
        string name = kv.Key ?? "";
        switch (kv.Value)
        {
            case int i: w.WriteNumber(name, i); break;
            case long l: w.WriteNumber(name, l); break;
            case float f when float.IsFinite(f): w.WriteNumber(name, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(name, d); break;
            case bool b: w.WriteBoolean(name, b); break;
            case null: w.WriteNull(name); break;
            case string s: w.WriteString(name, s); break;
            case ITextParameter t: w.WriteString(name, t.Text); break;
            default: w.WriteString(name, Convert.ToString(kv.Value, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>A formatted line as text without its line end (kept so until its service starts).</summary>
    public static string Text(ReadOnlySpan<byte> line) => Encoding.UTF8.GetString(line[..^1]);

    /// <summary>Appends a line kept as text, with its line end.</summary>
    public void AppendText(string directory, string fileName, string line)
    {
        _buffer.ResetWrittenCount();
        var span = _buffer.GetSpan(Encoding.UTF8.GetMaxByteCount(line.Length) + 1);
        int n = Encoding.UTF8.GetBytes(line, span);
        span[n] = (byte)'\n';
        _buffer.Advance(n + 1);
        Append(directory, fileName, _buffer.WrittenSpan);
    }

    /// <summary>Appends a formatted line (line end included) to the file in <paramref name="directory"/>, in one write.</summary>
    public void Append(string directory, string fileName, ReadOnlySpan<byte> line)
    {
        // A file deleted or moved away while the game runs is made again: writing on through the
        // open handle would put every later line where nobody can read it.
        if (!ReferenceEquals(directory, _directory) || _file == null || _file.IsClosed || !File.Exists(_file.Path))
        {
            Close();
            Directory.CreateDirectory(directory);
            _file = new AppendOnlyFile(Path.Combine(directory, fileName));
            _directory = directory;
        }
        _file.Append(line);
    }

    private void Close()
    {
        _file?.Dispose();
        _file = null;
        _directory = null;
    }

    public void Dispose()
    {
        Close();
        _json?.Dispose();
        _json = null;
    }
}
