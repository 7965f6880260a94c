using System.Collections;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Consent;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI.Popups;

namespace PropHide.Game.UI;

/// <summary>
/// The hidden debug panel: stage jumps, adverts off, the consent screen, the UI layer on or off,
/// and manual hide/show of the computer's hiders. It is unlocked from the settings title.
/// </summary>
public sealed class UIDebugPanel
{
    private static readonly Wait.SecondsWait StageWait = Wait.Seconds(2f);
    private static readonly Wait.SecondsWait StageSettle = Wait.Seconds(0.1f);
    private static readonly Color ButtonColor = new(0.3f, 0.3f, 0.35f, 0.85f);

    private readonly UIManager _ui;

    public UIDebugPanel(UIManager ui, Transform root, Transform overlay)
    {
        _ui = ui;
        // Two columns in the gap between the stage progress and the collection buttons (which sit
        // 532 above the same anchor), so the start screen stays usable with the panel up.
        var panel = UIFactory.Node("DebugBtn", root).Anchor(V(0f, 0.2f), V(20, 622), V(460, 330), V(0, 0));
        Buttons = panel.gameObject;
        string[] keys = { "debug_prev_stage_ui", "debug_next_stage_ui", "debug_ads_off_ui", "debug_mediation_ui", "debug_off_ui" };
        Action[] acts = { ui.DebugPrevStage_OnClick, ui.DebugNextStage_OnClick, ui.AdsOff_OnClick, ui.ShowMediationDebugger_OnClick, ui.DebugOff_OnClick };
        string[] names = { "Btn_DebugPrevStage", "Btn_DebugNextStage", "Btn_DebugAdsOff", "Btn_DebugMediation", "Btn_DebugOff" };
        for (int i = 0; i < keys.Length; i++)
            UIFactory.LocButton(names[i], panel.transform, keys[i], ButtonColor, acts[i], 30f)
                .At(V(0f, 1f), V(115 + 230 * (i % 2), -55 - 110 * (i / 2)), V(220, 100));
        UIOnOffButton = UIFactory.LocButton("DebugUIOnOff", overlay, "debug_ui_onoff_ui", new Color(0.3f, 0.3f, 0.35f, 0.6f), ui.UIOnOff, 28f)
            .At(V(0f, 0f), V(120, 60), V(200, 80)).gameObject;
        var manual = UIFactory.Node("ManualHideShow", root).Anchor(V(1f, 0.5f), V(-20, 0), V(230, 230), V(1, 0.5f));
        ManualHideShow = manual.gameObject;
        UIFactory.LocButton("Btn_Hide", manual.transform, "debug_manual_hide_ui", ButtonColor, ui.ManualHide_OnClick, 30f).At(V(0.5f, 1f), V(0, -55), V(220, 100));
        UIFactory.LocButton("Btn_Show", manual.transform, "debug_manual_show_ui", ButtonColor, ui.ManualShow_OnClick, 30f).At(V(0.5f, 0f), V(0, 55), V(220, 100));
        Buttons.SetActive(false);
        UIOnOffButton.SetActive(false);
        ManualHideShow.SetActive(false);
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The panel's column of buttons.</summary>
    public GameObject Buttons { get; }
    public GameObject UIOnOffButton { get; }
    /// <summary>The manual hide and show buttons of seeker play.</summary>
    public GameObject ManualHideShow { get; }
    /// <summary>The UI layer is drawn (starts true).</summary>
    public bool IsUIOn { get; private set; } = true;
    /// <summary>Manual hide is in force.</summary>
    public bool IsManualHide { get; private set; }
    /// <summary>A debug stage jump is running; a stage start clears it.</summary>
    public bool IsStageJumping { get; set; }

    /// <summary>Debug mode on when the settings title was tapped the unlock count; off (with no-ads) otherwise.</summary>
    public void SetDebug()
    {
        var gm = GameManager.instance;
        if (gm.DebugClickCount == UISettingPopup.DebugUnlockCount) gm.IsDebugMode = true;
        else
        {
            gm.IsDebugMode = false;
            gm.IsNoAds = false;
        }
        gm.DebugClickCount = 0;
        UIOnOffButton.SetActive(gm.IsDebugMode);
        Buttons.SetActive(gm.IsDebugMode);
    }

    /// <summary>Debug mode on for this run with its panel up, as the hidden unlock leaves it (--show debug).</summary>
    public void Show()
    {
        GameManager.instance.IsDebugMode = true;
        UIOnOffButton.SetActive(true);
        Buttons.SetActive(true);
    }

    public void DebugOff_OnClick()
    {
        GameManager.instance.DebugClickCount = 0;
        SetDebug();
    }

    public void AdsOff_OnClick()
    {
        GameManager.instance.IsNoAds = true;
        MoPubAdsManager.Instance?.ShowBanner(false);
    }

    /// <summary>The advert network's consent dialog: here it is the game's own consent screen.</summary>
    public void ShowMediationDebugger_OnClick()
    {
        Log.Info("ShowMediationDebugger_OnClick");
        GDPR.Show();
    }

    public void JumpStage(bool next)
    {
        if (IsStageJumping) return;
        IsStageJumping = true;
        StageManager.instance.EndCameraRotation();
        _ui.StartRoutine(JumpStageRoutine(next));
    }

    private IEnumerator JumpStageRoutine(bool next)
    {
        yield return StageWait;
        if (next) StageManager.instance.NextStage();
        else StageManager.instance.PrevStage();
        yield return StageSettle;
        _ui.m_uiStageLevelInfo?.Init();
        IsStageJumping = false;
    }

    /// <summary>
    /// The UI layer drawn or not. Only what the UI camera draws changes; every screen, counter
    /// and routine under the canvas keeps running (gold still counts, buttons still time out).
    /// </summary>
    public void UIOnOff()
    {
        IsUIOn = !IsUIOn;
        UICamera.cullingMask = IsUIOn ? GameLayers.UIMask : 0;
        var indicator = _ui.Markers.SeekIndicator;
        if (GameManager.instance.IsDebugMode && indicator != null) indicator.gameObject.SetActive(IsUIOn);
    }

    private Camera _uiCamera;

    /// <summary>The camera that draws the main canvas (the UI layer), made on first use.</summary>
    public Camera UICamera
    {
        get
        {
            if (_uiCamera != null && !_uiCamera.IsDestroyed) return _uiCamera;
            var go = new GameObject("UICamera") { layer = GameLayers.UI };
            go.transform.SetParent(_ui.transform, false);
            _uiCamera = go.AddComponent<Camera>();
            _uiCamera.cullingMask = GameLayers.UIMask;
            _uiCamera.depth = 1;
            var canvasObject = _ui.m_canvas;
            if (canvasObject != null)
            {
                canvasObject.layer = GameLayers.UI;
                var canvas = canvasObject.GetComponent<UICanvas>();
                if (canvas != null) canvas.worldCamera = _uiCamera;
            }
            return _uiCamera;
        }
    }

    public void ManualHide_OnClick()
    {
        if (IsManualHide) return;
        IsManualHide = true;
        SetManualHide(true);
    }

    public void ManualShow_OnClick()
    {
        if (!IsManualHide) return;
        IsManualHide = false;
        SetManualHide(false);
    }

    private void SetManualHide(bool hide)
    {
        var stage = _ui.CurrentStageOrNull;
        if (stage == null || !stage.StagePlay || stage.IsStagePlayEnd || stage.PlayerType != PlayerType.Seek) return;
        foreach (var p in stage.Players)
        {
            if (!EngineObject.IsAlive(p) || p.PlayerType != PlayerType.Hide || p.IsCatch || p.AIHide == null) continue;
            if (hide) p.AIHide.SetManualHide();
            else p.AIHide.SetManualShow();
        }
    }
}
