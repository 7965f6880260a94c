using PropHide.Game.Consent;

namespace PropHide.Game.UI;

/// <summary>The screen or popup on top, by the names the status line reports.</summary>
public sealed partial class UIManager
{
    public const string AdvertScreen = "advert";
    /// <summary>The consent screen, above everything else while it asks.</summary>
    public const string ConsentScreen = "consent";

    private ScreenId _screen = ScreenId.Loading;
    private bool _advertOn;

    /// <summary>
    /// The screen on top by its status name: the consent screen, then an advert, then an open
    /// popup win over the screen below it (set with <see cref="ShowScreen"/>).
    /// </summary>
    public string Screen
    {
        get
        {
            if (GDPR.Active) return ConsentScreen;
            if (_advertOn) return AdvertScreen;
            return PopupOnTop() ?? _screen.StatusName();
        }
    }

    /// <summary>The screen under the popups changes.</summary>
    public void ShowScreen(ScreenId id)
    {
        _advertOn = false;
        _screen = id;
        Seen.Add(id.StatusName());
    }

    /// <summary>An advert covers everything until <see cref="AdvertEnded"/>; the screen below may change meanwhile.</summary>
    public void AdvertStarted() => _advertOn = true;

    public void AdvertEnded() => _advertOn = false;

    /// <summary>Every screen (by its status name) and popup (by its class name) shown so far in the run.</summary>
    public readonly ShownNames Seen = new();

    /// <summary>What --show can open; each popup's owner registers its own.</summary>
    public readonly UIShowTargets ShowTargets = new();

    /// <summary>The screen under the popups.</summary>
    public ScreenId BaseScreenId => _screen;
    public string BaseScreen => _screen.StatusName();

    private string PopupOnTop()
    {
        if (m_uiErrorPopup != null && m_uiErrorPopup.IsOpen) return "error";
        if (m_uiGameExitPopup != null && m_uiGameExitPopup.IsOpen) return "exit";
        if (m_uiAgreementPopup != null && m_uiAgreementPopup.IsOpen) return "agreement";
        if (m_uiRatePopup != null && m_uiRatePopup.IsOpen) return "rate";
        if (m_uiSettingPopup != null && m_uiSettingPopup.IsOpen) return "settings";
        if (m_uiInventoryPopup != null && m_uiInventoryPopup.IsOpen) return "inventory";
        if (m_uiSeekerExtraTimePopup != null && m_uiSeekerExtraTimePopup.IsOpen) return "seekerExtraTime";
        if (m_uiSeekerRVPopup != null && m_uiSeekerRVPopup.IsOpen()) return "seekerOffer";
        if (m_uiSeekerPlayPopup != null && m_uiSeekerPlayPopup.IsOpen) return "seekerPlay";
        if (m_uiRoulettePopup != null && m_uiRoulettePopup.IsOpen) return "roulette";
        if (m_uiKeyBoxOpenPopup != null && m_uiKeyBoxOpenPopup.IsOpen) return "keyBox";
        if (m_uiClearRewardInfo != null && m_uiClearRewardInfo.IsOpen) return "reward";
        if (m_uiHideSelectRandom != null && m_uiHideSelectRandom.IsOpen) return "hideSelect";
        return null;
    }
}
