using System.Diagnostics;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Bench;

/// <summary>
/// How a frame's cost grows with the number of actors: the largest stage played by the
/// autoplayer as the seeker, where every hider looks for the seeker each frame, with 8, 16, 32
/// and 64 actors. A stage holds at most 8 (the player and seven disguised hiders), so for more
/// the bench adds computer hiders once the stage has given its roles, each made as the set-up
/// makes a hider: one of the stage's own props, a nickname tag, a slot and a walk target of its
/// own; they hide and wander with the others. Prints µs per frame of play (thread CPU time
/// beside wall time, since the machine may be shared).
/// </summary>
public static class ScaleBench
{
    public static readonly int[] ActorCounts = { 8, 16, 32, 64 };

    public static void Run()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        double first = double.NaN;
        foreach (int actors in ActorCounts)
        {
            var data = Directory.CreateTempSubdirectory("prophide-scale-data").FullName;
            try
            {
                var (wall, cpu, played) = Measure(content, data, actors);
                if (double.IsNaN(wall)) { Console.WriteLine($"{actors} actors: did not play"); continue; }
                if (double.IsNaN(first)) first = wall;
                Console.WriteLine($"{actors} actors: {wall:F0} µs/frame ({cpu:F0} µs of thread CPU; {played} actors on the stage; {wall / first:F1} times {ActorCounts[0]})");
            }
            finally { Directory.Delete(data, true); }
        }
    }

    private static (double wall, double cpu, int played) Measure(string content, string data, int actors)
    {
        int played = 0;
        var options = new GameOptions { DataDir = data, ContentDir = content, Headless = true, BackgroundSaves = true, Stage = RenderBench.LargestStage, Autostart = "seek", Bot = true, Seed = 9 };
        var log = new Logger(null);
        var host = new GameHost(options, new HeadlessPlatform(), null, log);
        if (!host.Boot()) { Console.WriteLine("scale: boot failed: " + host.FatalError); return (double.NaN, 0, 0); }
        bool Playing() => StageManager.instance.CurrentStage is { StagePlay: true, IsStagePlayEnd: false };
        long frames = 0;
        var sw = new Stopwatch();
        double cpu = 0;
        // Four whole matches first: the code must be past the runtime's first, unoptimised tier.
        for (int match = 0; match < 7; match++)
        {
            int guard = 0;
            Stage grown = null;
            while (!Playing() && guard++ < 30000 && host.FatalError == null)
            {
                host.Frame(GameHost.FixedStep);
                var stage = StageManager.instance.CurrentStage;
                if (stage is { IsSetupDone: true } && stage != grown) { AddHiders(stage, actors); grown = stage; }
            }
            if (!Playing()) { Console.WriteLine("scale: " + (host.FatalError ?? string.Join("; ", log.Errors.Take(3)))); break; }
            if (match < 4) { while (Playing() && guard++ < 60000) host.Frame(GameHost.FixedStep); continue; }
            played = StageManager.instance.CurrentStage?.players.Count ?? 0;
            sw.Start();
            double c0 = ThreadCpu.Seconds();
            while (Playing() && guard++ < 60000) { host.Frame(GameHost.FixedStep); frames++; }
            cpu += ThreadCpu.Seconds() - c0;
            sw.Stop();
        }
        host.Shutdown();
        return frames == 0 ? (double.NaN, 0, 0) : (sw.Elapsed.TotalMilliseconds * 1000 / frames, cpu * 1e6 / frames, played);
    }

    /// <summary>
    /// Fills the stage up to the actor count with computer hiders, in the window between the
    /// roles being given and the hiders going to hide (which then sends them too).
    /// </summary>
    private static void AddHiders(Stage stage, int actors)
    {
        var grid = NavSurface.CurrentGrid;
        var spots = stage.m_playerStartPos;
        var targets = stage.m_moveTargets;
        int existing = stage.players.Count;
        for (int slot = existing; slot < actors; slot++)
        {
            // Beside an existing start spot, on walkable ground.
            var near = spots[slot % spots.Count].position;
            float step = 0.9f * (1 + slot / spots.Count);
            var at = near + new Vector3(slot % 2 == 0 ? step : -step, 0f, slot % 4 < 2 ? step : -step);
            if (grid != null && grid.FindNearestWalkable(at, out var walkable)) at = new Vector3(walkable.X, near.Y, walkable.Z);
            var spot = new GameObject("PlayerStartPos_" + slot).transform;
            spot.SetParent(spots[0].parent, false);
            spot.position = at;
            var target = new GameObject("MoveTarget_" + slot).transform;
            target.SetParent(targets.Count > 0 ? targets[0].parent : stage.transform, false);
            target.position = at;
            targets.Add(target);
            var go = EngineObject.Instantiate(stage.m_loadProps[slot % stage.m_loadProps.Count], spot);
            var p = go?.GetComponent<Game.Actors.Player>();
            if (p == null) continue;
            go.transform.localPosition = Vector3.Zero;
            p.PlayerIndex = slot;
            p.PlayerName = "Extra " + slot;
            p.SetPlayer(PlayerType.Hide, true);
            stage.players.Add(p);
            stage.catchCount += 1;
            stage.m_playerCount += 1;
            UIManager.instance.SetPlayerInfoAlert(p);
        }
    }
}
