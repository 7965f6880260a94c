/*
 * Follows a hammer swing from the request to its consequences: charge, timing, reach, and what a
 * catch does to the stage, camera and screen. Some tests start a real swing with the stick or
 * CatchHammerMotion and let game time carry it through the hit window. Others hand a collider to
 * the hammer's OnTriggerEnter or Strike, which delivers the hit at once with no swing. Swings need
 * swingTime to have reached hammerSwingWaitTime, so tests often set it directly.
 */
using System.Numerics;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.Effects;
using PropHide.Game.UI;

namespace PropHide.Tests.Actors;

/// <summary>The player's seeker: the swing on the stick's release, its timing and what the hammer reports.</summary>
public class SwingTests
{
    /// <summary>
    /// The player's seeker is added first and the computer's hider second, so the hider is
    /// players[1]; it starts far out of reach. The caller must dispose the returned stage.
    /// </summary>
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
        // Empties the charge, so the release below comes too early to swing.
        seeker.swingTime = 0f;
        w.HoldStick(new Vector2(0, 1));
        w.Step();
        w.ReleaseStick();
        Assert.Equal(0, seeker.SwingCount);

        // Here the charge builds up by itself over game time, with a little to spare.
        w.RunFor(seeker.hammerSwingWaitTime + 0.05);
        w.HoldStick(new Vector2(0, 1));
        w.Step();
        w.ReleaseStick();
        Assert.Equal(1, seeker.SwingCount);
        Assert.Equal(MotionType.Catch, seeker.MotionType);
        // Game time at the release; the times below are measured from it.
        double t0 = w.Game.Host.GameSeconds;
        var window = new List<double>();
        while (w.Game.Host.GameSeconds - t0 < 1.0)
        {
            w.Step();
            // The hammer's collider is enabled just for the hit window, so the first and last
            // entries mark its opening and closing.
            if (hammer.Collider.enabled) window.Add(w.Game.Host.GameSeconds - t0);
            if (seeker.MotionType != MotionType.Catch) break;
        }
        Assert.NotEmpty(window);
        // The window opens near 0.3 s and closes near 0.4 s, and the swing ends near 0.75 s; the
        // ranges leave room for a frame or so of rounding.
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
        // Ends inside the swing, which lasts about 0.75 s.
        w.RunFor(0.5);
        Assert.True(ActorStage.Flat(at, seeker.transform.position) < 0.01f);
        // A press during the swing is not taken; once the swing is over a new one moves the seeker.
        Assert.False(w.Stick.IsHeld);
        // 0.5 + 0.3 = 0.8 s, just past the end of the swing.
        w.RunFor(0.3);
        w.HoldStick(new Vector2(1, 0));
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
        // The hider is reported first and the decoy second, so a later decoy must not overwrite
        // the Player result.
        hammer.OnTriggerEnter(hiderCollider);
        hammer.OnTriggerEnter(decoy.GetComponent<Collider>());
        Assert.Equal(CatchType.Player, hammer.CatchType);
        Assert.True(hider.IsCatch);
        Assert.Equal(0, w.Stage.CatchCount);
        // The same collider again, as when a hider stays inside the window: the count must not
        // move.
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
        // No frame is stepped after this, so the pause, the catch and the death must all happen
        // within the call.
        s.AISeek.hammer.OnTriggerEnter(me.AIHide.collider);
        Assert.True(w.Stage.IsStagePause);
        Assert.True(me.IsCatch);
        Assert.Equal(MotionType.Die, me.AIHide.MotionType);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_swing_starts_while_one_runs_and_the_hit_window_has_the_hammer_down(bool ai)
    {
        using var w = new ActorStage(55);
        // The hider takes the role the seeker does not, so the stage has one player in both cases.
        w.AddHider(new Vector3(12, 0, 12), ai: !ai);
        var s = w.AddSeeker(Vector3.Zero, ai: ai);
        // A decoy in reach, so the computer's seeker has something to swing at too.
        w.AddDecoy(new Vector3(0, 0, 2.2f));
        w.StartPlay();
        UIManager.instance.StageSeekStart();
        var seeker = s.AISeek;
        seeker.aiPath.maxSpeed = 0f;
        s.transform.rotation = Quaternion.Identity;
        w.Step(2);
        seeker.swingTime = seeker.hammerSwingWaitTime;
        seeker.CatchHammerMotion();
        Assert.Equal(1, seeker.SwingCount);
        var hammer = seeker.hammer;
        int windowFrames = 0;
        // 50 frames are about 0.83 s, enough for a whole swing; the loop normally leaves by the
        // break when the swing ends.
        for (int f = 0; f < 50; f++)
        {
            // Every request during the swing, with a full charge: the stick, the debug key, the decision.
            seeker.swingTime = seeker.hammerSwingWaitTime;
            if (!ai)
            {
                w.HoldStick(new Vector2(0, 1));
                Assert.False(w.Stick.IsHeld && seeker.MotionType == MotionType.Catch, "a press during the swing was taken");
                w.ReleaseStick();
            }
            seeker.CatchHammerMotion();
            seeker.CheckCatchSeeTarget();
            w.Step();
            // Leaves before the count is checked, since the rule holds for the time the swing is
            // running.
            if (seeker.MotionType != MotionType.Catch) break;
            Assert.Equal(1, seeker.SwingCount);
            if (hammer.Collider.enabled)
            {
                windowFrames++;
                // Turns the hammer's offset into the seeker's own frame, so Y is its height and Z
                // how far it is in front, whichever way the seeker faces.
                var local = Vector3.Transform(hammer.transform.position - s.transform.position, Quaternion.Inverse(s.transform.rotation));
                Assert.True(local.Y < 2.2f && local.Z > 0.5f, $"hit window open with the hammer at {local}");
            }
        }
        // About a tenth of a second at 60 frames a second, give or take one frame.
        Assert.InRange(windowFrames, 5, 7);
        Assert.NotEqual(MotionType.Catch, seeker.MotionType);
    }

