using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.UI;

namespace PropHide.Tests.Popups;

/// <summary>
/// A scene on the shipped content with saved data in a temporary folder and a UI canvas, for
/// building the popups by themselves. Reopen() is the next run of the game on the same folder.
/// </summary>
public sealed class PopupWorld : IDisposable
{
    public const double Step = 1 / 60.0;
    public static readonly string ShippedContent = Path.Combine(AppContext.BaseDirectory, "content");

    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "prophide-popups-" + Guid.NewGuid().ToString("N"));
    public Scene Scene { get; private set; }
    public HeadlessPlatform Platform { get; private set; }
    public Transform Canvas { get; private set; }
    public GameSettings Settings { get; private set; }

    public PopupWorld(int seed = 1) { Directory.CreateDirectory(DataDir); Open(seed); }

    private void Open(int seed)
    {
        Platform = new HeadlessPlatform();
        Scene = new Scene(seed, ShippedContent) { Platform = Platform };
        Scene.Current = Scene;
        Scene.DataDirectory = DataDir;
        Scene.Prefs = new PrefsStore(Path.Combine(DataDir, "prefs.json"));
        Settings = new GameSettings
        {
            savedDataKey = "Test-Key_0123456789abcdefghijklm",
            storeUrl = "https://store.example.com/app",
            termsUrl = "https://example.com/terms",
            termsUrlKorean = "https://example.com/ko/terms",
            privacyUrl = "https://example.com/privacy",
            privacyUrlKorean = "https://example.com/ko/privacy",
        };
        GameSettings.Current = Settings;
        UserDataManager.instance.Load(() => { });
        Canvas = UIFactory.Canvas("Canvas", 0).transform;
    }

    public void Reopen(int seed = 1)
    {
        Scene.Prefs.Save();
        Open(seed);
    }

    public void Frames(int n = 1, double step = Step)
    {
        for (int i = 0; i < n; i++) Scene.Frame(step);
    }

    /// <summary>
    /// Presses and lets go of the pointer at the button's centre, a frame each, as the mouse does;
    /// fails when something else is on top there, so a tap that does nothing really reached it.
    /// </summary>
    public void Tap(UIButton button)
    {
        var cover = TestGame.TopmostAtCentre(Scene, button);
        Xunit.Assert.True(cover == null, $"{button.name} is not what the pointer reaches ({cover})");
        TestGame.PointerTap(Scene, button, () => Frames());
    }

    /// <summary>The button of that name under the root (inactive ones included).</summary>
    public static UIButton Button(Component root, string name)
        => root.GetComponentsInChildren<UIButton>(true).First(b => b.name == name);

    public List<string> Errors => Scene.Logger.Errors.ToList();

    public void Dispose()
    {
        Scene.Current = null;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
