using PropHide.Engine;
using Xunit;

namespace PropHide.Tests.Engine;

/// <summary>Kept routines started again while a run is still going: every run happens, and the extra bodies are kept.</summary>
public class SpareBodyTests
{
    private sealed class Host : Behaviour { }

    [Fact]
    public void OverlappingStartsAllRunAndReuseTheirSpareBodies()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var host = new GameObject("host").AddComponent<Host>();
        scene.Frame(1 / 60.0);
        int fired = 0, ticks = 0;
        var timer = new DelayedStep(host, () => fired++);
        var check = new RepeatingRoutine(host, () => ++ticks % 3 != 0, 0.1f);

        // Three timers and two checks overlap; all of them end before the next round.
        void Round()
        {
            timer.StartAfter(0.2f);
            timer.StartAfter(0.3f);
            timer.StartAfterRealtime(0.25f);
            check.Start();
            check.Start();
            for (int i = 0; i < 40; i++) scene.Frame(1 / 60.0);
        }

        Round();
        Assert.Equal(3, fired);
        Assert.Equal(6, ticks); // each check ran until its third tick
        Assert.Equal(0, Allocations.BestOfRounds(Round));
        int firedBefore = fired, ticksBefore = ticks;
        Round(); // every run still happens on reused bodies
        Assert.Equal(firedBefore + 3, fired);
        Assert.Equal(ticksBefore + 6, ticks);
        Assert.Equal(0, scene.Routines.Count);
    }

    [Fact]
    public void SparesMadeAheadAreUsedBeforeAnyNewOne()
    {
        Scene scene = null;
        int fired = 0;
        // Each round a fresh scene, as each game makes its timers.
        long bytes = Allocations.BestOfFreshRounds(() =>
        {
            scene = new Scene();
            Scene.Current = scene;
            var host = new GameObject("host").AddComponent<Host>();
            scene.Frame(1 / 60.0);
            fired = 0;
            var timer = new DelayedStep(host, () => fired++);
            // The scheduler's own list has room for five once a round of other routines has run.
            var other = new DelayedStep(host, () => { });
            for (int i = 0; i < 5; i++) other.StartAfter(0.1f);
            for (int i = 0; i < 10; i++) scene.Frame(1 / 60.0);

            timer.KeepSpares(3);
            var realTimer = new DelayedStep(host, () => fired++).KeepRealtimeWait();
            return () =>
            {
                for (int i = 0; i < 4; i++) timer.StartAfter(0.1f);
                realTimer.StartAfterRealtime(0.1f); // its real-time wait was made with it
            };
        });
        Assert.Equal(0, bytes);
        for (int i = 0; i < 10; i++) scene.Frame(1 / 60.0);
        Assert.Equal(5, fired);
    }
}
