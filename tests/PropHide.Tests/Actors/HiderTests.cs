/*
 * Checks how hiders react to a seeker, how puddle footprints behave and what a revive leaves
 * untouched. Each test builds its own ActorStage, places actors, calls StartPlay and then steps
 * frames until the expected state appears. Several tests set aiPath.maxSpeed to zero or move a
 * transform by hand, so that just one cause can explain the result. Such changes come after
 * StartPlay, once the actors have been started.
 */
using System.Numerics;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.Items;

namespace PropHide.Tests.Actors;

/// <summary>The computer's hiders: staying in cover, fleeing; and the footprint trail of the player's hider.</summary>
public class HiderTests
{
    [Fact]
    public void A_hidden_hider_stays_in_cover_while_the_players_seeker_is_near_and_leaves_once_it_is_gone()
    {
        using var w = new ActorStage(21);
        // The hider faces the seeker four units away, while the seeker looks the other way.
        var me = w.AddSeeker(new Vector3(0, 0, -4), ai: false, yaw: 180f);
        var h = w.AddHider(new Vector3(0, 0, 0), ai: true, yaw: 180f);
        w.StartPlay();
        var start = h.transform.position;
        // ActorStage sets the hiders' next-move time to 0.5 seconds, so six seconds without a step
        // means the nearby seeker is what holds it in place.
        w.RunFor(6);
        Assert.Equal(MotionType.Idle, h.AIHide.MotionType);
        Assert.True(ActorStage.Flat(start, h.transform.position) < 0.01f);

        // The seeker is moved 14 units away in one go, and the next check confirms that this lies
        // beyond the view radius before any reaction is expected.
        me.transform.position = new Vector3(0, 0, -14);
        Assert.True(ActorStage.Flat(me.transform.position, h.transform.position) > h.AIHide.viewRadius);
        w.Step(3);
        Assert.Equal(MotionType.Move, h.AIHide.MotionType);
    }

    /// <summary>
    /// The two offsets bracket the reach of the seeker's body: 0.4 beyond the radius must still be
    /// noticed and 0.9 must not.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true)]  // the seeker stands outside the view radius, but its body reaches in
    [InlineData(0.9f, false)] // its body stays outside too
    public void A_hider_notices_a_seeker_whose_body_reaches_into_its_view(float beyondRadius, bool noticed)
    {
        using var w = new ActorStage(23);
        var h = w.AddHider(new Vector3(0, 0, 0), ai: true);
        // The hider is created first because the seeker's place is worked out from its view
        // radius.
        var me = w.AddSeeker(new Vector3(0, 0, h.AIHide.viewRadius + beyondRadius), ai: false, yaw: 180f);
        w.StartPlay();
        w.Step(3);
        Assert.Equal(noticed, h.AIHide.TargetSeek == me.transform);
    }

    /// <summary>
    /// Different seeds vary the random choices, so the rule is not tested on one lucky destination.
    /// </summary>
    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    public void A_hider_that_saw_the_seeker_flees_to_a_spot_away_from_it(int seed)
    {
        using var w = new ActorStage(seed);
        var me = w.AddSeeker(new Vector3(0, 0, 5), ai: false, yaw: 180f);
        var h = w.AddHider(new Vector3(0, 0, 0), ai: true);
        w.StartPlay();
        // Running, facing the seeker, with its destination reached.
        h.AIHide.SetMotion(MotionType.Move);
        h.AIHide.isStop = false;
        // The target starts half a unit away, so the later wait for more than 2 units can only end
        // once a new destination has been set.
        h.AIHide.target.position = h.transform.position + new Vector3(0.5f, 0, 0);
        Assert.True(w.RunUntil(() => h.AIHide.TargetSeek != null, 1));
        Assert.True(w.RunUntil(() => ActorStage.Flat(h.AIHide.target.position, h.transform.position) > 2f, 1));
        Assert.True(ActorStage.Flat(h.AIHide.target.position, me.transform.position) > AIHide.FleeMinPlayerDistance);
        Assert.Equal(MotionType.Move, h.AIHide.MotionType);
    }

    [Fact]
    public void Footprints_lead_the_seeker_while_they_stick_then_lie_where_they_came_off()
    {
        using var w = new ActorStage(41);
        var me = w.AddHider(new Vector3(-6, 0, 0), ai: false);
        var s = w.AddSeeker(new Vector3(12, 0, 12), ai: true);
        var puddle = EngineObject.Instantiate(Resources.Load("Prefab/Item/Item_Liquid"), Vector3.Zero, Quaternion.Identity, w.Stage.transform);
        var trailTemplate = puddle.GetComponent<Item_Liquid>().m_step;
        Assert.NotNull(trailTemplate);
        w.Manager.m_aiSeekerNextFindMoveTime = 100f; // no wandering in between: the footprints alone move its goal
        w.StartPlay();
        // The seeker stays where it is and only its Target moves, so the distance measured below
        // is that of its goal.
        s.AISeek.aiPath.maxSpeed = 0f;

        // Run east through the puddle and out the other side.
        w.HoldStick(new Vector2(1, 0));
        Assert.True(w.RunUntil(() => me.Step != null, 5), "no trail after leaving the puddle");
        // Kept in a local because me.Step is null by the end, while the trail itself must still be
        // checked.
        var trail = me.Step;
        Assert.True(me.AIHide.IsStepAttach);
        w.RunFor(1.0);
        Assert.True(ActorStage.Flat(me.AIHide.StepLiquidLastPos, me.transform.position) < 2f);
        Assert.True(ActorStage.Flat(s.AISeek.Target.position, me.transform.position) < 4f, "the seeker's destination does not follow the footprints");
        w.ReleaseStick();

        // One second more than the attach time leaves room for the frames in which the trail comes
        // off.
        Assert.True(w.RunUntil(() => !trail.IsAttach, trail.m_attachTime + 1));
        Assert.False(me.AIHide.IsStepAttach);
        // A trail still parented to the hider would be dragged along; off it, the prints can stay
        // where they were left.
        Assert.NotSame(me.transform, trail.transform.parent);
        // Its show time over, the trail leaves the floor for the effect pool.
        Assert.True(w.RunUntil(() => !trail.gameObject.activeInHierarchy, trail.m_showTime));
        Assert.False(me.AIHide.isStep);
        Assert.Null(me.Step);
    }

