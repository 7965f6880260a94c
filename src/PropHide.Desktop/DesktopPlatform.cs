using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using Raylib_cs;
using PropHide.Engine;

namespace PropHide.Desktop;

/// <summary>What the game asks of the machine, the desktop way.</summary>
internal sealed class DesktopPlatform : IPlatformServices
{
    private readonly CameraShake _shake;
    private readonly Func<double> _clock;
    private bool _awakeLogged;
    private bool _reachable = true;
    private long _reachCheckedAt = long.MinValue;

    private readonly bool _fixedRate;

    public DesktopPlatform(CameraShake shake, Func<double> clock, bool fixedRate = false)
    {
        _shake = shake;
        _clock = clock;
        _fixedRate = fixedRate;
    }

    public string SystemLanguage => LanguageName(CultureInfo.CurrentUICulture);

    /// <summary>The culture's language as the game names languages; unknown ones read as English.</summary>
    public static string LanguageName(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "ko" => "Korean",
        "ja" => "Japanese",
        "zh" => culture.Name.Contains("Hant", StringComparison.Ordinal) || culture.Name is "zh-TW" or "zh-HK" ? "ChineseTraditional" : "ChineseSimplified",
        "de" => "German",
        "fr" => "French",
        "es" => "Spanish",
        "pt" => "Portuguese",
        "ru" => "Russian",
        "it" => "Italian",
        _ => "English",
    };

    public bool InternetReachable
    {
        get
        {
            // Asked often by the game; the answer is refreshed every few seconds.
            long now = Environment.TickCount64;
            if (now - _reachCheckedAt > 5000)
            {
                _reachCheckedAt = now;
                try { _reachable = NetworkInterface.GetIsNetworkAvailable(); } catch (NetworkInformationException) { _reachable = false; }
            }
            return _reachable;
        }
    }

    public bool OpenUrl(string url)
    {
        var psi = OpenerCommand(url);
        if (psi == null) { Log.Warning($"Refused to open '{url}': only http and https addresses are opened."); return false; }
        try
        {
            using var p = Process.Start(psi);
            Log.Info($"Opened {url}");
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open '{url}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The browser opener for an address: the address is its one argument, started directly and
    /// never through a shell. Null for anything but an http(s) address.
    /// </summary>
    public static ProcessStartInfo OpenerCommand(string url)
    {
        if (!UrlPolicy.IsWebAddress(url)) return null;
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }

    public void Quit() => Scene.Current?.RequestQuit();

    // The log's line for each strength, written once: a pulse in play builds no text.
    private static readonly string[] HapticLines = { "Haptic pulse 1", "Haptic pulse 2", "Haptic pulse 3" };

    public void Haptic(int strength)
    {
        _shake.Start(strength, _clock());
        Log.Info(HapticLines[Math.Clamp(strength, 1, 3) - 1]);
    }

    public void KeepScreenAwake()
    {
        if (_awakeLogged) return;
        _awakeLogged = true;
        Log.Info("Keep screen awake: nothing to inhibit on the desktop.");
    }

    public void SetTargetFrameRate(int fps)
    {
        if (!_fixedRate) Raylib.SetTargetFPS(fps <= 0 ? 60 : fps);
    }
}
