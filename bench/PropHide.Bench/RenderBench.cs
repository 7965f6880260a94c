using System.Diagnostics;
using PropHide.Desktop;
using PropHide.Engine;
using PropHide.Game;

namespace PropHide.Bench;

/// <summary>
/// Frame time in the real window on the largest stage with a match being played (run it under
/// xvfb-run for software OpenGL). Frames are not capped, so the figure is what a frame costs.
/// </summary>
public static class RenderBench
{
    public const int LargestStage = 22;

    public static void Run()
    {
        if (!DesktopRunner.DisplayAvailable(out var why)) { Console.WriteLine("render: skipped, " + why); return; }
        var dataDir = Directory.CreateTempSubdirectory("prophide-render").FullName;
        try
        {
            var options = new GameOptions { DataDir = dataDir, Stage = LargestStage, Autostart = "seek", Bot = true, Seed = 5 };
            var frames = new List<double>();
            var clock = Stopwatch.StartNew();
            double last = 0;
            GameHost host = null;
            var opts = new DesktopOptions
            {
                Seconds = 30,
                TargetFps = 100000,
                AfterFrame = scene =>
                {
                    double now = clock.Elapsed.TotalMilliseconds;
                    // Only frames of play count: the loading cover and start screen are cheap.
                    if (host != null && StageManager.instance.CurrentStage?.StagePlay == true) frames.Add(now - last);
                    last = now;
                },
                StopWhen = _ => frames.Count >= 900,
            };
            DesktopRunner.Run(opts, services =>
            {
                host = new GameHost(options, services.Platform, services.Audio, new Logger(null));
                if (!host.Boot()) throw new InvalidOperationException(host.FatalError);
                return host.Scene;
            }, (dt, render) => host.Frame(dt, render), () => host.Shutdown());
            if (frames.Count < 30) { Console.WriteLine("render: play did not start"); return; }
            frames.Sort();
            double mean = frames.Average();
            Console.WriteLine($"render: stage {LargestStage} at 540 x 960, {frames.Count} frames of play: mean {mean:F2} ms ({1000 / mean:F0} fps), " +
                              $"median {frames[frames.Count / 2]:F2} ms, 95th percentile {frames[(int)(frames.Count * 0.95)]:F2} ms");
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
