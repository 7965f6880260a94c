namespace PropHide.Game.Tables;

/// <summary>A parsed CSV table with the line of every row and the data lines it did not read.</summary>
public sealed class CsvTable
{
    /// <summary>The column names of line 1, or null when the file has no header at all.</summary>
    public string[] Header;
    public List<Dictionary<string, object>> Rows = new();
    /// <summary>File line (1-based) of each row.</summary>
    public List<int> RowLines = new();
    /// <summary>The blank line that ended the table early, or 0.</summary>
    public int EndLine;
    /// <summary>Lines below <see cref="EndLine"/> that hold data and so were left out.</summary>
    public List<int> IgnoredLines = new();
    /// <summary>The file is not text (it holds NUL bytes).</summary>
    public bool Binary;
}
