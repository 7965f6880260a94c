/*
 * Checks that input sent through TestGame's Key and Hold helpers reaches the running game, which
 * the other interface tests rely on. One test taps a key on the start screen, the other holds the
 * joystick during a stage.
 */
using System.Numerics;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Tests.Meta;

/// <summary>The test host's hands: a quick key tap and a held stick reach the real game as a player's do.</summary>
public class HostInputTests
{
    [Fact]
    public void A_quick_escape_opens_and_closes_the_exit_popup()
    {
        using var g = new TestGame();
        g.BootFully();
        Scene.Current = g.Scene;
        Assert.True(g.RunUntil(() => UIManager.instance.Screen == "start", 20));
        // No Step follows either key press, so the popup must already have changed when Key
        // returns.
        g.Key("Escape");
        Assert.True(UIManager.instance.m_uiGameExitPopup.IsOpen);
        g.Key("Escape");
        Assert.False(UIManager.instance.m_uiGameExitPopup.IsOpen);
    }

    [Fact]
    public void Holding_the_stick_moves_the_players_hider_that_way()
    {
        using var g = new TestGame(configure: o => { o.Autostart = "hide"; o.Stage = 1; });
        g.BootFully();
        Scene.Current = g.Scene;
        Assert.True(g.RunUntil(() => StageManager.instance.CurrentStage is { StagePlay: true } s && s.Player != null, 40));
        var player = StageManager.instance.CurrentStage.Player.transform;
        var before = player.position;
        Assert.True(g.Hold("Joystick", new Vector2(0, 1), 0.6));
        var moved = player.position - before;
        // Only X and Z are measured, so a change in height alone cannot pass as walking.
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 0.5f, $"the hider moved only {moved}");
    }
}
