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
        deltaTime = clamped * _timeScale;
        time += deltaTime;
    }
}
