using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// One game world: its objects and the services they reach (clock, routines, physics, input,
/// UI events, resources, audio, saved prefs, log, random source). Runs frames in a fixed order.
/// </summary>
public sealed partial class Scene
{
    [ThreadStatic] private static Scene t_current;

    /// <summary>The scene game code is running in (per thread, so tests can run side by side).</summary>
    public static Scene Current { get => t_current; set => t_current = value; }

    public GameClock Clock { get; } = new();
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    /// <summary>This scene's layer names: the engine's own until the game names its layers.</summary>
    public LayerTable Layers { get; } = new();
    public InputState Input { get; } = new();
    public IInputSource InputSource { get; set; }
    public UIEventSystem UIEvents { get; }
    public ResourceLibrary Resources { get; }
    public AudioSystem Audio { get; }
    public PrefsStore Prefs { get; set; }
    public Logger Logger { get; }
    public GameRandom Random { get; }
    public MainThreadQueue MainThread { get; } = new();
    public IPlatformServices Platform { get; set; }
    public string DataDirectory { get; set; }
    /// <summary>Singleton instances by type, kept per scene so every scene starts clean.</summary>
    public Dictionary<Type, object> Singletons { get; } = new();

    // Numbered places for what is looked up many times a frame (the managers): an array index
    // rather than a hash of the type. Numbers are handed out once per process, places per scene.
    private object[] _slots = Array.Empty<object>();
    private static int s_slotCount;

    /// <summary>A new place number, the same in every scene.</summary>
    public static int NewSlot() => Interlocked.Increment(ref s_slotCount) - 1;

    /// <summary>What this scene keeps at a place number, or null.</summary>
    public object Slot(int slot)
    {
        var slots = _slots;
        return (uint)slot < (uint)slots.Length ? slots[slot] : null;
    }

    public void SetSlot(int slot, object value)
    {
        if (slot < 0) throw new ArgumentOutOfRangeException(nameof(slot));
        if (slot >= _slots.Length)
        {
            if (value == null) return;
            Array.Resize(ref _slots, Math.Max(slot + 1, Math.Max(8, _slots.Length * 2)));
        }
        _slots[slot] = value;
    }
    public bool IsQuitting { get; private set; }
    public bool QuitRequested { get; private set; }
    /// <summary>Pixel size of the view the cameras render to (the window, or the reference size headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    // The behaviours whose type has an Update / LateUpdate of its own, in the same order as _behaviours.
    private readonly List<Behaviour> _updaters = new(), _lateUpdaters = new();
    private readonly List<Behaviour> _pendingStart = new();
    // Room for the many objects a match's end lets go of in one frame, so that frame grows no list.
    private readonly List<EngineObject> _destroyQueue = new(256);
    private readonly List<GameObject> _constructed = new();
    private int _constructDepth;
    /// <summary>Camera.main's last answer, checked before each use.</summary>
    internal Camera mainCamera;
    private bool _needsCompact;
    /// <summary>Bumped whenever a transform of this scene that was up to date is changed.</summary>
    internal int placementEpoch;
    /// <summary>Bumped whenever an object of this scene is switched, re-parented or destroyed.</summary>
    internal int HierarchyEpoch { get; private set; }
    internal void HierarchyChanged() => HierarchyEpoch++;

    public Scene(int seed = 1, string contentRoot = null, Logger logger = null, IAudioBackend audio = null)
    {
        Logger = logger ?? new Logger(null);
        Logger.TimeSource ??= () => Clock.time;
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        UIEvents = new UIEventSystem(this);
        Resources = new ResourceLibrary(contentRoot);
        Audio = new AudioSystem(audio ?? new HeadlessAudioBackend());
        Platform = new HeadlessPlatform();
    }

    public IReadOnlyList<GameObject> Objects => _objects;
    public int BehaviourCount => _behaviours.Count;

    // ---- frame ----------------------------------------------------------------------------

