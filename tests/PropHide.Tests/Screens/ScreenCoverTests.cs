/*
 * Builds a small canvas with one backdrop panel, changes one thing about it according to the case,
 * and asks UIRenderer whether the panel hides the whole window. The case name selects the change,
 * first in the parents above the panel, then in its size, and last in its image or active state.
 * Only the two plain opaque cases expect true.
 */
using System.Numerics;
using PropHide.Desktop;
using PropHide.Engine;
using Xunit;

namespace PropHide.Tests.Screens;

/// <summary>
/// The window leaves the 3D world undrawn only when the screens paint an opaque panel over all
/// of it: anything see-through, rounded, pictured, smaller or cut by a mask must keep the world.
/// </summary>
public class ScreenCoverTests
{
    /// <summary>
    /// The names are matched as text in the test body. One that matches nothing there would build
    /// the plain full panel, so a misspelt false case fails instead of passing unnoticed.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "opaque plain panel over the window", true },
        { "nested two levels under the canvas", true },
        { "slightly see-through", false },
        { "rounded corners", false },
        { "a picture", false },
        { "a part filled", false },
        { "a strip short of the top", false },
        { "switched off", false },
        { "inside a mask smaller than the window", false },
        { "on a canvas switched off", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_world_is_skipped_only_under_an_opaque_panel_over_the_whole_window(string panel, bool covered)
    {
        var scene = new Scene { ScreenSize = new Vector2(540, 960) };
        Scene.Current = scene;
        var canvas = new GameObject("Canvas", scene);
        canvas.AddComponent<UICanvas>();
        canvas.AddComponent<UINode>().Stretch();
        var parent = canvas.transform;
        // The panel's parent moves down with each holder, and each holder is stretched, so the
        // panel still fills the window.
        if (panel == "nested two levels under the canvas")
            for (int i = 0; i < 2; i++)
            {
                var holder = new GameObject("Holder", scene);
                holder.transform.SetParent(parent);
                holder.AddComponent<UINode>().Stretch();
                parent = holder.transform;
            }
        if (panel == "inside a mask smaller than the window")
        {
            var mask = new GameObject("Mask", scene);
            mask.transform.SetParent(parent);
            // A margin of 100 on each side leaves 340 by 760 of the 540 by 960 window.
            mask.AddComponent<UINode>().Stretch(100, 100, 100, 100);
            mask.AddComponent<UIMask>();
            parent = mask.transform;
        }
        var go = new GameObject("Backdrop", scene);
        go.transform.SetParent(parent);
        var node = go.AddComponent<UINode>();
        if (panel == "a strip short of the top") node.Stretch(0, 0, 0, 40);
        else node.Stretch();
        var img = go.AddComponent<UIImage>();
        // Alpha is 1 to begin with, so the backdrop covers unless its case changes something.
        img.color = new Color(0.05f, 0.05f, 0.12f, 1f);
        switch (panel)
        {
            // Even 3 percent of see-through must keep the world drawn.
            case "slightly see-through": img.color = img.color.WithAlpha(0.97f); break;
            case "rounded corners": img.cornerRadius = 24f; break;
            case "a picture": img.sprite = new Sprite { icon = "star" }; break;
            case "a part filled": img.fillMethod = FillMethod.Vertical; img.fillAmount = 0.9f; break;
            case "switched off": go.SetActive(false); break;
            case "on a canvas switched off": canvas.SetActive(false); break;
        }
        // Nothing is drawn here; the answer comes from the scene passed to CoversScreen.
        var ui = new UIRenderer(null, null);
        Assert.Equal(covered, ui.CoversScreen(scene));
    }
}
