using System.Diagnostics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Bench;

/// <summary>
/// Whole-game figures warmed to steady state, each as min / median / max of several runs:
/// simulated frames per second of play on every stage in both roles (8 actors on the largest),
/// and the game's boot from process start to a completed boot against the runtime's own start.
/// Usage: macro [runs] (default 3).
/// </summary>
public static class MacroBench
{
    public static void Run(int runs)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        int stages = StageContentLoader.List(new ResourceLibrary(content)).Count;
        Console.WriteLine($"macro: frames/s of play (min / median / max of {runs} matches after 4 warm-up matches)");
        var worst = (fps: double.MaxValue, what: "");
        for (int stage = 1; stage <= stages; stage++)
            foreach (var role in new[] { "hide", "seek" })
            {
                var fps = StageFps(content, stage, role, runs);
                if (fps.Count == 0) { Console.WriteLine($"  stage {stage,2} {role}: did not play"); continue; }
                Console.WriteLine($"  stage {stage,2} {role}: {Spread(fps, "F0")} frames/s");
                if (fps.Min() < worst.fps) worst = (fps.Min(), $"stage {stage} {role}");
            }
        Console.WriteLine($"macro: slowest {worst.what} at {worst.fps:F0} frames/s");
        Boot(runs);
    }

    private static List<double> StageFps(string content, int stage, string role, int runs)
    {
        var data = Directory.CreateTempSubdirectory("prophide-macro").FullName;
        var result = new List<double>();
        try
        {
            var host = new GameHost(new GameOptions { DataDir = data, ContentDir = content, Headless = true, Stage = stage, Autostart = role, Bot = true, Seed = 3 },
                                    new HeadlessPlatform(), null, new Logger(null));
            if (!host.Boot()) return result;
            bool Playing() => StageManager.instance.CurrentStage is { StagePlay: true, IsStagePlayEnd: false };
            var sw = new Stopwatch();
            for (int match = 0; match < 4 + runs; match++)
            {
                int guard = 0;
                while (!Playing() && guard++ < 30000 && host.FatalError == null) host.Frame(GameHost.FixedStep);
                if (!Playing()) break;
                long frames = 0;
                sw.Restart();
                while (Playing() && frames < 60000) { host.Frame(GameHost.FixedStep); frames++; }
                sw.Stop();
                if (match >= 4 && frames > 100) result.Add(frames / sw.Elapsed.TotalSeconds);
            }
            host.Shutdown();
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        return result;
    }

    /// <summary>The boot in fresh processes against the runtime's own start (the boot bench's figures).</summary>
    private static void Boot(int runs) => BootBench.Processes(Math.Max(3, runs));

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    public static string Spread(List<double> v, string format)
        => $"{v.Min().ToString(format)} / {Median(v).ToString(format)} / {v.Max().ToString(format)}";
}
