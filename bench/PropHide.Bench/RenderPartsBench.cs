using System.Diagnostics;
using PropHide.Desktop;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI.Markers;

namespace PropHide.Bench;

/// <summary>
/// Where a window frame of play goes: the same match as the render bench, with one kind of
/// drawing left out of each frame in turn (frame after frame, so every kind sees the same
/// moments of play and the same load on the machine), and once everything but clearing and
/// showing the frame. Each row is the median frame with that kind left out; the difference from
/// the frame with everything drawn is what that kind costs. Time is split into the main thread's
/// CPU (simulation, the renderer, the driver's vertex work) and the software rasteriser's
/// threads (llvmpipe, the pixels), and the frame's wall time into simulation, drawing (handing
/// everything to the driver) and showing it (the wait for the pixels and the copy to the screen).
/// Usage: render-parts [runs] [stage] (default 3 runs of stages 22 and 13); each figure is
/// min / median / max of the runs' medians.
/// </summary>
public static class RenderPartsBench
{
    private const int FramesEach = 120;
    private const int WarmUpFrames = 60;

    private const DrawPart Everything = DrawPart.World | DrawPart.Actors | DrawPart.Items | DrawPart.Faded | DrawPart.Outlines |
                                        DrawPart.Shadows | DrawPart.Effects | DrawPart.Scenery | DrawPart.Markers | DrawPart.Panels |
                                        DrawPart.Text | DrawPart.Banner;

    private static readonly (string name, DrawPart skip)[] Rows =
    {
        ("everything drawn", DrawPart.None),
        ("without world batches", DrawPart.World),
        ("without actors", DrawPart.Actors),
        ("without items and coins", DrawPart.Items),
        ("without faded tall scenery", DrawPart.Faded),
        ("without outlines", DrawPart.Outlines),
        ("without blob shadows", DrawPart.Shadows),
        ("without effects (sight ranges, rings)", DrawPart.Effects),
        ("without other unmerged scenery", DrawPart.Scenery),
        ("without markers and name tags", DrawPart.Markers),
        ("without UI panels and pictures", DrawPart.Panels),
        ("without text", DrawPart.Text),
        ("without banner", DrawPart.Banner),
        ("small round shapes at full detail", DrawPart.CoarseShapes),
        ("nothing drawn but the clearing, simulation and showing", Everything),
    };

    /// <summary>One frame's figures in ms: wall, main thread CPU, rasteriser threads' CPU, simulation, drawing, showing.</summary>
    private const int Wall = 0, MainCpu = 1, RasterCpu = 2, Simulation = 3, Drawing = 4, Showing = 5, Figures = 6;

    public static void Run(int runs, int? onlyStage = null)
    {
        if (!DesktopRunner.DisplayAvailable(out var why)) { Console.WriteLine("render-parts: skipped, " + why); return; }
        runs = Math.Max(1, runs);
        foreach (var stage in onlyStage is int one ? new[] { one } : new[] { RenderBench.LargestStage, RenderBench.SmallestStage })
        {
            // [row][figure] -> one median per run
            var medians = new List<double>[Rows.Length, Figures];
            for (int r = 0; r < Rows.Length; r++)
                for (int f = 0; f < Figures; f++) medians[r, f] = new List<double>();
            int threads = 0;
            for (int run = 0; run < runs; run++)
            {
                var result = RunStage(stage, out threads);
                if (result == null) { Console.WriteLine($"render-parts: stage {stage}: play did not start"); break; }
                for (int r = 0; r < Rows.Length; r++)
                    for (int f = 0; f < Figures; f++) medians[r, f].Add(result[r, f]);
            }
            if (medians[0, 0].Count == 0) continue;
            Console.WriteLine($"render-parts: stage {stage} at 540 x 960, median frame with one kind of drawing left out, {FramesEach} frames each, " +
                              $"{threads} rasteriser threads (min / median / max of {medians[0, 0].Count} runs; ms)");
            for (int r = 0; r < Rows.Length; r++)
            {
                string saved = r == 0 ? "" : $" (saves {Saved(medians, r, Wall)} wall, {Saved(medians, r, MainCpu)} main CPU, {Saved(medians, r, RasterCpu)} raster CPU)";
                Console.WriteLine($"  {Rows[r].name}: frame {Spread(medians[r, Wall])}{saved}; main thread CPU {Spread(medians[r, MainCpu])}, " +
                                  $"rasteriser threads CPU {Spread(medians[r, RasterCpu])}; simulation {Spread(medians[r, Simulation])}, " +
                                  $"drawing {Spread(medians[r, Drawing])}, showing {Spread(medians[r, Showing])}");
            }
        }
    }

