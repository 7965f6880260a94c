using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Consent;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Game.Bot;

/// <summary>
/// --bot at screen level: plays the game through its screens as a person would. It taps
/// through the start screen, takes the role the rules deal, picks a card (now and then an
/// advert card), lets <see cref="PlayerBot"/> play the stage, and on the results sometimes takes
/// the multiplied gold, a revive or extra time before going on. Every press goes through the UI
/// model: the button must be the thing the pointer would hit at its centre.
/// </summary>
public sealed partial class ScreenBot : Behaviour
{
    /// <summary>Chances, in percent, of the bot's choices.</summary>
    public int advertCardPercent = 25;
    public int multipliedGoldPercent = 45;
    public int revivePercent = 50;
    public int failExtraTimePercent = 50;
    public int playExtraTimePercent = 40;
    public int rewardTakePercent = 50;
    public int moreKeysPercent = 50;
    public int rouletteAdvertPercent = 40;
    /// <summary>How often an advert is closed as soon as it can be, instead of being watched out.</summary>
    public int closeAdvertEarlyPercent = 25;
    /// <summary>A person looks at a screen a moment before tapping.</summary>
    public float thinkSeconds = 0.8f;

    public int Presses { get; private set; }
    public string LastPress { get; private set; }

    private string _screen;
    private float _onScreen;
    private bool _decided;
    private bool _choice;
    private Stage _extraTimeStage;
    private UIAdPlaceholder _advert;
    private int _advertShowing;
    private bool _closeEarly;
    private bool _backHeld;
    private float _resultSeen;
    private bool _boxBackTried;

    /// <summary>Adds the bot (and the stick player it hands play to) to the host's scene.</summary>
    public static ScreenBot Attach(GameHost host)
    {
        var previous = Scene.Current;
        Scene.Current = host.Scene;
        try
        {
            var go = new GameObject("ScreenBot");
            var bot = go.AddComponent<ScreenBot>();
            if (FindObjectOfType<PlayerBot>() == null) new GameObject("PlayerBot").AddComponent<PlayerBot>();
            return bot;
        }
        finally { if (previous != null) Scene.Current = previous; }
    }

    protected internal override void Update()
    {
        if (!UIManager.IsInstance()) return;
        var ui = UIManager.instance;
        string screen = ui.Screen;
        if (screen != _screen)
        {
            _screen = screen;
            _onScreen = 0f;
            _decided = false;
            _boxBackTried = false;
        }
        _onScreen += Time.unscaledDeltaTime;
        FixItBanner();
        if (_backHeld)
        {
            _backHeld = false;
            gameObject.scene.Input.SetKey(KeyCode.Escape, false);
        }
        switch (screen)
        {
            case UIManager.AdvertScreen: Advert(); break;
            case UIManager.ConsentScreen: if (Ready) Consent(); break;
            case "error": PressIn(ui.m_uiErrorPopup?.gameObject, "Btn_Ok"); break;
            case "exit": PressIn(ui.m_uiGameExitPopup?.gameObject, "Btn_Cancel"); break;
            case "rate": if (Ready) PressIn(ui.m_uiRatePopup?.gameObject, "Btn_Close"); break;
            case "settings": if (Ready) PressIn(ui.m_uiSettingPopup?.gameObject, "Btn_Close"); break;
            case "agreement": if (Ready) PressIn(ui.m_uiAgreementPopup?.gameObject, "Btn_Agree"); break;
            case "start": if (Ready && !OpenFullKeyBox(ui) && !Shop(ui)) PressIn(ui.StartScreen.Root, "TapToStart"); break;
            case "inventory": Inventory(ui); break;
            case "seekerPlay": SeekerPlay(ui); break;
            case "seekerOffer": SeekerOffer(ui); break;
            case "seekerExtraTime": SeekerExtraTime(ui); break;
            case "hideSelect": HideSelect(ui); break;
            case "play": Play(ui); break;
            case "clear": Clear(ui); break;
            case "failHide": FailHide(ui); break;
            case "failSeek": FailSeek(ui); break;
            case "reward": Reward(ui); break;
            case "keyBox": KeyBox(ui); break;
            case "roulette": Roulette(ui); break;
        }
    }

    private bool Ready => _onScreen >= thinkSeconds;

    private bool Chance(int percent) => GameRng.Percent() <= percent;

