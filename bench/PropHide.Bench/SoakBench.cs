using System.Diagnostics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;

namespace PropHide.Bench;

/// <summary>
/// Many seeds of the autoplayer side by side for a fixed wall time, each a whole game on its own
/// thread and data folder, with the game's promises checked after every frame: gold never below
/// zero, keys 0..3, every stage ends (no stage plays for more than its clock allows), the saved
/// keys stay in range, and nothing reaches the error log. Prints stages played and every
/// broken promise. Usage: soak [seconds] [threads].
/// </summary>
public static class SoakBench
{
    /// <summary>No stage's play may run longer than this much game time (clock plus every extension).</summary>
    private const double LongestStage = 240;

    private sealed class Tally
    {
        public long Frames, Stages, Clears, Fails;
        public readonly List<string> Breaks = new();
        public void Break(int seed, double t, string what)
        {
            if (Breaks.Count < 20) Breaks.Add($"seed {seed} at {t:F1} s: {what}");
            else if (Breaks.Count == 20) Breaks.Add("(more breaks not listed)");
        }
    }

    public static void Run(double seconds, int threads)
    {
        var tallies = new Tally[threads];
        var sw = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() => tallies[i] = Soak(i + 1, seconds)) { IsBackground = true }).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());
        long frames = tallies.Sum(t => t.Frames), stages = tallies.Sum(t => t.Stages);
        var breaks = tallies.SelectMany(t => t.Breaks).ToList();
        Console.WriteLine($"soak: {threads} seeds for {sw.Elapsed.TotalSeconds:F0} s wall: {stages} stages played ({tallies.Sum(t => t.Clears)} clears, " +
                          $"{tallies.Sum(t => t.Fails)} fails), {frames / 60.0 / 3600:F1} h of game time; invariant breaks {breaks.Count}");
        foreach (var b in breaks) Console.WriteLine("  " + b);
    }

    private static Tally Soak(int seed, double seconds)
    {
        var tally = new Tally();
        var dataDir = Directory.CreateTempSubdirectory("prophide-soak").FullName;
        try
        {
            var options = new GameOptions { DataDir = dataDir, ContentDir = Path.Combine(AppContext.BaseDirectory, "content"), Headless = true, BackgroundSaves = true, Bot = true, Seed = seed };
            var host = new GameHost(options, new HeadlessPlatform(), null, new Logger(null));
            if (!host.Boot()) { tally.Break(seed, 0, "boot failed: " + host.FatalError); return tally; }
            var wall = Stopwatch.StartNew();
            double stageStart = 0, lastPlay = 0;
            bool wasPlaying = false;
            int errorsSeen = 0;
            while (wall.Elapsed.TotalSeconds < seconds && host.FatalError == null)
            {
                host.Frame(GameHost.FixedStep);
                tally.Frames++;
                double t = host.GameSeconds;
                if (!host.BootComplete) continue;
                var user = UserDataManager.instance;
                if (user.Gold < 0) tally.Break(seed, t, $"gold {user.Gold}");
                int keys = GameManager.instance.Key;
                if (keys < 0 || keys > 3) tally.Break(seed, t, $"keys {keys}");
                // Keys picked up in play are saved when a stage is won, so only the range is checked.
                if (user.Key < 0 || user.Key > 3) tally.Break(seed, t, $"saved keys {user.Key}");

                var stage = StageManager.instance.CurrentStage;
                bool playing = stage != null && stage.StagePlay && !stage.IsStagePlayEnd;
                if (playing && !wasPlaying) stageStart = t;
                if (!playing && wasPlaying) tally.Stages++;
                if (playing && t - stageStart > LongestStage) { tally.Break(seed, t, $"stage {stage.name} still playing after {LongestStage} s"); stageStart = t; }
                if (!playing && t - (wasPlaying ? t : lastPlay) > LongestStage * 4) { tally.Break(seed, t, "no stage has been played for a long time"); lastPlay = t; }
                if (playing) lastPlay = t;
                wasPlaying = playing;
                var errors = host.Logger.Errors;
                for (; errorsSeen < errors.Count; errorsSeen++) tally.Break(seed, t, "error: " + errors[errorsSeen]);
            }
            if (host.FatalError != null) tally.Break(seed, host.GameSeconds, "fatal: " + host.FatalError);
            host.Shutdown();
            var status = host.FinalStatus ?? "";
            tally.Clears = Count(status, "stagesCleared");
            tally.Fails = Count(status, "stagesFailed");
        }
        catch (Exception e) { tally.Break(seed, 0, "crashed: " + e.GetType().Name + ": " + e.Message); }
        finally { try { Directory.Delete(dataDir, true); } catch (IOException) { } }
        return tally;
    }

    private static long Count(string status, string member)
    {
        int at = status.IndexOf("\"" + member + "\":", StringComparison.Ordinal);
        if (at < 0) return 0;
        int start = at + member.Length + 3, end = start;
        while (end < status.Length && char.IsDigit(status[end])) end++;
        return long.TryParse(status.AsSpan(start, end - start), out var n) ? n : 0;
    }
}
