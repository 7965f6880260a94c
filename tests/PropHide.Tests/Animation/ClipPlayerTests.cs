/*
 * Checks how a ClipPlayer runs clips on a child transform: end callbacks, event keys, looping, the
 * default clip and unscaled time. Rise builds a simple rising clip and Make puts a player and its
 * Visual child into the kit's scene. Tests then start a clip, run fixed frames and look at the
 * callbacks, the recorded keys or the child's position.
 */
using System.Numerics;
using PropHide.Engine;
using Xunit;

namespace PropHide.Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>
    /// Records each event as clip:key:value, so one list shows both the order and the content.
    /// </summary>
    private sealed class Receiver : Behaviour, IClipEventReceiver
    {
        public readonly List<string> Keys = new();
        public bool destroyOnEnd;
        public void OnClipEvent(string clip, string key, int value)
        {
            Keys.Add($"{clip}:{key}:{value}");
            // Destroys the object from inside the player's own event call, so the player must cope
            // with being gone when the call returns.
            if (destroyOnEnd && key == "EndEvent") DestroyImmediate(gameObject);
        }
    }

    /// <summary>
    /// Raises Visual in a straight line from 0 to 2 over the clip's length. The track is added to
    /// the rest position: Make puts Visual at height 1, so halfway through it stands at 2 and at
    /// the end at 3.
    /// </summary>
    private static AnimationClip Rise(string name = "Rise", float length = 0.5f, bool loop = false, params ClipEvent[] events)
        => new(name, length, loop, new[] { new ClipTrack("Visual", PoseProperty.PosY, Curve.KeysEased(Ease.Linear, 0, 0, length, 2)) }, events);

    /// <summary>
    /// The clips are added after the component, so a test that needs a default clip on waking must
    /// wrap this call in a construction bracket.
    /// </summary>
    private static (ClipPlayer player, Transform visual) Make(AnimTestKit k, params AnimationClip[] clips)
    {
        var go = new GameObject("Pickup");
        var visual = AnimTestKit.Child(go.transform, "Visual", new Vector3(0, 1, 0));
        var p = go.AddComponent<ClipPlayer>();
        p.AddClips(clips);
        return (p, visual);
    }

    [Fact]
    public void ClipsBoundAheadPlayTheSamePoseAndTheirFirstPlayAllocatesNothing()
    {
        var k = new AnimTestKit();
        var (lazy, lazyVisual) = Make(k, Rise());
        lazy.Play("Rise");
        lazy.Advance(0.25f);

        // Measures up to four times and keeps the lowest figure, so one-time costs of running code
        // for the first time drop out. Each round makes a new player, because only a first play is
        // of interest.
        long best = long.MaxValue;
        for (int round = 0; round < 4 && best != 0; round++)
        {
            var (p, visual) = Make(k, Rise());
            // Binding must come before the byte count is read, so that its cost stays out of the
            // measurement.
            p.BindAll();
            long before = GC.GetAllocatedBytesForCurrentThread();
            p.Play("Rise");
            p.Advance(0.25f);
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(visual.localPosition == lazyVisual.localPosition);
            p.ResetPose();
            Assert.True(visual.localPosition == new Vector3(0, 1, 0));
        }
        Assert.Equal(0, best);
    }

    [Fact]
    public void OneShotRunsItsLengthThenFiresTheEndOnceAndHoldsTheLastPose()
    {
        var k = new AnimTestKit();
        var (p, visual) = Make(k, Rise(length: 0.5f));
        int ends = 0;
        Assert.True(p.Play("Rise", () => ends++));
        Assert.Equal(0.5f, p.Length("Rise"));
        // 27 frames leave the clip just short of its 0.5 s; the 6 that follow take it to 0.55 s,
        // past the end.
        k.Run(0.45f);
        Assert.Equal(0, ends);
        Assert.True(p.IsPlaying);
        k.Run(0.1f);
        Assert.Equal(1, ends);
        Assert.False(p.IsPlaying);
        // The name of a finished clip stays readable although IsPlaying is false.
        Assert.Equal("Rise", p.CurrentClip);
        k.Run(1f);
        Assert.Equal(1, ends);
        Assert.Equal(3f, visual.localPosition.Y, 3);
    }

    [Fact]
    public void StoppedOrReplacedClipsNeverFireTheirEnd()
    {
        var k = new AnimTestKit();
        var (p, _) = Make(k, Rise("A"), Rise("B", 0.3f));
        var fired = new List<string>();
        p.Play("A", () => fired.Add("A1"));
        k.Run(0.2f);
        p.Stop();
        k.Run(1f);
        Assert.Empty(fired);

        p.Play("A", () => fired.Add("A2"));
        k.Run(0.2f);
        // B replaces A at 0.2 s. The second that follows is long enough for A to have ended, so
        // its silence shows that its callback was dropped.
        p.Play("B", () => fired.Add("B"));
        k.Run(1f);
        Assert.Equal(new[] { "B" }, fired);

        // Playing the same clip again restarts it; only the newest callback counts.
        p.Play("A", () => fired.Add("A3"));
        // After the restart, 0.3 s more makes 0.6 s since A3 began, past the clip's 0.5 s, yet
        // nothing may fire. The last 0.3 s brings A4 to its end.
        k.Run(0.3f);
        p.Play("A", () => fired.Add("A4"));
        k.Run(0.3f);
        Assert.Equal(new[] { "B" }, fired);
        k.Run(0.3f);
        Assert.Equal(new[] { "B", "A4" }, fired);
    }

    [Fact]
    public void AnEndCallbackMayStartTheNextClip()
    {
        var k = new AnimTestKit();
        var (p, _) = Make(k, Rise("A", 0.2f), Rise("B", 0.2f));
        var fired = new List<string>();
        // The player must not clear its state after calling back, or it would wipe out the B that
        // the callback has just started.
        p.Play("A", () => { fired.Add("A"); p.Play("B", () => fired.Add("B")); });
        k.Run(1f);
        Assert.Equal(new[] { "A", "B" }, fired);
    }

    [Fact]
    public void LoopingClipNeverEndsAndFiresItsKeysEveryLap()
    {
        var k = new AnimTestKit();
        var (p, _) = Make(k, Rise("Spin", 0.5f, loop: true, new ClipEvent(0.25f, "Tick")));
        var r = p.gameObject.AddComponent<Receiver>();
        bool ended = false;
        p.Play("Spin", () => ended = true);
        // The key at 0.25 s of a 0.5 s lap falls at 0.25, 0.75 and 1.25 s; the next would be at
        // 1.75 s, so three are expected.
        k.Run(1.4f);
        Assert.False(ended);
        Assert.True(p.IsPlaying);
        Assert.Equal(3, r.Keys.Count);
    }

    [Fact]
    public void EventKeysReachReceiversAndAReceiverMayDestroyTheObject()
    {
        var k = new AnimTestKit();
        // The second key lies exactly on the clip's end and must still fire. It comes before the
        // end callback, which is never reached because the receiver destroys the object.
        var (p, _) = Make(k, Rise("Take", 0.3f, false, new ClipEvent(0.1f, "Pop", 2), new ClipEvent(0.3f, "EndEvent")));
        var r = p.gameObject.AddComponent<Receiver>();
        r.destroyOnEnd = true;
        bool ended = false;
        p.Play("Take", () => ended = true);
        k.Run(0.5f);
        Assert.Equal(new[] { "Take:Pop:2", "Take:EndEvent:0" }, r.Keys);
        Assert.True(p.gameObject.IsDestroyed);
        Assert.False(ended);
    }

    [Fact]
    public void UnknownClipIsRefusedWithAWarning()
    {
        var k = new AnimTestKit();
        var (p, _) = Make(k, Rise());
        bool ended = false;
        Assert.False(p.Play("Nope", () => ended = true));
        k.Run(1f);
        Assert.False(ended);
        Assert.False(p.IsPlaying);
        Assert.True(k.Scene.Logger.Contains("Nope"));
    }

    [Fact]
    public void DefaultClipStartsWhenTheObjectWakes()
    {
        var k = new AnimTestKit();
        // Holds back the waking until the clip and defaultClip are both set.
        k.Scene.BeginConstruction();
        var (p, _) = Make(k, Rise("Idle", 1f, loop: true));
        p.defaultClip = "Idle";
        k.Scene.EndConstruction();
        Assert.True(p.IsPlayingClip("Idle"));
    }

    [Fact]
    public void UnscaledClipsKeepPlayingWhileTheGameIsPaused()
    {
        var k = new AnimTestKit();
        var scaled = Rise("S", 0.5f);
        // Shares the tracks of the scaled clip, so the clock it follows is the difference that
        // counts.
        var unscaled = new AnimationClip("U", 0.5f, false, scaled.tracks, unscaledTime: true);
        var (a, _) = Make(k, scaled);
        var (b, _) = Make(k, unscaled);
        a.Play("S");
        b.Play("U");
        // Scaled time stands still, so after a second S has not ended while U has run out.
        k.Scene.Clock.timeScale = 0f;
        k.Run(1f);
        Assert.True(a.IsPlaying);
        Assert.False(b.IsPlaying);
    }
}
