/*
 * Gives the rest of the game one place to reach the popups, the gold counter and the flying reward
 * icons, while the work is done by the objects behind Popups, Gold, Drops and Clear. The popup
 * properties store nothing and look their target up on every read, so a caller sees what the owner
 * holds at that moment. GoldMultiplier and CanvasPoint do a little work of their own.
 */
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.UI.Popups;
using PropHide.Game.UI.Screens;
using PropHide.Game.UI.Shop;

namespace PropHide.Game.UI;

/// <summary>
/// Entry points of the popups (UIPopups; the payouts in UIRewardPopups, the collection and the
/// seeker offers in UIShopPopups) and of the gold counter and flying icons (UIGoldCounter, UIDropItems).
/// </summary>
public sealed partial class UIManager
{
    /// <summary>
    /// Some popups answer to two names, as here with UiHideSelectRandom; both must keep reading the
    /// same source. Popups has to exist first, since these reads have no null check.
    /// </summary>
    public UIHideSelectRandom m_uiHideSelectRandom => Popups.HideSelect;
    public UIHideSelectRandom UiHideSelectRandom => Popups.HideSelect;
    public UIErrorPopup m_uiErrorPopup => Popups.Error;
    public UISettingPopup m_uiSettingPopup => Popups.Settings;
    public UIRatePopup m_uiRatePopup => Popups.Rate;
    public UIRatePopup UiRatePopup => Popups.Rate;
    public UIAgreementPopup m_uiAgreementPopup => Popups.Agreement;
    public UIGameExitPopup m_uiGameExitPopup => Popups.GameExit;
    public UIInventoryPopup m_uiInventoryPopup => Popups.Shop.Inventory;
    public UIInventoryPopup UIInventoryPopup => Popups.Shop.Inventory;
    public UISeekerRVPopup m_uiSeekerRVPopup => Popups.Shop.SeekerOffer;
    public UISeekerRVPopup UiSeekerRVPopup => Popups.Shop.SeekerOffer;
    public UISeekerPlayPopup m_uiSeekerPlayPopup => Popups.Shop.SeekerPlay;
    public UISeekerExtraTimePopup m_uiSeekerExtraTimePopup => Popups.Shop.SeekerExtraTime;
    public UISeekerExtraTimePopup UiSeekerExtraTimePopup => Popups.Shop.SeekerExtraTime;
    public UIClearRewardInfo m_uiClearRewardInfo => Popups.Rewards.RewardInfo;
    /// <summary>
    /// Can be null: CheckBoxOpen tests for it and goes to the clear screen instead of opening the
    /// boxes.
    /// </summary>
    public UIKeyBoxOpenPopup m_uiKeyBoxOpenPopup => Popups.Rewards.KeyBox;
    public UIKeyBoxOpenPopup UiKeyBoxOpenPopup => Popups.Rewards.KeyBox;
    public UIRoulettePopup m_uiRoulettePopup => Popups.Rewards.Roulette;

    /// <summary>
    /// While Popups is null the whole chain stops and the count is 0. The guard covers Popups
    /// alone, so Rewards must be set once Popups is.
    /// </summary>
    public int RoulettesSpun => Popups?.Rewards.RoulettesSpun ?? 0;
    public int KeyBoxesOpened => Popups?.Rewards.KeyBoxesOpened ?? 0;
    internal void ScheduleRewardPanel() => Popups.Rewards.ScheduleRewardPanel();
    public void OpenKeyBox(bool atClear) => Popups.Rewards.OpenKeyBox(atClear);
    private void ShowRoulette() => Popups.Rewards.ShowRoulette();
    internal void OpenSeekerPlay() => Popups.Shop.OpenSeekerPlay();
    public void OpenSeekerOffer() => Popups.Shop.OpenSeekerOffer();
    public void ShowSeekerExtraTimePopup(bool isFail, int hiders, int free) => Popups.Shop.ShowSeekerExtraTime(isFail, hiders, free);
    /// <summary>
    /// Does nothing while Popups is null, whereas the openers above would throw.
    /// </summary>
    public void RefreshInventoryButtons() => Popups?.Shop.RefreshInventoryButtons();
    public void SetErrorPopup(ErrorType type) => m_uiErrorPopup.SetErropType(type);

    public Transform m_trGold => Gold.Transform;
    public Transform m_trItem => Drops.Root;
    public IReadOnlyList<Item_Drop> m_dropItemList => Drops.Idle;
    public void AddRewardGold(Vector3 position, bool showAds) => Drops.AddRewardGold(position, showAds);
    public void DropItem(ItemType type, Vector3 startPosition_01, Vector3 startPosition_02, int addGold, int index, bool isUI)
        => Drops.DropItem(type, startPosition_01, startPosition_02, addGold, index, isUI);
    public void ReturnDropItem(Item_Drop item) => Drops.ReturnDropItem(item);
    public void PulseGold() => Gold.Pulse();

    /// <summary>The multiplier shown on the clear screen, set by the sweeping needle's keys.</summary>
    public void GoldMultiplier(int x)
    {
        // The stored value and the label get the same x, so the number on screen matches the one
        // the game holds; change them together.
        GameManager.instance.GoldDoubleValue = x;
        uiTextManager.SetClearMultiplierValue(x);
    }

    public void ClearAddGoldReward_OnClick() => Clear.AddGold_OnClick();

    internal static Vector2 CanvasPoint(Transform t)
    {
        // A null transform, or one without a UINode, gives (0, 0). A node centred there gives the
        // same, so the result alone does not tell a caller whether the target was found.
        var node = t?.GetComponent<UINode>();
        return node != null ? node.CanvasRect.center : Vector2.Zero;
    }
}
