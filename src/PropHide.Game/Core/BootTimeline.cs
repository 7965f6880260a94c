using System.Diagnostics;

namespace PropHide.Game.Core;

/// <summary>
/// When each step of the boot ended, measured from the program's first line: what --boot-times
/// prints and the boot bench reads. Marking is a clock read; nothing else depends on it.
/// </summary>
public sealed class BootTimeline
{
    /// <summary>The program's first line, as a clock reading and as wall-clock time (for a parent process).</summary>
    public static long MainTimestamp { get; private set; } = Stopwatch.GetTimestamp();
    public static DateTime MainUtc { get; private set; } = DateTime.UtcNow;

    /// <summary>Called first thing in Main; until then the clock starts when this class is first used.</summary>
    public static void MarkMain()
    {
        MainTimestamp = Stopwatch.GetTimestamp();
        MainUtc = DateTime.UtcNow;
    }

    private readonly List<(string step, long at)> _steps = new();

    public IReadOnlyList<(string step, long at)> Steps => _steps;

    public void Mark(string step) => _steps.Add((step, Stopwatch.GetTimestamp()));

    /// <summary>Marks a step once: later calls with the same name are ignored.</summary>
    public void MarkOnce(string step)
    {
        foreach (var (s, _) in _steps) if (s == step) return;
        Mark(step);
    }

    /// <summary>What jitting has cost this thread so far: most of a boot is code running for the first time.</summary>
    public static string JitLine()
        => $"boot-times: jit on this thread {System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:F1} ms, " +
           $"{System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)} methods";

    public static double MsSinceMain(long at) => Stopwatch.GetElapsedTime(MainTimestamp, at).TotalMilliseconds;

    /// <summary>
    /// One line: the program's start as wall-clock ticks (so a parent can add the runtime's own
    /// start) and each step in milliseconds since then, e.g.
    /// "boot-times: main-utc-ticks 639... | store 14.2 | settings 20.5 | ... | boot complete 231.0".
    /// </summary>
    public string Format()
    {
        var sb = new System.Text.StringBuilder("boot-times: main-utc-ticks ");
        sb.Append(MainUtc.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var (step, at) in _steps)
            sb.Append(" | ").Append(step).Append(' ').Append(MsSinceMain(at).ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}
