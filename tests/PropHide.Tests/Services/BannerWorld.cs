using System.Diagnostics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Core;
using PropHide.Game.Services;

namespace PropHide.Tests.Services;

/// <summary>
/// A scene with the in-house banner alone: saved prefs and analytics in root/data, the cache in
/// root/cache, a fixed "now". Frames run at 1/60 s of game time while the HTTP answers arrive in
/// wall time, and the longest frame is measured, so a test can tell the game never stalled.
/// </summary>
public sealed class BannerWorld : IDisposable
{
    public static readonly DateTime Now = new(2026, 12, 25, 9, 30, 0);

    public string Root { get; }
    public string DataDir => Path.Combine(Root, "data");
    public string CacheDir => Path.Combine(Root, "cache");
    public Scene Scene { get; }
    public HeadlessPlatform Platform { get; } = new();
    public QVBannerAds Banner { get; }
    public TimeSpan LongestFrame { get; private set; }
    private readonly bool _ownsRoot;

    public BannerWorld(string listUrl, string root = null, float timeoutSeconds = 10f, int fileMaxBytes = 1 << 20, bool videoTools = true)
    {
        _ownsRoot = root == null;
        Root = root ?? Directory.CreateTempSubdirectory("prophide-banner").FullName;
        Directory.CreateDirectory(DataDir);
        Scene = new Scene(1) { Platform = Platform, DataDirectory = DataDir };
        Scene.Current = Scene;
        Scene.Prefs = new PrefsStore(Path.Combine(DataDir, "prefs.json"));
        GameSettings.Current = new GameSettings
        {
            savedDataKey = "Test-Key_0123456789abcdefghijklm",
            bannerListUrl = listUrl ?? "",
            bannerStoreUrlTemplate = "https://store.example.com/app/details?id={0}",
            bannerTimeoutSeconds = timeoutSeconds,
            bannerListMaxBytes = 4096,
            bannerFileMaxBytes = fileMaxBytes,
        };
        Analytics.instance.StartAllServicesNow();
        Banner = QVBannerAds.instance;
        Banner.cacheFolder = CacheDir;
        Banner.now = () => Now;
        if (!videoTools) Banner.videoToolsAvailable = () => false;
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            var watch = Stopwatch.StartNew();
            Scene.Frame(1 / 60.0);
            if (watch.Elapsed > LongestFrame) LongestFrame = watch.Elapsed;
        }
    }

    /// <summary>
    /// Runs frames until the condition holds or the wall-clock budget runs out. Paced: one frame
    /// per 1/60 s of wall time, so the game's real-time waits match the machine's clock.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double wallSeconds = 30, bool paced = false)
    {
        var watch = Stopwatch.StartNew();
        long frames = 0;
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > wallSeconds) return false;
            Frames();
            frames++;
            if (!paced) Thread.Sleep(1);
            else while (watch.Elapsed.TotalSeconds < frames / 60.0) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Runs frames for a stretch of wall time.</summary>
    public void RunWall(double seconds) => RunUntil(() => false, seconds);

    public bool Logged(string fragment) => Scene.Logger.Contains(fragment);

    /// <summary>Presses and releases the pointer over a button, as the mouse does.</summary>
    public void Tap(UIButton button) => TestGame.PointerTap(Scene, button, () => Frames());

    public void Dispose()
    {
        Scene.Current = null;
        if (_ownsRoot) try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
