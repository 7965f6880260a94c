using System.Diagnostics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Bench;

/// <summary>
/// Whole-game figures warmed to steady state, each as min / median / max of several runs:
/// simulated frames per second of play on every stage in both roles (8 actors on the largest),
/// and the game's boot from process start to a completed boot against the runtime's own start.
/// Usage: macro [runs] [stage] [hide|seek] (default 3 runs, every stage, both roles).
/// </summary>
public static class MacroBench
{
    /// <summary>
    /// Matches played before the timed ones. A fixed count, so every build times the very same
    /// matches (a seeded run repeats exactly): one match can take four times another's time per
    /// frame, so a warm-up that ends when two matches happen to agree times different matches
    /// in different builds and compares them instead of the code.
    /// </summary>
    private const int WarmMatches = 6;
    private static readonly bool s_eachMatch = Environment.GetEnvironmentVariable("PROPHIDE_MACRO_EACH") == "1";

    public static void Run(int runs, int? only = null, string onlyRole = null)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        int stages = StageContentLoader.List(new ResourceLibrary(content)).Count;
        Console.WriteLine($"macro: frames/s of play, min / median / max of {runs} matches after {WarmMatches} warm-up matches; wall time, then thread CPU time");
        var worst = (fps: double.MaxValue, what: "");
        for (int stage = only ?? 1; stage <= (only ?? stages); stage++)
            foreach (var role in new[] { "hide", "seek" })
            {
                if (onlyRole != null && role != onlyRole) continue;
                var (wall, cpu, warm) = StageFps(content, stage, role, runs);
                if (wall.Count == 0) { Console.WriteLine($"  stage {stage,2} {role}: did not play"); continue; }
                Console.WriteLine($"  stage {stage,2} {role}: {Spread(wall, "F0")} frames/s (thread CPU {Spread(cpu, "F0")}; {warm} warm-up matches)");
                if (wall.Min() < worst.fps) worst = (wall.Min(), $"stage {stage} {role}");
            }
        Console.WriteLine($"macro: slowest {worst.what} at {worst.fps:F0} frames/s");
        if (only == null) Boot(runs);
    }

    private static (List<double> wall, List<double> cpu, int warm) StageFps(string content, int stage, string role, int runs)
    {
        var data = Directory.CreateTempSubdirectory("prophide-macro").FullName;
        var wall = new List<double>();
        var cpu = new List<double>();
        int warm = 0;
        try
        {
            var host = new GameHost(new GameOptions { DataDir = data, ContentDir = content, Headless = true, BackgroundSaves = true, Stage = stage, Autostart = role, Bot = true, Seed = 3 },
                                    new HeadlessPlatform(), null, new Logger(null));
            if (!host.Boot()) return (wall, cpu, 0);
            bool Playing() => StageManager.instance.CurrentStage is { StagePlay: true, IsStagePlayEnd: false };
            var sw = new Stopwatch();
            while (wall.Count < runs)
            {
                int guard = 0;
                while (!Playing() && guard++ < 30000 && host.FatalError == null) host.Frame(GameHost.FixedStep);
                if (!Playing()) break;
                long frames = 0;
                int saves0 = host.Scene.Prefs?.SaveCount ?? 0;
                sw.Restart();
                double c0 = ThreadCpu.Seconds();
                while (Playing() && frames < 60000) { host.Frame(GameHost.FixedStep); frames++; }
                double spent = ThreadCpu.Seconds() - c0;
                sw.Stop();
                if (frames <= 100) continue;
                // The runtime recompiles hot code for a while, and pools fill: the first matches are not timed.
                if (warm < WarmMatches) { warm++; continue; }
                wall.Add(frames / sw.Elapsed.TotalSeconds);
                cpu.Add(frames / spent);
                // For comparing builds: the same matches are timed in each, so the least time of
                // several runs per match is the figure least disturbed by a busy machine.
                if (s_eachMatch) Console.WriteLine($"    match {wall.Count}: {frames} frames, {spent * 1e6 / frames:F2} us/frame of thread CPU, {(host.Scene.Prefs?.SaveCount ?? 0) - saves0} saves of the store");
            }
            host.Shutdown();
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        return (wall, cpu, warm);
    }

    /// <summary>The boot in fresh processes against the runtime's own start (the boot bench's figures).</summary>
    private static void Boot(int runs) => BootBench.Processes(Math.Max(3, runs));

    /// <summary>The middle figure, or the mean of the middle two.</summary>
    public static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    public static string Spread(List<double> v, string format)
        => $"{v.Min().ToString(format)} / {Median(v).ToString(format)} / {v.Max().ToString(format)}";
}
