namespace PropHide.Engine;

/// <summary>The platform of headless runs and tests: remembers what was asked of it.</summary>
public sealed class HeadlessPlatform : IPlatformServices
{
    public string SystemLanguage { get; set; } = "English";
    public bool InternetReachable { get; set; } = true;
    public readonly List<string> OpenedUrls = new();
    /// <summary>The last pulses asked for, oldest first: a long run keeps only these, in room made up front.</summary>
    public IReadOnlyList<int> Haptics => _haptics;
    public const int HapticsKept = 64;
    private readonly List<int> _haptics = new(HapticsKept);
    public bool QuitCalled { get; private set; }
    public bool KeptAwake { get; private set; }
    public int TargetFrameRate { get; private set; }

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsWebAddress(url)) { Log.Warning($"Refused to open '{url}': only http and https addresses are opened."); return false; }
        OpenedUrls.Add(url);
        return true;
    }

    public void Quit() { QuitCalled = true; Scene.Current?.RequestQuit(); }
    public void Haptic(int strength)
    {
        if (_haptics.Count == HapticsKept) _haptics.RemoveAt(0);
        _haptics.Add(strength);
    }
    public void KeepScreenAwake() => KeptAwake = true;
    public void SetTargetFrameRate(int fps) => TargetFrameRate = fps;
}
