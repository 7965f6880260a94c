using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game;

/// <summary>Builds the start screen, the clear and fail screens and the debug panel.</summary>
public sealed partial class UIManager
{
    public const string TapToStartClip = "UI_TapToStart_01";
    private static readonly Color Purple = new(0.62f, 0.36f, 0.92f);

    private UIText _hideCountLabel;
    private UIText _clockText;
    private UIImage _clockTrack;
    private UIButton _nextButton;
    private UIButton _clearReplayButton;

    private void BuildStartScreen(Transform root)
    {
        m_playStageNo = UIFactory.Panel("PlayStageNo", root, Panel, 50f).At(V(0.5f, 1f), V(0, -220), V(460, 120)).gameObject;
        m_playStageNo.GetComponent<UIImage>().raycastTarget = false;
        uiTextManager.m_stagePlayNo = UIFactory.Text("Text", m_playStageNo.transform, "", 72f, Color.white).Fill();
        uiTextManager.m_stagePlayNo.bold = true;

        m_uiStageLevelInfo = UIStageLevelInfo.Build(root, V(0.5f, 1f), V(0, -380));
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
        pulse.AddClip(new AnimationClip(TapToStartClip, 1.2f, true,
            new[] { new ClipTrack("", PoseProperty.Scale, Curve.Keys(0f, 1f, 0.6f, 1.07f, 1.2f, 1f)) }, unscaledTime: true));
        pulse.defaultClip = TapToStartClip;

        var settings = UIFactory.Button("Btn_Setting", screen.transform, null, Panel, Setting_OnClick).At(V(1f, 1f), V(-40, -170), V(120, 120));
        settings.GetComponent<UINode>().pivot = V(1, 1);
        settings.GetComponent<UIImage>().cornerRadius = 60f;
        UIFactory.Icon("Gear", settings.transform, "gear", Color.white).Fill(18);

        m_uiChoiceSeeHide = UIChoiceSeeHide.Create(screen.transform);
        m_inventoryBtns.Add(InventoryButton(screen.transform, "Btn_InventoryCh", "characters_ui", "portrait", -252, InventoryCh_OnClick));
        m_inventoryBtns.Add(InventoryButton(screen.transform, "Btn_InventoryHammer", "hammers_ui", "hammer", 252, InventoryHammer_OnClick));
        // The new-item mark of the collection holds the dots of its two buttons.
        var marks = UIFactory.Node("InventoryNoti", screen.transform).Stretch();
        m_getItemNoti = marks.gameObject;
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
        pic.raycastTarget = false;
        UIFactory.Icon("Icon", pic.transform, icon, Blue).Fill(8);
        var label = UIFactory.LocText("Label", b.transform, key, 48f, Color.white);
        label.bold = true;
        label.outlineColor = new Color(0f, 0f, 0f, 0.3f);
        label.outlineWidth = 3f;
        label.GetComponent<UINode>().Stretch(120, 24, 8, 8);
        return b.gameObject;
    }

    private static GameObject Dot(Transform parent, float x, float y)
    {
        var dot = UIFactory.Panel("Noti", parent, Red, 24f).At(V(0.5f, 0.2f), V(x, y), V(48, 48));
        dot.borderColor = Color.white;
        dot.borderWidth = 5f;
        dot.raycastTarget = false;
        return dot.gameObject;
    }

    /// <summary>The hider's and the seeker's fail screens.</summary>
    public UIFailHideScreen FailHide { get; private set; }
    public UIFailSeekScreen FailSeek { get; private set; }

    private void BuildResultScreens(Transform root)
    {
        BuildClearScreen(root);
        FailHide = new UIFailHideScreen(this, root);
        FailSeek = new UIFailSeekScreen(this, root);
    }

    internal static Transform ResultWindow(Transform root, string name, string titleKey, Color band, out GameObject screen)
    {
        var window = UIFactory.Popup(name, root, V(940, 1280), out var anim);
        screen = anim.gameObject;
        UIFactory.Header(window.transform, titleKey, 190f, band);
        return window.transform;
    }

