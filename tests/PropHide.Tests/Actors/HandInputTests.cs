/*
 * Drives the player's actor through Scene.Input instead of calling the stick directly, and checks
 * where it goes and which motion it is in. Play builds a stage with one player and one computer
 * opponent and starts it; each test then sets the input, runs frames and reads the result through
 * Motion. Input stays as set until the test changes it, so a release needs its own input call
 * followed by frames.
 */
using System.Numerics;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.UI;

namespace PropHide.Tests.Actors;

/// <summary>
/// Playing by hand through the frame's input, as the window feeds it: the mouse dragging on the
/// stick area and the keyboard stick (arrows/WASD) move the player's actor, and letting go swings
/// for a seeker.
/// </summary>
public class HandInputTests
{
    private static readonly Vector2 Press = new(540, 400);

    /// <summary>
    /// The caller owns the returned stage and must dispose it. The opponent starts at (12, 12),
    /// about 17 units away, to leave the player room to walk.
    /// </summary>
    private static (ActorStage w, Player me) Play(PlayerType role, int seed)
    {
        var w = new ActorStage(seed);
        Player me;
        if (role == PlayerType.Seek)
        {
            me = w.AddSeeker(Vector3.Zero, ai: false);
            w.AddHider(new Vector3(12, 0, 12), ai: true);
        }
        else
        {
            me = w.AddHider(Vector3.Zero, ai: false);
            w.AddSeeker(new Vector3(12, 0, 12), ai: true);
        }
        // Over-the-shoulder steering would turn the actor on a sideways push; with it off, the
        // stick's direction is the walking direction.
        GameManager.instance.CameraTPS = false;
        w.StartPlay();
        if (!w.Stick.gameObject.activeInHierarchy) UIManager.instance.StageSeekStart();
        w.RunFor(0.5);
        return (w, me);
    }

    /// <summary>
    /// The motion lives in a different component for each role, so the role decides which one is
    /// read.
    /// </summary>
    private static MotionType Motion(Player p) => p.PlayerType == PlayerType.Seek ? p.AISeek.MotionType : p.AIHide.MotionType;

    [Theory]
    [InlineData(PlayerType.Seek)]
    [InlineData(PlayerType.Hide)]
    public void The_keyboard_stick_moves_the_actor_and_letting_go_stops_it(PlayerType role)
    {
        var (w, me) = Play(role, 81);
        using var _ = w;
        var input = w.Scene.Input;
        input.KeyboardStick = new Vector2(1, 0);
        w.RunFor(0.5);
        Assert.True(me.transform.position.X > 1f, $"did not walk right: {me.transform.position}");
        Assert.Equal(MotionType.Move, Motion(me));

        input.KeyboardStick = Vector2.Zero;
        // Short enough to catch the seeker in mid-swing; the check one second later expects the
        // swing to be over.
        w.RunFor(0.15);
        // The seeker swings on release (charged by now); the hider hides.
        Assert.Equal(role == PlayerType.Seek ? MotionType.Catch : MotionType.Idle, Motion(me));
        w.RunFor(1);
        Assert.Equal(MotionType.Idle, Motion(me));
    }

    [Theory]
    [InlineData(PlayerType.Seek)]
    [InlineData(PlayerType.Hide)]
    public void A_mouse_drag_moves_the_actor_and_releasing_swings_for_the_seeker(PlayerType role)
    {
        var (w, me) = Play(role, 82);
        using var _ = w;
        var input = w.Scene.Input;
        var stick = w.Stick;
        // The press gets a frame of its own at the anchor point, so the later move counts as a
        // drag from there. An offset of handleRange is a full push.
        input.SetPointer(Press, true);
        w.Step();
        input.SetPointer(Press + new Vector2(0, stick.handleRange), true);
        w.RunFor(0.5);
        Assert.True(me.transform.position.Z > 1f, $"did not walk up: {me.transform.position}");
        Assert.Equal(MotionType.Move, Motion(me));

        var at = me.transform.position;
        // The pointer is released where it was dragged to, so a direction of zero must come from
        // the release and not from a return to the centre.
        input.SetPointer(Press + new Vector2(0, stick.handleRange), false);
        w.Step(2);
        Assert.Equal(role == PlayerType.Seek ? MotionType.Catch : MotionType.Idle, Motion(me));
        Assert.Equal(Vector2.Zero, stick.Direction);
        w.RunFor(1);
        Assert.True(ActorStage.Flat(at, me.transform.position) < 0.5f, "kept walking after letting go");
    }
}
