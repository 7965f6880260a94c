/*
 * Creates UI objects in code and keeps references to them in UIManager fields, which the rest of
 * the class later uses to show, hide and update them. Three builders each take a root transform:
 * one for the start screen, one for the result screens and one for the debug controls. Buttons
 * receive their click handlers here, so a tap leads straight into methods such as
 * TapToStart_OnClikc. The builders must run before the stage flow and the per-frame updates,
 * because much of that code uses these references without a null check.
 */
using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game;

/// <summary>Builds the start screen, the clear and fail screens and the debug panel.</summary>
public sealed partial class UIManager
{
    public const string TapToStartClip = "UI_TapToStart_01";

    /// <summary>
    /// UpdateCountdownLabel swaps this label's localisation id when the player's role changes, and
    /// does nothing while the field is null.
    /// </summary>
    private UIText _hideCountLabel;
    private UIText _clockText;
    private UIImage _clockTrack;

    private void BuildStartScreen(Transform root)
    {
        // Hangs on root rather than on the start screen node, so StageInfo can show the number on
        // its own; HideStartScreen therefore has to switch it off separately.
        m_playStageNo = UIFactory.Panel("PlayStageNo", root, Panel, 50f).At(V(0.5f, 1f), V(0, -220), V(460, 120)).gameObject;
        m_playStageNo.GetComponent<UIImage>().raycastTarget = false;
        uiTextManager.m_stagePlayNo = UIFactory.Text("Text", m_playStageNo.transform, "", 72f, Color.white).Fill();
        uiTextManager.m_stagePlayNo.bold = true;

        m_uiStageLevelInfo = UIStageLevelInfo.Build(root, V(0.5f, 1f), V(0, -380));
        // Stays hidden until GameStart activates it and then calls its Init.
        m_uiStageLevelInfo.gameObject.SetActive(false);

        var screen = UIFactory.Node("ChoiceSeeHide", root).Stretch();
        m_choiceSeeHide = screen.gameObject;
        var tap = UIFactory.LocButton("TapToStart", screen.transform, "tap_to_start_ui", Orange, TapToStart_OnClikc, 84f)
            .At(V(0.5f, 0.2f), Vector2.Zero, V(720, 200));
        var frame = tap.GetComponent<UIImage>();
        frame.cornerRadius = 100f;
        frame.borderColor = Color.white;
        frame.borderWidth = 8f;
        var pulse = tap.gameObject.AddComponent<ClipPlayer>();
        // Scale goes from 1 to 1.07 at 0.6 s and back to 1 at 1.2 s; equal end keys let one cycle
        // meet the next without a jump.
        pulse.AddClip(new AnimationClip(TapToStartClip, 1.2f, true,
            new[] { new ClipTrack("", PoseProperty.Scale, Curve.Keys(0f, 1f, 0.6f, 1.07f, 1.2f, 1f)) }, unscaledTime: true));
        pulse.defaultClip = TapToStartClip;

        var settings = UIFactory.Button("Btn_Setting", screen.transform, null, Panel, Setting_OnClick).At(V(1f, 1f), V(-40, -170), V(120, 120));
        // With the pivot in the top right corner, the offset places that corner 40 units in and
        // 170 down from the screen's corner.
        settings.GetComponent<UINode>().pivot = V(1, 1);
        settings.GetComponent<UIImage>().cornerRadius = 60f;
        UIFactory.Icon("Gear", settings.transform, "gear", Color.white).Fill(18);

        m_uiChoiceSeeHide = UIChoiceSeeHide.Create(screen.transform);
        // Centres at -252 and 252 with a width of 480 leave a 24 unit gap in the middle (-12 to
        // 12).
        m_inventoryBtns.Add(InventoryButton(screen.transform, "Btn_InventoryCh", "characters_ui", "portrait", -252, InventoryCh_OnClick));
        m_inventoryBtns.Add(InventoryButton(screen.transform, "Btn_InventoryHammer", "hammers_ui", "hammer", 252, InventoryHammer_OnClick));
        // The new-item mark of the collection holds the dots of its two buttons.
        var marks = UIFactory.Node("InventoryNoti", screen.transform).Stretch();
        // CheckInventoryNoti turns this parent on when either list has new items, and each dot by
        // its own list; a dot shows only while both are active.
        m_getItemNoti = marks.gameObject;
        // Button centre plus (222, 42): on a 480 by 120 button the dot's centre lies 18 units
        // inside the right and top edges. Moving or resizing the buttons means changing these sums
        // too.
        m_getChNoti = Dot(marks.transform, -252 + 222, 532 + 42);
        m_getHammerNoti = Dot(marks.transform, 252 + 222, 532 + 42);
    }

    /// <summary>The collection's two buttons sit in a row above the upgrades.</summary>
    private GameObject InventoryButton(Transform parent, string name, string key, string icon, float x, Action onClick)
    {
        var b = UIFactory.Button(name, parent, null, Blue, onClick).At(V(0.5f, 0.2f), V(x, 532), V(480, 120));
        b.GetComponent<UIImage>().cornerRadius = 50f;
        b.GetComponent<UIImage>().borderColor = Color.white;
        b.GetComponent<UIImage>().borderWidth = 5f;
        // The icon shows what is worn once the pictures are known (RefreshInventoryButtons).
        var pic = UIFactory.Panel("Badge", b.transform, new Color(1f, 1f, 1f, 0.92f), 50f).At(V(0f, 0.5f), V(66, 0), V(100, 100));
        // Lets a press on the badge reach the button beneath it.
        pic.raycastTarget = false;
        UIFactory.Icon("Icon", pic.transform, icon, Blue).Fill(8);
        var label = UIFactory.LocText("Label", b.transform, key, 48f, Color.white);
        label.bold = true;
        label.outlineColor = new Color(0f, 0f, 0f, 0.3f);
        label.outlineWidth = 3f;
        // The badge spans 16 to 116 units from the left edge, so the inset of 120 keeps the text
        // clear of it.
        label.GetComponent<UINode>().Stretch(120, 24, 8, 8);
        return b.gameObject;
    }

