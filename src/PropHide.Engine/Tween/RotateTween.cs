using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// Turns an object about its local z axis to an angle over a time with an ease. The angle is
/// tweened as a number, not as a rotation, so a target several turns away really turns that many
/// times. Game time drives it; it stops where it is when its object is switched off.
/// </summary>
public sealed class RotateTween : Behaviour
{
    public float from;
    public float to;
    public float duration;
    public TweenEase ease;
    private float _elapsed;
    private bool _running;
    private Action _done;

    /// <summary>True while the object is still turning.</summary>
    public bool IsRunning => _running;
    /// <summary>The z angle the tween set last, in degrees (unwrapped: it can be many turns).</summary>
    public float Angle { get; private set; }

    /// <summary>Starts turning the object from its current z angle to z degrees (replacing a running turn).</summary>
    public static RotateTween RotateTo(GameObject target, float z, float time, TweenEase ease, Action done = null)
    {
        var tween = target.GetComponent<RotateTween>() ?? target.AddComponent<RotateTween>();
        tween.Begin(ZAngle(target.transform.localRotation), z, time, ease, done);
        return tween;
    }

    /// <summary>The z angle of a rotation about z, in degrees from -180 to 180.</summary>
    public static float ZAngle(Quaternion q)
    {
        float a = 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        if (a > 180f) a -= 360f;
        else if (a < -180f) a += 360f;
        return a;
    }

    private void Begin(float start, float end, float time, TweenEase kind, Action done)
    {
        from = start;
        to = end;
        duration = MathF.Max(0f, time);
        ease = kind;
        _elapsed = 0f;
        _done = done;
        _running = true;
        Apply(duration <= 0f ? 1f : 0f);
        if (duration <= 0f) Finish();
    }

    /// <summary>Stops turning where the object is now.</summary>
    public void Stop()
    {
        _running = false;
        _done = null;
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void Update()
    {
        if (!_running) return;
        _elapsed += Time.deltaTime;
        float u = _elapsed / duration;
        Apply(u);
        if (u >= 1f) Finish();
    }

    private void Apply(float u)
    {
        Angle = from + (to - from) * TweenEasing.Evaluate(ease, u);
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Angle * (MathF.PI / 180f));
    }

    private void Finish()
    {
        _running = false;
        var done = _done;
        _done = null;
        done?.Invoke();
    }
}
