using System.Diagnostics;
using PropHide.Desktop;
using PropHide.Engine;
using Raylib_cs;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Bench;

/// <summary>
/// Frame time in the real window (run it under xvfb-run for software OpenGL) with a match being
/// played, on the largest and the smallest stage, against its limit: bare Raylib frames that
/// draw the same merged meshes through the same shader, each right after a game frame and
/// through the very view it was drawn from (same eye, direction, field of view and view-volume
/// culling), so both see the same scene and the same load on the machine. Frames are not
/// capped, so the figures are what a frame costs; the ratio is the renderer's and the game's
/// overhead. A second bare frame after each game frame draws everything that game frame drew:
/// the merged meshes, then every other shape the renderer recorded, in its order and colour, one
/// plain DrawMesh each with the same lit shader, the same blob shadows, and the screens drawn again
/// by the UI renderer: the game's frame against it is the renderer's own overhead (batching,
/// sorting, culling, merging), with the content's cost taken out. Usage: render [runs] [stage] (default 3 runs of stages 22 and 13); each figure is
/// min / median / max of the runs' medians. With PROPHIDE_RENDER_SHOTS set to a folder, the last
/// game frame and its two bare frames are saved there as pictures: the first shows the same world,
/// the second the same picture as the game's.
/// </summary>
public static class RenderBench
{
    public const int LargestStage = 22;
    /// <summary>The stage with the least in it (the shortest stage file).</summary>
    public const int SmallestStage = 13;
    private const int PlayFrames = 900;
    /// <summary>Frames of play not counted, so the merged meshes and the driver have settled.</summary>
    private const int WarmUpFrames = 60;

    public static void Run(int runs, int? onlyStage = null)
    {
        if (!DesktopRunner.DisplayAvailable(out var why)) { Console.WriteLine("render: skipped, " + why); return; }
        runs = Math.Max(1, runs);
        foreach (var stage in onlyStage is int one ? new[] { one } : new[] { LargestStage, SmallestStage })
        {
            var game = new List<double>();
            var bare = new List<double>();
            var ratio = new List<double>();
            var vertices = new List<double>();
            var gameCpu = new List<double>();
            var bareCpu = new List<double>();
            var all = new List<double>();
            var allRatio = new List<double>();
            var shapes = new List<double>();
            for (int run = 0; run < runs; run++)
            {
                var r = RunStage(stage);
                if (r == null) { Console.WriteLine($"render: stage {stage}: play did not start"); break; }
                game.Add(r.Value.game);
                bare.Add(r.Value.bare);
                ratio.Add(r.Value.game / r.Value.bare);
                vertices.Add(r.Value.vertices);
                gameCpu.Add(r.Value.gameCpu);
                bareCpu.Add(r.Value.bareCpu);
                all.Add(r.Value.all);
                allRatio.Add(r.Value.game / r.Value.all);
                shapes.Add(r.Value.shapes);
            }
            if (game.Count == 0) continue;
            Console.WriteLine($"render: stage {stage} at 540 x 960, median frame of {PlayFrames} frames of play (min / median / max of {game.Count} runs): " +
                              $"game {MacroBench.Spread(game, "F2")} ms; bare loop of the same merged meshes through the same views " +
                              $"({MacroBench.Spread(vertices, "F0")} vertices a frame) {MacroBench.Spread(bare, "F2")} ms; ratio {MacroBench.Spread(ratio, "F2")}; " +
                              $"main thread's CPU time a frame: game {MacroBench.Spread(gameCpu, "F2")} ms, bare {MacroBench.Spread(bareCpu, "F2")} ms");
            Console.WriteLine($"render: stage {stage}: bare loop of everything the game drew (the merged meshes, then each other shape one plain DrawMesh " +
                              $"with the same lit shader, {MacroBench.Spread(shapes, "F0")} draws a frame, the same shadows, the screens drawn again by the UI renderer) " +
                              $"{MacroBench.Spread(all, "F2")} ms; game to it {MacroBench.Spread(allRatio, "F2")}");
        }
    }

