namespace PropHide.Engine;

/// <summary>
/// Everything loadable by path: templates and other objects registered by builder code, and the
/// files of the content folder ("Table/Table_Ch" is content/Table/Table_Ch.csv).
/// </summary>
public sealed class ResourceLibrary
{
    private static readonly string[] TextExtensions = { ".csv", ".tsv", ".txt", ".json", ".bytes" };
    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);

    public string ContentRoot { get; set; }

    public ResourceLibrary(string contentRoot) => ContentRoot = contentRoot;

    public void Register(string path, object resource) => _registered[Normalize(path)] = resource;

    public bool IsRegistered(string path) => _registered.ContainsKey(Normalize(path));

    public IEnumerable<string> RegisteredPaths => _registered.Keys;

    public Template Load(string path) => Load<Template>(path);

    private const string PosesPath = "Poses/";
    private readonly List<string> _poseNames = new();

    /// <summary>Makes a pose library loadable by its name; the first one is what a model naming none gets.</summary>
    public void RegisterPoses(PoseLibrary library)
    {
        if (!IsRegistered(PosesPath + library.name)) _poseNames.Add(library.name);
        Register(PosesPath + library.name, library);
    }

    public PoseLibrary FindPoses(string name) => string.IsNullOrEmpty(name) ? null : Load<PoseLibrary>(PosesPath + name);

    /// <summary>The registered pose libraries' names, first registered first.</summary>
    public IReadOnlyList<string> PoseNames => _poseNames;

    public T Load<T>(string path) where T : class
    {
        if (path == null) return null;
        if (_registered.TryGetValue(Normalize(path), out var r)) return r as T;
        if (typeof(T) == typeof(TextAsset))
        {
            var file = FindFile(path);
            return file == null ? null : new TextAsset(path, File.ReadAllBytes(file)) as T;
        }
        return null;
    }

    /// <summary>The full path of a content file for a resource path, trying the known extensions.</summary>
    public string FindFile(string path, params string[] extensions)
    {
        if (ContentRoot == null || !IsSafeRelative(path)) return null;
        var baseName = Path.Combine(ContentRoot, path.Replace('/', Path.DirectorySeparatorChar));
        if (Path.HasExtension(baseName) && File.Exists(baseName)) return baseName;
        foreach (var ext in extensions.Length > 0 ? extensions : TextExtensions)
            if (File.Exists(baseName + ext)) return baseName + ext;
        return null;
    }

    public string LoadText(string path) => Load<TextAsset>(path)?.text;

    public byte[] LoadBytes(string path) => Load<TextAsset>(path)?.bytes;

    /// <summary>Resource paths are relative and stay inside the content folder.</summary>
    public static bool IsSafeRelative(string path)
        => !string.IsNullOrEmpty(path) && !Path.IsPathRooted(path) && !path.Split('/', '\\').Contains("..");

    private static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');
}
