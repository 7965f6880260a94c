using System.Diagnostics;
using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Bench;

/// <summary>Headless boot of the shipped content, and the cost of an idle game frame afterwards.</summary>
public static class BootBench
{
    public static void Run(Stopwatch sinceProcessStart)
    {
        var dataDir = Directory.CreateTempSubdirectory("prophide-bench").FullName;
        try
        {
            var host = new GameHost(new GameOptions { DataDir = dataDir, ContentDir = Path.Combine(AppContext.BaseDirectory, "content"), Headless = true }, new HeadlessPlatform(), null, new Logger(null));
            var sw = Stopwatch.StartNew();
            if (!host.Boot()) { Console.WriteLine("boot failed: " + host.FatalError); return; }
            double sceneMs = sw.Elapsed.TotalMilliseconds;
            // Table and manager phases both run within the first frames.
            while (LoadingManager.instance.Phase < 3 && host.FatalError == null) host.Frame(GameHost.FixedStep);
            double phasesMs = sw.Elapsed.TotalMilliseconds - sceneMs;
            int frames = 0;
            while (!host.BootComplete && host.FatalError == null && frames++ < 1000) host.Frame(GameHost.FixedStep);
            Console.WriteLine($"boot: process start to boot complete {sinceProcessStart.Elapsed.TotalMilliseconds:F0} ms real " +
                              $"(scene and managers built {sceneMs:F1} ms, table + manager phases {phasesMs:F1} ms, then {frames} frames of the 3 s start-up routine)");

            for (int i = 0; i < 2000; i++) host.Frame(GameHost.FixedStep);
            const int n = 20000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var loop = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) host.Frame(GameHost.FixedStep);
            loop.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"idle frame: {loop.Elapsed.TotalMilliseconds * 1000 / n:F2} µs per frame, {bytes / (double)n:F1} bytes allocated per frame " +
                              $"({host.Scene.Objects.Count} objects, {host.Scene.BehaviourCount} behaviours)");
            host.Shutdown();
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