    private void BuildClearScreen(Transform root)
    {
        var w = ResultWindow(root, "Clear", "clear_ui", Green, out m_clear);
        m_clearVictory = Title(w, "Victory", "clear_victory_ui", Orange);
        m_clearPerfect = Title(w, "Perfect", "clear_perfect_ui", new Color(1f, 0.45f, 0.6f));

        var gold = GoldRow(w, "ClearGold", "clear_gold_ui", 150f, out uiTextManager.m_clearGold);
        m_clearGoldIcon = gold;
        m_clearPerfectGold = GoldRow(w, "PerfectGold", "clear_perfect_gold_ui", 40f, out uiTextManager.m_clearPerfectGold);
        m_clearPerfectGoldIcon = m_clearPerfectGold;

        // The multiplier bar: the needle sweeps over x2 x3 x4 x3 x2 until the advert button is tapped.
        var bar = UIFactory.Node("MultiGold", w).Anchor(V(0.5f, 0.5f), V(0, -90), V(780, 110));
        int n = UIClips.MultiplierSegments.Length;
        for (int i = 0; i < n; i++)
        {
            int x = UIClips.MultiplierSegments[i];
            // Deep cell colours under white figures with a dark rim, so "x2" reads as well as "x4".
            var seg = UIFactory.Panel("Seg" + i, bar.transform, MultiplierCellColor(x), 18f).At(V((i + 0.5f) / n, 0.5f), Vector2.Zero, V(780f / n - 8, 90));
            seg.raycastTarget = false;
            var figure = UIFactory.Text("X", seg.transform, "x" + x, 54f, Color.white).Fill();
            figure.bold = true;
            figure.outlineColor = new Color(0.1f, 0.08f, 0.18f, 0.85f);
            figure.outlineWidth = 4f;
        }
        // The needle is a frame that slides over the segments, leaving its "xN" readable.
        var frame = UIFactory.Panel("Needle", bar.transform, new Color(1f, 1f, 1f, 0.12f), 22f).At(V(0.5f, 0.5f), Vector2.Zero, V(780f / n + 8, 112));
        frame.borderColor = Ink;
        frame.borderWidth = 8f;
        frame.raycastTarget = false;
        var needle = frame.GetComponent<UINode>();
        ani_clearMultiGold = UIClips.AddMultiplierClip(bar.gameObject);
        var ev = bar.gameObject.AddComponent<UIGameResultAniEvent>();
        ev.needle = needle;
        ev.barWidth = 780f - 780f / n;

        var adsBtn = UIFactory.Button("Btn_ClearAddGold", w, null, Purple, ClearAddGoldReward_OnClick).At(V(0.5f, 0.5f), V(0, -260), V(700, 170));
        adsBtn.GetComponent<UIImage>().cornerRadius = 60f;
        m_clearRewadGoldBtn = adsBtn.gameObject;
        UIFactory.Icon("Ad", adsBtn.transform, "video", Color.white).At(V(0f, 0.5f), V(80, 0), V(90, 90));
        UIFactory.LocText("Label", adsBtn.transform, "clear_add_gold_ui", 44f, Color.white).At(V(0.5f, 1f), V(40, -42), V(520, 60)).bold = true;
        UIFactory.Icon("Coin", adsBtn.transform, "coin", Color.white).At(V(0.5f, 0f), V(-40, 55), V(70, 70));
        uiTextManager.m_clearAdsDoubleGold = UIFactory.Text("Value", adsBtn.transform, "0", 66f, Gold, TextAlign.Left).At(V(0.5f, 0f), V(150, 55), V(300, 80));
        uiTextManager.m_clearAdsDoubleGold.bold = true;

        var next = UIFactory.Node("NextTypeB", w).Stretch();
        m_clearNextTypeB = next.gameObject;
        _nextButton = UIFactory.LocButton("Btn_Next", next.transform, "next_ui", Orange, ClearNext_OnClick, 64f).At(V(0.5f, 0f), V(-140, 140), V(440, 150));
        m_clearNextBtn = _nextButton.gameObject;
        // Replay sits beside Next, smaller and grey, well inside the window's rounded corners.
        _clearReplayButton = UIFactory.LocButton("Btn_Replay", w, "replay_ui", RetryColor, Replay_OnClick, 48f).At(V(0.5f, 0f), V(230, 140), V(260, 130));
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

    public GameObject m_clearGoldIcon;
    public GameObject m_clearPerfectGoldIcon;

    private static GameObject Title(Transform w, string name, string key, Color color)
    {
        var t = UIFactory.LocText(name, w, key, 110f, color).At(V(0.5f, 1f), V(0, -300), V(860, 150));
        t.bold = true;
        t.outlineColor = Color.white;
        t.outlineWidth = 7f;
        return t.gameObject;
    }

    private static GameObject GoldRow(Transform w, string name, string key, float y, out UIText value)
    {
        var row = UIFactory.Panel(name, w, new Color(0.95f, 0.9f, 0.8f), 40f).At(V(0.5f, 0.5f), V(0, y), V(780, 100));
        row.raycastTarget = false;
        UIFactory.LocText("Label", row.transform, key, 46f, Ink, TextAlign.Left).At(V(0f, 0.5f), V(40, 0), V(400, 80)).GetComponent<UINode>().pivot = V(0, 0.5f);
        UIFactory.Icon("Coin", row.transform, "coin", Color.white).At(V(1f, 0.5f), V(-270, 0), V(70, 70));
        value = UIFactory.Text("Value", row.transform, "0", 60f, new Color(0.85f, 0.55f, 0.05f), TextAlign.Right).At(V(1f, 0.5f), V(-130, 0), V(220, 90));
        value.bold = true;
        value.outlineColor = new Color(1f, 1f, 1f, 0.7f);
        return row.gameObject;
    }

    private void BuildDebugPanel(Transform root)
    {
        var panel = UIFactory.Node("DebugBtn", root).Anchor(V(0f, 0.5f), V(20, 0), V(230, 600), V(0, 0.5f));
        m_debugBtn = panel.gameObject;
        string[] keys = { "debug_prev_stage_ui", "debug_next_stage_ui", "debug_ads_off_ui", "debug_mediation_ui", "debug_off_ui" };
        Action[] acts = { DebugPrevStage_OnClick, DebugNextStage_OnClick, AdsOff_OnClick, ShowMediationDebugger_OnClick, DebugOff_OnClick };
        string[] names = { "Btn_DebugPrevStage", "Btn_DebugNextStage", "Btn_DebugAdsOff", "Btn_DebugMediation", "Btn_DebugOff" };
        for (int i = 0; i < keys.Length; i++)
            UIFactory.LocButton(names[i], panel.transform, keys[i], new Color(0.3f, 0.3f, 0.35f, 0.85f), acts[i], 30f)
                .At(V(0.5f, 1f), V(0, -60 - 115 * i), V(220, 100));
        m_debugUIOnOff = UIFactory.LocButton("DebugUIOnOff", m_canvasOverlay.transform, "debug_ui_onoff_ui", new Color(0.3f, 0.3f, 0.35f, 0.6f), UIOnOff, 28f)
            .At(V(0f, 0f), V(120, 60), V(200, 80)).gameObject;
        var manual = UIFactory.Node("ManualHideShow", root).Anchor(V(1f, 0.5f), V(-20, 0), V(230, 230), V(1, 0.5f));
        m_manualHideShow = manual.gameObject;
        UIFactory.LocButton("Btn_Hide", manual.transform, "debug_manual_hide_ui", new Color(0.3f, 0.3f, 0.35f, 0.85f), ManualHide_OnClick, 30f).At(V(0.5f, 1f), V(0, -55), V(220, 100));
        UIFactory.LocButton("Btn_Show", manual.transform, "debug_manual_show_ui", new Color(0.3f, 0.3f, 0.35f, 0.85f), ManualShow_OnClick, 30f).At(V(0.5f, 0f), V(0, 55), V(220, 100));
        m_debugBtn.SetActive(false);
        m_debugUIOnOff.SetActive(false);
        m_manualHideShow.SetActive(false);
    }
}
