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

    /// <summary>CPU time of another thread of this process, by its kernel thread id (NaN once it is gone).</summary>
    public static double SecondsOf(int tid)
    {
        // The kernel's per-thread scheduler clock: (~tid << 3) | CPUCLOCK_PERTHREAD | CPUCLOCK_SCHED.
        int clock = (~tid << 3) | 4 | 2;
        return ClockGetTime(clock, out var t) == 0 ? t.sec + t.nsec * 1e-9 : double.NaN;
    }

    /// <summary>Kernel ids of this process's threads whose name starts with <paramref name="prefix"/>.</summary>
    public static List<int> ThreadsNamed(string prefix)
    {
        var found = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(dir, "comm")).StartsWith(prefix, StringComparison.Ordinal) &&
                    int.TryParse(Path.GetFileName(dir), out int tid)) found.Add(tid);
            }
            catch (IOException) { } // the thread ended meanwhile
        }
        return found;
    }
}
