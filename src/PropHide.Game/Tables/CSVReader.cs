using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Tables;

/// <summary>
/// Reads the game's CSV tables from the content folder. Each row is a map from column name to an
/// int, a float or a string. Files saved by the Korean spreadsheet tools come without a byte-order
/// mark in EUC-KR; files with the UTF-8 mark are read as UTF-8.
/// </summary>
public partial class CSVReader : Immortal<CSVReader>
{
    public const string LINE_SPLIT_RE = @"\r\n|\n\r|\n|\r";
    public const string SPLIT_RE = @",(?=(?:[^""]*""[^""]*"")*(?![^""]*""))";
    public const string TRIM_CHARS = "\"";

    const int EucKrCodePage = 51949;

    // Generated at build time: no regex compilation during boot.
    [GeneratedRegex(LINE_SPLIT_RE)] private static partial Regex LineSplit();
    [GeneratedRegex(SPLIT_RE)] private static partial Regex FieldSplit();
    static readonly char[] TrimChars = TRIM_CHARS.ToCharArray();
    static Encoding s_eucKr;

    /// <summary>
    /// Reads the table named <paramref name="file"/> (e.g. "Table/Table_Ch") and hands its rows to
    /// <paramref name="callback"/> before returning; a missing or unreadable file hands over null.
    /// </summary>
    public void ReadNew(string file, Action<List<Dictionary<string, object>>> callback)
        => ReadTable(file, t => callback?.Invoke(t?.Rows));

    /// <summary>As <see cref="ReadNew"/>, with the header and line numbers; null when there is no file.</summary>
    public void ReadTable(string file, Action<CsvTable> callback)
    {
        if (TableReadAhead.Take(Scene.Current?.Resources, file) is { } ahead)
        {
            callback?.Invoke(ahead);
            return;
        }
        var bytes = ReadTableBytes(file);
        callback?.Invoke(bytes == null ? null : ParseBytes(bytes));
    }

    /// <summary>Decodes and parses a table file; a file that is not text keeps its header null and says so.</summary>
    public static CsvTable ParseBytes(byte[] bytes)
    {
        if (LooksBinary(bytes)) return new CsvTable { Binary = true };
        return ParseTable(Decode(bytes));
    }

    /// <summary>
    /// A NUL byte never occurs in a text table, in UTF-8 or EUC-KR; random or compressed data
    /// has one within the first few hundred bytes almost always.
    /// </summary>
    public static bool LooksBinary(byte[] bytes) => Array.IndexOf(bytes, (byte)0) >= 0;

    /// <summary>The raw bytes of a table file, or null (logged) when there is none.</summary>
    public static byte[] ReadTableBytes(string file)
    {
        var path = Scene.Current?.Resources.FindFile(file, ".csv");
        if (path == null)
        {
            Log.Warning("no file " + Path.GetFileName(file));
            return null;
        }
        try
        {
            return ReadShared(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot read {file}.csv: {e.Message}");
            return null;
        }
    }

    /// <summary>The bytes of a file, read-only and shared, so a spreadsheet that has the file open does not block the game.</summary>
    public static byte[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>UTF-8 when the file starts with its byte-order mark, EUC-KR otherwise.</summary>
    public static string Decode(byte[] bytes)
    {
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            return new UTF8Encoding(false).GetString(bytes, 3, bytes.Length - 3);
        return EucKr.GetString(bytes);
    }

    public static Encoding EucKr
    {
        get
        {
            if (s_eucKr == null)
            {
                Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
                s_eucKr = Encoding.GetEncoding(EucKrCodePage);
            }
            return s_eucKr;
        }
    }

    /// <summary>
    /// Splits the text into rows. Row k comes from line k + 2 of the file (line 1 is the header);
    /// the first blank line, or a line whose first field is empty, ends the table.
    /// </summary>
    public static List<Dictionary<string, object>> Parse(string text) => ParseTable(text).Rows;

    /// <summary>
    /// Parses a table and keeps what a content check needs besides the rows: the header (null for
    /// a text of fewer than two lines), the file line of every row, and the lines that hold data
    /// but come after the end of the table (a blank line in the middle drops everything below it).
    /// </summary>
    public static CsvTable ParseTable(string text)
    {
        var table = new CsvTable();
        var lines = LineSplit().Split(text);
        if (lines.Length < 2)
        {
            // A single line is a header without rows only when something is written on it.
            if (lines.Length == 1 && lines[0].Trim().Length > 0) table.Header = FieldSplit().Split(lines[0]);
            return table;
        }

        var header = FieldSplit().Split(lines[0]);
        table.Header = header;
        int end = -1;
        for (int i = 1; i < lines.Length; i++)
        {
            var values = FieldSplit().Split(lines[i]);
            if (values.Length == 0 || values[0] == "") { end = i; break; }

            var row = new Dictionary<string, object>(header.Length, StringComparer.Ordinal);
            for (int j = 0; j < header.Length && j < values.Length; j++)
                row[header[j]] = TypeField(CleanField(values[j]));
            table.Rows.Add(row);
            table.RowLines.Add(i + 1);
        }
        if (end >= 0)
        {
            table.EndLine = end + 1;
            for (int i = end + 1; i < lines.Length; i++)
                if (lines[i].Trim().Trim(',').Trim().Length > 0) table.IgnoredLines.Add(i + 1);
        }
        return table;
    }

    /// <summary>Drops surrounding quotes, turns the two characters \n into a line break and removes other backslashes.</summary>
    public static string CleanField(string value)
    {
        value = value.TrimStart(TrimChars).TrimEnd(TrimChars).Replace("\\n", "\n");
        value = value.TrimStart(TrimChars).TrimEnd(TrimChars).Replace("\\", "");
        return value;
    }

    /// <summary>An int when the whole field is a 32-bit integer, else a float when it is a decimal number, else the text.</summary>
    public static object TypeField(string value)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
        // NaN and infinity spellings stay text: a table cell is a number only when it is finite.
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        return value;
    }
}
