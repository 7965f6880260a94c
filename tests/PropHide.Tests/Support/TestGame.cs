using PropHide.Engine;
using PropHide.Game.Consent;
using PropHide.Game.Core;
using PropHide.Game.Data;

namespace PropHide.Tests;

/// <summary>
/// Runs the real game headless with a fixed clock: boot it on a fresh (or given) data folder,
/// step it, run until a condition holds. Disposing deletes a folder it created.
/// </summary>
public sealed class TestGame : IDisposable
{
    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public string DataDir { get; }
    public HeadlessPlatform Platform { get; } = new();
    private readonly bool _ownsDir;

    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <param name="consentAnswered">
    /// Start as a returning player who agreed to everything on the consent screen (most tests are
    /// about play, not consent). False: the data folder's own answer, or a first start.
    /// </param>
    /// <param name="remoteConfigs">Let the shipped remote pacing values in. They arrive from a worker
    /// thread on a frame that timing decides, so by default the remote service answers with no values.</param>
    public TestGame(string dataDir = null, string contentDir = null, int seed = 1, Action<GameOptions> configure = null, bool boot = true,
        bool consentAnswered = true, bool remoteConfigs = false)
    {
        _ownsDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("prophide-test").FullName;
        var options = new GameOptions { DataDir = DataDir, CacheDir = Path.Combine(DataDir, "cache"), ContentDir = contentDir ?? ShippedContent, Seed = seed, Headless = true };
        configure?.Invoke(options);
        Host = new GameHost(options, Platform, null, new Logger(null));
        if (boot && !Host.Boot()) throw new InvalidOperationException("boot failed: " + Host.FatalError);
        if (boot && consentAnswered) AnswerConsent();
        if (boot && !remoteConfigs) GameAnalyticsRemoteConfigs.instance.Source = NoRemoteConfigs.Instance;
    }

    /// <summary>Stores the consent answer of a player who agreed to everything, unless one is stored already.</summary>
    public void AnswerConsent()
    {
        Scene.Current = Scene;
        if (!string.IsNullOrEmpty(Scene.Prefs.GetString(GDPR.Settings.StorageKey, ""))) return;
        new GDPR.Settings { completed = true }.Save();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Frame(GameHost.FixedStep);
    }

    // Budgets also count frames: a full-screen advert stops game time, and a wait on game
    // time alone would then never end.
    private static long FrameBudget(double seconds) => (long)(seconds * 60 * 4) + 600;

    public void RunFor(double seconds)
    {
        double end = Host.GameSeconds + seconds;
        long frames = FrameBudget(seconds);
        while (Host.GameSeconds < end - 1e-9 && Host.FatalError == null && frames-- > 0) Host.Frame(GameHost.FixedStep);
    }

    /// <summary>Steps until the condition holds; false when the game-time (or frame) budget runs out first.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 30)
    {
        double end = Host.GameSeconds + timeoutSeconds;
        long frames = FrameBudget(timeoutSeconds);
        while (!condition())
        {
            if (Host.GameSeconds >= end || Host.FatalError != null || frames-- <= 0) return false;
            Host.Frame(GameHost.FixedStep);
        }
        return true;
    }

    public void BootFully()
    {
        if (!RunUntil(() => Host.BootComplete, 20)) throw new InvalidOperationException("boot did not complete: " + Host.FatalError + string.Join("; ", Host.Logger.Errors));
    }

    /// <summary>
    /// Taps the active button of that name (or path ending, "Window/Btn_Close") the way the
    /// pointer would: at its centre, and only when it is the topmost thing there. False when no
    /// such button is showing or something covers it.
    /// </summary>
    public bool Tap(string path)
    {
        var previous = Scene.Current;
        Scene.Current = Scene;
        try
        {
            foreach (var button in Scene.FindObjectsOfType<UIButton>())
            {
                if (!button.isActiveAndEnabled || !button.interactable || !PathEndsWith(button.transform, path)) continue;
                if (TopmostAtCentre(Scene, button) != null) continue;
                return button.Click();
            }
            return false;
        }
        finally { Scene.Current = previous; }
    }

    /// <summary>
    /// Presses and lets go of the pointer at the centre of a button, a frame each, the way the
    /// mouse does: whatever is on top there gets the click.
    /// </summary>
    public void TapButton(UIButton button) => PointerTap(Scene, button, () => Step());

    /// <summary>
    /// The same pointer press and release for fixtures that are not a whole game: the step runs
    /// one frame of whatever drives the scene.
    /// </summary>
    public static void PointerTap(Scene scene, UIButton button, Action step)
    {
        var at = button.GetComponent<UINode>().CanvasRect.center;
        scene.Input.SetPointer(at, true);
        step();
        scene.Input.SetPointer(at, false);
        step();
    }

    /// <summary>
    /// What covers the centre of the button for the pointer, or null when the button itself is
    /// what a finger there reaches (a button with nothing at all under its centre counts as covered).
    /// </summary>
    public static string TopmostAtCentre(Scene scene, UIButton button)
    {
        var node = button.GetComponent<UINode>();
        var hit = node == null ? null : scene.UIEvents.HitTest(node.CanvasRect.center);
        if (hit != null && hit.GetComponentInParent<UIButton>() == button) return null;
        return hit?.name ?? "nothing";
    }

    /// <summary>A key pressed and let go between two frames, as a quick tap does; the frame is stepped.</summary>
    public void Key(KeyCode key)
    {
        Scene.Input.TapKey(key);
        Step();
    }

    /// <summary>The key of that name ("Escape", "Space", "H" ...).</summary>
    public void Key(string name) => Key(Enum.Parse<KeyCode>(name, ignoreCase: true));

    /// <summary>
    /// Puts a finger on the stick of that name (or path ending), drags it the stick's full range
    /// in the direction (x right, y up), holds it there for the seconds given, then lifts it.
    /// False when no such stick is showing.
    /// </summary>
    public bool Hold(string stickPath, System.Numerics.Vector2 direction, double seconds)
    {
        var previous = Scene.Current;
        Scene.Current = Scene;
        try
        {
            var stick = Scene.FindObjectsOfType<UIJoystick>().FirstOrDefault(j => j.isActiveAndEnabled && PathEndsWith(j.transform, stickPath));
            var node = stick?.GetComponent<UINode>();
            if (node == null) return false;
            var at = node.CanvasRect.center;
            var to = at + System.Numerics.Vector2.Normalize(direction) * stick.handleRange;
            Scene.Input.SetPointer(at, true);
            Step();
            Scene.Input.SetPointer(to, true);
            RunFor(seconds);
            Scene.Input.SetPointer(to, false);
            Step();
            return true;
        }
        finally { Scene.Current = previous; }
    }

    private static bool PathEndsWith(Transform t, string path)
    {
        var parts = path.Split('/');
        for (int i = parts.Length - 1; i >= 0; i--, t = t.parent)
            if (t == null || t.gameObject.name != parts[i]) return false;
        return true;
    }

    public void Dispose()
    {
        Host.Shutdown();
        Scene.Current = null;
        if (_ownsDir) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>A remote-config service that answers at once with no values (the pacing stays as set).</summary>
public sealed class NoRemoteConfigs : IRemoteConfigSource
{
    public static readonly NoRemoteConfigs Instance = new();
    public Task<RemoteConfigResponse> ReadAsync(CancellationToken cancel) => Task.FromResult(new RemoteConfigResponse());
}
