using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Audio;
using PropHide.Game.Bot;
using PropHide.Game.Cameras;
using PropHide.Game.Content;
using PropHide.Game.Data;
using PropHide.Game.Effects;
using PropHide.Game.Services;
using PropHide.Game.Stages;
using PropHide.Game.Tables;
using PropHide.Game.UI;

namespace PropHide.Game.Core;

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

    /// <summary>Where due reminders are shown (set before Boot); none: they are skipped with a log line.</summary>
    public IDesktopNotifier Notifier { get; set; }

    public bool BootComplete => Scene != null && GameManager.IsInstance() && GameManager.instance.IsGameLoadComplete;

    /// <summary>When each step of this host's boot ended (--boot-times).</summary>
    public BootTimeline Timeline { get; } = new();

    /// <summary>
    /// False for the tools (--dump-tables, --check-content): they read content only, so the run
    /// keeps its store in memory and writes nothing to the data folder, not even a log.
    /// </summary>
    public bool UseDataFolder { get; init; } = true;

    public const string PrefsFileName = "prefs.json";
    public const string LogFileName = "prophide.log";
    public const string PreviousLogFileName = "prophide.prev.log";
    const string WriteTestPrefix = ".write-test-";

    /// <summary>Builds the scene. Returns false with FatalError set when the game cannot start.</summary>
    public bool Boot()
    {
        string contentDir, dataDir = null;
        try
        {
            contentDir = Path.GetFullPath(Options.ContentDir ?? DefaultContentDir());
            if (UseDataFolder) dataDir = Path.GetFullPath(Options.DataDir ?? GameOptions.DefaultDataDir());
        }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException)
        {
            return Fail($"{Options.DataDir ?? Options.ContentDir}: not a usable folder name ({e.Message})");
        }
        if (Options.Verbose && Logger.Level > LogLevel.Info) Logger.Level = LogLevel.Info;
        if (!Directory.Exists(contentDir)) return Fail($"{contentDir}: the content folder does not exist");
        if (dataDir != null)
        {
            if (!EnsureWritable(dataDir, out var why)) return Fail($"{dataDir}: the data folder cannot be written ({why})");
            OpenLogFile(dataDir);
        }
        Timeline.Mark("data folder");

        Scene = new Scene(Options.Seed, contentDir, Logger, _audio) { DataDirectory = dataDir };
        if (Options.WindowWidth is int ww && Options.WindowHeight is int wh) Scene.ScreenSize = new Vector2(ww, wh);
        if (_platform != null) Scene.Platform = _platform;
        // The stage files are parsed on a worker meanwhile; the stages' registration takes them.
        StageFileReadAhead.Start(Scene.Resources);
        TableReadAhead.Start(Scene.Resources);
        Scene.Current = Scene;
        Logger.Write(LogLevel.Info, $"PropHide starting: content {contentDir}, data {dataDir ?? "(none: tool run)"}, seed {Options.Seed}.");
        Scene.Prefs = new PrefsStore(dataDir == null ? null : Path.Combine(dataDir, PrefsFileName));
        // The store is the player's progress: a run that cannot read it, or could never write it,
        // stops here rather than play on and lose what is earned.
        var storeProblem = Scene.Prefs.Unusable ?? Scene.Prefs.CheckWritable();
        if (storeProblem != null) return FailStore($"{storeProblem}; the game cannot keep progress there. Fix the file or use another --data-dir.");
        Timeline.Mark("store");
        try
        {
            Settings = GameSettings.Load(Scene.Resources);
            GameSettings.Current = Settings;
            if (new SavedRecordStore(Scene.Prefs, Settings.savedDataKey, dataDir).IsKeyMismatch(UserDataManager.RecordKeys))
                return FailStore(UserDataManager.KeyMismatchMessage(dataDir));
            Timeline.Mark("settings");
            ContentRegistry.RegisterAll(Scene, Timeline.Mark);
            BuildScene();
            Timeline.Mark("scene built");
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

    void OpenLogFile(string dataDir)
    {
        var path = Path.Combine(dataDir, LogFileName);
        try
        {
            if (File.Exists(path)) File.Move(path, Path.Combine(dataDir, PreviousLogFileName), true);
            // Others may read it while the game runs (a player attaching it to a report).
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            Logger.AttachFile(new StreamWriter(stream, new System.Text.UTF8Encoding(false)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Write(LogLevel.Warning, $"{path} cannot be written ({e.Message}); this run keeps no log file.");
        }
    }

    /// <summary>Why saving progress fails, while it fails (null once it works again): the window warns the player.</summary>
    public string SaveProblem => Scene?.Prefs?.SaveProblem;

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
            Manager<QVBannerAds>().cacheFolder = Options.CacheDir;
            var reminders = Manager<NotificationManager>();
            reminders.notifier = Notifier;
            reminders.openedFrom = Options.FromNotification;
            reminders.keepSchedule = !(Options.CheckContent || Options.DumpTables);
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
        Scene.Prefs.TakeSaveResults();
        if (!_storeLocked && Scene.Prefs.IsDirty && now - _lastFlush >= FlushInterval)
        {
            _lastFlush = now;
            if (Options.BackgroundSaves) Scene.Prefs.SaveInBackground();
            else Scene.Prefs.Save();
        }
        if (FatalError == null && TableManager.IsInstance() && TableManager.instance.LoadError != null)
            FatalError = TableManager.instance.LoadError;
        if (FatalError == null && ContentFault.Of(Scene) is string fault) FatalError = fault;
        if (FatalError == null && UserDataManager.IsInstance() && UserDataManager.instance.KeyMismatch != null)
        {
            FatalError = UserDataManager.instance.KeyMismatch;
            _storeLocked = true;
        }
        if (!_bootMarked) MarkBootSteps();
    }

    private bool _bootMarked;

    // The loading phases and the start-up routine report nothing themselves; the frame that
    // first sees each step done marks it.
    private void MarkBootSteps()
    {
        if (LoadingManager.IsInstance() && LoadingManager.instance.Phase >= 2) Timeline.MarkOnce("tables");
        if (LoadingManager.IsInstance() && LoadingManager.instance.Phase >= 3) Timeline.MarkOnce("managers loaded");
        if (StageManager.IsInstance() && StageManager.instance.CurrentStage != null) Timeline.MarkOnce("first stage");
        if (BootComplete)
        {
            Timeline.MarkOnce("boot complete");
            _bootMarked = true;
        }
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
        Scene.Prefs?.CloseWriter();
        if (!_storeLocked && Scene.Prefs != null && Scene.Prefs.IsDirty) Scene.Prefs.Save();
        Logger.Write(LogLevel.Info, "PropHide stopped.");
        Logger.CloseFile();
    }

    /// <summary>True when progress changed in this run could not all be written: a run that ends so must not report success.</summary>
    public bool ProgressUnsaved => !_storeLocked && Scene?.Prefs != null && Scene.Prefs.IsDirty && Scene.Prefs.SaveProblem != null;

    // Set when the store must not be written at all (it holds progress this run cannot read).
    private bool _storeLocked;

    private bool FailStore(string message)
    {
        _storeLocked = true;
        return Fail(message);
    }

    private bool Fail(string message)
    {
        FatalError = message;
        // The runner prints it once in its own words; the log file and the status still get it.
        Logger.Write(LogLevel.Error, message, toConsole: false);
        return false;
    }

    private static bool EnsureWritable(string dir, out string why)
    {
        why = null;
        try
        {
            Directory.CreateDirectory(dir);
            // A run killed during this test leaves its probe behind.
            foreach (var stale in Directory.EnumerateFiles(dir, WriteTestPrefix + "*"))
                try { File.Delete(stale); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            var probe = Path.Combine(dir, WriteTestPrefix + Environment.ProcessId);
            try { File.WriteAllText(probe, "ok"); }
            finally { try { File.Delete(probe); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }
}
