using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;
using PropHide.Game.UI;
using PropHide.Game.UI.Popups;
using PropHide.Game.UI.Shop;

namespace PropHide.Game.Bot;

/// <summary>
/// The bot at the start screen's shop and at the seeker offers: it buys an upgrade whenever it
/// can pay for one in gold, now and then opens the collection (always when a new-item dot
/// shows) to wear or buy what it can, takes some seeker offers and turns others down, and
/// leaves the popups with the back key as often as with their buttons.
/// </summary>
public sealed partial class ScreenBot
{
    public int inventoryPercent = 30;
    public int upgradeAdsPercent = 30;
    public int inventoryBuyPercent = 60;
    public int seekerPlayPercent = 50;
    public int seekerOfferPercent = 50;
    public int seekerExtraTimePercent = 50;
    /// <summary>How often a popup is left with the back key rather than its own button.</summary>
    public int backKeyPercent = 40;

    private Stage _shopStage, _upgradeStage;
    private int _inventorySteps;

    /// <summary>Before starting a stage: one upgrade if gold pays for it, maybe a look at the collection. True when it pressed something.</summary>
    private bool Shop(UIManager ui)
    {
        var stage = StageManager.instance.CurrentStage;
        var panel = ui.StartScreen.Upgrades;
        if (panel != null && !panel.isClick && stage != _upgradeStage)
        {
            _upgradeStage = stage;
            // Speed first when both are affordable, now and then the other way round.
            var first = Chance(50) ? panel.btn_SpeedUpGold : panel.btn_TimeUpGold;
            var second = first == panel.btn_SpeedUpGold ? panel.btn_TimeUpGold : panel.btn_SpeedUpGold;
            if (first.activeSelf && Press(first.GetComponent<UIButton>())) return true;
            if (second.activeSelf && Press(second.GetComponent<UIButton>())) return true;
            // Past a level gold cannot buy, a video now and then.
            var ads = Chance(50) ? panel.btn_SpeedUpAds : panel.btn_TimedUpAds;
            if (ads.activeSelf && Chance(upgradeAdsPercent) && Press(ads.GetComponent<UIButton>())) return true;
        }
        if (stage == _shopStage) return false;
        _shopStage = stage;
        bool news = ui.StartScreen.ChNoti.activeSelf || ui.StartScreen.HammerNoti.activeSelf;
        if (!news && !Chance(inventoryPercent)) return false;
        _inventorySteps = 0;
        string button = ui.StartScreen.HammerNoti.activeSelf && !ui.StartScreen.ChNoti.activeSelf ? "Btn_InventoryHammer"
            : GameRng.Range(0, 1) == 0 ? "Btn_InventoryCh" : "Btn_InventoryHammer";
        return PressIn(ui.StartScreen.Root, button);
    }

    /// <summary>In the collection: buy one thing gold can pay for, wear something owned, look at the other tab, leave.</summary>
    private void Inventory(UIManager ui)
    {
        var popup = ui.m_uiInventoryPopup;
        if (popup == null || !Ready || popup.IsAdsPending) return;
        switch (_inventorySteps)
        {
            case 0:
                _inventorySteps++;
                if (Chance(inventoryBuyPercent) && Tap(popup, e => e.btn_PriceGold.activeSelf && UserDataManager.instance.Gold >= PriceOf(e), e => e.btn_PriceGold)) return;
                _onScreen = 0f;
                return;
            case 1:
                _inventorySteps++;
                if (Tap(popup, e => e.bg_Available.activeSelf, e => e.gameObject, newestFirst: true)) return;
                _onScreen = 0f;
                return;
            case 2:
                _inventorySteps++;
                PressIn(popup.gameObject, popup.itemType == ItemType.Ch ? "Btn_TabHammer" : "Btn_TabCh");
                _onScreen = 0f;
                return;
            case 3:
                _inventorySteps++;
                if (Tap(popup, e => e.bg_Available.activeSelf, e => e.gameObject, newestFirst: true)) return;
                _onScreen = 0f;
                return;
            default:
                Leave(ui, popup.gameObject, "Btn_Close");
                return;
        }
    }

    private static int PriceOf(Item_Inventory e) =>
        e is Item_Character c ? c.chInfo.price : e is Item_Hammer h ? h.hammerInfo.price : int.MaxValue;

    /// <summary>Scrolls the first matching entry into view, as a thumb would, and taps its part.</summary>
    private bool Tap(UIInventoryPopup popup, Func<Item_Inventory, bool> which, Func<Item_Inventory, GameObject> part, bool newestFirst = false)
    {
        var list = popup.Entries;
        for (int n = 0; n < list.Count; n++)
        {
            // A person wears the newest thing they own; the table lists the plainest first.
            int i = newestFirst ? list.Count - 1 - n : n;
            if (!which(list[i])) continue;
            // Out of view it is scrolled to first, and pressed on the next look.
            if (popup.ScrollIntoView(i)) { _inventorySteps--; return true; }
            return Press(part(list[i]).GetComponent<UIButton>());
        }
        return false;
    }

    private void SeekerPlay(UIManager ui)
    {
        var popup = ui.m_uiSeekerPlayPopup;
        if (popup == null || !Ready || popup.isAdsClick) return;
        Decide(seekerPlayPercent);
        if (_choice)
        {
            _choice = false;
            PressIn(popup.gameObject, "Btn_SeekerPlayAds");
            return;
        }
        Leave(ui, popup.gameObject, "Btn_NoThanks");
    }

    private void SeekerOffer(UIManager ui)
    {
        var popup = ui.m_uiSeekerRVPopup;
        if (popup == null || !Ready || popup.IsAdsPending) return;
        Decide(seekerOfferPercent);
        var view = popup.rv_Character.activeSelf ? popup.rv_Character : popup.rv_Hammer.activeSelf ? popup.rv_Hammer : popup.rv_Speed;
        if (_choice)
        {
            _choice = false;
            PressIn(view, "Btn_Ads");
            return;
        }
        Leave(ui, view, "Btn_NoThanks");
    }

    private void SeekerExtraTime(UIManager ui)
    {
        var popup = ui.m_uiSeekerExtraTimePopup;
        if (popup == null || !Ready || popup.isExtraTimeClick) return;
        Decide(seekerExtraTimePercent);
        if (_choice)
        {
            _choice = false;
            PressIn(popup.gameObject, "Btn_ExtraTime");
            return;
        }
        Leave(ui, popup.gameObject, "Btn_NoThanks");
    }

    private void Decide(int percent)
    {
        if (_decided) return;
        _decided = true;
        _choice = Chance(percent);
    }

    /// <summary>Leaves a popup by its button or by the back key.</summary>
    private void Leave(UIManager ui, GameObject root, string button)
    {
        if (Chance(backKeyPercent))
        {
            ui.OnBackKey();
            Presses++;
            LastPress = "Back";
            _onScreen = 0f;
            return;
        }
        PressIn(root, button);
    }
}