    private readonly record struct Figures(double game, double bare, double gameCpu, double bareCpu, double vertices, double all, double shapes);

    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    private static Figures? RunStage(int stage)
    {
        var dataDir = Directory.CreateTempSubdirectory("prophide-render").FullName;
        int playFrame = 0;
        var shots = Environment.GetEnvironmentVariable("PROPHIDE_RENDER_SHOTS");
        try
        {
            var options = new GameOptions { DataDir = dataDir, Stage = stage, Autostart = "seek", Bot = true, Seed = 5 };
            var frames = new List<double>();
            var bare = new List<double>();
            var frameCpu = new List<double>();
            var bareCpu = new List<double>();
            var all = new List<double>();
            long shapes = 0;
            int covered = 0;
            UIRenderer ui = null;
            double lastCpu = 0;
            long vertices = 0;
            var clock = Stopwatch.StartNew();
            double last = 0;
            GameHost host = null;
            SceneRenderer renderer = null;
            var opts = new DesktopOptions
            {
                Seconds = 60,
                TargetFps = 100000,
                // The same match on every run: the game steps a fixed time per frame.
                FixedStep = GameHost.FixedStep,
                Started = r => { renderer = r; r.RecordShapes = true; },
                UIStarted = u => ui = u,
                AfterFrame = scene =>
                {
                    double now = clock.Elapsed.TotalMilliseconds, cpu = ThreadCpu.Seconds() * 1e3;
                    // Only frames of play count: the loading cover and start screen are cheap.
                    // Frames under a full-screen advert draw no world (the screens cover it): not counted.
                    bool playing = host != null && StageManager.instance.CurrentStage?.StagePlay == true && renderer != null;
                    if (playing && renderer.WorldCovered) { covered++; playing = false; }
                    if (playing && ++playFrame > WarmUpFrames)
                    {
                        frames.Add(now - last);
                        frameCpu.Add(cpu - lastCpu);
                        // Right after each game frame, a bare frame of the same merged meshes through the
                        // view that frame was drawn from: both see the same load on the machine.
                        Raylib.BeginDrawing();
                        int drawn = renderer.DrawMergedOnly(scene, renderer.LastView);
                        if (shots != null && frames.Count == PlayFrames) Screenshot.Save(Path.Combine(shots, $"stage{stage}-bare.png"), out _);
                        Raylib.EndDrawing();
                        double end = clock.Elapsed.TotalMilliseconds, endCpu = ThreadCpu.Seconds() * 1e3;
                        bare.Add(end - now);
                        bareCpu.Add(endCpu - cpu);
                        vertices += drawn;
                        // And a bare frame of everything this game frame drew.
                        Raylib.BeginDrawing();
                        shapes += renderer.DrawRecordedBare(scene, renderer.LastView);
                        ui.Draw(scene);
                        if (shots != null && frames.Count == PlayFrames) Screenshot.Save(Path.Combine(shots, $"stage{stage}-bare-all.png"), out _);
                        Raylib.EndDrawing();
                        double allEnd = clock.Elapsed.TotalMilliseconds;
                        all.Add(allEnd - end);
                        now = allEnd;
                        cpu = ThreadCpu.Seconds() * 1e3;
                    }
                    last = now;
                    lastCpu = cpu;
                },
                StopWhen = _ => frames.Count >= PlayFrames,
                // The last game frame drawn again from the same state, beside its bare frame, to look at.
                ScreenshotPath = shots != null ? Path.Combine(shots, $"stage{stage}-game.png") : null,
            };
            DesktopRunner.Run(opts, services =>
            {
                host = new GameHost(options, services.Platform, services.Audio, new Logger(null));
                if (!host.Boot()) throw new InvalidOperationException(host.FatalError);
                return host.Scene;
            }, (dt, render) => host.Frame(dt, render), () => host.Shutdown());
            if (frames.Count < 30 || bare.Count == 0) return null;
            if (covered > 0) Console.WriteLine($"render: stage {stage}: {covered} frames of play under a full-screen advert (no world drawn) left out");
            return new Figures(Median(frames), Median(bare), Median(frameCpu), Median(bareCpu), vertices / (double)bare.Count, Median(all), shapes / (double)all.Count);
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
