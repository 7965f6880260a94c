using System.Collections;
using PropHide.Engine;
using Xunit;

namespace PropHide.Tests.Engine;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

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
        for (int i = 0; i < frames - 1; i++) scene.Frame(1 / 60.0);
        Assert.False(done);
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
        scene.Frame(1 / 60.0);
        Assert.Equal(new[] { "inner-start", "inner-end", "after-inner" }, log);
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
        IEnumerator R() { while (true) { ticks++; yield return null; } }
        var r = host.StartRoutine(R());
        host.StopRoutine(r);
        scene.Frame(1 / 60.0);
        Assert.Equal(1, ticks);
        Assert.False(r.IsRunning);

        r = host.StartRoutine(R());
        host.gameObject.SetActive(false);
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
        for (int i = 0; i < 200; i++) scene.Frame(1 / 60.0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) scene.Frame(1 / 60.0);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
        Assert.True(perFrame < 64, $"allocated {perFrame} bytes per frame");
    }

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
        Routine handle = null;
        IEnumerator Inner()
        {
            try
            {
                yield return null;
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
        host.StopRoutine(handle);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void FailingRoutineIsStoppedAndLogged()
    {
        var (scene, host) = Make();
        IEnumerator R() { yield return null; throw new InvalidOperationException("bad"); }
        var r = host.StartRoutine(R());
        scene.Frame(1 / 60.0);
        Assert.False(r.IsRunning);
        Assert.Contains(scene.Logger.Errors, e => e.Contains("bad"));
    }

    [Fact]
    public void AFinishedHandleIsStartedAgainButARunningOneIsNeverTaken()
    {
        var (scene, host) = Make();
        int fired = 0;
        var timer = new DelayedCall(() => fired++);
        var first = host.StartRoutine(timer.Arm(0.5f), null);
        var other = host.StartRoutine(Wait10(), first); // still running: a new handle, the first keeps going
        Assert.NotSame(first, other);
        for (int i = 0; i < 31; i++) scene.Frame(1 / 60.0);
        Assert.Equal(1, fired);
        Assert.False(first.IsRunning);
        Assert.True(other.IsRunning);

        var again = host.StartRoutine(timer.Arm(0.2f), first);
        Assert.Same(first, again);
        for (int i = 0; i < 11; i++) scene.Frame(1 / 60.0);
        Assert.Equal(1, fired);
        scene.Frame(1 / 60.0 + 1e-9);
        Assert.Equal(2, fired);

        host.StartRoutine(timer.Arm(0.1f), first);
        host.StopRoutine(first);
        for (int i = 0; i < 20; i++) scene.Frame(1 / 60.0);
        Assert.Equal(2, fired); // a stopped timer never calls back
        Assert.Equal(1, scene.Routines.Count);

        static IEnumerator Wait10() { yield return Wait.Seconds(10f); }
    }
}
