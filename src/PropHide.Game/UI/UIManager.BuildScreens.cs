/*
 * Creates the three result screens and the debug controls, and holds the window frame and colours
 * for result screens. BuildResultScreens and BuildDebugPanel hang their nodes mainly under the
 * root they are given and keep the results in members that the rest of UIManager reads. Both have
 * to run before those members are used: the per-frame looks update, for one, calls Clear and
 * FailHide without a null check.
 */
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.UI.Screens;

namespace PropHide.Game.UI;

/// <summary>Builds the start screen, the clear and fail screens and the debug panel.</summary>
public sealed partial class UIManager
{
    public const string TapToStartClip = UIStartScreen.TapToStartClip;


    /// <summary>The start screen: stage number, start control, settings, upgrades and collection.</summary>
    public UIStartScreen StartScreen { get; private set; }

    /// <summary>The hider's and the seeker's fail screens.</summary>
    public UIFailHideScreen FailHide { get; private set; }
    public UIFailSeekScreen FailSeek { get; private set; }
    public UIClearScreen Clear { get; private set; }

    private void BuildResultScreens(Transform root)
    {
        Clear = new UIClearScreen(this, root);
        FailHide = new UIFailHideScreen(this, root);
        FailSeek = new UIFailSeekScreen(this, root);
    }

    /// <summary>
    /// Hands back two objects: the returned transform is the window that content is parented to,
    /// while screen is the game object of the anim that Popup gives out. The header, 190 high in
    /// the band colour, is already in the window.
    /// </summary>
    internal static Transform ResultWindow(Transform root, string name, string titleKey, Color band, out GameObject screen)
    {
        var window = UIFactory.Popup(name, root, V(940, 1280), out var anim);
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
        // The three arrays are read by the same index, so an entry added, removed or moved in one
        // must change in all. Rows step down by 115 for buttons 100 high, leaving 15 between them:
        // i = 0 sits at -60 and i = 4 at -520, within the panel's 600.
        string[] keys = { "debug_prev_stage_ui", "debug_next_stage_ui", "debug_ads_off_ui", "debug_mediation_ui", "debug_off_ui" };
        Action[] acts = { DebugPrevStage_OnClick, DebugNextStage_OnClick, AdsOff_OnClick, ShowMediationDebugger_OnClick, DebugOff_OnClick };
        string[] names = { "Btn_DebugPrevStage", "Btn_DebugNextStage", "Btn_DebugAdsOff", "Btn_DebugMediation", "Btn_DebugOff" };
        for (int i = 0; i < keys.Length; i++)
            UIFactory.LocButton(names[i], panel.transform, keys[i], new Color(0.3f, 0.3f, 0.35f, 0.85f), acts[i], 30f)
                .At(V(0.5f, 1f), V(0, -60 - 115 * i), V(220, 100));
        // Hangs from m_canvasOverlay instead of root, so that canvas must exist by now.
        m_debugUIOnOff = UIFactory.LocButton("DebugUIOnOff", m_canvasOverlay.transform, "debug_ui_onoff_ui", new Color(0.3f, 0.3f, 0.35f, 0.6f), UIOnOff, 28f)
            .At(V(0f, 0f), V(120, 60), V(200, 80)).gameObject;
        var manual = UIFactory.Node("ManualHideShow", root).Anchor(V(1f, 0.5f), V(-20, 0), V(230, 230), V(1, 0.5f));
        m_manualHideShow = manual.gameObject;
        UIFactory.LocButton("Btn_Hide", manual.transform, "debug_manual_hide_ui", new Color(0.3f, 0.3f, 0.35f, 0.85f), ManualHide_OnClick, 30f).At(V(0.5f, 1f), V(0, -55), V(220, 100));
        UIFactory.LocButton("Btn_Show", manual.transform, "debug_manual_show_ui", new Color(0.3f, 0.3f, 0.35f, 0.85f), ManualShow_OnClick, 30f).At(V(0.5f, 0f), V(0, 55), V(220, 100));
        // The controls start inactive, so building them shows nothing until they are switched on.
        m_debugBtn.SetActive(false);
        m_debugUIOnOff.SetActive(false);
        m_manualHideShow.SetActive(false);
    }
}
