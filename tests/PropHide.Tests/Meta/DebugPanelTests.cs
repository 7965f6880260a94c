/*
 * Drives the debug tools through taps on the real interface. Unlocked boots a game to the start
 * screen, performs the hidden unlock in the settings and closes them again; each test then begins
 * with the panel on the start screen. The tests cover what the buttons do, whether the panel
 * covers other controls, and whether switching debug off undoes its effects.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Consent;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI;
using PropHide.Game.UI.Popups;

namespace PropHide.Tests.Meta;

/// <summary>The hidden unlock from the settings popup and the debug panel's buttons, tapped as a developer would.</summary>
public class DebugPanelTests
{
    /// <summary>
    /// The order matters: the settings must be open for the title taps, and the A and B buttons are
    /// tapped only after DebugUnlockCount of those. The caller owns the returned game and must
    /// dispose it.
    /// </summary>
    private static TestGame Unlocked()
    {
        var g = new TestGame();
        g.BootFully();
        Scene.Current = g.Scene;
        Assert.True(g.RunUntil(() => UIManager.instance.Screen == "start", 20));
        Assert.True(g.Tap("Btn_Setting"));
        g.Step(30);
        for (int i = 0; i < UISettingPopup.DebugUnlockCount; i++) Assert.True(g.Tap("Btn_Title"));
        Assert.True(g.Tap("Btn_DebugA"));
        Assert.True(g.Tap("Btn_DebugB"));
        Assert.True(g.Tap("UISettingPopup/Window/Btn_Close"));
        g.Step(30);
        return g;
    }

    [Fact]
    public void The_unlock_shows_the_panel_and_its_buttons_work()
    {
        using var g = Unlocked();
        var ui = UIManager.instance;
        Assert.True(GameManager.instance.IsDebugMode);
        Assert.True(ui.m_debugBtn.activeInHierarchy);

        // Two taps on next stage within the 2 s guard move one stage only.
        int stage = StageManager.instance.CurrentStageNo;
        Assert.True(g.Tap("Btn_DebugNextStage"));
        g.RunFor(0.5);
        // The result is not asserted, because what counts is the stage number afterwards: this tap
        // comes about 0.5 s after the first, inside the guard.
        g.Tap("Btn_DebugNextStage");
        Assert.True(g.RunUntil(() => !ui.isClickDebubStage, 10));
        g.RunFor(1);
        Assert.Equal(stage + 1, StageManager.instance.CurrentStageNo);

        // The tap itself is the condition: it is retried until it lands and stops at the first
        // success, so the button is pressed once.
        Assert.True(g.RunUntil(() => g.Tap("Btn_DebugAdsOff"), 10));
        Assert.True(GameManager.instance.IsNoAds);

        Assert.True(g.Tap("Btn_DebugMediation"));
        g.Step(5);
        Assert.True(GDPR.Active);
    }

    [Fact]
    public void The_panel_keeps_off_every_button_and_the_stage_progress_of_the_start_screen()
    {
        using var g = Unlocked();
        var ui = UIManager.instance;
        Assert.Equal("start", ui.Screen);
        var panel = ui.m_debugBtn.transform;
        var mine = panel.GetComponentsInChildren<UIButton>(false).Select(b => b.GetComponent<UINode>()).ToList();
        // Fixes the number of visible panel buttons, so the overlap loops cannot pass on an empty
        // list. Adding or removing a panel button means changing this count.
        Assert.Equal(5, mine.Count);
        // Gathers the visible buttons outside the panel plus two stage progress nodes that are
        // picked by name. DebugUIOnOff is left out, so it may overlap the panel.
        var others = g.Scene.FindObjectsOfType<UINode>(false)
            .Where(n => n.gameObject.activeInHierarchy && !n.transform.IsChildOf(panel) && n.name != "DebugUIOnOff"
                && (n.GetComponent<UIButton>() != null || n.name is "UIStageLevelInfo" or "PlayStageNo"))
            .ToList();
        // Shows that the search really found the start screen's controls before they are compared.
        Assert.Contains(others, n => n.name == "Btn_InventoryCh");
        foreach (var a in mine)
            foreach (var b in others)
            {
                var r = a.CanvasRect;
                var o = b.CanvasRect;
                bool overlap = r.x < o.x + o.width && o.x < r.x + r.width && r.y < o.y + o.height && o.y < r.y + r.height;
                Assert.False(overlap, $"{a.name} {r} overlaps {b.name} {o}");
            }
    }

    [Fact]
    public void Debug_off_turns_debug_and_no_ads_off_and_hides_the_panel()
    {
        using var g = Unlocked();
        // Ads are switched off first, so that the later IsNoAds check has something to see undone.
        Assert.True(g.Tap("Btn_DebugAdsOff"));
        Assert.True(g.Tap("Btn_DebugOff"));
        Assert.False(GameManager.instance.IsDebugMode);
        Assert.False(GameManager.instance.IsNoAds);
        Assert.False(UIManager.instance.m_debugBtn.activeInHierarchy);
    }
}
