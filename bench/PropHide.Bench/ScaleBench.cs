using System.Diagnostics;
using System.Text.Json.Nodes;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Bench;

/// <summary>
/// How a frame's cost grows with the number of actors: the largest stage with 2, 4, 6 and 8
/// actors, played by the autoplayer as the seeker, where every hider looks for the seeker each
/// frame. Prints µs per frame of play. A stage holds at most 8 (the set-up draws seven props for
/// the hiders), so that is as far as real stages go.
/// </summary>
public static class ScaleBench
{
    public static void Run()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (int actors in new[] { 2, 4, 6, 8 })
        {
            var content = Directory.CreateTempSubdirectory("prophide-scale").FullName;
            var data = Directory.CreateTempSubdirectory("prophide-scale-data").FullName;
            try
            {
                CopyTree(shipped, content);
                WithActors(Path.Combine(content, "Stages", $"Stage_{RenderBench.LargestStage:00}.json"), actors);
                double us = Measure(content, data, out int played);
                Console.WriteLine(double.IsNaN(us) ? $"{actors} actors: did not play" : $"{actors} actors: {us:F0} µs/frame ({played} actors on the stage)");
            }
            finally
            {
                Directory.Delete(content, true);
                Directory.Delete(data, true);
            }
        }
    }

    private static double Measure(string content, string data, out int played)
    {
        played = 0;
        var options = new GameOptions { DataDir = data, ContentDir = content, Headless = true, Stage = RenderBench.LargestStage, Autostart = "seek", Bot = true, Seed = 9 };
        var log = new Logger(null);
        var host = new GameHost(options, new HeadlessPlatform(), null, log);
        if (!host.Boot()) { Console.WriteLine("scale: boot failed: " + host.FatalError); return double.NaN; }
        bool Playing() => StageManager.instance.CurrentStage is { StagePlay: true, IsStagePlayEnd: false };
        long frames = 0;
        var sw = new Stopwatch();
        // Four whole matches first: the code must be past the runtime's first, unoptimised tier.
        for (int match = 0; match < 7; match++)
        {
            int guard = 0;
            while (!Playing() && guard++ < 30000 && host.FatalError == null) host.Frame(GameHost.FixedStep);
            if (!Playing()) { Console.WriteLine("scale: " + (host.FatalError ?? string.Join("; ", log.Errors.Take(3)))); break; }
            if (match < 4) { while (Playing() && guard++ < 60000) host.Frame(GameHost.FixedStep); continue; }
            played = StageManager.instance.CurrentStage?.PlayerCount ?? 0;
            sw.Start();
            while (Playing() && guard++ < 60000) { host.Frame(GameHost.FixedStep); frames++; }
            sw.Stop();
        }
        host.Shutdown();
        return frames == 0 ? double.NaN : sw.Elapsed.TotalMilliseconds * 1000 / frames;
    }

    /// <summary>Sets the stage's actor count, adding start spots beside the existing ones.</summary>
    private static void WithActors(string stageFile, int actors)
    {
        var root = JsonNode.Parse(File.ReadAllText(stageFile), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        root["m_playerCount"] = actors;
        var spots = root["m_playerStartPos"]!.AsArray();
        var original = spots.Select(s => (x: s![0]!.GetValue<double>(), z: s[1]!.GetValue<double>())).ToList();
        for (int i = spots.Count; i < actors; i++)
        {
            var (x, z) = original[i % original.Count];
            double step = 0.9 * (i / original.Count);
            spots.Add(new JsonArray(x + (i % 2 == 0 ? step : -step), z + (i % 4 < 2 ? step : -step)));
        }
        File.WriteAllText(stageFile, root.ToJsonString());
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
