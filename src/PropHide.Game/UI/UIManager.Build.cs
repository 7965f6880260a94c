/*
 * Creates the two canvases, the loading covers and the HUD as objects in code, and leaves
 * references to them in fields shared with the rest of the class. BuildCanvases has to run before
 * BuildHud, which hangs its root elements on the main canvas. BuildHud then works from back to
 * front, since the order of siblings decides what is drawn over what. The clock, keys, notices and
 * camera buttons are delegated to UIPlayHud, which is handed this manager.
 */
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.UI.Screens;

namespace PropHide.Game.UI;

/// <summary>Builds the canvases, the loading covers and the HUD's layout on the 1080 x 1920 reference canvas.</summary>
public sealed partial class UIManager
{
    public const int HiderIconCount = 7;
    public const int KeySlotCount = 3;
    public const float PlayerIconSpacing = 110f;

    /// <summary>The play HUD: clock, extra-time offer, hider icons, keys, camera buttons.</summary>
    public UIPlayHud Hud { get; private set; }

    /// <summary>
    /// Orange and Panel repeat the numbers of UIFactory.Orange and UIFactory.HudPanel instead of
    /// reading them, so a change there does not reach the covers, the gold counter or the notices
    /// built here.
    /// </summary>
    internal static readonly Color Orange = new(0.98f, 0.62f, 0.22f);
    internal static readonly Color Panel = new(0.12f, 0.12f, 0.22f, 0.72f);
    // One palette for the HUD, the result screens and the popups.
    private static readonly Color Ink = UIFactory.Ink;
    private static readonly Color Green = UIFactory.Green;
    private static readonly Color Blue = UIFactory.Blue;
    private static readonly Color Red = UIFactory.Red;
    private static readonly Color Gold = UIFactory.Gold;

    private static Vector2 V(float x, float y) => new(x, y);

    private void BuildCanvases()
    {
        // Whatever is already assigned is kept, so a second call builds no duplicates. The
        // overlay's sort order of 10 puts the covers above the main canvas at 0, and it must exist
        // before BuildCover, which parents to it.
        m_canvas ??= UIFactory.Canvas("Canvas", 0);
        m_canvasOverlay ??= UIFactory.Canvas("CanvasOverlay", 10);
        m_gameLoading ??= BuildCover("GameLoading", true);
        m_stageLoading ??= BuildCover("StageLoading", false);
        m_stageLoading.SetActive(false);
    }

    private GameObject BuildCover(string name, bool withTitle)
    {
        var cover = UIFactory.Panel(name, m_canvasOverlay.transform, Orange).Fill();
        // A corner radius of half the 960 side turns this square into a circle.
        var glow = UIFactory.Panel("Glow", cover.transform, new Color(1f, 0.78f, 0.35f), 480f).At(V(0.5f, 0.58f), Vector2.Zero, V(960, 960));
        glow.raycastTarget = false;
        if (withTitle)
        {
            var title = UIFactory.Text("Title", cover.transform, "PropHide", 150f, Color.white).At(V(0.5f, 0.6f), Vector2.Zero, V(1000, 220));
            title.bold = true;
            title.outlineColor = new Color(0.55f, 0.25f, 0.05f, 0.9f);
            title.outlineWidth = 6f;
            var tagline = UIFactory.LocText("Tagline", cover.transform, "tagline_ui", 48f, new Color(0.45f, 0.2f, 0.04f))
                .At(V(0.5f, 0.52f), Vector2.Zero, V(1000, 80));
            tagline.outlineWidth = 0f;
            tagline.bold = true;
        }
        else
        {
            // Dark words on the pale glow: white on pale yellow could hardly be read.
            var words = UIFactory.LocText("Text", cover.transform, "stage_loading_ui", 64f, new Color(0.45f, 0.2f, 0.04f)).At(V(0.5f, 0.58f), Vector2.Zero, V(1000, 120));
            words.bold = true;
            words.outlineColor = new Color(1f, 1f, 1f, 0.6f);
            words.outlineWidth = 3f;
        }
        var track = UIFactory.Panel("BarTrack", cover.transform, new Color(0.55f, 0.27f, 0.08f, 0.55f), 24f).At(V(0.5f, 0.22f), Vector2.Zero, V(640, 48));
        // The inset of 6 leaves a 628 x 36 bar inside the 640 x 48 track.
        var bar = UIFactory.Panel("Bar", track.transform, Color.white, 24f).Fill(6);
        bar.fillMethod = FillMethod.Horizontal;
        // The boot bar starts with a sliver showing, the stage bar empty.
        bar.fillAmount = withTitle ? 0.05f : 0f;
        if (withTitle) _loadingBar = bar;
        else _stageLoadingBar = bar;
        return cover.gameObject;
    }

