using System.Collections;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Consent;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI.Popups;

namespace PropHide.Game.UI;

/// <summary>The back key (escape) and the hidden debug panel.</summary>
public sealed partial class UIManager
{
    private static readonly Wait.SecondsWait DebugStageWait = Wait.Seconds(2f);
    private static readonly Wait.SecondsWait DebugStageSettle = Wait.Seconds(0.1f);

    /// <summary>What the last back-key press did (for tests and the log).</summary>
    public string LastBackAction { get; private set; }

    /// <summary>
    /// The back key closes the topmost popup or moves the result screens on; with nothing else
    /// to do it toggles the exit popup. An advert on screen and the error popup come first: the
    /// one is closed by its own button (or this key once it has played out), the other answers
    /// what the player just asked for.
    /// </summary>
    public string OnBackKey()
    {
        LastBackAction = BackKeyAction();
        return LastBackAction;
    }

    private string BackKeyAction()
    {
        // The consent screen is above everything and needs an answer: the key only steps back a page.
        if (GDPR.Active)
        {
            GDPR._Singleton.OnBackKey();
            return ConsentScreen;
        }
        if (_advertOn)
        {
            // Once an advert has played out (its reward, if any, is earned) the key closes it
            // like its button; before that it does nothing, so no reward is lost by a slip.
            var ad = FindObjectOfType<UIAdPlaceholder>();
            if (ad != null && ad.IsPlayedOut && !ad.IsClosed) ad.Close_OnClick();
            return "advert";
        }
        if (m_uiErrorPopup != null && m_uiErrorPopup.OnBackKey()) return "error";
        // The exit popup, when open, is closed by the same key that opened it.
        if (m_uiGameExitPopup != null && m_uiGameExitPopup.IsOpen) { m_uiGameExitPopup.OnBackKey(); return "exit"; }
        if (m_uiSettingPopup != null && m_uiSettingPopup.OnBackKey()) return "settings";
        if (m_uiInventoryPopup != null && m_uiInventoryPopup.OnBackKey()) return "inventory";
        if (m_uiRatePopup != null && m_uiRatePopup.OnBackKey()) return "rate";
        if (m_uiSeekerRVPopup != null && m_uiSeekerRVPopup.OnBackKey()) return "seekerOffer";
        if (m_uiSeekerPlayPopup != null && m_uiSeekerPlayPopup.OnBackKey()) return "seekerPlay";
        if (m_uiSeekerExtraTimePopup != null && m_uiSeekerExtraTimePopup.OnBackKey()) return "seekerExtraTime";
        if (m_uiHideSelectRandom != null && m_uiHideSelectRandom.OnBackKey()) return "hideSelect";
        if (m_uiRoulettePopup != null && m_uiRoulettePopup.OnBackKey()) return "roulette";
        if (IsClearShown)
        {
            // The multiplied-gold advert is still loading: leaving now would lose what it pays.
            if (Clear.IsAddGoldPending) return "clearWait";
            if (m_uiClearRewardInfo != null && m_uiClearRewardInfo.OnBackKey()) return "reward";
            Clear.LetLeave();
            ClearNextStage();
            return "clear";
        }
        if (IsFailShown)
        {
            Replay_OnClick();
            return "fail";
        }
        m_uiGameExitPopup?.OnBackKey();
        return "exit";
    }

    // ---- debug panel ------------------------------------------------------------------------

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
        m_debugUIOnOff?.SetActive(gm.IsDebugMode);
        m_debugBtn?.SetActive(gm.IsDebugMode);
    }

    /// <summary>Debug mode on for this run with its panel up, as the hidden unlock leaves it (--show debug).</summary>
    public void ShowDebugPanel()
    {
        var gm = GameManager.instance;
        gm.IsDebugMode = true;
        m_debugUIOnOff?.SetActive(true);
        m_debugBtn?.SetActive(true);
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

    public void DebugPrevStage_OnClick() => DebugStage(false);
    public void DebugNextStage_OnClick() => DebugStage(true);

    private void DebugStage(bool next)
    {
        if (isClickDebubStage) return;
        isClickDebubStage = true;
        StageManager.instance.EndCameraRotation();
        StartRoutine(DebugStageRoutine(next));
    }

    private IEnumerator DebugStageRoutine(bool next)
    {
        yield return DebugStageWait;
        if (next) StageManager.instance.NextStage();
        else StageManager.instance.PrevStage();
        yield return DebugStageSettle;
        m_uiStageLevelInfo?.Init();
        isClickDebubStage = false;
    }

    /// <summary>
    /// Debug: the UI layer drawn or not. Only what the UI camera draws changes; every screen,
    /// counter and routine under the canvas keeps running (gold still counts, buttons still time out).
    /// </summary>
    public void UIOnOff()
    {
        isUIOn = !isUIOn;
        UICamera.cullingMask = isUIOn ? GameLayers.UIMask : 0;
        if (GameManager.instance.IsDebugMode && item_seekIndicator != null) item_seekIndicator.gameObject.SetActive(isUIOn);
    }

    /// <summary>The camera that draws the main canvas (the UI layer).</summary>
    public Camera UICamera
    {
        get
        {
            if (m_uiCamera != null && !m_uiCamera.IsDestroyed) return m_uiCamera;
            var go = new GameObject("UICamera") { layer = GameLayers.UI };
            go.transform.SetParent(transform, false);
            m_uiCamera = go.AddComponent<Camera>();
            m_uiCamera.cullingMask = GameLayers.UIMask;
            m_uiCamera.depth = 1;
            if (m_canvas != null)
            {
                m_canvas.layer = GameLayers.UI;
                var canvas = m_canvas.GetComponent<UICanvas>();
                if (canvas != null) canvas.worldCamera = m_uiCamera;
            }
            return m_uiCamera;
        }
    }

    public void ManualHide_OnClick()
    {
        if (isManualHide) return;
        isManualHide = true;
        ManualHideShow(true);
    }

    public void ManualShow_OnClick()
    {
        if (!isManualHide) return;
        isManualHide = false;
        ManualHideShow(false);
    }

    private static void ManualHideShow(bool hide)
    {
        var stage = CurrentStage;
        if (stage == null || !stage.StagePlay || stage.IsStagePlayEnd || stage.PlayerType != PlayerType.Seek) return;
        foreach (var p in stage.Players)
        {
            if (!IsAlive(p) || p.PlayerType != PlayerType.Hide || p.IsCatch || p.AIHide == null) continue;
            if (hide) p.AIHide.SetManualHide();
            else p.AIHide.SetManualShow();
        }
    }
}
