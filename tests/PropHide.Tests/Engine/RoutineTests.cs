/*
 * Drives routines by hand, calling scene.Frame with a sixtieth of a second at a time, and checks
 * in which frame they resume, in what order, and how they end. Make supplies a scene and a host
 * Behaviour; a routine started on the host runs at once to its first yield and then moves on only
 * when Frame is called. Plain iterators come first, then DelayedStep, RepeatingRoutine and
 * StepRoutine, which reuse a finished handle and must run without allocating once warmed up.
 * Expected frame counts come from seconds times 60, with a small margin where summed fractions
 * could fall just short.
 */
using System.Collections;
using PropHide.Engine;
using Xunit;

namespace PropHide.Tests.Engine;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Scene.Current has to be set before the GameObject is made, because the constructor takes no
    /// scene. One frame is run here, so the tests begin with a host that has already been through a
    /// frame.
    /// </summary>
    private static (Scene, Host) Make()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var host = new GameObject("host").AddComponent<Host>();
        scene.Frame(1 / 60.0);
        return (scene, host);
    }

    [Fact]
    public void RunsAtOnceUntilFirstYieldThenNextFrame()
    {
        var (scene, host) = Make();
        var log = new List<long>();
        IEnumerator R() { log.Add(Time.frameCount); yield return null; log.Add(Time.frameCount); }
        host.StartRoutine(R());
        Assert.Single(log);
        scene.Frame(1 / 60.0);
        // The first entry is written inside StartRoutine, before any further frame, and the second
        // exactly one frame later.
        Assert.Equal(new[] { log[0], log[0] + 1 }, log);
    }

    [Theory]
    [InlineData(1.0f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(0.2f, 12)]
    public void SecondsWaitUsesGameTime(float seconds, int frames)
    {
        var (scene, host) = Make();
        bool done = false;
        IEnumerator R() { yield return Wait.Seconds(seconds); done = true; }
        host.StartRoutine(R());
        // Runs one frame less than the wait needs: for 0.5 seconds that is 29 of 30 frames, after
        // which the routine must still be waiting.
        for (int i = 0; i < frames - 1; i++) scene.Frame(1 / 60.0);
        Assert.False(done);
        // The extra nanosecond covers rounding, since many additions of 1/60 can end slightly
        // below the wanted total.
        scene.Frame(1 / 60.0 + 1e-9);
        Assert.True(done);
    }

    [Fact]
    public void TimeScaleStretchesGameWaitsButNotRealtimeWaits()
    {
        var (scene, host) = Make();
        bool game = false, real = false;
        IEnumerator G() { yield return Wait.Seconds(1f); game = true; }
        IEnumerator Rt() { yield return Wait.Realtime(1f); real = true; }
        host.StartRoutine(G());
        host.StartRoutine(Rt());
        scene.Clock.timeScale = 0.5f;
        // 61 frames are about 1.02 real seconds but only 0.51 game seconds at half speed. The
        // second batch brings game time to about 1.02, which ends the other wait.
        for (int i = 0; i < 61; i++) scene.Frame(1 / 60.0);
        Assert.True(real);
        Assert.False(game);
        for (int i = 0; i < 61; i++) scene.Frame(1 / 60.0);
        Assert.True(game);
    }

    [Fact]
    public void EndOfFrameResumesAfterRenderInTheSameFrame()
    {
        var (scene, host) = Make();
        var order = new List<string>();
        IEnumerator R() { yield return Wait.EndOfFrame; order.Add("end"); }
        host.StartRoutine(R());
        scene.Frame(1 / 60.0, () => order.Add("render"));
        Assert.Equal(new[] { "render", "end" }, order);
    }

    [Fact]
    public void UntilNestedAndRoutineHandleWaits()
    {
        var (scene, host) = Make();
        bool flag = false;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner-start"); yield return null; log.Add("inner-end"); }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after-inner");
            yield return Wait.Until(() => flag);
            log.Add("after-until");
        }
        var outer = host.StartRoutine(Outer());
        IEnumerator Waiter() { yield return outer; log.Add("after-outer"); }
        host.StartRoutine(Waiter());
        // Within this one frame Inner ends, Outer goes on past it and reaches the Until wait.
        // Returning from a nested iterator costs no extra frame.
        scene.Frame(1 / 60.0);
        Assert.Equal(new[] { "inner-start", "inner-end", "after-inner" }, log);
        // The flag is still false here, so this frame must add nothing to the log.
        scene.Frame(1 / 60.0);
        flag = true;
        scene.Frame(1 / 60.0);
        // A routine waiting on another resumes as soon as that one ends.
        Assert.Equal(new[] { "inner-start", "inner-end", "after-inner", "after-until", "after-outer" }, log);
    }

    [Fact]
    public void StopDeactivateAndDestroyCancelRoutines()
    {
        var (scene, host) = Make();
        int ticks = 0;
        // A start runs the body to its first yield, so it adds one tick by itself. The expected
        // totals of 1, 2 and 3 therefore mean that no cancelled routine ticked again in a later
        // frame.
        IEnumerator R() { while (true) { ticks++; yield return null; } }
        var r = host.StartRoutine(R());
        host.StopRoutine(r);
        scene.Frame(1 / 60.0);
        Assert.Equal(1, ticks);
        Assert.False(r.IsRunning);

        r = host.StartRoutine(R());
        host.gameObject.SetActive(false);
        // Switching the host on again before the next frame must not revive the routine that
        // switching it off ended.
        host.gameObject.SetActive(true);
        scene.Frame(1 / 60.0);
        Assert.Equal(2, ticks);
        Assert.False(r.IsRunning);

        r = host.StartRoutine(R());
        EngineObject.DestroyImmediate(host.gameObject);
        scene.Frame(1 / 60.0);
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void CachedWaitsAndSteadyRoutinesDoNotAllocate()
    {
        var (scene, host) = Make();
        IEnumerator R() { while (true) { yield return Wait.Seconds(0.25f); yield return null; } }
        host.StartRoutine(R());
        Assert.Same(Wait.Seconds(0.25f), Wait.Seconds(0.25f));
        // Warm-up of 200 frames, a little over 3 seconds, so that the loop has gone through both
        // of its waits several times before the count starts.
        for (int i = 0; i < 200; i++) scene.Frame(1 / 60.0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) scene.Frame(1 / 60.0);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
        Assert.True(perFrame < 64, $"allocated {perFrame} bytes per frame");
    }

    /// <summary>
    /// Itself has no arm in the switch below, because in that case the stop comes from inside Inner
    /// during the first frame.
    /// </summary>
    public enum StopBy { Handle, Deactivate, Destroy, Itself }

    [Theory]
    [InlineData(StopBy.Handle)]
    [InlineData(StopBy.Deactivate)]
    [InlineData(StopBy.Destroy)]
    [InlineData(StopBy.Itself)]
    public void StoppedRoutineRunsFinallyBlocksInnermostFirstAndOnce(StopBy how)
    {
        var (scene, host) = Make();
        var log = new List<string>();
        // Inner reads this variable, although it is only assigned when StartRoutine returns. That
        // works because the start runs Inner no further than its first yield, which comes before
        // the read.
        Routine handle = null;
        IEnumerator Inner()
        {
            try
            {
                yield return null;
                // A routine that stops itself is not cut off in mid-step: it runs on to its next
                // yield, so after-stop is logged before the finally blocks run.
                if (how == StopBy.Itself) { host.StopRoutine(handle); log.Add("after-stop"); }
                yield return Wait.Seconds(10f);
                log.Add("inner-end");
            }
            finally { log.Add("inner-finally"); }
        }
        IEnumerator Outer()
        {
            try { yield return Inner(); log.Add("outer-end"); }
            finally { log.Add("outer-finally"); }
        }
        handle = host.StartRoutine(Outer());
        Assert.Empty(log);
        switch (how)
        {
            case StopBy.Handle: host.StopRoutine(handle); break;
            case StopBy.Deactivate: host.gameObject.SetActive(false); break;
            case StopBy.Destroy: EngineObject.DestroyImmediate(host.gameObject); break;
        }
        for (int i = 0; i < 3; i++) scene.Frame(1 / 60.0);
        var expected = how == StopBy.Itself
            ? new[] { "after-stop", "inner-finally", "outer-finally" }
            : new[] { "inner-finally", "outer-finally" };
        Assert.Equal(expected, log);
        Assert.False(handle.IsRunning);
        // Stopping a handle that has already ended must do nothing, so the finally blocks do not
        // log a second time.
        host.StopRoutine(handle);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void FailingRoutineIsStoppedAndLogged()
    {
        var (scene, host) = Make();
        IEnumerator R() { yield return null; throw new InvalidOperationException("bad"); }
        var r = host.StartRoutine(R());
        // The exception must not escape from Frame. It ends the routine and its message goes to
        // the scene's logger.
        scene.Frame(1 / 60.0);
        Assert.False(r.IsRunning);
        Assert.Contains(scene.Logger.Errors, e => e.Contains("bad"));
    }

    [Fact]
    public void AFinishedHandleIsStartedAgainButARunningOneIsNeverTaken()
    {
        var (scene, host) = Make();
        int fired = 0;
        var timer = new DelayedStep(host, () => fired++);
        var first = timer.StartAfter(0.5f);
        // The second argument offers a handle for reuse. It is taken only when its run has ended,
        // so here the running timer keeps its handle and still fires.
        var other = host.StartRoutine(Wait10(), first); // still running: a new handle, the first keeps going
        Assert.NotSame(first, other);
        // 31 frames are about 0.517 seconds, just past the 0.5 second timer and far short of the
        // 10 second routine.
        for (int i = 0; i < 31; i++) scene.Frame(1 / 60.0);
        Assert.Equal(1, fired);
        Assert.False(first.IsRunning);
        Assert.True(other.IsRunning);

        var again = timer.StartAfter(0.2f);
        Assert.Same(first, again);
        // A wait of 0.2 seconds is 12 frames: after 11 it must not have fired, and the twelfth,
        // made slightly longer against rounding, fires it.
        for (int i = 0; i < 11; i++) scene.Frame(1 / 60.0);
        Assert.Equal(1, fired);
        scene.Frame(1 / 60.0 + 1e-9);
        Assert.Equal(2, fired);

        Assert.Same(first, timer.StartAfter(0.1f));
        host.StopRoutine(first);
        for (int i = 0; i < 20; i++) scene.Frame(1 / 60.0);
        Assert.Equal(2, fired); // a stopped timer never calls back
        // The routine still left is the 10 second one, so neither the finished nor the stopped
        // timer stays in the scheduler.
        Assert.Equal(1, scene.Routines.Count);

        static IEnumerator Wait10() { yield return Wait.Seconds(10f); }
    }

    [Fact]
    public void AHandleStartedAgainWakesAfterRoutinesStartedBeforeItAsANewOneWould()
    {
        var (scene, host) = Make();
        var log = new List<string>();
        var a = new DelayedStep(host, () => log.Add("A"));
        var first = a.StartAfter(0.1f);
        var again = first;
        // B wakes in the same frame as A, just after it: it starts C, then A again on A's finished handle.
        var b = new DelayedStep(host, () =>
        {
            log.Add("B");
            host.StartRoutine(C());
            again = a.StartAfter(0.1f);
        });
        b.StartAfter(0.1f);
        // 15 frames are 0.25 seconds, enough for the first pair of 0.1 second waits and for the
        // second pair that B starts.
        for (int i = 0; i < 15; i++) scene.Frame(1 / 60.0);
        Assert.Same(first, again);
        Assert.Equal(new[] { "A", "B", "C", "A" }, log); // C was started first, so it resumes first

        IEnumerator C() { yield return Wait.Seconds(0.1f); log.Add("C"); }
    }

    [Fact]
    public void ARepeatingRoutineChecksEveryIntervalUntilTheCheckSaysStopAndStartsAgainOnItsHandle()
    {
        var (scene, host) = Make();
        var at = new List<long>();
        int stopAfter = 3;
        // The check says stop whenever the number of checks so far is a multiple of stopAfter.
        // With 3, the first and second checks return true and the third returns false.
        var check = new RepeatingRoutine(host, () => { at.Add(scene.Clock.frameCount); return at.Count % stopAfter != 0; }, 0.1f);
        var first = check.Start();
        Assert.Empty(at); // the first check comes after one interval, not at the start
        for (int i = 0; i < 40; i++) scene.Frame(1 / 60.0);
        Assert.Equal(3, at.Count); // the third check said stop
        Assert.Equal(at[1] - at[0], at[2] - at[1]);
        // 0.1 seconds is 6 frames, or 7 when the rounded sum falls just short.
        Assert.InRange(at[1] - at[0], 6, 7);
        Assert.False(first.IsRunning);

        Assert.Same(first, check.Start());
        var spare = check.Start(); // while the first run goes on: a run of its own
        Assert.NotSame(first, spare);
        // Three checks are recorded so far and the two runs share the list. The fourth check stops
        // one run, the fifth lets the other continue and the sixth stops it, so both end well
        // within 40 frames.
        stopAfter = 2;
        for (int i = 0; i < 40; i++) scene.Frame(1 / 60.0);
        Assert.False(first.IsRunning || spare.IsRunning);

        void Cycle()
        {
            check.Start();
            // The list holds an even number of checks here, so a cycle makes two: an odd one that
            // continues and an even one that stops. They take at most 14 frames, which leaves the
            // handle free for the next cycle.
            for (int i = 0; i < 20; i++) scene.Frame(1 / 60.0);
        }
        // Room is reserved in advance, because growth of the test's own list would count as
        // allocation in the measured rounds.
        at.Capacity = 256;
        Cycle();
        Assert.Equal(0, Allocations.BestOfRounds(Cycle));
        Assert.False(first.IsRunning);
    }

    // Counts to a limit, one step a frame after a first wait of game seconds; logs how it ended.
    private sealed class Counter : StepRoutine
    {
        private readonly Behaviour _host;
        private readonly List<string> _log;
        private int _n;

        public Counter(Behaviour owner, List<string> log) : base(owner) { _host = owner; _log = log; }

        /// <summary>
        /// A second body has its own _n, so overlapping runs do not disturb each other's count.
        /// Both write to the same log, which is how the test sees them side by side.
        /// </summary>
        protected override StepRoutine Spare() => new Counter(_host, _log);

        protected override object Step(int step)
        {
            switch (step)
            {
                // The count is reset here and not in the constructor, because the same body is run
                // again after it has finished.
                case 0: _n = 0; _log.Add("start"); return Then(1, Seconds(0.1f));
                case 1:
                    // Step 1 names itself as the next step until _n reaches 3: it wakes with 1,
                    // then 2, and on the third frame logs the end.
                    if (++_n < 3) return Then(1, NextFrame);
                    _log.Add("end");
                    return Done;
                default: return Done;
            }
        }

        /// <summary>
        /// Runs when a run is cut short. A run that reaches Done logs end and does not come here,
        /// as the expected logs below show.
        /// </summary>
        protected override void Stopped() => _log.Add("stopped");
    }

    [Fact]
    public void AStepRoutineRunsItsStepsAgainOnOneHandleAndABusyStartGetsASpare()
    {
        var (scene, host) = Make();
        var log = new List<string>();
        var body = new Counter(host, log);
        var first = body.Start();
        Assert.True(body.IsBusy);
        for (int i = 0; i < 6; i++) scene.Frame(1 / 60.0); // 0.1 s wait, then three steps a frame apart
        Assert.Equal(new[] { "start" }, log);
        // The wait ends on frame 6 or 7 and the third count follows two frames later, so the run
        // is over by frame 9.
        for (int i = 0; i < 3; i++) scene.Frame(1 / 60.0);
        Assert.Equal(new[] { "start", "end" }, log);
        Assert.False(first.IsRunning);
        Assert.False(body.IsBusy);

        // Started again: the same handle; a start while it runs makes a second run of its own.
        var again = body.Start();
        Assert.Same(first, again);
        var spare = body.Start();
        Assert.NotSame(first, spare);
        Assert.Equal(2, scene.Routines.Count);
        // Only the first run is stopped. The spare shares neither its handle nor its count and
        // goes on.
        host.StopRoutine(first);
        Assert.Equal(new[] { "start", "end", "start", "start", "stopped" }, log);
        for (int i = 0; i < 12; i++) scene.Frame(1 / 60.0);
        Assert.Equal("end", log[^1]); // the spare ran on to its end
        Assert.Equal(0, scene.Routines.Count);

        // A run to the end and back, measured: the body, its wait and its handle are all reused.
        void Cycle()
        {
            body.Start();
            for (int i = 0; i < 9; i++) scene.Frame(1 / 60.0);
        }
        Cycle();
        // Reserves room for the entries of the measured cycles, so that growth of the log is not
        // mistaken for allocation by the routine.
        log.Capacity = 64;
        Assert.Equal(0, Allocations.BestOfRounds(Cycle));
        Assert.Equal("end", log[^1]);
    }
}