    /// <summary>Seeker at the origin facing +z; a target at a distance and a bearing (degrees from ahead).</summary>
    [Theory]
    [InlineData("decoy", 1.0f, 0f, true, false)]
    [InlineData("decoy", 1.5f, 0f, true, false)]
    [InlineData("decoy", 2.5f, 30f, true, false)]
    [InlineData("decoy", 3.3f, 0f, true, false)]
    [InlineData("decoy", 1.5f, -45f, true, false)]
    [InlineData("decoy", 2.0f, 70f, false, false)]
    [InlineData("decoy", 4.2f, 0f, false, false)]
    [InlineData("hider", 1.5f, 0f, true, false)]
    [InlineData("hider", 3.3f, 10f, true, false)]
    [InlineData("hider", 3.0f, -40f, true, false)]
    [InlineData("hider", 2.0f, 80f, false, false)]
    [InlineData("hider", 4.5f, 0f, false, false)]
    // The enlarged hammer of the seeker offer reaches about half as far again.
    [InlineData("decoy", 4.8f, 0f, true, true)]
    [InlineData("hider", 4.8f, 20f, true, true)]
    [InlineData("decoy", 6.0f, 0f, false, true)]
    public void What_is_highlighted_is_what_the_swing_hits(string kind, float distance, float bearing, bool inReach, bool bigHammer)
    {
        var (w, seeker) = PlayerSeeker(56);
        using var _ = w;
        var me = seeker.player;
        if (bigHammer) seeker.ItemHammerScaleUp();
        // The seeker has already lived through a few frames, so its pose is reset before distances
        // are measured from it.
        me.transform.position = Vector3.Zero;
        me.transform.rotation = Quaternion.Identity;
        float rad = bearing * MathF.PI / 180f;
        // Bearing 0 is straight ahead on +z and positive bearings go to +x: 1.5 units at -45
        // degrees lands at about (-1.06, 0, 1.06).
        var at = new Vector3(MathF.Sin(rad) * distance, 0, MathF.Cos(rad) * distance);
        Transform target;
        // Evaluated later, so that one set of assertions serves both kinds of target: lit before
        // the swing, hit after it.
        Func<bool> lit, hit;
        if (kind == "decoy")
        {
            var d = w.AddDecoy(at);
            // The decoy's highlight is read from this component, so it must be there before the
            // frames are stepped.
            var outline = d.gameObject.AddComponent<Outline>();
            target = d.transform;
            lit = () => outline.enabled;
            hit = () => !EngineObject.IsAlive(d);
        }
        else
        {
            var h = w.AddHider(at, ai: true);
            h.Hide();
            target = h.transform;
            lit = () => h.AIHide.PossibleCaught;
            hit = () => h.IsCatch;
        }
        w.Step(2);
        // Sight, highlight and hit must give the same answer for each row; if one reach changes
        // without the others, a row near the edge fails.
        Assert.Equal(inReach, seeker.CanSeeTarget(target));
        Assert.Equal(inReach, lit());
        seeker.swingTime = seeker.hammerSwingWaitTime;
        seeker.CatchHammerMotion();
        w.RunFor(0.8);
        Assert.Equal(inReach, hit());
    }

    /// <summary>
    /// Who strikes whom. In the last case the player's hider is on the stage but takes no part in
    /// the catch.
    /// </summary>
    public enum Catcher { PlayerCatches, PlayerCaught, ComputerCatchesComputer }

