using System.Diagnostics;
using PropHide.Desktop;
using PropHide.Engine;
using Raylib_cs;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Bench;

/// <summary>
/// Frame time in the real window (run it under xvfb-run for software OpenGL) with a match being
/// played, on the largest and the smallest stage, against its limit: the same merged meshes
/// drawn through the same shader by a bare Raylib loop with no game. Frames are not capped, so
/// the figures are what a frame costs; the ratio is the renderer's and the game's overhead.
/// </summary>
public static class RenderBench
{
    public const int LargestStage = 22;
    /// <summary>The stage with the least in it (the shortest stage file).</summary>
    public const int SmallestStage = 13;

    public static void Run()
    {
        if (!DesktopRunner.DisplayAvailable(out var why)) { Console.WriteLine("render: skipped, " + why); return; }
        foreach (var stage in new[] { LargestStage, SmallestStage }) RunStage(stage);
    }

    private static void RunStage(int stage)
    {
        var dataDir = Directory.CreateTempSubdirectory("prophide-render").FullName;
        try
        {
            var options = new GameOptions { DataDir = dataDir, Stage = stage, Autostart = "seek", Bot = true, Seed = 5 };
            var frames = new List<double>();
            var bare = new List<double>();
            int vertices = 0;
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
                AfterRun = (renderer, scene) =>
                {
                    // The bare loop: nothing but the merged world, frame after frame.
                    for (int i = 0; i < 600; i++)
                    {
                        double t0 = clock.Elapsed.TotalMilliseconds;
                        Raylib.BeginDrawing();
                        vertices = renderer.DrawMergedOnly(scene);
                        Raylib.EndDrawing();
                        if (i >= 60) bare.Add(clock.Elapsed.TotalMilliseconds - t0);
                    }
                },
            };
            DesktopRunner.Run(opts, services =>
            {
                host = new GameHost(options, services.Platform, services.Audio, new Logger(null));
                if (!host.Boot()) throw new InvalidOperationException(host.FatalError);
                return host.Scene;
            }, (dt, render) => host.Frame(dt, render), () => host.Shutdown());
            if (frames.Count < 30 || bare.Count == 0) { Console.WriteLine($"render: stage {stage}: play did not start"); return; }
            frames.Sort();
            bare.Sort();
            double median = frames[frames.Count / 2], bareMedian = bare[bare.Count / 2];
            Console.WriteLine($"render: stage {stage} at 540 x 960, {frames.Count} frames of play: median {median:F2} ms ({1000 / median:F0} fps), " +
                              $"mean {frames.Average():F2} ms, 95th percentile {frames[(int)(frames.Count * 0.95)]:F2} ms; " +
                              $"bare loop of the same merged meshes ({vertices} vertices in view): median {bareMedian:F2} ms; ratio {median / bareMedian:F2}");
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