    private void Advert()
    {
        var ads = MoPubAdsManager.IsInstance() ? MoPubAdsManager.Instance : null;
        var ad = ads != null && ads.IsShowingAd ? ads.Network.Showing : null;
        if (ad == null || ad.IsClosed) return;
        if (ad != _advert || ad.ShowingNumber != _advertShowing)
        {
            _advert = ad;
            _advertShowing = ad.ShowingNumber;
            _closeEarly = Chance(closeAdvertEarlyPercent);
        }
        var close = ad.CloseButton;
        if (close == null || !close.isActiveAndEnabled || !close.interactable) return;
        // Watched out, or given up on a moment after the close button appears.
        if (ad.IsPlayedOut || (_closeEarly && ad.Elapsed >= 1f)) Press(close);
    }

    /// <summary>
    /// A first start: agree to everything. A player who answered before keeps that answer: the
    /// switches stay as stored, and without both consents the game goes on without them.
    /// </summary>
    private void Consent()
    {
        var screen = GDPR._Singleton;
        if (screen == null) return;
        bool answeredBefore = GDPR.Completed;
        var page = screen.CurrentPrompt;
        if (page < 0) return;
        string button = page switch
        {
            0 => answeredBefore ? "Btn_Manage" : "Btn_Awesome",
            GDPRTemplate.SettingsPrompt => "Btn_Accept",
            GDPR.ConfirmPrompt => answeredBefore ? "Btn_ContinueWithout" : "Btn_AgreeAll",
            _ => "Btn_Back",
        };
        PressIn(screen._Prompts[page], button);
    }

    /// <summary>The strip left after declining is closed, as a person would.</summary>
    private void FixItBanner()
    {
        var banner = GDPR._Singleton?._FixItBanner;
        if (banner != null && banner.activeInHierarchy && Ready) PressIn(banner, "Btn_HideFixIt");
    }

    private void HideSelect(UIManager ui)
    {
        var popup = ui.m_uiHideSelectRandom;
        if (popup == null || !popup.IsDealt || popup.IsAdsPending || !Ready) return;
        if (!_decided)
        {
            _decided = true;
            _choice = Chance(advertCardPercent);
        }
        string card = _choice ? (GameRng.Range(0, 1) == 0 ? "Card1" : "Card2") : "Card0";
        // A card the deal left empty, or an advert that was refused, falls back to the free card.
        if (!PressIn(popup.gameObject, card) || _choice)
        {
            _choice = false;
            _onScreen = 0f;
        }
    }

    private void Play(UIManager ui)
    {
        var stage = StageManager.instance.CurrentStage;
        if (stage == null || ui.Hud.ExtraTime == null || !ui.Hud.ExtraTime.activeSelf || stage == _extraTimeStage) return;
        _extraTimeStage = stage;
        if (Chance(playExtraTimePercent)) Press(ui.Hud.ExtraTime.GetComponent<UIButton>());
    }

    private void Clear(UIManager ui)
    {
        if (!Ready || !ui.Clear.IsClickable || ui.Clear.IsAutoNextPending) return;
        if (!_decided)
        {
            _decided = true;
            _choice = Chance(multipliedGoldPercent);
        }
        var gold = ui.Clear.AddGoldButton;
        if (_choice && gold != null && gold.activeSelf)
        {
            _choice = false;
            Press(gold.GetComponent<UIButton>());
            return;
        }
        if (ui.Clear.NextButton != null && ui.Clear.NextButton.activeSelf) Press(ui.Clear.NextButton.GetComponent<UIButton>());
    }

    private void FailHide(UIManager ui)
    {
        if (!Ready || ui.FailHide.IsReviveRequested) return;
        if (!_decided)
        {
            _decided = true;
            _choice = Chance(revivePercent);
        }
        if (_choice && ui.IsReviveCountdown)
        {
            _choice = false;
            PressIn(ui.FailHide.Root, "Btn_Revive");
            return;
        }
        // Without a revive, a person watches the offer run out and then tries again.
        if (!ui.IsReviveCountdown) PressIn(ui.FailHide.Root, "Btn_Replay");
    }

    private void FailSeek(UIManager ui)
    {
        if (!Ready || ui.FailSeek.IsExtraTimeRequested) return;
        if (!_decided)
        {
            _decided = true;
            _choice = Chance(failExtraTimePercent);
        }
        if (_choice)
        {
            _choice = false;
            PressIn(ui.FailSeek.Root, "Btn_FailExtraTime");
            return;
        }
        PressIn(ui.FailSeek.Root, "Btn_Replay");
    }

