namespace PropHide.Engine;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IPlatformServices
{
    /// <summary>The user's language as the game names languages: "English", "Korean", ...</summary>
    string SystemLanguage { get; }
    bool InternetReachable { get; }
    /// <summary>Opens an http(s) address in the browser; anything else is refused.</summary>
    bool OpenUrl(string url);
    void Quit();
    /// <summary>A haptic pulse: 1 light, 2 medium, 3 heavy.</summary>
    void Haptic(int strength);
    void KeepScreenAwake();
    void SetTargetFrameRate(int fps);
}
