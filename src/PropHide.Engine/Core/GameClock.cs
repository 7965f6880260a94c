namespace PropHide.Engine;

/// <summary>
/// The one clock the scene and its routines read. The host advances it once per frame with the
/// real time that passed (a fixed step when headless), so tests can step it exactly.
/// </summary>
public sealed class GameClock
{
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public double realtimeSinceStartup { get; private set; }
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    /// <summary>The real time of the last frame: neither scaled nor capped (a freeze counts in full).</summary>
    public float realDeltaTime { get; private set; }
    public long frameCount { get; private set; }

    private float _timeScale = 1f;
    public float timeScale { get => _timeScale; set => _timeScale = Math.Max(0f, value); }

    // A hit-stop: game time stands (nearly) still for a little real time, on top of timeScale,
    // so whoever set timeScale gets it back untouched.
    private float _hitStopLeft;
    private float _hitStopScale;

    /// <summary>Holds game time at <paramref name="scale"/> for the next <paramref name="realSeconds"/> of real time.</summary>
    public void HitStop(float realSeconds, float scale = 0f)
    {
        if (!(realSeconds > 0f)) return;
        _hitStopLeft = Math.Max(_hitStopLeft, realSeconds);
        _hitStopScale = Math.Clamp(scale, 0f, 1f);
    }

    public bool InHitStop => _hitStopLeft > 1e-5f;

    /// <summary>Largest game-time step of one frame; a long stall does not fling objects.</summary>
    public float maximumDeltaTime = 1f / 3f;

    public void Advance(double realSeconds)
    {
        if (realSeconds < 0) realSeconds = 0;
        frameCount++;
        realtimeSinceStartup += realSeconds;
        realDeltaTime = (float)realSeconds;
        float clamped = (float)Math.Min(realSeconds, maximumDeltaTime);
        unscaledDeltaTime = clamped;
        unscaledTime += clamped;
        float scale = _timeScale;
        if (_hitStopLeft > 1e-5f)
        {
            scale *= _hitStopScale;
            _hitStopLeft -= (float)realSeconds;
        }
        deltaTime = clamped * scale;
        time += deltaTime;
    }
}
