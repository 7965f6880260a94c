/*
 * Exercises the decisions of the computer's seeker on a small ActorStage. Each test places the
 * actors, sets the chances or time limits that matter, starts play and usually holds the seeker
 * still with a zero maxSpeed. It then either calls CheckCatchSeeTarget on a charged seeker or lets
 * game time run, and reads the result from SwingCount, the target fields, the sounds and the
 * warning UI.
 */
using System.Numerics;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Actors;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Tests.Actors;

/// <summary>The computer's seeker: sparing the hidden player, search-near-player rules, alarm and footprints.</summary>
public class SeekerDecisionTests
{
    /// <summary>A computer's seeker standing 2 units from the player's hider, facing it, charged.</summary>
    private static (ActorStage w, Player me, AISeek seeker) FacingPair(int seed, int prob)
    {
        var w = new ActorStage(seed);
        var me = w.AddHider(new Vector3(0, 0, 2), ai: false);
        var s = w.AddSeeker(new Vector3(0, 0, 0), ai: true);
        w.Manager.m_aiHammerSwingProb = prob;
        w.StartPlay();
        // With no speed the seeker stays at the origin, and the identity rotation faces it along
        // +z, where the hider stands.
        s.AISeek.aiPath.maxSpeed = 0f;
        s.transform.rotation = Quaternion.Identity;
        w.Step(2);
        // The caller takes over the stage and must dispose it.
        return (w, me, s.AISeek);
    }

    /// <summary>
    /// The chance is a percentage over 200 decisions: 30 gives 60 swings on average, and 40 to 80
    /// leaves about three standard deviations either way. The Move row sets the chance to 0 and
    /// still expects 200 swings, since a running player is not subject to the roll.
    /// </summary>
    [Theory]
    [InlineData(MotionType.Idle, 0, 0, 0)]
    [InlineData(MotionType.Idle, 100, 200, 200)]
    [InlineData(MotionType.Idle, 30, 40, 80)]
    [InlineData(MotionType.Move, 0, 200, 200)]
    public void The_hidden_player_is_spared_with_the_tuned_chance_and_a_running_one_never(MotionType motion, int prob, int min, int max)
    {
        var (w, me, seeker) = FacingPair(seed: 11, prob);
        using var _ = w;
        Assert.Contains(me.transform, seeker.SeeTargets);
        if (motion == MotionType.Move) me.AIHide.SetMotion(MotionType.Move);
        // Counted as a difference, so a swing made during the set-up frames does not matter.
        int before = seeker.SwingCount;
        for (int i = 0; i < 200; i++)
        {
            // Each decision as if the last swing had ended (a swing never starts during another).
            seeker.motionType = MotionType.Idle;
            // A full charge each round, so that the roll alone decides whether a swing starts.
            seeker.swingTime = seeker.hammerSwingWaitTime;
            seeker.CheckCatchSeeTarget();
        }
        int swung = seeker.SwingCount - before;
        Assert.InRange(swung, min, max);
    }

    [Fact]
    public void A_decoy_in_reach_is_always_swung_at()
    {
        using var w = new ActorStage(3);
        var decoy = w.AddDecoy(new Vector3(0, 0, 2));
        w.AddHider(new Vector3(10, 0, 10), ai: false);
        var s = w.AddSeeker(Vector3.Zero, ai: true);
        // At 0 a still player would be spared, so the swing below shows that decoys skip the roll.
        w.Manager.m_aiHammerSwingProb = 0;
        w.StartPlay();
        s.AISeek.aiPath.maxSpeed = 0f;
        s.transform.rotation = Quaternion.Identity;
        w.Step(2);
        s.AISeek.swingTime = s.AISeek.hammerSwingWaitTime;
        int before = s.AISeek.SwingCount;
        s.AISeek.CheckCatchSeeTarget();
        Assert.Equal(before + 1, s.AISeek.SwingCount);
        Assert.True(decoy.PossibleCaught);
    }

