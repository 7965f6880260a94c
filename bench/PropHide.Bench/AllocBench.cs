using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Bench;

/// <summary>
/// What steady play allocates: the largest stage (8 actors) played by the autoplayer in each
/// role for 600 s of game time after a first stage to fill the pools, with the bytes allocated
/// per frame of play and the gen-0 collections that happened during stages; then the stages a
/// player meets first, reached through the start screen and its menus from a fresh data folder.
/// </summary>
public static class AllocBench
{
    public static void Run()
    {
        foreach (var role in new[] { "hide", "seek" }) RunRole(role);
        RunThroughMenus();
    }

    /// <summary>
    /// The way a player meets each stage: a fresh data folder, no autostart, the autoplayer tapping
    /// through the start screen and its menus into stage 1, 2, 3 ... Each stage played here is its
    /// first visit, with whatever first uses that brings.
    /// </summary>
    private static void RunThroughMenus()
    {
        var dataDir = Directory.CreateTempSubdirectory("prophide-alloc").FullName;
        try
        {
            var options = new GameOptions { DataDir = dataDir, ContentDir = Path.Combine(AppContext.BaseDirectory, "content"), Headless = true, BackgroundSaves = true, Bot = true, Seed = 21 };
            var host = new GameHost(options, new HeadlessPlatform(), null, new Logger(null));
            if (!host.Boot()) { Console.WriteLine("alloc: boot failed: " + host.FatalError); return; }
            bool Playing() => StageManager.instance.CurrentStage is { StagePlay: true, IsStagePlayEnd: false };
            long playFrames = 0, playBytes = 0, framesWithBytes = 0;
            var perStage = new SortedDictionary<int, (long frames, long bytes)>();
            var where = new List<string>();
            const long total = 600 * 60;
            for (long f = 0; f < total; f++)
            {
                bool playing = Playing();
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Frame(GameHost.FixedStep);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!playing || !Playing()) continue;
                playFrames++; playBytes += bytes;
                int no = StageManager.instance.CurrentStageNo;
                perStage.TryGetValue(no, out var s);
                perStage[no] = (s.frames + 1, s.bytes + bytes);
                if (bytes > 0)
                {
                    framesWithBytes++;
                    if (where.Count < 12) where.Add($"{bytes} B at {host.GameSeconds:F1} s, stage {no}, {PropHide.Game.UI.UIManager.instance.Screen}");
                }
            }
            Console.WriteLine($"alloc (through the menus, from a fresh data folder): {playBytes / (double)Math.Max(1, playFrames):F2} bytes/frame in play " +
                              $"({playBytes} bytes over {playFrames} frames of play, {framesWithBytes} frames making any, stages {string.Join(", ", perStage.Select(kv => $"{kv.Key}: {kv.Value.bytes / (double)Math.Max(1, kv.Value.frames):F2}"))}; 600 s of game time)");
            foreach (var w in where) Console.WriteLine("  " + w);
            host.Shutdown();
        }
        finally { Directory.Delete(dataDir, true); }
    }

    private static void RunRole(string role)
    {
        var dataDir = Directory.CreateTempSubdirectory("prophide-alloc").FullName;
        try
        {
            var options = new GameOptions { DataDir = dataDir, ContentDir = Path.Combine(AppContext.BaseDirectory, "content"), Headless = true, BackgroundSaves = true, Stage = RenderBench.LargestStage, Autostart = role, Bot = true, Seed = 21 };
            var host = new GameHost(options, new HeadlessPlatform(), null, new Logger(null));
            if (!host.Boot()) { Console.WriteLine("alloc: boot failed: " + host.FatalError); return; }
            bool Playing() => StageManager.instance.CurrentStage is { StagePlay: true, IsStagePlayEnd: false };
            // The first stage fills the pools and settles the code; steady play comes after it.
            int guard = 0;
            while (!Playing() && guard++ < 20000) host.Frame(GameHost.FixedStep);
            while (Playing() && guard++ < 60000) host.Frame(GameHost.FixedStep);

            // A frame of play is one the stage plays through; the frame in which play ends starts the
            // end of the match (saving, analytics, the results screens) and is counted on its own.
            long playFrames = 0, playBytes = 0, endFrames = 0, endBytes = 0, otherFrames = 0, otherBytes = 0, gen0InPlay = 0, gen0AtEnds = 0, stages = 0;
            // Between matches, apart: the results (from the frame after play ends until the next stage
            // is asked for) and the next stage's set-up (from the frame its predecessor is torn down
            // until play starts, both ends included).
            long resultBytes = 0, setupBytes = 0, setups = 0, stageResults = 0, stagesWithResults = 0, resultsMakingNone = 0;
            bool inSetup = false;
            bool was = false;
            const long total = 600 * 60;
            for (long f = 0; f < total; f++)
            {
                bool playing = Playing();
                if (playing && !was) stages++;
                was = playing;
                var stageBefore = StageManager.instance.CurrentStage;
                int gcBefore = GC.CollectionCount(0);
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Frame(GameHost.FixedStep);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                int gcs = GC.CollectionCount(0) - gcBefore;
                if (playing && Playing()) { playFrames++; playBytes += bytes; gen0InPlay += gcs; }
                else if (playing) { endFrames++; endBytes += bytes; gen0AtEnds += gcs; }
                else
                {
                    otherFrames++; otherBytes += bytes;
                    if (!inSetup && !ReferenceEquals(StageManager.instance.CurrentStage, stageBefore))
                    {
                        inSetup = true;
                        setups++;
                        // One stage's results are over: those that made nothing show what is left once first uses are past.
                        stagesWithResults++;
                        if (stageResults == 0) resultsMakingNone++;
                        stageResults = 0;
                    }
                    if (inSetup) setupBytes += bytes;
                    else { resultBytes += bytes; stageResults += bytes; }
                    if (Playing()) inSetup = false;
                }
            }
            int actors = StageManager.instance.CurrentStage?.PlayerCount ?? 0;
            Console.WriteLine($"alloc ({role}): {playBytes / (double)Math.Max(1, playFrames):F2} bytes/frame, {gen0InPlay} gen-0 collections during stages " +
                              $"({playBytes} bytes in all over {playFrames} frames of play, {actors} actors, {stages} stages, 600 s of game time after a first stage)");
            Console.WriteLine($"alloc ({role}) end of each match, counted apart (the frame play ends in: saving progress, analytics, the results screens): " +
                              $"{endBytes / (double)Math.Max(1, endFrames):F0} bytes per match over {endFrames} matches, {gen0AtEnds} gen-0 collections; " +
                              $"between matches (menus, adverts, the next stage's set-up) {otherBytes / (double)Math.Max(1, otherFrames):F0} bytes/frame");
            Console.WriteLine($"alloc ({role}) between matches, counted apart: the results (from the end of a match until the next stage is asked for: result screens, adverts, rewards) " +
                              $"{resultBytes / (double)Math.Max(1, endFrames):F0} bytes per match over {endFrames} matches, those of {resultsMakingNone} of {stagesWithResults} stages made none; " +
                              $"the next stage's set-up (the last one torn down, the new one built, its start and countdown) {setupBytes / (double)Math.Max(1, setups):F0} bytes per stage over {setups} stages");
            host.Shutdown();
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
