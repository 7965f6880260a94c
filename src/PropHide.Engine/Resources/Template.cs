namespace PropHide.Engine;

/// <summary>A named recipe that builds a fresh object tree; Instantiate wakes it once built.</summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public string path { get; }
    public string name => path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;

    public Template(string path, Func<GameObject> build)
    {
        this.path = path;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    internal GameObject Build() => _build();
}
