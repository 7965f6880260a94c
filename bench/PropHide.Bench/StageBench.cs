using System.Diagnostics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Bench;

/// <summary>
/// A whole match headless on the largest stage (8 actors): simulated frames per second of play
/// and bytes allocated per frame, for both roles with the autoplayer.
/// </summary>
public static class StageBench
{
    public static void Run() => Run(null);

    /// <summary>
    /// role: "hide", "seek" or null for both. allocations: also list what the play allocates, by
    /// type. measured: matches timed after the warm-up (the fingerprint is of the default three).
    /// </summary>
    public static void Run(string role, bool allocations = false, int measured = 3)
    {
        foreach (var r in new[] { "hide", "seek" })
            if (role == null || role == r) RunRole(r, allocations, Math.Max(1, measured));
    }

    private static void RunRole(string role, bool allocations, int measured)
    {
        var dataDir = Directory.CreateTempSubdirectory("prophide-stagebench").FullName;
        try
        {
            var options = new GameOptions { DataDir = dataDir, ContentDir = Path.Combine(AppContext.BaseDirectory, "content"), Headless = true, BackgroundSaves = true, Stage = RenderBench.LargestStage, Autostart = role, Bot = true, Seed = 11 };
            var host = new GameHost(options, new HeadlessPlatform(), null, new Logger(null));
            if (!host.Boot()) { Console.WriteLine("stage: boot failed: " + host.FatalError); return; }
            bool Playing() => StageManager.instance.CurrentStage?.StagePlay == true && !StageManager.instance.CurrentStage.IsStagePlayEnd;
            // Warm up with whole matches so pools are filled and the JIT has moved the hot code past
            // its first, unoptimised tier (one match is not enough for that: it measured half speed).
            // A fixed count keeps the measured matches, and so the fingerprint, the same every run.
            int guard = 0;
            for (int match = 0; match < 5; match++)
            {
                guard = 0;
                while (!Playing() && guard++ < 20000) host.Frame(GameHost.FixedStep);
                while (Playing() && guard++ < 40000) host.Frame(GameHost.FixedStep);
            }
            guard = 0;
            while (!Playing() && guard++ < 20000) host.Frame(GameHost.FixedStep);

            int actors = StageManager.instance.CurrentStage?.Players?.Count ?? 0;
            if (Environment.GetEnvironmentVariable("PERF_DEBUG") == "1")
            {
                int cols = 0, trig = 0, bodies = 0;
                foreach (var go in host.Scene.Objects)
                    foreach (var c in go.GetComponents<Collider>())
                        if (c.isRegistered) { cols++; if (c.isTrigger) trig++; if (c.attachedBody != null) bodies++; }
                Console.WriteLine($"colliders {cols} triggers {trig} on bodies {bodies} objects {host.Scene.Objects.Count} behaviours {host.Scene.BehaviourCount} routines {host.Scene.Routines.Count}");
            }
            long frames = 0;
            double ms = 0;
            long bytes = 0;
            var sw = new Stopwatch();
            using var probe = allocations ? new AllocationProbe() : null;
            double fingerprint = 0, cpu = 0;
            for (int match = 0, matches = allocations ? 20 : measured; match < matches; match++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                if (probe != null) probe.Counting = true;
                sw.Restart();
                double c0 = ThreadCpu.Seconds();
                while (Playing() && frames < 2000000) { host.Frame(GameHost.FixedStep); frames++; }
                cpu += ThreadCpu.Seconds() - c0;
                sw.Stop();
                if (probe != null) probe.Counting = false;
                ms += sw.Elapsed.TotalMilliseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                fingerprint += Fingerprint(host.Scene);
                guard = 0;
                while (!Playing() && guard++ < 20000) host.Frame(GameHost.FixedStep);
            }
            Console.WriteLine($"stage ({role}): {actors} actors, {frames} frames of play in {ms:F0} ms = {frames / (ms / 1000):F0} frames/s " +
                              $"({frames / 60.0:F0} s of play; {frames / cpu:F0} frames/s of thread CPU), {bytes / (double)Math.Max(1, frames):F0} bytes allocated per frame; world fingerprint {fingerprint:F3}");
            probe?.Report("stage (" + role + ")");
            host.Shutdown();
        }
        finally { Directory.Delete(dataDir, true); }
    }

    /// <summary>
    /// Sum over the place of every object in play at a match end: equal sums mean the same match
    /// was played. Objects waiting hidden in a pool take no part, and each object is weighed by its
    /// name rather than its place in the scene's list, so warming a pool earlier changes nothing.
    /// </summary>
    private static double Fingerprint(Scene scene)
    {
        double sum = 0;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            var p = go.transform.position;
            sum += (p.X * 3 + p.Y * 5 + p.Z * 7) * ((go.name.Length % 13) + 1) * 1e-3;
        }
        return sum + scene.Clock.frameCount;
    }
}
