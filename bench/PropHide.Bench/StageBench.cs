using System.Diagnostics;
using PropHide.Engine;
using PropHide.Game;

namespace PropHide.Bench;

/// <summary>
/// A whole match headless on the largest stage (8 actors): simulated frames per second of play
/// and bytes allocated per frame, for both roles with the autoplayer.
/// </summary>
public static class StageBench
{
    public static void Run()
    {
        foreach (var role in new[] { "hide", "seek" }) RunRole(role);
    }

    private static void RunRole(string role)
    {
        var dataDir = Directory.CreateTempSubdirectory("prophide-stagebench").FullName;
        try
        {
            var options = new GameOptions { DataDir = dataDir, ContentDir = Path.Combine(AppContext.BaseDirectory, "content"), Headless = true, Stage = RenderBench.LargestStage, Autostart = role, Bot = true, Seed = 11 };
            var host = new GameHost(options, new HeadlessPlatform(), null, new Logger(null));
            if (!host.Boot()) { Console.WriteLine("stage: boot failed: " + host.FatalError); return; }
            bool Playing() => StageManager.instance.CurrentStage?.StagePlay == true && !StageManager.instance.CurrentStage.IsStagePlayEnd;
            // Warm up with one whole match so code paths are compiled and pools filled.
            int guard = 0;
            while (!Playing() && guard++ < 20000) host.Frame(GameHost.FixedStep);
            while (Playing() && guard++ < 20000) host.Frame(GameHost.FixedStep);
            while (!Playing() && guard++ < 40000) host.Frame(GameHost.FixedStep);

            int actors = StageManager.instance.CurrentStage?.Players?.Count ?? 0;
            long frames = 0;
            double ms = 0;
            long bytes = 0;
            var sw = new Stopwatch();
            for (int match = 0; match < 3; match++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                while (Playing() && frames < 200000) { host.Frame(GameHost.FixedStep); frames++; }
                sw.Stop();
                ms += sw.Elapsed.TotalMilliseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                guard = 0;
                while (!Playing() && guard++ < 20000) host.Frame(GameHost.FixedStep);
            }
            Console.WriteLine($"stage ({role}): {actors} actors, {frames} frames of play in {ms:F0} ms = {frames / (ms / 1000):F0} frames/s " +
                              $"({frames / 60.0:F0} s of play), {bytes / (double)Math.Max(1, frames):F0} bytes allocated per frame");
            host.Shutdown();
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
