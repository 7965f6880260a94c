using System.Numerics;
using Xunit;
using PropHide.Engine;
using PropHide.Tests.StagePlay;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI;
using PropHide.Game.UI.Screens;

namespace PropHide.Tests.Screens;

/// <summary>What the player can see and read: the camera's framing, name tags, the result screens' colours.</summary>
public class FramingTests
{
    /// <param name="disguise">a shipped prop every hider takes (the test props have no shape of their own)</param>
    private static StageWorld Room(float half = 6f, string disguise = null) => new(slots: 3, configure: s =>
    {
        s.m_stageBoderPoints = new List<StageBoderPoint> { new(new Vector3(-half, 0, -half), new Vector3(half, 0, half)) };
        if (disguise != null) s.m_loadProps = new List<Template> { Resources.Load(ModelTemplates.PropPath + disguise) };
    });

    /// <summary>Where the lower edge of the main camera's view meets the floor (y = 0).</summary>
    private static float LowerEdgeOnFloor(Camera cam)
    {
        var size = cam.gameObject.scene.ScreenSize;
        var ray = cam.ScreenPointToDirection(new Vector2(size.X / 2f, 0f));
        var eye = cam.transform.position;
        return eye.Z + ray.Z * (eye.Y / -ray.Y);
    }

    [Theory]
    [InlineData(PlayerType.Hide)]
    [InlineData(PlayerType.Seek)]
    public void The_view_keeps_its_lower_edge_on_the_stage_with_the_player_at_its_south_wall(PlayerType role)
    {
        using var w = Room();
        var rig = GameManager.instance.CameraFollow;
        w.StartAndPlay(role);
        var player = w.Stage.Player;
        player.transform.position = new Vector3(-5.5f, 0f, -5.8f);
        w.RunFor(2);
        var cam = rig.Camera;
        Assert.InRange(LowerEdgeOnFloor(cam), -6f - rig.viewMargin - 0.1f, 0f);
        // The player is still well inside the picture.
        var seen = cam.WorldToScreenPoint(player.transform.position);
        var size = cam.gameObject.scene.ScreenSize;
        Assert.InRange(seen.X, size.X * 0.05f, size.X * 0.95f);
        Assert.InRange(seen.Y, size.Y * 0.05f, size.Y * 0.95f);
    }

    [Fact]
    public void The_players_own_tag_stays_up_while_hiding_and_no_tag_sits_on_the_hud()
    {
        using var w = Room();
        w.StartAndPlay(PlayerType.Hide);
        w.RunFor(0.5);
        var tags = w.UI.item_PlayerInfos;
        var mine = tags.First(t => t.player == w.Stage.Player);
        Assert.True(mine.text_name.gameObject.activeSelf); // standing still as a prop, still marked "Me"

        // Under the top bar a tag would read as part of the HUD: it is hidden there. Follow a
        // point of the world that the camera shows right under the gold counter.
        var cam = GameManager.instance.CameraFollow.Camera;
        var canvas = w.UI.m_canvas.GetComponent<UICanvas>();
        var gold = w.UI.m_trGold.GetComponent<UINode>().CanvasRect;
        var ray = cam.ScreenPointToDirection(canvas.CanvasToScreen(gold.center));
        var under = new GameObject("UnderTheGold");
        var off = mine.PlaceOffset();
        under.transform.position = cam.transform.position + ray * 8f - new Vector3(off.X, off.Y, 0f);
        mine.target = under.transform;
        w.Step();
        Assert.True(w.UI.CoversHud(mine.text_name.GetComponent<UINode>().CanvasRect));
        Assert.False(mine.text_name.gameObject.activeSelf);
    }

    [Fact]
    public void A_tutorial_hint_moves_up_out_of_the_way_of_the_player_under_it()
    {
        using var w = Room();
        w.StartAndPlay(PlayerType.Hide);
        var hint = w.UI.m_tutoHide;
        hint.SetActive(true);
        var node = hint.GetComponent<UINode>();
        var player = w.Stage.Player;
        var cam = GameManager.instance.CameraFollow.Camera;
        var canvas = w.UI.m_canvas.GetComponent<UICanvas>();
        float CanvasY() => canvas.ScreenToCanvas(new Vector2(0f, cam.WorldToScreenPoint(player.transform.position).Y)).Y / canvas.Size.Y;

        player.transform.position = new Vector3(0f, 0f, -5.8f); // against the south wall: low on the screen
        w.RunFor(2);
        hint.SetActive(true);
        w.Step();
        Assert.InRange(CanvasY(), 0.15f, 0.35f);
        Assert.Equal(UIPlayHud.HintYAway, node.anchorMin.Y, 3);

        player.transform.position = Vector3.Zero; // mid-stage: the middle of the screen
        w.RunFor(2);
        hint.SetActive(true);
        w.Step();
        Assert.InRange(CanvasY(), 0.42f, 0.7f);
        Assert.Equal(UIPlayHud.HintY, node.anchorMin.Y, 3);
    }