    private void Reward(UIManager ui)
    {
        var panel = ui.m_uiClearRewardInfo;
        if (panel == null || !Ready || panel.IsAdsPending) return;
        // A person watches the reveal before choosing.
        if (panel.IsUnlocking && !panel.IsRevealed) return;
        if (!_decided)
        {
            _decided = true;
            _choice = Chance(rewardTakePercent);
            if (!_choice && Chance(backKeyPercent)) { PressBack(); return; }
        }
        if (_choice && PressIn(panel.gameObject, "Btn_GetAds")) { _choice = false; return; }
        PressIn(panel.gameObject, "Btn_NoThanks");
    }

    /// <summary>Three keys kept from a stage that was not cleared: a person opens the boxes from the HUD button.</summary>
    private bool OpenFullKeyBox(UIManager ui)
    {
        var button = ui.Hud.UnLockBox;
        return button != null && button.activeInHierarchy && Press(button.GetComponent<UIButton>());
    }

    private void KeyBox(UIManager ui)
    {
        var popup = ui.m_uiKeyBoxOpenPopup;
        if (popup == null || !popup.IsDealt || popup.IsAdsPending || _onScreen < thinkSeconds * 0.6f) return;
        if (popup.OpenKeyCount > 0)
        {
            // Now and then a person tries the back key here: it only asks whether to quit.
            if (!_boxBackTried)
            {
                _boxBackTried = true;
                if (Chance(backKeyPercent / 4)) { PressBack(); return; }
            }
            var closed = popup.item_Boxes.Where(b => !b.isOpen).ToList();
            if (closed.Count > 0) Press(closed[GameRng.Range(0, closed.Count - 1)].GetComponent<UIButton>());
            return;
        }
        if (!popup.btn_Ads.activeSelf) return; // the sixth box: it closes by itself
        if (!_decided)
        {
            _decided = true;
            _choice = Chance(moreKeysPercent);
        }
        if (_choice && PressIn(popup.gameObject, "Btn_Ads")) { _choice = false; return; }
        PressIn(popup.gameObject, "Btn_NoThanks");
    }

    private void Roulette(UIManager ui)
    {
        var popup = ui.m_uiRoulettePopup;
        if (popup == null) return;
        // A person watches the result (and the gold counting up) before choosing.
        if (popup.IsSpinning || !popup.btn_Next.activeSelf) { _resultSeen = 0f; return; }
        _resultSeen += Time.unscaledDeltaTime;
        if (_resultSeen < thinkSeconds + 1f) return;
        if (!_decided)
        {
            _decided = true;
            _choice = popup.btn_Ads.activeSelf && Chance(rouletteAdvertPercent);
        }
        if (_choice && PressIn(popup.gameObject, "Btn_Ads")) { _choice = false; _resultSeen = 0f; return; }
        if (Chance(backKeyPercent)) PressBack();
        else PressIn(popup.gameObject, "Btn_Next");
    }

    /// <summary>Presses the back key (escape): down at the start of the next frame, up the frame after.</summary>
    private void PressBack()
    {
        var scene = gameObject.scene;
        scene.MainThread.Post(() => scene.Input.SetKey(KeyCode.Escape, true));
        _backHeld = true;
        Presses++;
        LastPress = "Back";
        _onScreen = 0f;
    }

    // ---- pressing -----------------------------------------------------------------------------

    private bool PressIn(GameObject root, string name)
    {
        if (root == null || !root.activeInHierarchy) return false;
        var t = root.transform.FindDeep(name);
        return t != null && Press(t.GetComponent<UIButton>());
    }

    /// <summary>Taps the centre of a button, as long as that is where the pointer would land.</summary>
    private bool Press(UIButton button)
    {
        if (button == null || !button.isActiveAndEnabled || !button.interactable) return false;
        var node = button.GetComponent<UINode>();
        if (node == null) return false;
        var hit = gameObject.scene.UIEvents.HitTest(node.CanvasRect.center);
        if (hit == null || hit.GetComponentInParent<UIButton>() != button) return false;
        if (!button.Click()) return false;
        Presses++;
        LastPress = button.name;
        _onScreen = 0f;
        return true;
    }
}
