using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game;

/// <summary>
/// Puts the game together in a scene: settings, saved store, content, managers with their
/// scene values, camera and light. The desktop window and the headless runner both drive it
/// one frame at a time and read its status.
/// </summary>
public sealed class GameHost
{
    public const double FixedStep = 1.0 / 60.0;

    public GameOptions Options { get; }
    public Scene Scene { get; private set; }
    public GameSettings Settings { get; private set; }
    public Logger Logger { get; }
    /// <summary>Set when the game cannot go on (bad content, unwritable data folder): one clear message.</summary>
    public string FatalError { get; private set; }

    private readonly IPlatformServices _platform;
    private readonly IAudioBackend _audio;

    public GameHost(GameOptions options, IPlatformServices platform = null, IAudioBackend audio = null, Logger logger = null)
    {
        Options = options;
        _platform = platform;
        _audio = audio;
        Logger = logger ?? new Logger(Console.Error) { Level = LogLevel.Warning };
    }

    public static string DefaultContentDir() => Path.Combine(AppContext.BaseDirectory, "content");

    public bool BootComplete => Scene != null && GameManager.IsInstance() && GameManager.instance.IsGameLoadComplete;

    /// <summary>Builds the scene. Returns false with FatalError set when the game cannot start.</summary>
    public bool Boot()
    {
        var contentDir = Path.GetFullPath(Options.ContentDir ?? DefaultContentDir());
        var dataDir = Path.GetFullPath(Options.DataDir ?? GameOptions.DefaultDataDir());
        if (!Directory.Exists(contentDir)) return Fail($"{contentDir}: the content folder does not exist");
        if (!EnsureWritable(dataDir, out var why)) return Fail($"{dataDir}: the data folder cannot be written ({why})");

        Scene = new Scene(Options.Seed, contentDir, Logger, _audio) { DataDirectory = dataDir };
        if (_platform != null) Scene.Platform = _platform;
        Scene.Current = Scene;
        Scene.Prefs = new PrefsStore(Path.Combine(dataDir, "prefs.json"));
        try
        {
            Settings = GameSettings.Load(Scene.Resources);
            GameSettings.Current = Settings;
            ContentRegistry.RegisterAll(Scene);
            BuildScene();
            // The catalogue is known only now that the content has loaded.
            if (Options.Stage is int stage && (stage < 1 || stage > StageManager.instance.StageListCount))
            {
                // An option error: one line from the runner, as for any other bad option.
                FatalError = $"--stage {stage}: there is no such stage (the catalogue has stages 1 to {StageManager.instance.StageListCount})";
                return false;
            }
            if (Options.Bot) ScreenBot.Attach(this);
        }
        catch (ContentError e) { return Fail(e.Message); }
        return true;
    }

    private void BuildScene()
    {
        Scene.BeginConstruction();
        try
        {
            var cameraGo = new GameObject("Main Camera") { tag = "MainCamera" };
            cameraGo.AddComponent<Camera>();
            cameraGo.AddComponent<CameraFollow>();
            cameraGo.transform.position = new Vector3(0, 14, -12);
            cameraGo.transform.LookAt(Vector3.Zero);
            var sun = new GameObject("Sun");
            sun.AddComponent<DirectionalLight>();
            sun.transform.rotation = MathUtil.Euler(50f, -30f, 0f);
            var pivot = new GameObject("Rotation");

            var gm = Manager<GameManager>();
            gm.rotation = pivot.transform;
            Manager<TableManager>();
            Manager<UserDataManager>();
            var sm = Manager<StageManager>();
            if (Options.Stage.HasValue) sm.m_testPlayStageNo = Options.Stage.Value;
            Manager<TimeManager>();
            Manager<UIManager>();
            Manager<EffectManager>();
            Manager<SoundManager>();
            Manager<Analytics>();
            new GameObject(nameof(VodederAdozAnalytics)).AddComponent<VodederAdozAnalytics>();
            Manager<MoPubAdsManager>();
            Manager<InputManager>();
            Manager<LoadingManager>();
            if (Options.Autostart != null) AutoStart.Create(AutoStart.ParseRole(Options.Autostart));
            if (Options.Show != null) ShowOnBoot.Create(Options.Show);
        }
        finally { Scene.EndConstruction(); }
    }

    private T Manager<T>() where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        var m = go.AddComponent<T>();
        SceneValues.ApplyFile(m, Scene.Resources, typeof(T).Name);
        return m;
    }

    /// <summary>Runs one frame; afterwards FatalError tells whether boot has failed.</summary>
    /// <summary>Longest real time a change to saved progress waits before it reaches the disk.</summary>
    public const double FlushInterval = 1.0;
    private double _lastFlush;

    public void Frame(double realSeconds, Action render = null)
    {
        Scene.Frame(realSeconds, render);
        // Progress records are stored without a flush; writing pending changes within a second
        // means a crash or a killed window never loses more than that.
        var now = Scene.Clock.realtimeSinceStartup;
        if (Scene.Prefs.IsDirty && now - _lastFlush >= FlushInterval)
        {
            _lastFlush = now;
            Scene.Prefs.Save();
        }
        if (FatalError == null && TableManager.IsInstance() && TableManager.instance.LoadError != null)
            FatalError = TableManager.instance.LoadError;
        if (FatalError == null && ContentFault.Of(Scene) is string fault) FatalError = fault;
    }

    /// <summary>Game time since start.</summary>
    public double GameSeconds => Scene?.Clock.time ?? 0;

    /// <summary>The status taken as the game shut down (the managers are gone afterwards).</summary>
    public string FinalStatus { get; private set; }

    public void Shutdown()
    {
        if (Scene == null || FinalStatus != null) return;
        Scene.Current = Scene;
        FinalStatus = GameStatus.Build(this);
        Scene.Quit();
        if (Scene.Prefs.IsDirty) Scene.Prefs.Save();
    }

    private bool Fail(string message)
    {
        FatalError = message;
        Logger.Write(LogLevel.Error, message);
        return false;
    }

    private static bool EnsureWritable(string dir, out string why)
    {
        why = null;
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, ".write-test-" + Environment.ProcessId);
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }
}
