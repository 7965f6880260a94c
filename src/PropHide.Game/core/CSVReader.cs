using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using PropHide.Engine;

namespace PropHide.Game;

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
    {
        var bytes = ReadTableBytes(file);
        callback?.Invoke(bytes == null ? null : Parse(Decode(bytes)));
    }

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
            // Read-only and shared, so a spreadsheet that has the file open does not block the game.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot read {file}.csv: {e.Message}");
            return null;
        }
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
    public static List<Dictionary<string, object>> Parse(string text)
    {
        var rows = new List<Dictionary<string, object>>();
        var lines = LineSplit().Split(text);
        if (lines.Length < 2) return rows;

        var header = FieldSplit().Split(lines[0]);
        for (int i = 1; i < lines.Length; i++)
        {
            var values = FieldSplit().Split(lines[i]);
            if (values.Length == 0 || values[0] == "") break;

            var row = new Dictionary<string, object>(header.Length, StringComparer.Ordinal);
            for (int j = 0; j < header.Length && j < values.Length; j++)
                row[header[j]] = TypeField(CleanField(values[j]));
            rows.Add(row);
        }
        return rows;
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
