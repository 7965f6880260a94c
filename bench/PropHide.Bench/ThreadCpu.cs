using System.Runtime.InteropServices;

namespace PropHide.Bench;

/// <summary>
/// CPU time of the calling thread. On a shared machine wall time also counts the moments the
/// thread waited for a core; thread CPU time does not, so it steadies comparisons.
/// </summary>
internal static class ThreadCpu
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [DllImport("libc", EntryPoint = "clock_gettime")] private static extern int ClockGetTime(int clock, out Timespec t);

    private struct Timespec { public long sec, nsec; }

    public static double Seconds() => ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.sec + t.nsec * 1e-9 : double.NaN;
}