    private static string Spread(List<double> v) => MacroBench.Spread(v, "F2");

    /// <summary>What leaving the row's kind out saved, by the median over runs of each run's difference.</summary>
    private static string Saved(List<double>[,] m, int row, int figure)
    {
        var d = new List<double>();
        for (int i = 0; i < m[row, figure].Count; i++) d.Add(m[0, figure][i] - m[row, figure][i]);
        d.Sort();
        return d[d.Count / 2].ToString("F2");
    }

    private static double[,] RunStage(int stage, out int threadCount)
    {
        var dataDir = Directory.CreateTempSubdirectory("prophide-render").FullName;
        threadCount = 0;
        try
        {
            var options = new GameOptions { DataDir = dataDir, Stage = stage, Autostart = "seek", Bot = true, Seed = 5 };
            var samples = new List<double>[Rows.Length, Figures];
            for (int r = 0; r < Rows.Length; r++)
                for (int f = 0; f < Figures; f++) samples[r, f] = new List<double>();
            var clock = Stopwatch.StartNew();
            var filter = new DrawFilter
            {
                ActorLayers = (1 << GameLayers.Player) | (1 << GameLayers.Structure) | (1 << GameLayers.Hammer),
                ItemLayers = 1 << GameLayers.Item,
                EffectLayers = 1 << GameLayers.Effect,
                UIPartOf = go =>
                    go.GetComponent<ScreenMarker>() != null || go.GetComponent<OffScreenIndicator>() != null ? DrawPart.Markers
                    : go.GetComponent<UICanvas>() != null && go.name.Contains("Banner", StringComparison.Ordinal) ? DrawPart.Banner
                    : DrawPart.None,
            };
            List<int> raster = null;
            UIRenderer ui = null;
            GameHost host = null;
            int playFrame = 0, measured = 0, row = -1;
            double frameStart = 0, cpuStart = 0, rasterStart = 0, drawAt = 0, presentAt = 0;
            bool drawn = false;
            double RasterCpuMs()
            {
                double sum = 0;
                foreach (var tid in raster)
                    if (ThreadCpu.SecondsOf(tid) is double s && !double.IsNaN(s)) sum += s;
                return sum * 1e3;
            }
            var opts = new DesktopOptions
            {
                Seconds = 90,
                TargetFps = 100000,
                FixedStep = GameHost.FixedStep,
                Filter = filter,
                Started = _ => raster = ThreadCpu.ThreadsNamed("llvmpipe"),
                UIStarted = u => ui = u,
                DrawStarting = () => drawAt = clock.Elapsed.TotalMilliseconds,
                Presenting = () => { presentAt = clock.Elapsed.TotalMilliseconds; drawn = true; },
                AfterFrame = scene =>
                {
                    double now = clock.Elapsed.TotalMilliseconds, cpu = ThreadCpu.Seconds() * 1e3, rast = RasterCpuMs();
                    // Frames under a full-screen advert (whose screens would hide the world) are not counted.
                    if (row >= 0 && drawn && !ui.ScreenCovered)
                    {
                        samples[row, Wall].Add(now - frameStart);
                        samples[row, MainCpu].Add(cpu - cpuStart);
                        samples[row, RasterCpu].Add(rast - rasterStart);
                        samples[row, Simulation].Add(drawAt - frameStart);
                        samples[row, Drawing].Add(presentAt - drawAt);
                        samples[row, Showing].Add(now - presentAt);
                        measured++;
                    }
                    bool playing = host != null && StageManager.instance.CurrentStage?.StagePlay == true;
                    row = playing && ++playFrame > WarmUpFrames ? measured % Rows.Length : -1;
                    filter.Skip = row >= 0 ? Rows[row].skip : DrawPart.None;
                    drawn = false;
                    frameStart = clock.Elapsed.TotalMilliseconds;
                    cpuStart = ThreadCpu.Seconds() * 1e3;
                    rasterStart = RasterCpuMs();
                },
                StopWhen = _ => measured >= FramesEach * Rows.Length,
            };
            DesktopRunner.Run(opts, services =>
            {
                host = new GameHost(options, services.Platform, services.Audio, new Logger(null));
                if (!host.Boot()) throw new InvalidOperationException(host.FatalError);
                return host.Scene;
            }, (dt, render) => host.Frame(dt, render), () => host.Shutdown());
            threadCount = raster?.Count ?? 0;
            if (measured < Rows.Length * 10) return null;
            var result = new double[Rows.Length, Figures];
            for (int r = 0; r < Rows.Length; r++)
                for (int f = 0; f < Figures; f++)
                {
                    var v = samples[r, f];
                    v.Sort();
                    result[r, f] = v[v.Count / 2];
                }
            return result;
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
