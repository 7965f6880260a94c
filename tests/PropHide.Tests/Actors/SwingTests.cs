using System.Numerics;
using PropHide.Engine;
using PropHide.Game;
using Xunit;

namespace PropHide.Tests.Actors;

/// <summary>The player's seeker: the swing on the stick's release, its timing and what the hammer reports.</summary>
public class SwingTests
{
    private static (ActorStage w, AISeek seeker) PlayerSeeker(int seed)
    {
        var w = new ActorStage(seed);
        var me = w.AddSeeker(Vector3.Zero, ai: false);
        w.AddHider(new Vector3(10, 0, 10), ai: true);
        w.StartPlay();
        UIManager.instance.StageSeekStart();
        w.Step(2);
        return (w, me.AISeek);
    }

    [Fact]
    public void An_uncharged_release_does_nothing_and_a_charged_one_swings_on_the_clock()
    {
        var (w, seeker) = PlayerSeeker(51);
        using var _ = w;
        var hammer = seeker.hammer;
        Assert.NotNull(hammer);
        seeker.swingTime = 0f;
        w.HoldStick(new Vector2(0, 1));
        w.Step();
        w.ReleaseStick();
        Assert.Equal(0, seeker.SwingCount);

        w.RunFor(seeker.hammerSwingWaitTime + 0.05);
        w.HoldStick(new Vector2(0, 1));
        w.Step();
        w.ReleaseStick();
        Assert.Equal(1, seeker.SwingCount);
        Assert.Equal(MotionType.Catch, seeker.MotionType);
        double t0 = w.Game.Host.GameSeconds;
        var window = new List<double>();
        while (w.Game.Host.GameSeconds - t0 < 1.0)
        {
            w.Step();
            if (hammer.Collider.enabled) window.Add(w.Game.Host.GameSeconds - t0);
            if (seeker.MotionType != MotionType.Catch) break;
        }
        Assert.NotEmpty(window);
        Assert.InRange(window.First(), 0.28, 0.32);
        Assert.InRange(window.Last(), 0.36, 0.41);
        Assert.InRange(w.Game.Host.GameSeconds - t0, 0.73, 0.78);
        Assert.Equal(MotionType.Idle, seeker.MotionType);
    }

    [Fact]
    public void The_stick_does_not_move_the_seeker_during_a_swing()
    {
        var (w, seeker) = PlayerSeeker(52);
        using var _ = w;
        seeker.swingTime = seeker.hammerSwingWaitTime;
        seeker.CatchHammerMotion();
        var at = seeker.transform.position;
        w.HoldStick(new Vector2(1, 0));
        w.RunFor(0.5);
        Assert.True(ActorStage.Flat(at, seeker.transform.position) < 0.01f);
        w.RunFor(0.4);
        Assert.True(ActorStage.Flat(at, seeker.transform.position) > 0.5f);
    }

    [Fact]
    public void A_hit_on_a_decoy_and_a_hider_in_one_window_reports_the_hider_once()
    {
        var (w, seeker) = PlayerSeeker(53);
        using var _ = w;
        var hider = w.Stage.players[1];
        var decoy = w.AddDecoy(new Vector3(0, 0, 2));
        var hammer = seeker.hammer;
        var hiderCollider = hider.AIHide.collider;
        hammer.OnTriggerEnter(hiderCollider);
        hammer.OnTriggerEnter(decoy.GetComponent<Collider>());
        Assert.Equal(CatchType.Player, hammer.CatchType);
        Assert.True(hider.IsCatch);
        Assert.Equal(0, w.Stage.CatchCount);
        hammer.OnTriggerEnter(hiderCollider);
        Assert.Equal(0, w.Stage.CatchCount);
        w.Step();
        Assert.False(EngineObject.IsAlive(decoy));
    }

    [Fact]
    public void Hitting_the_players_own_hider_pauses_the_stage_before_the_catch_counts()
    {
        using var w = new ActorStage(54);
        var me = w.AddHider(new Vector3(0, 0, 2), ai: false);
        var s = w.AddSeeker(Vector3.Zero, ai: true);
        w.StartPlay();
        w.Step();
        s.AISeek.hammer.OnTriggerEnter(me.AIHide.collider);
        Assert.True(w.Stage.IsStagePause);
        Assert.True(me.IsCatch);
        Assert.Equal(MotionType.Die, me.AIHide.MotionType);
    }
}
