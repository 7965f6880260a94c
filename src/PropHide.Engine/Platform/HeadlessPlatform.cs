namespace PropHide.Engine;

/// <summary>The platform of headless runs and tests: remembers what was asked of it.</summary>
public sealed class HeadlessPlatform : IPlatformServices
{
    public string SystemLanguage { get; set; } = "English";
    public bool InternetReachable { get; set; } = true;
    public readonly List<string> OpenedUrls = new();
    public readonly List<int> Haptics = new();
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
    public void Haptic(int strength) => Haptics.Add(strength);
    public void KeepScreenAwake() => KeptAwake = true;
    public void SetTargetFrameRate(int fps) => TargetFrameRate = fps;
}
