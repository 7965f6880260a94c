using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// Plays named clips on its object and the object's parts. Each Play starts the clip from the
/// beginning and replaces whatever was playing; the end callback of a one-shot clip fires once
/// when it reaches its end, and never for a clip that was stopped or replaced. Looping clips have
/// no end. A finished clip holds its last pose. Event keys in a clip go to the
/// <see cref="IClipEventReceiver"/> behaviours of this object and to <see cref="EventRaised"/>.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    /// <summary>Looping clip played whenever the object becomes active with nothing playing (idle spins).</summary>
    public string defaultClip;
    public float speed = 1f;
    public bool useUnscaledTime;

    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, Binding> _bindings = new();
    private readonly Dictionary<Transform, (Vector3 pos, Quaternion rot, Vector3 scale)> _rest = new();
    // Room for the receivers an object has, so the first event of a clip makes no garbage.
    private readonly List<IClipEventReceiver> _receivers = new(4);
    private AnimationClip _clip;
    private Action _onEnd;
    private float _time;
    private int _nextEvent;
    private bool _playing;
    private int _generation;

    public event Action<string, ClipEvent> EventRaised;

    /// <summary>The clip last started (kept after it ends), or null.</summary>
    public string CurrentClip => _clip?.name;
    public bool IsPlaying => _playing;
    public float ClipTime => _time;
    public IEnumerable<string> ClipNames => _clips.Keys;

    public void AddClip(AnimationClip clip) { _clips[clip.name] = clip; _bindings.Remove(clip); if (clip == _boundClip) _bound = null; }

    public void AddClips(IEnumerable<AnimationClip> clips) { foreach (var c in clips) AddClip(c); }

    public bool HasClip(string name) => name != null && _clips.ContainsKey(name);

    public AnimationClip GetClip(string name) => name != null && _clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>Length in seconds of a clip, or 0 when there is none by that name.</summary>
    public float Length(string name) => GetClip(name)?.length ?? 0f;

    public bool IsPlayingClip(string name) => _playing && _clip?.name == name;

    /// <summary>Starts a clip; false (and a logged warning) when this player has no such clip.</summary>
    public bool Play(string clip, Action onEnd = null)
    {
        var c = GetClip(clip);
        if (c == null)
        {
            Log.Warning($"ClipPlayer on {gameObject?.name}: no clip \"{clip}\"");
            return false;
        }
        _generation++;
        _clip = c;
        _onEnd = onEnd;
        _time = 0f;
        _nextEvent = 0;
        _playing = true;
        ApplyPose(c, 0f);
        return true;
    }

    /// <summary>
    /// Binds every clip now, so no first play builds anything. Call it only while every part
    /// stands at rest: the poses found here are the ones the clips play from.
    /// </summary>
    public void BindAll()
    {
        foreach (var clip in _clips.Values) Bind(clip);
    }

    /// <summary>Stops playing where it is; the end callback of the stopped clip never fires.</summary>
    public void Stop()
    {
        _generation++;
        _playing = false;
        _onEnd = null;
    }

    /// <summary>Puts every part any clip has moved back to its rest pose.</summary>
    public void ResetPose()
    {
        foreach (var (t, r) in _rest)
        {
            if (t.IsDestroyed) continue;
            t.localPosition = r.pos; t.localRotation = r.rot; t.localScale = r.scale;
        }
    }

    protected internal override void OnEnable()
    {
        if (!_playing && HasClip(defaultClip)) Play(defaultClip);
    }

    protected internal override void Update()
    {
        if (!_playing) return;
        bool unscaled = useUnscaledTime || _clip.unscaledTime;
        Advance(unscaled ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    /// <summary>Moves the clip on by dt seconds (the scene does this every frame).</summary>
    public void Advance(float dt)
    {
        if (!_playing) return;
        var clip = _clip;
        int gen = _generation;
        _time += MathF.Max(0f, dt * speed);
        if (clip.loop)
        {
            while (_time >= clip.length)
            {
                if (!FireEvents(clip, clip.length, gen)) return;
                _time -= clip.length;
                _nextEvent = 0;
            }
            if (!FireEvents(clip, _time, gen)) return;
            ApplyPose(clip, _time);
            return;
        }
        float t = MathF.Min(_time, clip.length);
        ApplyPose(clip, t);
        if (!FireEvents(clip, t, gen) || _time < clip.length) return;
        _playing = false;
        var end = _onEnd;
        _onEnd = null;
        end?.Invoke();
    }

    // Fires the keys up to time t; false when a handler started, stopped or replaced the clip.
    private bool FireEvents(AnimationClip clip, float t, int gen)
    {
        var events = clip.events;
        while (_nextEvent < events.Count && events[_nextEvent].time <= t)
        {
            var e = events[_nextEvent++];
            EventRaised?.Invoke(clip.name, e);
            if (gen != _generation) return false;
            _receivers.Clear();
            gameObject.GetComponents(_receivers);
            foreach (var r in _receivers)
            {
                if (r is Behaviour b && (!b.enabled || b.IsDestroyed)) continue;
                r.OnClipEvent(clip.name, e.key, e.value);
                if (gen != _generation || IsDestroyed) return false;
            }
        }
        return true;
    }

    private void ApplyPose(AnimationClip clip, float t)
    {
        var b = Bind(clip);
        for (int i = 0; i < b.targets.Length; i++) { b.euler[i] = Vector3.Zero; b.pos[i] = Vector3.Zero; b.scale[i] = Vector3.One; }
        var tracks = clip.tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            int k = b.trackTarget[i];
            if (k < 0) continue;
            float v = tracks[i].curve.Evaluate(t);
            switch (tracks[i].property)
            {
                case PoseProperty.RotX: b.euler[k].X += v; break;
                case PoseProperty.RotY: b.euler[k].Y += v; break;
                case PoseProperty.RotZ: b.euler[k].Z += v; break;
                case PoseProperty.PosX: b.pos[k].X += v; break;
                case PoseProperty.PosY: b.pos[k].Y += v; break;
                case PoseProperty.PosZ: b.pos[k].Z += v; break;
                case PoseProperty.ScaleX: b.scale[k].X *= v; break;
                case PoseProperty.ScaleY: b.scale[k].Y *= v; break;
                case PoseProperty.ScaleZ: b.scale[k].Z *= v; break;
                case PoseProperty.Scale: b.scale[k] *= v; break;
            }
        }
        for (int i = 0; i < b.targets.Length; i++)
        {
            var target = b.targets[i];
            if (target.IsDestroyed) continue;
            var r = b.rest[i];
            b.poses[i].Write(target, r.pos, r.rot, r.scale, b.pos[i], b.euler[i], b.scale[i]);
        }
    }

    // The clip played frame after frame is looked up once, not in the table every frame.
    private AnimationClip _boundClip;
    private Binding _bound;

    private Binding Bind(AnimationClip clip)
    {
        if (clip == _boundClip && _bound != null) return _bound;
        if (_bindings.TryGetValue(clip, out var b)) { _boundClip = clip; _bound = b; return b; }
        var targets = new List<Transform>();
        var trackTarget = new int[clip.tracks.Count];
        for (int i = 0; i < trackTarget.Length; i++)
        {
            var path = clip.tracks[i].path ?? "";
            var t = path.Length == 0 ? transform : transform.Find(path);
            if (t == null)
            {
                Log.Warning($"ClipPlayer on {gameObject.name}: clip \"{clip.name}\" moves \"{path}\", which is not there");
                trackTarget[i] = -1;
                continue;
            }
            if (!_rest.ContainsKey(t)) _rest[t] = (t.localPosition, t.localRotation, t.localScale);
            int k = targets.IndexOf(t);
            if (k < 0) { k = targets.Count; targets.Add(t); }
            trackTarget[i] = k;
        }
        b = new Binding(targets.ToArray(), trackTarget);
        for (int i = 0; i < b.targets.Length; i++) b.rest[i] = _rest[b.targets[i]]; // rest poses never change once taken
        _bindings[clip] = b;
        _boundClip = clip; _bound = b;
        return b;
    }

    private sealed class Binding
    {
        public readonly Transform[] targets;
        public readonly int[] trackTarget;
        public readonly Vector3[] euler, pos, scale;
        public readonly (Vector3 pos, Quaternion rot, Vector3 scale)[] rest;
        public readonly JointPose[] poses;

        public Binding(Transform[] targets, int[] trackTarget)
        {
            this.targets = targets;
            this.trackTarget = trackTarget;
            euler = new Vector3[targets.Length];
            pos = new Vector3[targets.Length];
            scale = new Vector3[targets.Length];
            rest = new (Vector3, Quaternion, Vector3)[targets.Length];
            poses = new JointPose[targets.Length];
        }
    }
}
