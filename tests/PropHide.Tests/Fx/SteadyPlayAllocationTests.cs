using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using Xunit;

namespace PropHide.Tests.Fx;

/// <summary>
/// The promise the alloc bench measures, kept by the suite: once a first stage has filled the
/// pools, the autoplayer's play on the largest stage makes no garbage at all, in either role, and
/// neither does the frame a match ends in (the clear or fail, its analytics, saving progress, the
/// routines that lead to the result screens).
/// It runs with no other test beside it: their garbage would bring full collections, after which
/// the runtime's shared buffer pool (used by the JSON writer) lets its spare buffers go and hands
/// out new ones, which a game making no garbage never sees.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class SteadyPlayAllocationTests
{
    [Theory]
    [InlineData("hide")]
    [InlineData("seek")]
    public void SteadyPlayAndTheEndOfEachMatchAllocateNothing(string role)
    {
        // On a thread of its own, as the game's main thread is: the suite's worker threads carry
        // per-thread caches filled by whatever tests ran on them before.
        Exception failure = null;
        var thread = new Thread(() => { try { Play(role); } catch (Exception e) { failure = e; } }, 16 * 1024 * 1024);
        thread.Start();
        thread.Join();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
    }

    private static void Play(string role)
    {
        using var g = new TestGame(seed: 21, configure: o => { o.Stage = 22; o.Autostart = role; o.Bot = true; });
        bool Playing() => StageManager.instance.CurrentStage is { StagePlay: true, IsStagePlayEnd: false };
        Assert.True(g.RunUntil(Playing, 120), "the first stage never started");
        Assert.True(g.RunUntil(() => !Playing(), 300), "the first stage never ended");

        // Two minutes of game time after it: whole stages, their catches, fail screens and revives.
        long bytes = 0, frames = 0, endBytes = 0;
        int stages = 0, ends = 0;
        bool was = false;
        var where = new List<string>();
        for (int f = 0; f < 120 * 60; f++)
        {
            bool playing = Playing();
            if (playing && !was) stages++;
            was = playing;
            int pending = g.Scene.MainThread.Pending;
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.Step();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (playing && Playing()) { bytes += made; frames++; if (made > 0 && where.Count < 8) where.Add($"{made} B at {g.Host.GameSeconds:F2} s on {PropHide.Game.UI.UIManager.instance.Screen} (posted {pending})"); }
            else if (playing)
            {
                ends++;
                endBytes += made;
                if (made > 0 && where.Count < 8) where.Add($"{made} B as the match ended at {g.Host.GameSeconds:F2} s, {StageStatus()}");
            }
        }
        Assert.True(stages >= 2 && frames > 3000, $"only {stages} stages, {frames} frames of play");
        Assert.True(bytes == 0, $"{bytes} bytes in play: " + string.Join("; ", where));
        Assert.True(ends >= 2, $"only {ends} matches ended");
        Assert.True(endBytes == 0, $"{endBytes} bytes over the ends of {ends} matches: " + string.Join("; ", where));
        Assert.Empty(g.Scene.Logger.Errors);
    }

    private static string StageStatus()
    {
        var stage = StageManager.instance.CurrentStage;
        return stage == null ? "no stage" : stage.IsStagePlayEnd ? (stage.IsStageClear ? "cleared" : "failed") : "play held";
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAlone
{
    public const string Name = "measured alone";
}
