namespace PropHide.Engine;

/// <summary>Content that cannot be used: names the file and the line or object path.</summary>
public sealed class ContentError : Exception
{
    public string File { get; }
    public string Where { get; }

    public ContentError(string file, string where, string message)
        : base($"{file}{(string.IsNullOrEmpty(where) ? "" : ": " + where)}: {message}")
    {
        File = file;
        Where = where;
    }
}
