/*
 * Checks how stick input becomes movement, turning and motion states for the player's actor.
 * Seeker builds a stage with the player's seeker at the origin and picks the steering mode before
 * play starts. The tests then hold the stick, run frames and compare position or rotation.
 * HoldStick keeps its direction until the next call or a release, so consecutive pushes act as one
 * continuous hold.
 */
using System.Numerics;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Actors;
using PropHide.Game.Core;

namespace PropHide.Tests.Actors;

/// <summary>The stick on the player's actor: direct steering, the over-the-shoulder tank steering and the motion gate.</summary>
public class MovementTests
{
    /// <summary>
    /// The caller must dispose the returned stage. The opponent is a distant hider, so nothing
    /// blocks the player's path near the origin.
    /// </summary>
    private static (ActorStage w, Player me) Seeker(bool tps)
    {
        var w = new ActorStage(71);
        var me = w.AddSeeker(Vector3.Zero, ai: false);
        w.AddHider(new Vector3(12, 0, 12), ai: true);
        GameManager.instance.CameraTPS = tps;
        w.StartPlay();
        w.Step(2);
        return (w, me);
    }

    [Fact]
    public void A_small_push_runs_at_full_speed_towards_where_the_stick_points()
    {
        var (w, me) = Seeker(tps: false);
        using var _ = w;
        // A tenth of a full push, to show that the stick gives a direction and not a speed.
        w.HoldStick(new Vector2(0.1f, 0f));
        w.RunFor(1);
        float speed = w.Manager.SeekMovementSpeed;
        // After one second the distance equals the average speed. The lower bound leaves room for
        // getting going: at a speed of 5 the range would be 4 to 5.25.
        Assert.InRange(me.transform.position.X, speed * 0.8f, speed * 1.05f);
        Assert.Equal(MotionType.Move, me.AISeek.MotionType);
        // Letting go after the charge is a swing; the seeker stands again when it is over.
        w.ReleaseStick();
        w.Step(2);
        Assert.Equal(MotionType.Catch, me.AISeek.MotionType);
        w.RunFor(0.8);
        Assert.Equal(MotionType.Idle, me.AISeek.MotionType);
    }

    [Fact]
    public void Over_the_shoulder_a_sideways_push_inside_the_thresholds_does_nothing_and_down_walks_backwards()
    {
        var (w, me) = Seeker(tps: true);
        using var _ = w;
        // The thresholds are widened to half a push on either side, so the 0.3 used below falls
        // between them.
        w.Manager.joyVecRotMinXValue = -0.5f;
        w.Manager.joyVecRotMaxXValue = 0.5f;
        var rot = me.transform.rotation;
        w.HoldStick(new Vector2(0.3f, 0f));
        w.RunFor(0.5);
        Assert.True(ActorStage.Flat(Vector3.Zero, me.transform.position) < 0.01f);
        Assert.True(MathUtil.Approximately(rot, me.transform.rotation));

        w.HoldStick(new Vector2(0f, -1f));
        w.RunFor(0.5);
        Assert.Equal(MotionType.MoveBack, me.AISeek.MotionType);
        Assert.True(me.transform.position.Z < -1f, "did not walk backwards");
    }

    [Fact]
    public void Over_the_shoulder_with_the_shipped_tuning_straight_up_walks_straight_and_a_side_push_turns_that_way()
    {
        var (w, me) = Seeker(tps: true);
        using var _ = w;
        var rot = me.transform.rotation;
        // Stick pushed forward, a little off centre: inside the dead zone, so no turn.
        w.HoldStick(new Vector2(0.1f, 1f));
        w.RunFor(0.5);
        Assert.True(MathUtil.Approximately(rot, me.transform.rotation), "turned inside the dead zone");
        Assert.True(me.transform.position.Z > 1f, "did not walk forwards");

        // Full push right turns right (towards +x) at a playable rate, and left turns left.
        w.HoldStick(new Vector2(1f, 0f));
        // A quarter of a second is short enough to bound the turn on both sides: forward.X above
        // 0.3 means more than about 17 degrees, and forward.Z above -0.5 means less than 120.
        w.RunFor(0.25);
        float right = me.transform.forward.X;
        Assert.True(right > 0.3f, $"did not turn right: forward.x {right}");
        Assert.True(me.transform.forward.Z > -0.5f, "turned far too fast");
        w.HoldStick(new Vector2(-1f, 0f));
        w.RunFor(0.5);
        // Compared with the heading reached by the right turn, since the actor does not start this
        // push facing straight ahead.
        Assert.True(me.transform.forward.X < right - 0.3f, "did not turn left");
    }

    [Fact]
    public void Releasing_the_stick_as_a_hider_swings_nothing_and_hides_on_the_next_frame()
    {
        using var w = new ActorStage(72);
        var me = w.AddHider(Vector3.Zero, ai: false);
        w.AddSeeker(new Vector3(12, 0, 12), ai: true);
        w.StartPlay();
        w.HoldStick(new Vector2(0, 1));
        // Confirms that the hider is really running, as it would otherwise be idle before the
        // release too.
        w.Step(3);
        Assert.Equal(MotionType.Move, me.AIHide.MotionType);
        w.ReleaseStick();
        w.Step();
        Assert.Equal(MotionType.Idle, me.AIHide.MotionType);
    }
}
