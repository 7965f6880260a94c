namespace PropHide.Game;

/// <summary>The screen or popup on top, by the names the status line reports.</summary>
public sealed partial class UIManager
{
    public const string AdvertScreen = "advert";
    /// <summary>The consent screen, above everything else while it asks.</summary>
    public const string ConsentScreen = "consent";

    private string _screen = "loading";
    private bool _advertOn;
    private string _screenAtAdvert;
    private string _shownAtAdvert;

    /// <summary>
    /// The screen on top: an open popup wins over the screen below it. Writers set the screen
    /// below ("start", "countdown", "play", "clear" ...); the advert placeholder sets "advert"
    /// while it shows and writes back what it read before, which must not undo a screen that
    /// changed in the meantime.
    /// </summary>
    public string Screen
    {
        get
        {
            if (Quorvel.Ads.GDPR.Active) return ConsentScreen;
            if (_advertOn) return AdvertScreen;
            return PopupOnTop() ?? _screen;
        }
        set
        {
            if (value == AdvertScreen)
            {
                _shownAtAdvert = Screen;
                _screenAtAdvert = _screen;
                _advertOn = true;
                return;
            }
            bool restoring = _advertOn && value == _shownAtAdvert;
            _advertOn = false;
            if (restoring && _screen != _screenAtAdvert) return;
            if (IsPopupName(value)) return;
            _screen = value;
            Seen.Add(value);
        }
    }

    /// <summary>Every screen (by its status name) and popup (by its class name) shown so far in the run.</summary>
    public readonly ShownNames Seen = new();

    /// <summary>What --show can open; each popup's owner registers its own.</summary>
    public readonly UIShowTargets ShowTargets = new();

    /// <summary>The screen under the popups.</summary>
    public string BaseScreen => _screen;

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

    private static bool IsPopupName(string s) =>
        s is "error" or "exit" or "agreement" or "rate" or "settings" or "hideSelect" or AdvertScreen or ConsentScreen
            or "inventory" or "seekerExtraTime" or "seekerOffer" or "seekerPlay"
            or "roulette" or "keyBox" or "reward";
}
