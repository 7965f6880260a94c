/*
 * Builds the loading covers, the play HUD and the start and result screens in code, and keeps in
 * the manager's fields the parts that have to be reached later. BuildCanvases has to run first,
 * since the HUD hangs on m_canvas and the covers on the overlay canvas. BuildHud creates the text
 * manager before the texts it stores there, then finishes with the start and result screens, which
 * store texts in it too. Anchors are fractions of the parent with y growing upwards; sizes are in
 * canvas units.
 */
using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game;

/// <summary>Builds the screens' widgets on the 1080 x 1920 reference canvas.</summary>
public sealed partial class UIManager
{
    /// <summary>
    /// A stage has at most 8 slots with the player among them, which leaves 7 others to show.
    /// </summary>
    public const int HiderIconCount = 7;
    public const int KeySlotCount = 3;

    private static readonly Color Orange = new(0.98f, 0.62f, 0.22f);
    private static readonly Color Ink = new(0.18f, 0.16f, 0.3f);
    private static readonly Color Panel = new(0.12f, 0.12f, 0.22f, 0.72f);
    private static readonly Color Green = new(0.3f, 0.78f, 0.36f);
    private static readonly Color Blue = new(0.25f, 0.55f, 0.95f);
    private static readonly Color Red = new(0.92f, 0.3f, 0.3f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);

    /// <summary>
    /// Fields already set are kept, so a repeated call builds nothing twice, though it does hide
    /// the stage cover again. The canvases come first because BuildCover reads m_canvasOverlay;
    /// sort order 10 against 0 puts the covers over the HUD.
    /// </summary>
    private void BuildCanvases()
    {
        m_canvas ??= UIFactory.Canvas("Canvas", 0);
        m_canvasOverlay ??= UIFactory.Canvas("CanvasOverlay", 10);
        m_gameLoading ??= BuildCover("GameLoading", true);
        m_stageLoading ??= BuildCover("StageLoading", false);
        m_stageLoading.SetActive(false);
    }

    private GameObject BuildCover(string name, bool withTitle)
    {
        var cover = UIFactory.Panel(name, m_canvasOverlay.transform, Orange).Fill();
        // A 960 square with a corner radius of 480, half its side, comes out as a circle.
        var glow = UIFactory.Panel("Glow", cover.transform, new Color(1f, 0.78f, 0.35f), 480f)
            .At(new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(960, 960));
        // Decoration only, so it is kept out of pointer hit tests.
        glow.raycastTarget = false;
        if (withTitle)
        {
            var title = UIFactory.Text("Title", cover.transform, "PropHide", 150f, Color.white)
                .At(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(1000, 220));
            title.bold = true;
            title.outlineColor = new Color(0.55f, 0.25f, 0.05f, 0.9f);
            title.outlineWidth = 6f;
            UIFactory.Text("Tagline", cover.transform, "Hide as a prop. Seek with a hammer.", 46f, new Color(1f, 0.95f, 0.85f))
                .At(new Vector2(0.5f, 0.52f), Vector2.Zero, new Vector2(1000, 80));
        }
        var track = UIFactory.Panel("BarTrack", cover.transform, new Color(0.55f, 0.27f, 0.08f, 0.55f), 24f)
            .At(new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(640, 48));
        // Inset by 6 in the 640 x 48 track, the bar is 628 x 36. At a fill of 0.05 it starts with
        // about 31 units showing rather than as an empty track.
        var bar = UIFactory.Panel("Bar", track.transform, Color.white, 24f).Fill(6);
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0.05f;
        // Without this test the stage cover, built second, would take over the field and the game
        // cover's bar could no longer be driven through it.
        if (withTitle) _loadingBar = bar;
        return cover.gameObject;
    }

    /// <summary>
    /// The lookup runs while a widget is being built, so a label made with it keeps that text until
    /// something sets it again.
    /// </summary>
    private static string T(string key) => Quorvel.Ads.LocalizeMy.localize.GetString(key);

