using PropHide.Game.Stages;
using Xunit;

namespace PropHide.Tests.Fx;

/// <summary>
/// The stages as a player first meets them: a fresh data folder, no autostart, the autoplayer
/// tapping through the consent and start screens, the role choice and the cards into each stage.
/// Every stage played here is a first visit (its first coins, the first alarm warning, the first
/// tutorial hints and the settings they write, the longest walks yet), and its play makes no
/// garbage. The set-up before play may allocate; play after the countdown may not.
/// Alone, for the reasons given with <see cref="SteadyPlayAllocationTests"/>.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class FirstVisitAllocationTests
{
    [Theory]
    // The first stages of a new player: the very first play of the process, the first hiding and its alarm, the first tutorial hints.
    [InlineData(null, 150, 3)]
    // A returning player whose next stage is the event stage (seek only, its own set-up): the
    // process's first stage, reached from the start screen, and the player's first seeking.
    [InlineData(6, 60, 1)]
    public void PlayOnAStagesFirstVisitThroughTheMenusAllocatesNothing(int? stage, int gameSeconds, int minStages)
    {
        Exception failure = null;
        var thread = new Thread(() => { try { Play(stage, gameSeconds, minStages); } catch (Exception e) { failure = e; } }, 16 * 1024 * 1024);
        thread.Start();
        thread.Join();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
    }

    private static void Play(int? stage, int gameSeconds, int minStages)
    {
        using var g = new TestGame(seed: 21, consentAnswered: false, configure: o => { o.Bot = true; o.Stage = stage; });
        bool Playing() => StageManager.instance.CurrentStage is { StagePlay: true, IsStagePlayEnd: false };
        long bytes = 0, frames = 0;
        var stages = new HashSet<int>();
        var where = new List<string>();
        for (long budget = gameSeconds * 60L * 4; g.Host.GameSeconds < gameSeconds && budget > 0; budget--)
        {
            bool playing = Playing();
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.Step();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!playing || !Playing()) continue;
            frames++;
            bytes += made;
            int no = StageManager.instance.CurrentStageNo;
            stages.Add(no);
            if (made > 0 && where.Count < 8) where.Add($"{made} B at {g.Host.GameSeconds:F2} s on stage {no}, {PropHide.Game.UI.UIManager.instance.Screen}");
        }
        Assert.True(stages.Count >= minStages && frames > 1000, $"only stages {string.Join(", ", stages)} played, {frames} frames of play");
        Assert.True(bytes == 0, $"{bytes} bytes in play: " + string.Join("; ", where));
        Assert.Empty(g.Scene.Logger.Errors);
    }
}
