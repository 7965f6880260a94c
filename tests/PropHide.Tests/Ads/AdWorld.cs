using System.Text.Json;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Services;
using PropHide.Game.Stages;
using PropHide.Game.UI.Popups;

namespace PropHide.Tests.Ads;

/// <summary>
/// A scene with the advert manager over the local network, the shipped texts, saved data and
/// analytics in a temporary folder, and short pacing values (warm-up 5 s, cooldown 20 s).
/// The network's knobs are set before the first frame, when the first adverts start loading.
/// </summary>
public sealed class AdWorld : IDisposable
{
    public const double Step = 1 / 60.0;
    public const float StartTime = 5f;
    public const float Interval = 20f;

    public string DataDir { get; } = Directory.CreateTempSubdirectory("prophide-ads").FullName;
    public Scene Scene { get; }
    public HeadlessPlatform Platform { get; } = new();
    public GameSettings Settings { get; }
    public MoPubAdsManager Ads { get; }
    public LocalAdNetwork Net => Ads.Network;

    public AdWorld(int fillPercent = 100, float loadSeconds = 1f, float videoSeconds = 5f, float interstitialSeconds = 3f)
    {
        Scene = new Scene(1, Path.Combine(AppContext.BaseDirectory, "content")) { Platform = Platform, DataDirectory = DataDir };
        Scene.Current = Scene;
        Scene.Prefs = new PrefsStore(Path.Combine(DataDir, "prefs.json"));
        Settings = new GameSettings
        {
            savedDataKey = "Test-Key_0123456789abcdefghijklm",
            interstitialUnitId = "test-inter",
            rewardedUnitId = "test-rv",
            bannerUnitId = "test-banner",
            attributionAppToken = "test0token00",
            adFillPercent = fillPercent,
            adLoadSeconds = loadSeconds,
            adVideoSeconds = videoSeconds,
            adInterstitialSeconds = interstitialSeconds,
            adSdkInitSeconds = 0.2f, // with the services after it, the first adverts have loaded within 2 s
        };
        GameSettings.Current = Settings;
        _ = GameManager.instance;
        var tm = TimeManager.instance;
        tm.InterstitialStartTime = StartTime;
        tm.MinimumInterstitialInterval = Interval;
        GameAnalyticsRemoteConfigs.instance.Source = NoRemoteConfigs.Instance; // the pacing stays as set here
        Ads = MoPubAdsManager.Instance;
    }

    public void Frames(int n = 1, double step = Step)
    {
        for (int i = 0; i < n; i++) Scene.Frame(step);
    }

    public void RunReal(double seconds, double step = Step)
    {
        double end = Scene.Clock.realtimeSinceStartup + seconds - 1e-9;
        while (Scene.Clock.realtimeSinceStartup < end) Scene.Frame(step);
    }

    public bool RunUntil(Func<bool> condition, double maxRealSeconds = 30)
    {
        double end = Scene.Clock.realtimeSinceStartup + maxRealSeconds;
        while (!condition())
        {
            if (Scene.Clock.realtimeSinceStartup >= end) return false;
            Scene.Frame(Step);
        }
        return true;
    }

    /// <summary>Runs until the warm-up is over and the first adverts have loaded.</summary>
    public void Ready()
    {
        if (!RunUntil(() => Ads.IsTimeShowInterstitial(), 60)) throw new InvalidOperationException("warm-up did not end");
        Frames(2);
    }

    /// <summary>The close button as a person or the bot finds it: active, by its name.</summary>
    public UIButton CloseButton =>
        Scene.FindObjectsOfType<UIButton>().FirstOrDefault(b => b.name == UIAdPlaceholder.CloseButtonName && b.isActiveAndEnabled);

    /// <summary>Presses and releases the pointer over a button, as the mouse does.</summary>
    public void Tap(UIButton button) => TestGame.PointerTap(Scene, button, () => Frames());

    public bool InternetPanelShown =>
        Scene.FindObjectsOfType<UIErrorPopup>(true).Any(p => p.gameObject.activeInHierarchy && p.errors[(int)ErrorType.Internet].activeSelf);

    /// <summary>The "AdsType" values of the analytics events of that name, in order.</summary>
    public List<string> Events(string name)
    {
        var file = Path.Combine(DataDir, Analytics.FileName);
        if (!File.Exists(file)) return new();
        return File.ReadAllLines(file)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("sink").GetString() == "analytics" && e.GetProperty("event").GetString() == name)
            .Select(e => e.GetProperty("params").GetProperty("AdsType").GetString())
            .ToList();
    }

    public void Dispose()
    {
        Scene.Current = null;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
