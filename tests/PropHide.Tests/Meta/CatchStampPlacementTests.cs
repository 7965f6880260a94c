/*
 * Checks where the catch stamp lands on the canvas, in two setups. The first plays the stamp
 * directly in a full game and compares its draw order with a popup and its rectangle with two
 * notices. The second stages a real catch in a small StageWorld and projects the hider's feet and
 * head onto the canvas, to see that the stamp stays above or below them.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Effects;
using PropHide.Game.Stages;
using PropHide.Game.UI;
using PropHide.Game.UI.Markers;
using PropHide.Game.Core;
using PropHide.Tests.StagePlay;
using System.Numerics;

namespace PropHide.Tests.Meta;

/// <summary>The "Caught!" stamp stays readable and lets what comes after it be read too.</summary>
public class CatchStampPlacementTests
{
    [Fact]
    public void The_stamp_sits_under_a_popup_that_opens_over_it_and_clear_of_the_last_one_notices()
    {
        using var g = new TestGame(configure: o => { o.Autostart = "seek"; o.Stage = 1; });
        g.BootFully();
        Scene.Current = g.Scene;
        Assert.True(g.RunUntil(() => StageManager.instance.CurrentStage is { StagePlay: true }, 40));
        var stamp = EffectManager.instance.PlayCatchMoment(false);
        g.Step();
        Assert.True(stamp.IsShowing);
        var beat = g.Scene.FindObjectsOfType<UINode>(true).First(n => n.name == "CaughtBeat");

        var ui = UIManager.instance;
        ui.m_uiRatePopup.gameObject.SetActive(true);
        g.Step();
        var popup = ui.m_uiRatePopup.transform;
        // Sibling indexes only tell the draw order among children of one parent, so the shared
        // parent has to be checked before the indexes are compared.
        Assert.Same(beat.transform.parent, popup.parent);
        Assert.True(beat.transform.GetSiblingIndex() < popup.GetSiblingIndex(), "the stamp is drawn over the popup");

        // The first notice stays on while the second is checked, so the stamp must also be clear
        // of the second with both showing.
        foreach (var notice in new[] { ui.m_manLeftNoti, ui.m_lastPlayerNoti })
        {
            notice.SetActive(true);
            g.Step();
            var a = beat.CanvasRect;
            var b = notice.GetComponent<UINode>().CanvasRect;
            // The comparisons are strict, so rectangles that only share an edge do not count as
            // overlapping.
            bool overlap = a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;
            Assert.False(overlap, $"the stamp {a} overlaps {notice.name} {b}");
        }
    }

    [Theory]
    [InlineData(0f)]     // the catch at the middle of the view: the stamp goes under it
    [InlineData(-5.5f)]  // against the south wall, low on the screen: it goes over it
    public void The_stamp_stands_beside_the_caught_hider_and_leaves_it_in_sight(float z)
    {
        using var w = new StageWorld(slots: 3, configure: st =>
            st.m_stageBoderPoints = new List<StageBoderPoint> { new(new Vector3(-6, 0, -6), new Vector3(6, 0, 6)) });
        w.StartAndPlay(PlayerType.Seek);
        var hider = w.Stage.Players.First(p => p.PlayerType == PlayerType.Hide);
        w.Stage.Player.transform.position = new Vector3(0f, 0f, z);
        hider.transform.position = new Vector3(1f, 0f, z);
        w.RunFor(2);
        // Taken after the two seconds of play and before the catch, so the check uses the place
        // where the hider was caught, whatever happens to its transform later.
        var spot = hider.transform.position;
        w.Stage.CatchPlayer(w.Stage.Players.IndexOf(hider));
        w.Game.Scene.Clock.HitStop(0f);
        w.RunFor(0.3);
        var stamp = EffectManager.instance.CatchMoment;
        Assert.True(stamp.IsShowing);
        var beat = w.Game.Scene.FindObjectsOfType<UINode>(true).First(n => n.name == "CaughtBeat");
        var canvas = beat.Canvas;
        var cam = ScreenMarker.MainCamera;
        // Turns a world point into its canvas height, by way of the camera's screen point. Only
        // the vertical part is compared, so the screen X is left at 0.
        float Y(Vector3 p) => canvas.ScreenToCanvas(new Vector2(0f, cam.WorldToScreenPoint(p).Y)).Y;
        float feet = Y(spot), head = Y(spot + new Vector3(0f, ScreenMarker.DefaultOffsetY, 0f));
        var r = beat.CanvasRect;
        // Canvas heights grow upwards: the stamp passes if its top edge is below the feet or its
        // bottom edge is above the head.
        Assert.True(r.y + r.height < feet || r.y > head, $"the stamp {r.y}..{r.y + r.height} covers the hider {feet}..{head}");
    }
}