    /// <summary>Runs one frame: clock, input, starts, physics, Update, routines, LateUpdate, render, end of frame, destroys.</summary>
    public void Frame(double realSeconds, Action render = null)
    {
        Current = this;
        Clock.Advance(realSeconds);
        InputSource?.Poll(Input, Clock.unscaledDeltaTime);
        MainThread.Drain();
        UIEvents.Process();
        RunPendingStarts();
        Physics.Step();
        Dispatch(_updaters, _liveUpdaters, ref _liveUpdatersVersion, CallKind.Update);
        Routines.ResumeTimed();
        Dispatch(_lateUpdaters, _liveLateUpdaters, ref _liveLateUpdatersVersion, CallKind.LateUpdate);
        Audio.Update(Clock.unscaledDeltaTime);
        render?.Invoke();
        Routines.ResumeEndOfFrame();
        FlushDestroys();
        Input.EndFrame();
    }

    // Whether a behaviour gets its Update depends on its start, its enabled flag, its object's
    // activity and its destruction; each of those bumps one of these counters. While their sum
    // stands, the behaviours that ran last frame are exactly the ones that run now, so the many
    // switched-off ones (pooled effects, hidden screens) are not walked every frame.
    private int _enabledEpoch, _startEpoch;
    private int DispatchVersion => HierarchyEpoch + _structureEpoch + _enabledEpoch + _startEpoch;
    private readonly List<int> _liveUpdaters = new(), _liveLateUpdaters = new();
    private int _liveUpdatersVersion = -1, _liveLateUpdatersVersion = -1;

    private void Dispatch(List<Behaviour> all, List<int> live, ref int liveVersion, CallKind kind)
    {
        int version = DispatchVersion;
        if (version != liveVersion)
        {
            live.Clear();
            for (int i = 0; i < all.Count; i++)
                if (all[i].started && all[i].isActiveAndEnabled) live.Add(i);
            liveVersion = version;
        }
        for (int k = 0; k < live.Count; k++)
        {
            int i = live[k];
            // Every change that could stop a listed behaviour from running moves the version on,
            // and the walk leaves this list as soon as it moves: a listed one needs no check here.
            Call(all[i], kind);
            if (DispatchVersion == version) continue;
            // Something was switched, enabled, added or destroyed: the rest is walked as it stands now.
            for (i++; i < all.Count; i++)
            {
                var b = all[i];
                if (b.started && b.isActiveAndEnabled) Call(b, kind);
            }
            return;
        }
    }

    // Behaviours left waiting (switched off, or under an inactive parent) can only become ready
    // when one is enabled or queued, or some object becomes active: until then the list is not
    // walked again. (Objects switched off, re-parented or destroyed make nothing ready.) Where a
    // tree reaches into another scene, a switch there shows here only as a changed hierarchy.
    private bool _pendingChanged;
    private int _pendingHierarchyEpoch = -1;

    private void RunPendingStarts()
    {
        int epoch = HierarchyEpoch;
        if (!_pendingChanged && (epoch == _pendingHierarchyEpoch || !GameObject.crossSceneParents)) return;
        _pendingChanged = false;
        _pendingHierarchyEpoch = epoch;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.IsDestroyed) { _pendingStart.RemoveAt(i--); b.startQueued = false; continue; }
            if (!b.isActiveAndEnabled) continue;
            _pendingStart.RemoveAt(i--);
            b.startQueued = false;
            b.started = true;
            _startEpoch++;
            Call(b, CallKind.Start);
        }
    }

    private enum CallKind { Awake, OnEnable, OnDisable, Start, Update, LateUpdate, OnDestroy, Quit }

    private void Call(Behaviour b, CallKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallKind.Awake: b.Awake(); break;
                case CallKind.OnEnable: b.OnEnable(); break;
                case CallKind.OnDisable: b.OnDisable(); break;
                case CallKind.Start: b.Start(); break;
                case CallKind.Update: b.Update(); break;
                case CallKind.LateUpdate: b.LateUpdate(); break;
                case CallKind.OnDestroy: b.OnDestroy(); break;
                case CallKind.Quit: b.OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name}.{kind} on '{b.gameObject?.name}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    // ---- quitting and pausing ---------------------------------------------------------------

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every behaviour the game is quitting; singletons stop creating themselves.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        for (int i = 0; i < _behaviours.Count; i++)
            if (!_behaviours[i].IsDestroyed) Call(_behaviours[i], CallKind.Quit);
    }

    public void SetApplicationPaused(bool paused)
    {
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.IsDestroyed) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { Log.Error($"{b.GetType().Name}.OnApplicationPause failed: {e.Message}"); }
        }
    }
}
