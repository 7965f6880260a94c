using System.Globalization;

namespace PropHide.Game.Tables;

/// <summary>A table cell that cannot fill its record field; the message names file, line and column.</summary>
public sealed class TableFormatException : Exception
{
    public TableFormatException(string message) : base(message) { }
}

/// <summary>
/// One parsed CSV row on its way into a record. Each numeric field takes the cell written out as
/// text and parses it strictly, so "1.5" in an int column is an error rather than a silent 1.
/// </summary>
public readonly struct TableRow
{
    readonly Dictionary<string, object> _cells;

    public string File { get; }
    public int Line { get; }

    public TableRow(string file, int line, Dictionary<string, object> cells)
    {
        File = file;
        Line = line;
        _cells = cells;
    }

    public string Text(string column) => CellText(column);

    public int Int(string column)
    {
        var text = CellText(column);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
        throw Error(column, $"'{text}' is not a whole number");
    }

    public float Float(string column)
    {
        var text = CellText(column);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        throw Error(column, $"'{text}' is not a number");
    }

    /// <summary>An enum cell: a whole number that names one of the enum's values.</summary>
    public T Enum<T>(string column) where T : struct, System.Enum
    {
        int n = Int(column);
        if (System.Enum.IsDefined(typeof(T), n)) return (T)(object)n;
        var names = string.Join(", ", System.Enum.GetValues<T>().Select(v => $"{System.Enum.GetName(v)} {Convert.ToInt32(v, CultureInfo.InvariantCulture)}"));
        throw Error(column, $"{n} is not a {typeof(T).Name} ({names})");
    }

    string CellText(string column)
    {
        if (_cells == null || !_cells.TryGetValue(column, out var value) || value == null)
            throw new TableFormatException($"{File} line {Line}: column {column} is missing");
        return Convert.ToString(value, CultureInfo.InvariantCulture);
    }

    TableFormatException Error(string column, string what) => new($"{File} line {Line}: column {column}: {what}");
}
