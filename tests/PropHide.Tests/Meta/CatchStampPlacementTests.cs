using PropHide.Engine;
using Xunit;
using PropHide.Game.Effects;
using PropHide.Game.Stages;
using PropHide.Game.UI;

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
        Assert.Same(beat.transform.parent, popup.parent);
        Assert.True(beat.transform.GetSiblingIndex() < popup.GetSiblingIndex(), "the stamp is drawn over the popup");

        foreach (var notice in new[] { ui.m_manLeftNoti, ui.m_lastPlayerNoti })
        {
            notice.SetActive(true);
            g.Step();
            var a = beat.CanvasRect;
            var b = notice.GetComponent<UINode>().CanvasRect;
            bool overlap = a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;
            Assert.False(overlap, $"the stamp {a} overlaps {notice.name} {b}");
        }
    }
}