    [Theory]
    [InlineData(PlayerType.Hide, -5.8f, false, null)]
    [InlineData(PlayerType.Hide, 0f, false, null)]
    [InlineData(PlayerType.Seek, -5.8f, false, null)]
    [InlineData(PlayerType.Seek, -4.5f, false, null)]
    [InlineData(PlayerType.Seek, -5.8f, true, null)]
    // The tallest disguise, standing taller than the tag lowered over it, wherever it is on screen.
    [InlineData(PlayerType.Hide, -5.8f, false, "PineTree")]
    [InlineData(PlayerType.Hide, -4.5f, false, "PineTree")]
    [InlineData(PlayerType.Hide, 0f, false, "PineTree")]
    public void A_shown_hint_covers_no_part_of_the_players_actor(PlayerType role, float z, bool shoulderView, string disguise)
    {
        using var w = Room(disguise: disguise);
        w.StartAndPlay(role);
        var player = w.Stage.Player;
        var cam = GameManager.instance.CameraFollow.Camera;
        var canvas = w.UI.m_canvas.GetComponent<UICanvas>();
        player.transform.position = new Vector3(0f, 0f, z);
        if (shoulderView) GameManager.instance.CameraFollow.ChangeMode(0);
        w.RunFor(2);
        var hint = role == PlayerType.Hide ? w.UI.m_tutoHide : w.UI.Hud.TutoSeekerMove;
        hint.SetActive(true);
        w.Step();
        // From the feet up to where the actor's tag sits (over its head, or over its disguise).
        var tag = w.UI.item_PlayerInfos.First(t => t.player == player);
        float Y(Vector3 p) => canvas.ScreenToCanvas(new Vector2(0f, cam.WorldToScreenPoint(p).Y)).Y;
        float feet = Y(player.transform.position), head = Y(player.transform.position + new Vector3(0f, tag.PlaceOffset().Y, 0f));
        if (disguise != null)
        {
            // Every corner of the disguise's box, as the camera sees it.
            var box = player.AIHide.collider.bounds;
            Assert.True(box.max.Y - box.min.Y > tag.PlaceOffset().Y, "the disguise is not taller than its tag");
            foreach (var x in new[] { box.min.X, box.max.X })
                foreach (var y in new[] { box.min.Y, box.max.Y })
                    foreach (var zz in new[] { box.min.Z, box.max.Z })
                    {
                        float at = Y(new Vector3(x, y, zz));
                        feet = MathF.Min(feet, at);
                        head = MathF.Max(head, at);
                    }
        }
        var r = hint.GetComponent<UINode>().CanvasRect;
        Assert.True(head < r.y || feet > r.y + r.height, $"the hint {r.y}..{r.y + r.height} covers the actor {feet}..{head}");
    }

