namespace PropHide.Engine;

/// <summary>
/// Wait values a routine can yield. Second waits are cached per duration, so a routine that
/// yields Wait.Seconds(1f) every time does not allocate.
/// </summary>
public static class Wait
{
    public sealed class SecondsWait { public float seconds { get; internal set; } internal SecondsWait(float s) => seconds = s; }
    public sealed class RealtimeWait { public float seconds { get; internal set; } internal RealtimeWait(float s) => seconds = s; }
    public sealed class EndOfFrameWait { internal EndOfFrameWait() { } }
    public sealed class UntilWait { public readonly Func<bool> condition; public UntilWait(Func<bool> c) => condition = c; }

    // Durations drawn at random would fill the caches without end: past this many, new ones are not kept.
    private const int CacheLimit = 256;
    [ThreadStatic] private static Dictionary<float, SecondsWait> t_seconds;
    [ThreadStatic] private static Dictionary<float, RealtimeWait> t_realtime;

    public static readonly EndOfFrameWait EndOfFrame = new();

    public static SecondsWait Seconds(float seconds)
    {
        var cache = t_seconds ??= new Dictionary<float, SecondsWait>();
        if (cache.TryGetValue(seconds, out var w)) return w;
        w = new SecondsWait(seconds);
        if (cache.Count < CacheLimit) cache[seconds] = w;
        return w;
    }

    public static RealtimeWait Realtime(float seconds)
    {
        var cache = t_realtime ??= new Dictionary<float, RealtimeWait>();
        if (cache.TryGetValue(seconds, out var w)) return w;
        w = new RealtimeWait(seconds);
        if (cache.Count < CacheLimit) cache[seconds] = w;
        return w;
    }

    /// <summary>Resumes on the first frame the condition holds (checked after Update). Cache it for hot loops.</summary>
    public static UntilWait Until(Func<bool> condition) => new(condition);

    public static UntilWait While(Func<bool> condition) => new(() => !condition());
}