    /// <summary>
    /// Meant to run once: the key, player, catch and camera lists are appended to, so a second run
    /// would double their entries.
    /// </summary>
    private void BuildHud()
    {
        var root = m_canvas.transform;
        var text = new GameObject("UITextManager") { layer = 5 };
        text.transform.SetParent(root, false);
        text.AddComponent<UINode>();
        // Has to exist before the first text below is stored in it.
        uiTextManager ??= text.AddComponent<UITextManager>();

        // The stick covers the lower screen; it floats where the finger lands.
        var stickArea = UIFactory.Node("Joystick", root).Stretch(0, 0, 0, 1100);
        // The inset of 1100 from the top leaves the lower 820 of the 1920 units to the stick.
        m_joystick = stickArea.gameObject.AddComponent<UIJoystick>();
        m_joystick.onPointerUp.AddListener(Joystick_OnRelease);

        // Top bar: gold and keys.
        var gold = UIFactory.Panel("Gold", root, Panel, 40f).At(new Vector2(0.16f, 0.965f), Vector2.Zero, new Vector2(300, 84));
        m_trGold = gold.transform;
        UIFactory.Panel("Coin", gold.transform, Gold, 28f).At(new Vector2(0.16f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        uiTextManager.m_gold = UIFactory.Text("Value", gold.transform, "0", 50f, Color.white).At(new Vector2(0.6f, 0.5f), Vector2.Zero, new Vector2(200, 70));
        var keys = UIFactory.Node("Keys", root).Anchor(new Vector2(0.84f, 0.965f), Vector2.Zero, new Vector2(300, 84));
        for (int i = 0; i < KeySlotCount; i++)
        {
            // Centres fall at 60, 150 and 240 of the 300 wide row, 20 units apart edge to edge. A
            // fourth slot would land at 1.1, outside the row, so raising KeySlotCount needs a new
            // step here.
            var slot = UIFactory.Panel("KeySlot" + i, keys.transform, new Color(0, 0, 0, 0.3f), 30f).At(new Vector2(0.2f + 0.3f * i, 0.5f), Vector2.Zero, new Vector2(70, 70));
            // Only the inner gold mark is listed; the dark slot behind it stays when the mark is
            // hidden.
            m_onKeys.Add(UIFactory.Panel("On", slot.transform, Gold, 26f).Fill(6).gameObject);
        }
        // The null action means that no click listener is added here.
        m_unLockBox = UIFactory.Button("UnLockBox", root, "Open box", Gold, null, 40f).At(new Vector2(0.84f, 0.92f), Vector2.Zero, new Vector2(260, 70)).gameObject;

        // Play clock with its fill.
        var clock = UIFactory.Panel("PlayTime", root, Panel, 44f).At(new Vector2(0.5f, 0.965f), Vector2.Zero, new Vector2(300, 96));
        m_playTime = clock.gameObject;
        m_playTimeImage = UIFactory.Panel("Fill", clock.transform, new Color(1f, 0.45f, 0.35f, 0.85f), 40f).Fill(6);
        m_playTimeImage.fillMethod = FillMethod.Horizontal;
        m_playTimeImage.fillAmount = 0f;
        uiTextManager.m_stagePlayTime = UIFactory.Text("Time", clock.transform, "0", 64f, Color.white).Fill();
        uiTextManager.m_stagePlayTime.bold = true;

        // Built with a null label so that the text can be made separately on the next line and
        // kept in the text manager.
        m_extraTime = UIFactory.Button("ExtraTime", root, null, Green, ExtraTime_OnClick).At(new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(300, 80)).gameObject;
        uiTextManager.m_stageExtraPlayTime = UIFactory.Text("Label", m_extraTime.transform, "+15s", 46f, Color.white).Fill();

        // Hider icons and caught marks.
        var icons = UIFactory.Node("Players", root).Anchor(new Vector2(0.5f, 0.875f), Vector2.Zero, new Vector2(7 * 90, 80));
        for (int i = 0; i < HiderIconCount; i++)
        {
            // Each icon is centred in its own cell: for 7 icons the first is at 0.5 / 7, or 45 of
            // 630 units, and the fourth at exactly half. At 68 wide they stand 22 apart.
            var icon = UIFactory.Panel("Player" + i, icons.transform, new Color(0.35f, 0.8f, 1f), 34f)
                .At(new Vector2((i + 0.5f) / HiderIconCount, 0.5f), Vector2.Zero, new Vector2(68, 68));
            m_players.Add(icon.gameObject);
            var mark = UIFactory.Text("Catch" + i, icon.transform, "X", 60f, Red);
            mark.bold = true;
            mark.GetComponent<UINode>().Stretch();
            // Added in the same pass as the icon, so one index picks a hider's icon in m_players
            // and its mark here.
            m_imgPlayersCatch.Add(mark.gameObject);
        }

        // The first two notices share the height 0.8, so they would cover each other if shown
        // together.
        m_manLeftNoti = Notice("ManLeftNoti", "1 hider left!", 0.8f);
        m_lastPlayerNoti = Notice("LastPlayerNoti", "You are the last one!", 0.8f);
        m_goldBarTime = Notice("GoldBarTime", T("gold_bar_time_ui"), 0.76f);
        m_bonusTimeNoti = Notice("BonusTimeNoti", T("bonus_time_ui"), 0.7f);

        var count = UIFactory.Node("HideCount", root).Anchor(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(400, 400));
        uiTextManager.m_hideCount = UIFactory.Text("Count", count.transform, "0", 300f, Color.white).Fill();
        uiTextManager.m_hideCount.bold = true;
        uiTextManager.m_hideCount.outlineColor = Ink;
        uiTextManager.m_hideCount.outlineWidth = 8f;

        // Both buttons take the same spot, and each passes the other's number: button 0 asks for
        // mode 1 and button 1 for mode 0. The list index is therefore not the argument of its
        // click.
        m_cameraModes.Add(UIFactory.Button("CameraMode0", root, "Top view", Blue, () => CameraMode(1), 36f).At(new Vector2(0.86f, 0.82f), Vector2.Zero, new Vector2(240, 80)).gameObject);
        m_cameraModes.Add(UIFactory.Button("CameraMode1", root, "Shoulder", Blue, () => CameraMode(0), 36f).At(new Vector2(0.86f, 0.82f), Vector2.Zero, new Vector2(240, 80)).gameObject);

        var item = UIFactory.Node("Items", root).Stretch();
        m_trItem = item.transform;

        BuildStartScreen(root);
        BuildResultScreens(root);
    }

    /// <summary>
    /// Hangs the box on m_canvas directly, and y is its centre as a fraction of the canvas height.
    /// Only the box is returned, which is enough to show or hide the notice but leaves its label as
    /// built.
    /// </summary>
    private GameObject Notice(string name, string label, float y)
    {
        var box = UIFactory.Panel(name, m_canvas.transform, Panel, 40f).At(new Vector2(0.5f, y), Vector2.Zero, new Vector2(860, 110));
        var t = UIFactory.Text("Text", box.transform, label, 48f, Color.white);
        t.GetComponent<UINode>().Stretch(20, 20, 8, 8);
        return box.gameObject;
    }

    private void BuildStartScreen(Transform root)
    {
        m_playStageNo = UIFactory.Panel("PlayStageNo", root, Panel, 40f).At(new Vector2(0.5f, 0.84f), Vector2.Zero, new Vector2(420, 100)).gameObject;
        uiTextManager.m_stagePlayNo = UIFactory.Text("Text", m_playStageNo.transform, "", 60f, Color.white).Fill();
        uiTextManager.m_stagePlayNo.bold = true;
        // A bare node that groups the three buttons, so one switch on m_choiceSeeHide covers them
        // all. The stage number panel is its sibling, not its child, and is shown or hidden
        // separately.
        var screen = UIFactory.Node("ChoiceSeeHide", root).Stretch();
        m_choiceSeeHide = screen.gameObject;
        UIFactory.Button("TapToStart", screen.transform, "Tap to start", Orange, TapToStart_OnClikc, 70f).At(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(640, 160));
        UIFactory.Button("Hide", screen.transform, "Hide", Green, Hide_OnClick, 56f).At(new Vector2(0.3f, 0.17f), Vector2.Zero, new Vector2(360, 120));
        UIFactory.Button("Seek", screen.transform, "Seek", Blue, Seek_OnClick, 56f).At(new Vector2(0.7f, 0.17f), Vector2.Zero, new Vector2(360, 120));
    }

    /// <summary>
    /// Needs the text manager, since the gold amounts on the clear screen are stored in it. The
    /// three Replay buttons share one handler, which gets no hint of the screen it was pressed on.
    /// </summary>
    private void BuildResultScreens(Transform root)
    {
        m_clear = ResultScreen(root, "Clear", "Stage clear!", Green);
        // Victory and Perfect occupy the same place under the title and are kept in separate
        // fields, so that one can be shown without the other.
        m_clearVictory = UIFactory.Text("Victory", m_clear.transform, "Victory", 70f, Gold).At(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900, 120)).gameObject;
        m_clearPerfect = UIFactory.Text("Perfect", m_clear.transform, "Perfect!", 80f, Gold).At(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900, 120)).gameObject;
        uiTextManager.m_clearGold = UIFactory.Text("ClearGold", m_clear.transform, "0", 64f, Color.white).At(new Vector2(0.5f, 0.53f), Vector2.Zero, new Vector2(600, 90));
        uiTextManager.m_clearPerfectGold = UIFactory.Text("PerfectGold", m_clear.transform, "0", 48f, Gold).At(new Vector2(0.5f, 0.47f), Vector2.Zero, new Vector2(600, 70));
        uiTextManager.m_clearAdsDoubleGold = UIFactory.Text("AdsDoubleGold", m_clear.transform, "0", 48f, Color.white).At(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(600, 70));
        UIFactory.Button("Next", m_clear.transform, "Next", Orange, ClearNext_OnClick, 60f).At(new Vector2(0.5f, 0.28f), Vector2.Zero, new Vector2(520, 140));
        UIFactory.Button("Replay", m_clear.transform, "Replay", Blue, Replay_OnClick, 44f).At(new Vector2(0.5f, 0.18f), Vector2.Zero, new Vector2(360, 100));

        m_failHide = ResultScreen(root, "FailHide", "Caught!", Red);
        UIFactory.Button("Revive", m_failHide.transform, "Revive", Green, HideRevive_OnClick, 60f).At(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(520, 140));
        UIFactory.Button("Replay", m_failHide.transform, "Replay", Blue, Replay_OnClick, 44f).At(new Vector2(0.5f, 0.26f), Vector2.Zero, new Vector2(360, 100));

        m_failSeek = ResultScreen(root, "FailSeek", "Time's up!", Red);
        UIFactory.Button("ExtraTime", m_failSeek.transform, T("fail_extra_time_ui"), Green, FailExtraTime_OnClick, 56f).At(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(560, 140));
        UIFactory.Button("Replay", m_failSeek.transform, "Replay", Blue, Replay_OnClick, 44f).At(new Vector2(0.5f, 0.26f), Vector2.Zero, new Vector2(360, 100));
    }

    /// <summary>
    /// The panel fills the canvas with black at 0.55 opacity, so the stage stays visible but
    /// dimmed. The title is centred at 0.72 of 1920 and 200 high, reaching down to about 1282;
    /// content placed by the caller should stay below that.
    /// </summary>
    private static GameObject ResultScreen(Transform root, string name, string title, Color color)
    {
        var screen = UIFactory.Panel(name, root, new Color(0f, 0f, 0f, 0.55f)).Fill();
        var t = UIFactory.Text("Title", screen.transform, title, 120f, color).At(new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(1000, 200));
        t.bold = true;
        t.outlineColor = Color.white;
        t.outlineWidth = 6f;
        return screen.gameObject;
    }
}
