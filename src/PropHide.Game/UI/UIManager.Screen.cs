using PropHide.Engine;
using PropHide.Game.Consent;

namespace PropHide.Game.UI;

/// <summary>
/// The screen or popup on top, by the names the status line reports; the back key's entry point
/// (routed by UIBackKey) and the hidden debug panel's (UIDebugPanel).
/// </summary>
public sealed partial class UIManager
{
    public const string AdvertScreen = "advert";
    /// <summary>The consent screen, above everything else while it asks.</summary>
    public const string ConsentScreen = "consent";

    private ScreenId _screen = ScreenId.Loading;
    /// <summary>An advert covers the screens (the back key waits for it).</summary>
    internal bool IsAdvertOn { get; private set; }

    /// <summary>
    /// The screen on top by its status name: the consent screen, then an advert, then an open
    /// popup win over the screen below it (set with <see cref="ShowScreen"/>).
    /// </summary>
    public string Screen
    {
        get
        {
            if (GDPR.Active) return ConsentScreen;
            if (IsAdvertOn) return AdvertScreen;
            return Popups?.OnTop() ?? _screen.StatusName();
        }
    }

    /// <summary>The screen under the popups changes.</summary>
    public void ShowScreen(ScreenId id)
    {
        IsAdvertOn = false;
        _screen = id;
        Seen.Add(id.StatusName());
    }

    /// <summary>An advert covers everything until <see cref="AdvertEnded"/>; the screen below may change meanwhile.</summary>
    public void AdvertStarted() => IsAdvertOn = true;
    public void AdvertEnded() => IsAdvertOn = false;

    /// <summary>Every screen (by its status name) and popup (by its class name) shown so far in the run.</summary>
    public readonly ShownNames Seen = new();

    /// <summary>What --show can open; each popup's owner registers its own.</summary>
    public readonly UIShowTargets ShowTargets = new();

    public string BaseScreen => _screen.StatusName();

    private long _confirmFrame = -1;

    /// <summary>
    /// Enter or Space: the popup's main button, for players at the keyboard (Escape is the back
    /// key). One press is taken once, so the popup it opens does not take it as well.
    /// </summary>
    public static bool ConfirmKey(string popupScreen)
    {
        if (!IsInstance() || instance.Screen != popupScreen) return false;
        if (!Input.GetKeyDown(KeyCode.Return) && !Input.GetKeyDown(KeyCode.Space)) return false;
        long frame = Time.frameCount;
        if (instance._confirmFrame == frame) return false;
        instance._confirmFrame = frame;
        return true;
    }

    /// <summary>The back key closes the topmost popup or moves the result screens on; what it did is returned.</summary>
    public string OnBackKey() => BackKey.Press();
    /// <summary>What the last back-key press did (for tests and the log).</summary>
    public string LastBackAction => BackKey.LastAction;

    public GameObject m_debugBtn => DebugPanel.Buttons;
    public GameObject m_debugUIOnOff => DebugPanel.UIOnOffButton;
    public GameObject m_manualHideShow => DebugPanel.ManualHideShow;
    public bool isUIOn => DebugPanel.IsUIOn;
    public bool IsUIOn => DebugPanel.IsUIOn;
    public bool isManualHide => DebugPanel.IsManualHide;
    public bool isClickDebubStage => DebugPanel.IsStageJumping;

    public void SetDebug() => DebugPanel.SetDebug();
    /// <summary>Debug mode on for this run with its panel up (--show debug).</summary>
    public void ShowDebugPanel() => DebugPanel.Show();
    public void DebugOff_OnClick() => DebugPanel.DebugOff_OnClick();
    public void AdsOff_OnClick() => DebugPanel.AdsOff_OnClick();
    public void ShowMediationDebugger_OnClick() => DebugPanel.ShowMediationDebugger_OnClick();
    public void DebugPrevStage_OnClick() => DebugPanel.JumpStage(false);
    public void DebugNextStage_OnClick() => DebugPanel.JumpStage(true);
    /// <summary>Debug: the UI layer drawn or not; everything under the canvas keeps running.</summary>
    public void UIOnOff() => DebugPanel.UIOnOff();
    public void ManualHide_OnClick() => DebugPanel.ManualHide_OnClick();
    public void ManualShow_OnClick() => DebugPanel.ManualShow_OnClick();

    public Camera m_uiCamera => DebugPanel.UICamera;
    /// <summary>The camera that draws the main canvas (the UI layer).</summary>
    public Camera UICamera => DebugPanel.UICamera;
}
