using System.Numerics;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Tests.StagePlay;

/// <summary>Play on the shipped stages: what no stage may allow, whatever the player does.</summary>
public class ShippedStagePlayTests
{
    private static (TestGame g, Stage stage) Play(int seed, int stageNo, PlayerType role)
    {
        var g = new TestGame(seed: seed, configure: o => o.Stage = stageNo);
        Scene.Current = g.Scene;
        AutoStart.Create(role);
        g.BootFully();
        Assert.True(g.RunUntil(() => UIManager.instance.Screen == "play", 15), "play never started");
        return (g, StageManager.instance.CurrentStage);
    }

    /// <summary>
    /// A thumb that never stops: it holds the stick in one direction after another, straight into
    /// walls and furniture, and lets go for a single frame every 8 to 40 frames.
    /// </summary>
    [Theory]
    [InlineData(1, 1, PlayerType.Hide)]
    [InlineData(2, 1, PlayerType.Hide)]
    [InlineData(3, 6, PlayerType.Hide)]
    [InlineData(4, 13, PlayerType.Hide)]
    [InlineData(5, 22, PlayerType.Hide)]
    [InlineData(6, 1, PlayerType.Seek)]
    [InlineData(7, 9, PlayerType.Seek)]
    [InlineData(8, 17, PlayerType.Seek, true)]
    public void No_actor_ever_leaves_the_walkable_area_whatever_the_stick_does(int seed, int stageNo, PlayerType role, bool overTheShoulder = false)
    {
        var (g, stage) = Play(seed, stageNo, role);
        using var _ = g;
        if (overTheShoulder) UIManager.instance.CameraMode(0);
        var grid = stage.GetComponent<NavSurface>().grid;
        var stick = UIManager.instance.Joystick;
        var rng = new Random(seed);
        var press = new Vector2(540, 700);
        var dir = Vector2.UnitY;
        int nextRelease = rng.Next(8, 41), nextTurn = rng.Next(30, 120);
        int frame = 0;
        for (; frame < 60 * 25 && !stage.IsStagePlayEnd; frame++)
        {
            if (--nextTurn <= 0)
            {
                float a = (float)(rng.NextDouble() * Math.PI * 2);
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                nextTurn = rng.Next(30, 120);
            }
            if (--nextRelease <= 0) { stick.PointerUp(); nextRelease = rng.Next(8, 41); }
            else
            {
                if (!stick.IsHeld) stick.PointerDown(press);
                stick.Drag(press + dir * stick.handleRange);
            }
            g.Step();
            // The player's hider caught: the revive offer pauses play; take it so play goes on.
            if (stage.IsStagePause) stage.HideRevive();
            foreach (var p in stage.Players)
            {
                if (!EngineObject.IsAlive(p)) continue;
                var at = p.transform.position;
                Assert.True(grid.FindNearestWalkable(at, out var _near, grid.cellSize * 1.5f),
                    $"frame {frame}: {p.name} ({(p.Ai ? "computer" : "player")}, {p.PlayerType}) left the walkable area at {at}");
            }
        }
        Assert.True(frame >= 60 * 10, $"play ended after {frame} frames: too short to tell");
    }

    /// <summary>The player hides and never moves: the alarm sends the seeker, which must bring the hammer down.</summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 5)]
    [InlineData(3, 9)]
    [InlineData(2, 1)]
    public void An_alarmed_seeker_catches_a_motionless_hider(int seed, int stageNo)
    {
        var (g, stage) = Play(seed, stageNo, PlayerType.Hide);
        using var _ = g;
        var me = stage.Player;
        var seeker = stage.PlayerAI.AISeek;
        bool alarmed = g.RunUntil(() => seeker.IsStopTarget, StageManager.instance.StopMaxTime + 1);
        Assert.True(alarmed, "the alarm never went off");
        Assert.True(g.RunUntil(() => me.IsCatch, 20),
            $"not caught 20 s after the alarm: seeker {seeker.MotionType}, chasing {seeker.TargetHidePlayer?.name ?? "nobody"}, {seeker.SwingCount} swings");
    }
}