    [Fact]
    public void Alarm_after_the_budget_runs_out_draws_the_seeker_and_running_calls_it_off()
    {
        using var w = new ActorStage(4);
        var me = w.AddHider(new Vector3(-10, 0, -10), ai: false);
        var s = w.AddSeeker(new Vector3(12, 0, 12), ai: true);
        w.StartPlay();
        s.AISeek.aiPath.maxSpeed = 0f;
        // The standing budget is 10 s: 9.8 s stays just inside it, and the next 0.4 s crosses it.
        w.RunFor(9.8);
        Assert.False(s.AISeek.IsStopTarget);
        w.RunFor(0.4);
        Assert.Equal(0f, me.AIHide.StopTime);
        Assert.True(s.AISeek.IsStopTarget);
        Assert.Same(me, s.AISeek.TargetHidePlayer);
        // The destination is the player's own transform, not a copy of the spot where the alarm
        // went off.
        Assert.Same(me.transform, s.AISeek.aiPath.destination);
        Assert.True(SoundManager.instance.IsPlaying(SoundType.HideAlarm));

        // Running 5 s refills a 10 s budget (twice the frame time each frame) and calls the seeker off.
        w.HoldStick(new Vector2(1, 0));
        w.Step(2);
        Assert.Equal(MotionType.Move, me.AIHide.MotionType);
        Assert.False(s.AISeek.IsStopTarget);
        Assert.NotSame(me.transform, s.AISeek.aiPath.destination);
        w.RunFor(5);
        // The budget fills to 10 and no further.
        Assert.Equal(10f, me.AIHide.StopTime, 3);
    }

    [Fact]
    public void A_revived_hider_cannot_set_off_the_alarm_in_its_grace()
    {
        using var w = new ActorStage(4);
        var me = w.AddHider(new Vector3(-10, 0, -10), ai: false);
        var s = w.AddSeeker(new Vector3(12, 0, 12), ai: true);
        w.StartPlay();
        s.AISeek.aiPath.maxSpeed = 0f;
        me.IsTransparent = true;
        w.RunFor(10.5);
        Assert.False(s.AISeek.IsStopTarget);
        // 10.5 s would have used up the whole budget; in the grace it is not spent at all.
        Assert.Equal(10f, me.AIHide.StopTime);
    }

    [Fact]
    public void Late_in_the_clock_the_search_me_roll_sends_the_seeker_near_the_player_for_good()
    {
        using var w = new ActorStage(8);
        var me = w.AddHider(new Vector3(-8, 0, -8), ai: false);
        var runner = w.AddHider(new Vector3(6, 0, 2), ai: true);
        var s = w.AddSeeker(new Vector3(8, 0, 8), ai: true);
        // A chance of 100 makes the roll certain, so the test does not hang on the seed.
        w.Manager.m_aiSeekSearchMeProb = 100;
        w.StartPlay();
        // Moves the clock to its last seconds, where this search applies.
        TimeManager.instance.playTime = 5f;
        var seeker = s.AISeek;
        Assert.True(w.RunUntil(() => seeker.IsTargetMe, 5));
        // The spot may lie up to 5 units off on each axis, so the farthest corner is 5 × √2, about
        // 7.07, away; 0.01 absorbs rounding.
        Assert.True(ActorStage.Flat(seeker.Target.position, me.transform.position) <= 5f * MathF.Sqrt(2) + 0.01f);

        // A running hider right in front of it is no longer chased.
        runner.AIHide.SetMotion(MotionType.Move);
        runner.transform.position = s.transform.position + s.transform.forward * 2f;
        w.Step(2);
        Assert.Null(seeker.TargetHidePlayer);
        Assert.True(seeker.IsTargetMe);
    }