    [Fact]
    public void The_bells_warning_badge_sits_above_the_players_own_tag()
    {
        using var w = Room();
        w.StartAndPlay(PlayerType.Hide);
        w.RunFor(1);
        var player = w.Stage.Player;
        var tag = w.UI.item_PlayerInfos.First(t => t.player == player).text_name;
        w.UI.SetMoveAlertWarning(player, 2.5f);
        w.Step(2);
        var badge = w.UI.MoveAlertWarning.m_badge;
        Assert.True(tag.gameObject.activeSelf);
        var t = tag.GetComponent<UINode>().CanvasRect;
        var b = badge.CanvasRect;
        // The throb scales the badge from its centre; at rest size it clears the tag's top.
        float bottom = b.center.Y - badge.sizeDelta.Y * 0.5f;
        Assert.True(bottom >= t.y + t.height, $"the badge {b} comes down over the tag {t}");
        Assert.InRange(b.center.X, t.x, t.x + t.width); // still right over the hider
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.98f)]
    public void The_bells_warning_line_stays_whole_next_to_the_screens_side(float across)
    {
        using var w = Room();
        w.StartAndPlay(PlayerType.Hide);
        w.RunFor(1);
        var player = w.Stage.Player;
        w.UI.SetMoveAlertWarning(player, 2.5f);
        var warn = w.UI.MoveAlertWarning;
        // Follow a point of the world that the camera shows at the side of the screen.
        var cam = GameManager.instance.CameraFollow.Camera;
        var canvas = w.UI.m_canvas.GetComponent<UICanvas>();
        var ray = cam.ScreenPointToDirection(canvas.CanvasToScreen(new Vector2(canvas.Size.X * across, canvas.Size.Y * 0.5f)));
        var side = new GameObject("AtTheSide");
        var off = warn.PlaceOffset();
        side.transform.position = cam.transform.position + ray * 8f - new Vector3(off.X, off.Y, 0f);
        warn.target = side.transform;
        w.Step(2);
        var line = warn.m_line.CanvasRect;
        Assert.InRange(line.x, 0f, canvas.Size.X - line.width);
        var badge = warn.m_badge.CanvasRect.center;
        Assert.InRange(badge.X, canvas.Size.X * across - 30f, canvas.Size.X * across + 30f); // the badge stays over the hider
    }

    /// <summary>WCAG contrast ratio of two colours.</summary>
    private static double Contrast(Color a, Color b)
    {
        static double L(Color c)
        {
            static double Ch(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return 0.2126 * Ch(c.r) + 0.7152 * Ch(c.g) + 0.0722 * Ch(c.b);
        }
        double la = L(a), lb = L(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void The_white_figures_read_on_every_multiplier_cell_and_on_retry()
    {
        foreach (int x in UIClips.MultiplierSegments.Distinct())
            Assert.True(Contrast(Color.white, UIClearScreen.MultiplierCellColor(x)) >= 3.0, $"x{x}");
        Assert.True(Contrast(Color.white, UIFactory.RetryColor) >= 3.0);
        Assert.NotEqual(UIFactory.Grey, UIFactory.RetryColor); // grey reads as a disabled button
    }

    // How the renderer draws a button that does not answer: a grey fill under white letters.
    private static bool LooksSwitchedOff(UIButton b)
    {
        var c = b.GetComponent<UIImage>().color;
        bool grey = MathF.Max(c.r, MathF.Max(c.g, c.b)) - MathF.Min(c.r, MathF.Min(c.g, c.b)) < 0.1f && c.r > 0.35f && c.r < 0.85f;
        var label = b.GetComponentInChildren<UIText>(true);
        return grey && label != null && (label.color.r + label.color.g + label.color.b) / 3f > 0.8f;
    }

    [Fact]
    public void The_collection_tab_not_open_looks_like_a_way_to_the_other_list()
    {
        using var g = new TestGame();
        g.BootFully();
        Scene.Current = g.Scene;
        Assert.True(g.RunUntil(() => UIManager.instance.Screen == "start", 20));
        UIButton Tab(string name) => g.Scene.FindObjectsOfType<UIButton>().Single(b => b.name == name);
        Assert.True(g.Tap("Btn_InventoryCh"));
        g.Step(30);
        Assert.False(LooksSwitchedOff(Tab("Btn_TabHammer")));
        Assert.True(g.Tap("Btn_TabHammer"));
        Assert.False(LooksSwitchedOff(Tab("Btn_TabCh")));
        Assert.NotEqual(Tab("Btn_TabCh").GetComponent<UIImage>().color, Tab("Btn_TabHammer").GetComponent<UIImage>().color);
    }

    /// <summary>
    /// The ways out of every popup and of the consent pages (No thanks, Cancel, Back) answer a tap,
    /// so none may look like a switched-off button: a grey fill under white letters.
    /// </summary>
    [Fact]
    public void No_thanks_cancel_and_back_never_look_switched_off()
    {
        using var g = new TestGame(consentAnswered: false);
        g.BootFully();
        Scene.Current = g.Scene;
        var found = new Dictionary<string, int>();
        foreach (var b in g.Scene.FindObjectsOfType<UIButton>(true))
        {
            if (b.name is not ("Btn_NoThanks" or "Btn_Cancel" or "Btn_Back")) continue;
            found[b.name] = found.GetValueOrDefault(b.name) + 1;
            Assert.False(LooksSwitchedOff(b), $"{b.transform.parent?.name}/{b.name} looks switched off");
        }
        // The seeker offers, the extra-time offer, the reward bar, the key boxes; the exit popup; the consent pages.
        Assert.True(found.GetValueOrDefault("Btn_NoThanks") >= 5, string.Join(", ", found));
        Assert.True(found.GetValueOrDefault("Btn_Cancel") >= 1, string.Join(", ", found));
        Assert.True(found.GetValueOrDefault("Btn_Back") >= 3, string.Join(", ", found));
    }

    [Fact]
    public void The_stage_cover_bar_fills_while_the_stage_is_built()
    {
        using var w = Room();
        var bar = w.UI.m_stageLoading.GetComponentsInChildren<UIImage>(true).First(i => i.name == "Bar");
        w.Stages.NextStage();
        w.Step();
        Assert.True(w.UI.m_stageLoading.activeSelf);
        float early = bar.fillAmount;
        w.RunFor(0.6);
        float later = bar.fillAmount;
        Assert.InRange(early, 0f, 0.2f);
        Assert.InRange(later, early + 0.2f, 0.95f);
    }
}