    private static GameObject Dot(Transform parent, float x, float y)
    {
        // Uses the same anchor as InventoryButton, which is what allows callers to add offsets to
        // a button's own position.
        var dot = UIFactory.Panel("Noti", parent, Red, 24f).At(V(0.5f, 0.2f), V(x, y), V(48, 48));
        dot.borderColor = Color.white;
        dot.borderWidth = 5f;
        dot.raycastTarget = false;
        return dot.gameObject;
    }

    /// <summary>The hider's and the seeker's fail screens.</summary>
    public UIFailHideScreen FailHide { get; private set; }
    public UIFailSeekScreen FailSeek { get; private set; }
    public UIClearScreen Clear { get; private set; }

    /// <summary>
    /// UpdateHudLooks and IsFailShown use these screens unchecked, so this must run before either
    /// is reached.
    /// </summary>
    private void BuildResultScreens(Transform root)
    {
        Clear = new UIClearScreen(this, root);
        FailHide = new UIFailHideScreen(this, root);
        FailSeek = new UIFailSeekScreen(this, root);
    }

    internal static Transform ResultWindow(Transform root, string name, string titleKey, Color band, out GameObject screen)
    {
        var window = UIFactory.Popup(name, root, V(940, 1280), out var anim);
        // Callers get two objects: the returned window transform to put content under, and the
        // object carrying the popup's animation as the screen.
        screen = anim.gameObject;
        UIFactory.Header(window.transform, titleKey, 190f, band);
        return window.transform;
    }

    /// <summary>Cell colour of a multiplier on the clear screen's bar.</summary>
    public static Color MultiplierCellColor(int x) => x switch
    {
        4 => new Color(0.82f, 0.2f, 0.28f),
        3 => new Color(0.86f, 0.4f, 0.05f),
        _ => new Color(0.16f, 0.42f, 0.8f),
    };

    /// <summary>Retry is a live button in its own colour; grey is kept for what cannot be tapped.</summary>
    public static readonly Color RetryColor = new(0.18f, 0.47f, 0.86f);

    private void BuildDebugPanel(Transform root)
    {
        var panel = UIFactory.Node("DebugBtn", root).Anchor(V(0f, 0.5f), V(20, 0), V(230, 600), V(0, 0.5f));
        m_debugBtn = panel.gameObject;
        // The three arrays are matched by index and the loop runs to the length of keys, so an
        // entry must be added to or removed from all of them together.
        string[] keys = { "debug_prev_stage_ui", "debug_next_stage_ui", "debug_ads_off_ui", "debug_mediation_ui", "debug_off_ui" };
        Action[] acts = { DebugPrevStage_OnClick, DebugNextStage_OnClick, AdsOff_OnClick, ShowMediationDebugger_OnClick, DebugOff_OnClick };
        string[] names = { "Btn_DebugPrevStage", "Btn_DebugNextStage", "Btn_DebugAdsOff", "Btn_DebugMediation", "Btn_DebugOff" };
        for (int i = 0; i < keys.Length; i++)
            UIFactory.LocButton(names[i], panel.transform, keys[i], new Color(0.3f, 0.3f, 0.35f, 0.85f), acts[i], 30f)
                .At(V(0.5f, 1f), V(0, -60 - 115 * i), V(220, 100));
        // Parented to the overlay canvas, not to the debug panel, so hiding the panel leaves this
        // button as it is; m_canvasOverlay must already be set.
        m_debugUIOnOff = UIFactory.LocButton("DebugUIOnOff", m_canvasOverlay.transform, "debug_ui_onoff_ui", new Color(0.3f, 0.3f, 0.35f, 0.6f), UIOnOff, 28f)
            .At(V(0f, 0f), V(120, 60), V(200, 80)).gameObject;
        var manual = UIFactory.Node("ManualHideShow", root).Anchor(V(1f, 0.5f), V(-20, 0), V(230, 230), V(1, 0.5f));
        m_manualHideShow = manual.gameObject;
        UIFactory.LocButton("Btn_Hide", manual.transform, "debug_manual_hide_ui", new Color(0.3f, 0.3f, 0.35f, 0.85f), ManualHide_OnClick, 30f).At(V(0.5f, 1f), V(0, -55), V(220, 100));
        UIFactory.LocButton("Btn_Show", manual.transform, "debug_manual_show_ui", new Color(0.3f, 0.3f, 0.35f, 0.85f), ManualShow_OnClick, 30f).At(V(0.5f, 0f), V(0, 55), V(220, 100));
        // Everything starts hidden; GameStart later shows the panel in debug mode and the manual
        // hide and show pair when IsManualHideShow is set.
        m_debugBtn.SetActive(false);
        m_debugUIOnOff.SetActive(false);
        m_manualHideShow.SetActive(false);
    }
}
