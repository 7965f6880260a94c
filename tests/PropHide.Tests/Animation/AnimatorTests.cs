/*
 * Checks how an Animator plays named pose states on the kit's humanoid rig: starting, holding,
 * fading, handing over, and waking again. Each test builds its own kit, plays states by name,
 * steps fixed frames and compares pose snapshots by distance, so thresholds matter more than exact
 * curve values. Stop returns the rig to rest, which gives several tests their baseline. GameStates
 * is also the list that the shipped character models are checked against.
 */
using System.Numerics;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Actors;

namespace PropHide.Tests.Animation;

public class AnimatorTests
{
    // Every state the actors play by name.
    public static readonly string[] GameStates =
    {
        "Idle", "Run", "MoveBack", "Catch", "CountPose", "Die1", "Die2", "Die3", "Die4", "Die5",
        "Dance1", "Dance2", "Dance3", "Fail", "IdleStand", "Appear", "Disappear",
    };

    /// <summary>
    /// xUnit wants one argument array per case, so each name is wrapped in an array of its own.
    /// </summary>
    public static IEnumerable<object[]> StateNames => GameStates.Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(StateNames))]
    public void EveryGameStatePlaysAndMovesTheRig(string state)
    {
        var k = new AnimTestKit();
        var a = k.Humanoid();
        // The default state is already playing, so the rig is stopped first; otherwise the
        // baseline would be a moment of Idle.
        a.Stop();
        var rest = AnimTestKit.Pose(a);
        a.Play(state);
        Assert.Equal(state, a.CurrentState);
        float moved = 0;
        // Keeps the largest distance seen over 40 frames, about 0.67 s, so a state that swings out
        // and comes back to rest still counts as moving.
        for (int i = 0; i < 40; i++) { k.Scene.Frame(AnimTestKit.Step); moved = MathF.Max(moved, AnimTestKit.Distance(rest, AnimTestKit.Pose(a))); }
        Assert.True(moved > 0.1f, $"{state} barely moves the rig ({moved})");
    }

    [Fact]
    public void AStoppedAnimatorPlaysItsHeldPoseAgainFromTheStateNotFromRest()
    {
        // At speed 0 a state stands still at its first moment, frame after frame.
        var k = new AnimTestKit();
        var a = k.Humanoid();
        a.speed = 0f;
        a.Stop();
        var rest = AnimTestKit.Pose(a);
        // The predicate has side effects: it plays each candidate for one frame, and First stops
        // at the one that already stands away from rest at time zero. That state is left playing
        // for the lines below. If none qualifies, First throws.
        string state = GameStates.First(s =>
        {
            a.Stop();
            a.Play(s);
            k.Scene.Frame(AnimTestKit.Step);
            return AnimTestKit.Distance(rest, AnimTestKit.Pose(a)) > 0.05f;
        });
        k.Run(0.1f);
        var held = AnimTestKit.Pose(a);
        a.Stop();
        Assert.True(AnimTestKit.Distance(rest, AnimTestKit.Pose(a)) < 1e-4f);
        // At speed 0 the replayed state has the same time as before the stop, so this catches a
        // player that writes a pose only when its time has changed.
        a.Play(state);
        k.Scene.Frame(AnimTestKit.Step);
        Assert.True(AnimTestKit.Distance(held, AnimTestKit.Pose(a)) < 1e-4f, $"{state} came back at rest");
    }

    [Fact]
    public void TheFiveFallsEndInDifferentPosesAndHoldThem()
    {
        var k = new AnimTestKit();
        var ends = new List<(Vector3, Quaternion, Vector3)[]>();
        for (int n = 1; n <= 5; n++)
        {
            // Each fall gets a fresh rig in the same scene, so no end pose is coloured by the fall
            // before it.
            var a = k.Humanoid();
            a.Play("Die" + n);
            k.Run(2f);
            var end = AnimTestKit.Pose(a);
            // Another second of frames after the end must not move the rig, which tells holding
            // the last pose from drifting or looping.
            k.Run(1f);
            Assert.True(AnimTestKit.Distance(end, AnimTestKit.Pose(a)) < 1e-3f, $"Die{n} does not hold its last pose");
            Assert.True(a.IsFinished);
            ends.Add(end);
        }
        // Starting j at i + 1 compares each pair once: 4 + 3 + 2 + 1 = 10 comparisons.
        for (int i = 0; i < 5; i++)
            for (int j = i + 1; j < 5; j++)
                Assert.True(AnimTestKit.Distance(ends[i], ends[j]) > 0.5f, $"Die{i + 1} and Die{j + 1} end alike");
    }

    [Theory]
    [InlineData("position")]
    [InlineData("rotation")]
    [InlineData("scale")]
    [InlineData("world")]
    public void AHeldPoseIsPutBackWhenSomethingElseMovesAJoint(string how)
    {
        var k = new AnimTestKit();
        var a = k.Humanoid();
        a.Play("Die2");
        // Two seconds take the fall past its end, so the pose is held and no longer changing when
        // the joint is disturbed.
        k.Run(2f);
        var held = AnimTestKit.Pose(a);
        var arm = a.Rig.GetJoint("ArmR");
        switch (how)
        {
            case "position": arm.localPosition += new Vector3(0.5f, 0, 0); break;
            case "rotation": arm.localRotation = Quaternion.Normalize(arm.localRotation * MathUtil.Euler(0, 40, 0)); break;
            case "scale": arm.localScale = new Vector3(2, 2, 2); break;
            case "world": arm.position += new Vector3(0, 0, 0.25f); break;
        }
        // Proves the disturbance is big enough to measure before testing its repair. The position
        // case adds 0.5, and the rotation case 40 / 90, about 0.44.
        Assert.True(AnimTestKit.Distance(held, AnimTestKit.Pose(a)) > 0.1f);
        // Exactly one frame: the animator must write the held pose again on the next update, even
        // though its own state has not moved on.
        k.Run(AnimTestKit.Step);
        Assert.True(AnimTestKit.Distance(held, AnimTestKit.Pose(a)) < 1e-5f);
    }

    [Fact]
    public void PlayingTheRunningStateDoesNotRestartItButAFinishedOneShotRestarts()
    {
        var k = new AnimTestKit();
        var a = k.Humanoid();
        a.Play("Run");
        k.Run(0.2f);
        a.Play("Run");
        // Twelve frames have run, about 0.2 s. A restart would have put the time back to 0.
        Assert.True(a.StateTime > 0.15f);

        int ended = 0;
        a.StateEnded += s => { if (s == "Catch") ended++; };
        a.Play("Catch");
        // Half a second is still inside the swing, so the second Play must be ignored. The next
        // half second carries it past its end, and the event is counted once.
        k.Run(0.5f);
        a.Play("Catch");
        Assert.True(a.StateTime > 0.4f, "a running swing was restarted");
        k.Run(0.5f);
        Assert.Equal(1, ended);
        // The swing is finished now, so the same call restarts it. The time is 0 at once, before a
        // frame runs, and a second end follows.
        a.Play("Catch");
        Assert.Equal(0f, a.StateTime);
        k.Run(1f);
        Assert.Equal(2, ended);
    }

    [Fact]
    public void UnknownStateIsIgnoredWithAWarning()
    {
        var k = new AnimTestKit();
        var a = k.Humanoid();
        a.Play("Run");
        // A bad name must leave the running state alone and only log the name.
        a.Play("Moonwalk");
        Assert.Equal("Run", a.CurrentState);
        Assert.True(k.Scene.Logger.Contains("Moonwalk"));
        Assert.False(a.HasState("Moonwalk"));
    }

    [Fact]
    public void AppearHandsOverToRunAndDisappearStaysShrunk()
    {
        var k = new AnimTestKit();
        var a = k.Humanoid();
        var pivot = a.Rig.GetJoint("Pivot");
        a.Play("Disappear");
        k.Run(1f);
        Assert.Equal("Disappear", a.CurrentState);
        Assert.True(pivot.localScale.X < 0.01f && pivot.localScale.X > 0f, "hidden model keeps a tiny, non-zero scale");
        a.Play("Appear");
        // Nothing here plays Run; Appear passes over to it by itself when it ends, and the scale
        // must be back near 1 by then.
        k.Run(0.5f);
        Assert.Equal("Run", a.CurrentState);
        Assert.InRange(pivot.localScale.X, 0.99f, 1.01f);
    }

    [Fact]
    public void CatchRaisesTheHammerArmBehindThenSmashesItForward()
    {
        var k = new AnimTestKit();
        var a = k.Humanoid();
        var shoulder = a.Rig.GetJoint("ArmR");
        var hand = shoulder.Find("HandR");
        a.Play("Catch");
        // The three runs are 15, 7 and 30 frames, so the checks fall near 0.25 s, 0.37 s and 0.87
        // s of the swing. Changing the timing of Catch means moving these moments too.
        k.Run(0.25f);
        Assert.True(hand.position.Y > shoulder.position.Y + 0.5f, "wind-up lifts the hand over the shoulder");
        Assert.True(hand.position.Z < shoulder.position.Z, "wind-up is behind the head");
        k.Run(0.12f);
        Assert.True(hand.position.Z > shoulder.position.Z + 0.3f, "the smash ends in front");
        Assert.True(hand.position.Y < shoulder.position.Y, "the smash comes down");
        k.Run(0.5f);
        Assert.True(MathUtil.Angle(shoulder.localRotation, Quaternion.Identity) < 1f, "the arm is back at rest after the swing");
    }

    [Fact]
    public void CrossFadeStartsFromThePoseOnScreenAndEndsOnTheNewState()
    {
        var k = new AnimTestKit();
        var a = k.Humanoid(fade: 0f);
        a.Play("Dance1");
        k.Run(0.3f);
        var before = AnimTestKit.Pose(a);
        a.CrossFade("Fail", 0.2f);
        // Advancing by zero applies the pose without letting time pass, so the fade is measured at
        // its very start.
        a.Advance(0f);
        Assert.True(AnimTestKit.Distance(before, AnimTestKit.Pose(a)) < 1e-3f, "a fade must not jump");
        Assert.True(a.IsFading);
        k.Run(0.25f);
        Assert.False(a.IsFading);

        // A second rig without a fade is put at the same moment of Fail, to show that nothing of
        // Dance1 is left once the fade is over.
        var direct = k.Humanoid(fade: 0f);
        direct.Play("Fail");
        direct.Advance(a.StateTime);
        Assert.True(AnimTestKit.Distance(AnimTestKit.Pose(direct), AnimTestKit.Pose(a)) < 1e-2f);
    }

    [Fact]
    public void SpeedScalesHowFastAStatePlays()
    {
        var k = new AnimTestKit();
        var a = k.Humanoid();
        a.speed = 2f;
        a.Play("Catch");
        // At speed 2 these 0.4 s cover 0.8 s of the swing, enough to finish it; at speed 1 it is
        // still running after 0.5 s.
        k.Run(0.4f);
        Assert.True(a.IsFinished);
    }

    [Fact]
    public void ReactivationStartsOverInTheDefaultStateUnlessAStateWasPlayedMeanwhile()
    {
        var k = new AnimTestKit();
        var a = k.Humanoid(defaultState: "Run");
        Assert.Equal("Run", a.CurrentState);
        // Dance2 was played before the object went to sleep, so waking forgets it and returns to
        // the default.
        a.Play("Dance2");
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        Assert.Equal("Run", a.CurrentState);

        a.gameObject.SetActive(false);
        // This state is asked for while the object is inactive, so it wins over the default on
        // waking.
        a.Play("Disappear");
        a.gameObject.SetActive(true);
        Assert.Equal("Disappear", a.CurrentState);
    }

    [Fact]
    public void ARigWithoutSomeJointsStillPlaysTheOthers()
    {
        var k = new AnimTestKit();
        var go = new GameObject("Stub");
        // The only joint on this rig. It must turn with Fail yet keep its own rest position, here
        // (1, 1, 1).
        var head = AnimTestKit.Child(go.transform, "Head", Vector3.One);
        var a = go.AddComponent<Animator>();
        a.poseLibrary = HumanoidPoses.Name;
        a.Play("Fail");
        k.Run(0.5f);
        Assert.True(MathUtil.Angle(head.localRotation, Quaternion.Identity) > 10f);
        Assert.Equal(Vector3.One, head.localPosition);
    }

    [Fact]
    public void PoseLibraryRejectsBrokenStates()
    {
        // The library knows only the joint Head, so a channel for Tail is refused. The next two
        // cases are a follow-on state that does not exist and a length of zero, which the state's
        // own constructor refuses.
        var c = new PoseChannel("Tail", PoseProperty.RotX, Curve.Const(1));
        Assert.Throws<ArgumentException>(() => new PoseLibrary("x", new[] { "Head" }, new[] { new PoseState("A", 1, true, new[] { c }) }));
        Assert.Throws<ArgumentException>(() => new PoseLibrary("x", new[] { "Head" }, new[] { new PoseState("A", 1, false, Array.Empty<PoseChannel>(), next: "B") }));
        Assert.Throws<ArgumentException>(() => new PoseState("A", 0, true, Array.Empty<PoseChannel>()));
    }
}
