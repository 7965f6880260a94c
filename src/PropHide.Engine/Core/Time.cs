/*
 * Each property forwards to the clock of Scene.Current, which is kept per thread, so a scene must
 * be current on the calling thread; setting timeScale or maximumDeltaTime changes that scene's
 * clock.
 */
namespace PropHide.Engine;

/// <summary>Read-only view of the active scene's clock, for game code.</summary>
public static class Time
{
    private static GameClock Clock => Scene.Current.Clock;

    public static float deltaTime => Clock.deltaTime;
    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;
    public static float realDeltaTime => Clock.realDeltaTime;
    /// <summary>
    /// Float steps widen as the value grows: past 16384 seconds they are about 2 ms.
    /// </summary>
    public static float time => (float)Clock.time;
    public static float unscaledTime => (float)Clock.unscaledTime;
    public static float realtimeSinceStartup => (float)Clock.realtimeSinceStartup;
    public static long frameCount => Clock.frameCount;
    public static float timeScale { get => Clock.timeScale; set => Clock.timeScale = value; }
    public static float maximumDeltaTime { get => Clock.maximumDeltaTime; set => Clock.maximumDeltaTime = value; }
}