    private void BuildHud()
    {
        var root = m_canvas.transform;
        var text = new GameObject("UITextManager") { layer = 5 };
        text.transform.SetParent(root, false);
        text.AddComponent<UINode>();
        // Has to be set before BuildTopBar, which stores the gold text in it.
        uiTextManager ??= text.AddComponent<UITextManager>();

        Hud = new UIPlayHud(this);
        Hud.BuildStick(root);

        // World markers (name tags, the bell, gauges) sit under every HUD element and notice.
        _trMarkers = UIFactory.Node("Markers", root).Stretch().transform;

        BuildTopBar(root);
        Hud.BuildClock(root);
        Hud.BuildHiderIcons(root);
        Hud.BuildExtraTime(root);

        Hud.BuildNotices();
        Hud.BuildCountdown(root);

        Hud.BuildCameraButtons(root);

        var item = UIFactory.Node("Items", root).Stretch();
        m_trItem = item.transform;

        StartScreen = new UIStartScreen(this, root);
        BuildResultScreens(root);
        BuildDebugPanel(root);
        // The gold counter stays bright above the result screens' dim, and the flying coins and
        // keys pass over everything on their way to it.
        m_trGold.SetAsLastSibling();
        // The later call wins the top place, so the items end up above the gold counter.
        m_trItem.SetAsLastSibling();
    }

    private void BuildTopBar(Transform root)
    {
        var gold = UIFactory.Panel("Gold", root, Panel, 50f).At(V(0f, 1f), V(40, -40), V(330, 100));
        // With the pivot in the top-left corner, the offset (40, -40) is measured to that corner:
        // the panel spans 40 to 370 across and 40 to 140 down.
        gold.GetComponent<UINode>().pivot = V(0, 1);
        m_trGold = gold.transform;
        UIFactory.Icon("Coin", gold.transform, "coin", Color.white).At(V(0f, 0.5f), V(50, 0), V(80, 80));
        uiTextManager.m_gold = UIFactory.Text("Value", gold.transform, "0", 60f, Color.white, TextAlign.Right);
        // The coin is centred at 50 and 80 wide, so it ends at 90; the left margin of 100 keeps
        // long totals off it.
        uiTextManager.m_gold.GetComponent<UINode>().Stretch(100, 30, 6, 6);
        uiTextManager.m_gold.bold = true;
        var rolling = uiTextManager.m_gold.gameObject.AddComponent<RollingNumber>();
        rolling.m_numberText = uiTextManager.m_gold;

        Hud.BuildKeys(root);
    }

    /// <summary>
    /// Here y is a fraction of the canvas height, 0 at the bottom and 1 at the top. The box is
    /// returned still active, so hiding it is up to the caller.
    /// </summary>
    internal GameObject Notice(string name, string key, float y, Color textColor)
    {
        var box = UIFactory.Panel(name, m_canvas.transform, Panel, 50f).At(V(0.5f, y), Vector2.Zero, V(900, 150));
        // Lets taps on the box reach what lies beneath it.
        box.raycastTarget = false;
        var t = UIFactory.LocText("Text", box.transform, key, 54f, textColor);
        t.bold = true;
        t.GetComponent<UINode>().Stretch(24, 24, 10, 10);
        return box.gameObject;
    }
}