    [Fact]
    public void A_computer_hider_leaving_a_puddle_gets_a_trail_that_informs_nobody()
    {
        using var w = new ActorStage(42);
        w.AddHider(new Vector3(-12, 0, -12), ai: false);
        var h = w.AddHider(new Vector3(-6, 0, 0), ai: true);
        var puddle = EngineObject.Instantiate(Resources.Load("Prefab/Item/Item_Liquid"), Vector3.Zero, Quaternion.Identity, w.Stage.transform);
        // No seeker exists here, and the computer's hider is set in motion by the test itself.
        w.StartPlay(startSeekers: false);
        h.AIHide.SetMotion(MotionType.Move);
        // With its own speed at zero, the hider moves only by the loop's steps of 0.1. The limit
        // of 200 steps takes it at most from x = -6 to x = 14, right across the puddle at 0.
        h.AIHide.aiPath.maxSpeed = 0f;
        for (int i = 0; i < 200 && h.Step == null; i++)
        {
            h.transform.position += new Vector3(0.1f, 0, 0);
            w.Step();
        }
        Assert.NotNull(h.Step);
        // A trail without a player is what separates a computer hider's footprints from those the
        // seeker follows.
        Assert.Null(h.Step.player);
        Assert.False(h.AIHide.IsStepAttach);
    }

    [Fact]
    public void A_revive_leaves_caught_and_removed_computer_hiders_alone()
    {
        using var w = new ActorStage(7);
        var me = w.AddHider(new Vector3(-10, 0, -10), ai: false);
        var gone = w.AddHider(new Vector3(5, 0, 5), ai: true);
        var fallen = w.AddHider(new Vector3(8, 0, -8), ai: true);
        var s = w.AddSeeker(new Vector3(12, 0, 12), ai: true);
        w.StartPlay();
        // A seeker that cannot walk makes no catches of its own, so the order of catches below is
        // the test's.
        s.AISeek.aiPath.maxSpeed = 0f;
        w.Step(2);
        gone.OnCatch();
        // Waits just past the removal time, so the first hider is destroyed. The second is caught
        // only afterwards and is still lying there when the revive comes.
        w.RunFor(AIHide.CaughtRemoveSeconds + 0.2);
        Assert.False(EngineObject.IsAlive(gone));
        fallen.OnCatch();
        w.Step();
        // Catching the player's own hider pauses the stage, which is the state HideRevive is
        // called in.
        s.AISeek.hammer.Strike(me.AIHide.collider);
        Assert.True(w.Stage.IsStagePause);

        w.Stage.HideRevive();
        w.RunFor(1.0);
        Assert.False(me.IsCatch);
        Assert.DoesNotContain(w.Game.Host.Logger.Recent, l => l.Contains("Routine not started"));
        // The one still lying there stays down until it is removed.
        Assert.Equal(MotionType.Die, fallen.AIHide.MotionType);
    }

    [Theory]
    [InlineData(0f, 1f)]   // away from the camera behind the player
    [InlineData(0f, -1f)]  // towards it
    [InlineData(1f, 0f)]   // across
    public void The_smile_over_a_running_hider_shows_its_face_to_the_camera_whichever_way_it_runs(float x, float z)
    {
        using var w = new ActorStage(5);
        var me = w.AddHider(new Vector3(0, 0, 0), ai: false);
        w.StartPlay();
        w.HoldStick(new Vector2(x, z));
        // smileEffects may still be null; the comparison with true then gives false and the wait
        // goes on.
        Assert.True(w.RunUntil(() => me.AIHide.MotionType == MotionType.Move && me.AIHide.smileEffects?.Any(e => e.activeInHierarchy) == true, 5), "no smile while running");
        w.RunFor(0.5);
        // Single throws unless exactly one smile is active, so this line also checks that there
        // are no doubles.
        var smile = me.AIHide.smileEffects.Single(e => e.activeInHierarchy).transform;
        var cam = Camera.main;
        Assert.NotNull(cam);
        // For vectors of length one the dot product is the cosine of the angle between them, so
        // 0.98 allows a deviation of about 11 degrees.
        var toCamera = Vector3.Normalize(cam.transform.position - smile.position);
        // The face is drawn on the marker's front (+z): it looks at the camera, still upright.
        Assert.True(Vector3.Dot(smile.forward, toCamera) > 0.98f, $"the smile faces {smile.forward}, the camera is towards {toCamera}");
        Assert.True(smile.up.Y > 0.5f);
        w.ReleaseStick();
    }
}