    [Theory]
    [InlineData(Catcher.PlayerCatches, true, "caught_seek_ui")]
    [InlineData(Catcher.PlayerCaught, true, "caught_hide_ui")]
    [InlineData(Catcher.ComputerCatchesComputer, false, null)]
    public void A_catch_the_player_is_in_freezes_a_blink_shakes_the_camera_and_stamps_caught(Catcher who, bool moment, string key)
    {
        using var w = new ActorStage(57);
        bool playerSeeks = who == Catcher.PlayerCatches;
        var me = playerSeeks ? w.AddSeeker(Vector3.Zero, ai: false) : w.AddHider(new Vector3(0, 0, 2), ai: false);
        var other = playerSeeks ? w.AddHider(new Vector3(0, 0, 2), ai: true) : w.AddSeeker(Vector3.Zero, ai: true);
        var bystander = w.AddHider(new Vector3(-2, 0, 2), ai: true);
        w.StartPlay();
        w.Step(2);
        var hammer = (playerSeeks ? me : other).AISeek.hammer;
        // The bystander is the victim when two computer actors meet; in the other cases it is just
        // present.
        var victim = who switch { Catcher.PlayerCatches => other, Catcher.PlayerCaught => me, _ => bystander };
        var host = w.Game.Host;
        var cam = Camera.main;
        Assert.NotNull(cam);

        // Struck directly, so the frames counted below start at the hit itself.
        hammer.Strike(victim.AIHide.collider);
        Assert.True(victim.IsCatch);
        double t0 = host.GameSeconds;
        w.Step(3);
        var cm = EffectManager.instance.CatchMoment;
        if (!moment)
        {
            Assert.True(cm == null || !cm.IsShowing);
            // Without the player in the catch, game time runs on unbroken: three frames are 3/60
            // s.
            Assert.Equal(3 / 60.0, host.GameSeconds - t0, 3);
            Assert.Equal(Vector3.Zero, cam.shakeOffset);
            return;
        }
        // About a tenth of a second of real time passes with game time held.
        Assert.True(host.GameSeconds - t0 < 1e-6, "game time ran on through the hit");
        Assert.True(cam.shakeOffset.Length() > 0.01f, "the camera did not jolt");
        Assert.True(cm.IsShowing);
        Assert.Equal(key, cm.BeatKey);
        // Caught, the player sees the hit before the revive offer covers it.
        if (who == Catcher.PlayerCaught) Assert.NotEqual("failHide", UIManager.instance.Screen);
        // Twelve frames since the hit: if about six were held, about six ran, and 6/60 s lies
        // inside the range.
        w.Step(9);
        Assert.InRange(host.GameSeconds - t0, 2 / 60.0, 7 / 60.0);
        w.RunFor(1.0);
        Assert.False(cm.IsShowing);
        if (who == Catcher.PlayerCaught) Assert.Equal("failHide", UIManager.instance.Screen);
        // The shake must die out completely, not leave the camera slightly off.
        Assert.Equal(Vector3.Zero, cam.shakeOffset);
    }

    [Fact]
    public void A_swing_landing_after_a_failing_seekers_clock_ran_out_catches_nobody_until_extra_time()
    {
        using var w = new ActorStage(58);
        var me = w.AddSeeker(Vector3.Zero, ai: false);
        var a = w.AddHider(new Vector3(0, 0, 2), ai: true);
        var b = w.AddHider(new Vector3(2, 0, 2), ai: true);
        // Both hiders are needed, so one catch leaves the stage a single catch short.
        w.Stage.m_clearCatchMinCount = 2;
        w.StartPlay();
        w.Step(2);
        var hammer = me.AISeek.hammer;
        hammer.Strike(a.AIHide.collider);
        Assert.True(a.IsCatch);

        // Out of time one catch short: the fail screen offers extra time and the stage is not over.
        w.Stage.PlayTimeEnd();
        // Play has stopped, yet IsStagePlayEnd stays false below: this in-between state is the one
        // in which a strike must not count.
        Assert.False(w.Stage.StagePlay);
        // The swing still in the air reaches the last hider: counting it now would clear the stage
        // under its own fail screen, and the two result flows would leave the game stuck.
        hammer.Strike(b.AIHide.collider);
        w.Step(3);
        Assert.False(b.IsCatch);
        Assert.Equal(1, w.Stage.CaughtCount);
        Assert.False(w.Stage.IsStagePlayEnd);
        Assert.False(w.Stage.IsStageClear);

        // With extra time bought play is on again, and the next swing counts.
        w.Stage.SetExtraTimePopup();
        // The same hider as before: the ignored strike has left it free to be caught, and this
        // second catch reaches the minimum of 2.
        me.AISeek.hammer.Strike(b.AIHide.collider);
        Assert.True(b.IsCatch);
        Assert.True(w.Stage.IsStageClear);
    }
}
