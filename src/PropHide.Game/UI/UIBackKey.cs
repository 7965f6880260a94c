using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Consent;

namespace PropHide.Game.UI;

/// <summary>
/// Where the back key (escape) goes: it closes the topmost popup or moves the result screens
/// on; with nothing else to do it toggles the exit popup. The consent screen, an advert on
/// screen and the error popup come first: the first needs an answer, the second is closed by
/// its own button (or this key once it has played out), the third answers what the player
/// just asked for.
/// </summary>
public sealed class UIBackKey
{
    private readonly UIManager _ui;

    public UIBackKey(UIManager ui) => _ui = ui;

    /// <summary>What the last press did (for tests and the log).</summary>
    public string LastAction { get; private set; }

    public string Press()
    {
        LastAction = Route();
        return LastAction;
    }

    private string Route()
    {
        // The consent screen is above everything and needs an answer: the key only steps back a page.
        if (GDPR.Active)
        {
            GDPR._Singleton.OnBackKey();
            return UIManager.ConsentScreen;
        }
        if (_ui.IsAdvertOn)
        {
            // Once an advert has played out (its reward, if any, is earned) the key closes it
            // like its button; before that it does nothing, so no reward is lost by a slip.
            var ad = EngineObject.FindObjectOfType<UIAdPlaceholder>();
            if (ad != null && ad.IsPlayedOut && !ad.IsClosed) ad.Close_OnClick();
            return UIManager.AdvertScreen;
        }
        var popups = _ui.Popups;
        if (popups.Error.OnBackKey()) return "error";
        // The exit popup, when open, is closed by the same key that opened it.
        if (popups.GameExit.IsOpen) { popups.GameExit.OnBackKey(); return "exit"; }
        if (popups.Settings.OnBackKey()) return "settings";
        if (popups.Shop.Inventory.OnBackKey()) return "inventory";
        if (popups.Rate.OnBackKey()) return "rate";
        if (popups.Shop.SeekerOffer.OnBackKey()) return "seekerOffer";
        if (popups.Shop.SeekerPlay.OnBackKey()) return "seekerPlay";
        if (popups.Shop.SeekerExtraTime.OnBackKey()) return "seekerExtraTime";
        if (popups.HideSelect.OnBackKey()) return "hideSelect";
        if (popups.Rewards.Roulette.OnBackKey()) return "roulette";
        var clear = _ui.Clear;
        if (clear.IsShown)
        {
            // The multiplied-gold advert is still loading: leaving now would lose what it pays.
            if (clear.IsAddGoldPending) return "clearWait";
            if (popups.Rewards.RewardInfo.OnBackKey()) return "reward";
            clear.LetLeave();
            _ui.ClearNextStage();
            return "clear";
        }
        if (_ui.IsFailShown)
        {
            _ui.Replay_OnClick();
            return "fail";
        }
        popups.GameExit.OnBackKey();
        return "exit";
    }
}