    [Fact]
    public void The_near_player_roll_aims_at_the_player_or_a_decoy_beside_it()
    {
        using var w = new ActorStage(9);
        var me = w.AddHider(new Vector3(-8, 0, -8), ai: false);
        var s = w.AddSeeker(new Vector3(8, 0, 8), ai: true);
        GameManager.instance.searchPlayerNearProb = 100;
        GameManager.instance.searchPlayerNearProbB = 100;
        // Switches off the late search, so a target near the player can come from the near-player
        // roll alone; IsTargetMe staying false confirms it.
        w.Manager.m_aiSeekSearchMeProb = 0;
        w.StartPlay();
        var seeker = s.AISeek;
        // Kept so that the wait below ends on a newly drawn target and not on the one the seeker
        // started with.
        var startTarget = seeker.Target.position;
        Assert.True(w.RunUntil(() => seeker.Target.position != startTarget && seeker.MotionType == MotionType.Move, 5));
        Assert.True(ActorStage.Flat(seeker.Target.position, me.transform.position) <= 5f * MathF.Sqrt(2) + 0.01f);
        Assert.False(seeker.IsTargetMe);
    }

    [Fact]
    public void The_bell_counts_the_last_seconds_down_and_beeps_before_the_alarm()
    {
        using var w = new ActorStage(8);
        w.Manager.StopWarnTime = 3f;
        var me = w.AddHider(new Vector3(-10, 0, -10), ai: false);
        var s = w.AddSeeker(new Vector3(12, 0, 12), ai: true);
        w.StartPlay();
        s.AISeek.aiPath.maxSpeed = 0f;
        var ui = UIManager.instance;
        var counts = new List<string>();
        int beeps = 0;
        bool beeping = false;
        // The time limit ends the loop if the alarm never rings; the assertion after it then
        // fails.
        while (!s.AISeek.IsStopTarget && w.Game.Host.GameSeconds < 15)
        {
            w.Step();
            var warn = ui.MoveAlertWarning;
            // A label stays up for many frames, so it is noted when its text changes.
            if (warn != null && (counts.Count == 0 || counts[^1] != warn.m_count.text)) counts.Add(warn.m_count.text);
            bool now = SoundManager.instance.IsPlaying(SoundType.Start_Count);
            // Counts the change from silent to playing, so one beep lasting several frames counts
            // once.
            if (now && !beeping) beeps++;
            beeping = now;
            // The 0.05 s above the 3 s warning time allows for a few frames of slack.
            if (me.AIHide.StopTime > 3.05f) Assert.Null(warn);
        }
        Assert.True(s.AISeek.IsStopTarget);
        Assert.Equal(new[] { "3", "2", "1" }, counts);
        Assert.Equal(3, beeps);
        // Once the bell rings the countdown gives way to it; running clears everything.
        Assert.Null(ui.MoveAlertWarning);
        Assert.NotNull(ui.item_MoveAlertBell);
        w.HoldStick(new Vector2(1, 0));
        w.Step(2);
        Assert.Null(ui.MoveAlertWarning);
        Assert.Null(ui.item_MoveAlertBell);
    }

    [Fact]
    public void A_computer_swing_at_a_decoy_spares_the_still_player_beside_it()
    {
        using var w = new ActorStage(9);
        var decoy = w.AddDecoy(new Vector3(0, 0, 2.2f));
        // About 2.9 units away and 31 degrees to the left, so the hammer aimed at the decoy could
        // reach the player as well.
        var me = w.AddHider(new Vector3(-1.5f, 0, 2.5f), ai: false);
        var s = w.AddSeeker(Vector3.Zero, ai: true);
        w.Manager.m_aiHammerSwingProb = 0;
        w.StartPlay();
        var seeker = s.AISeek;
        seeker.aiPath.maxSpeed = 0f;
        s.transform.rotation = Quaternion.Identity;
        w.Step(2);
        Assert.True(seeker.CanSeeTarget(me.transform), "the player should stand within the hammer's reach");
        seeker.swingTime = seeker.hammerSwingWaitTime;
        seeker.CheckCatchSeeTarget();
        Assert.True(seeker.IsSwinging);
        // Longer than a whole swing, which takes about 0.75 s, so the hit window has come and
        // gone.
        w.RunFor(0.8);
        Assert.False(EngineObject.IsAlive(decoy));
        Assert.False(me.IsCatch);
    }
}
