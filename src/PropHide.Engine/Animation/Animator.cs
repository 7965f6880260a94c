namespace PropHide.Engine;

/// <summary>
/// Plays pose states by name on a rig of named child transforms. Play cross-fades from the
/// pose on screen to the new state; playing the state that is already running does not
/// restart it (unless it is a one-shot that has finished). An object that is deactivated and
/// activated again starts over in its default state, unless a state was played meanwhile.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Name of a pose library in the scene's resources; used when <see cref="library"/> is not set.</summary>
    public string poseLibrary;
    public string defaultState = "Idle";
    /// <summary>Playback rate of the states (1 = as authored).</summary>
    public float speed = 1f;
    /// <summary>Fade used by <see cref="Play"/>; 0 switches at once.</summary>
    public float crossFadeDuration = 0.1f;
    public bool useUnscaledTime;

    private PoseLibrary _library;
    private PoseRig _rig;
    private PoseSample _sample, _from;
    private readonly Dictionary<PoseState, int[]> _bindings = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private PoseState _state;
    private float _time, _fadeTime, _fadeDuration;
    private bool _endRaised, _applied, _resetPending = true;

    /// <summary>Raised once when a one-shot state reaches its end (before any hand-over).</summary>
    public event Action<string> StateEnded;

    public PoseLibrary library
    {
        get => _library ??= gameObject?.scene.Resources.FindPoses(poseLibrary);
        set { _library = value; _rig = null; _bindings.Clear(); _bound = null; _heldState = null; }
    }

    public string CurrentState => _state?.name;
    /// <summary>Seconds spent in the current state (after speed).</summary>
    public float StateTime => _time;
    public float NormalizedTime => _state == null ? 0f : _time / _state.length;
    /// <summary>A one-shot state that has reached its end and holds its last pose.</summary>
    public bool IsFinished => _state != null && !_state.loop && _time >= _state.length;
    public bool IsFading => _fadeDuration > 0f && _fadeTime < _fadeDuration;
    public PoseRig Rig => EnsureRig();

    public bool HasState(string state) => library?.Has(state) == true;

    public bool IsPlaying(string state) => _state != null && _state.name == state;

    public void Play(string state) => CrossFade(state, crossFadeDuration);

    /// <summary>Switches to a state, blending from the current pose over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration)
    {
        var next = library?.Get(state);
        if (next == null)
        {
            if (_warned.Add(state ?? "")) Log.Warning($"Animator on {gameObject?.name}: no state \"{state}\" in {library?.name ?? poseLibrary}");
            return;
        }
        _resetPending = false;
        if (next == _state && !IsFinished) return;
        EnsureRig();
        _state = next;
        _time = 0f;
        _endRaised = false;
        if (duration > 0f && _applied)
        {
            _from.CopyFrom(_sample);
            _fadeTime = 0f;
            _fadeDuration = duration;
        }
        else
        {
            _fadeDuration = 0f;
            Evaluate();
        }
    }

    /// <summary>Back to the rest pose with no state.</summary>
    public void Stop()
    {
        _state = null;
        _fadeDuration = 0f;
        EnsureRig()?.ResetToRest();
        _sample?.Clear();
        _heldState = null;
    }

    /// <summary>Rebuilds the joint list after the model's parts changed (the current pose becomes the rest pose).</summary>
    public void Rebind()
    {
        _rig = null;
        _bindings.Clear();
        _bound = null;
        _heldState = null;
        EnsureRig();
    }

    protected internal override void OnEnable()
    {
        if (_resetPending && !string.IsNullOrEmpty(defaultState)) CrossFade(defaultState, 0f);
        _resetPending = false;
    }

    protected internal override void OnDisable() => _resetPending = true;

    protected internal override void Update() => Advance(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Moves the animation on by dt seconds and writes the pose (the scene calls this every frame).</summary>
    public void Advance(float dt)
    {
        if (_state == null || EnsureRig() == null) return;
        if (dt > 0f)
        {
            _time += dt * MathF.Max(0f, speed);
            if (_fadeDuration > 0f) _fadeTime += dt;
        }
        Evaluate();
        if (!_state.loop && !_endRaised && _time >= _state.length)
        {
            _endRaised = true;
            var ended = _state;
            StateEnded?.Invoke(ended.name);
            if (ended == _state && ended.next != null) Play(ended.next);
        }
    }

    private void Evaluate()
    {
        if (_state == null || _rig == null) return;
        float t = _state.LocalTime(_time);
        bool fading = IsFading;
        // A held pose (a finished one-shot, a still frame) samples the same curves at the same
        // time as last frame: the sample built then is the one it would build now.
        if (!fading && _heldState == _state && _heldSample == _sample && BitConverter.SingleToInt32Bits(_heldTime) == BitConverter.SingleToInt32Bits(t))
        {
            _fadeDuration = 0f;
            _rig.Apply(_sample);
            _applied = true;
            return;
        }
        _sample.Clear();
        var bind = Binding(_state);
        var channels = _state.channels;
        for (int i = 0; i < channels.Count; i++)
            if (bind[i] >= 0) _sample.Add(bind[i], channels[i].property, channels[i].curve.Evaluate(t));
        if (fading) _sample.BlendFrom(_from, _fadeTime / _fadeDuration);
        else _fadeDuration = 0f;
        // A blended sample depends on the fade's progress as well: it is never reused.
        _heldState = fading ? null : _state;
        _heldSample = _sample;
        _heldTime = t;
        _rig.Apply(_sample);
        _applied = true;
    }

    // What the sample now holds: the state and local time it was built from, unblended.
    private PoseState _heldState;
    private PoseSample _heldSample;
    private float _heldTime;

    // The state played frame after frame is looked up once, not in the table every frame.
    private PoseState _boundState;
    private int[] _bound;

    private int[] Binding(PoseState s)
    {
        if (s == _boundState && _bound != null) return _bound;
        if (_bindings.TryGetValue(s, out var b)) { _boundState = s; _bound = b; return b; }
        b = new int[s.channels.Count];
        for (int i = 0; i < b.Length; i++)
        {
            int j = _rig.IndexOf(s.channels[i].joint);
            b[i] = j >= 0 && _rig.GetJoint(s.channels[i].joint) != null ? j : -1;
        }
        _bindings[s] = b;
        _boundState = s; _bound = b;
        return b;
    }

    private PoseRig EnsureRig()
    {
        if (_rig != null) return _rig;
        if (library == null || transform == null) return null;
        _rig = new PoseRig(transform, library.joints);
        _sample = new PoseSample(_rig.Count);
        _from = new PoseSample(_rig.Count);
        // Every state is bound with the rig, so no first play of a state makes garbage later.
        foreach (var name in library.StateNames) Binding(library.Get(name));
        _applied = false;
        return _rig;
    }
}
