using PropHide.Engine;
using PropHide.Game.Data;
using PropHide.Game.UI.Screens;
using PropHide.Game.UI.Shop;

namespace PropHide.Game.UI.Popups;

/// <summary>
/// Every popup over the screens, built once in drawing order, and which of them is on top by
/// the name the status line reports. The payout popups and the collection with the seeker
/// offers are groups of their own.
/// </summary>
public sealed class UIPopups
{
    public UIPopups(UIManager ui, Transform canvas, Transform overlay, UIShowTargets showTargets)
    {
        HideSelect = UIHideSelectRandom.Create(canvas);
        Rewards = new UIRewardPopups(ui, canvas, showTargets);
        Settings = UISettingPopup.Create(overlay);
        Settings.setDebug = ui.SetDebug;
        Rate = UIRatePopup.Create(overlay);
        Agreement = UIAgreementPopup.Create(overlay);
        GameExit = UIGameExitPopup.Create(overlay);
        Shop = new UIShopPopups(ui, overlay, showTargets);
        // The error popup sits above every other popup: it answers what they asked for.
        Error = UIErrorPopup.Create(overlay);
        showTargets.Register("settings", () => Settings.Show());
    }

    /// <summary>The hide-prop chooser (on the main canvas, under the payout popups).</summary>
    public UIHideSelectRandom HideSelect { get; }
    public UIRewardPopups Rewards { get; }
    public UISettingPopup Settings { get; }
    public UIRatePopup Rate { get; }
    public UIAgreementPopup Agreement { get; }
    public UIGameExitPopup GameExit { get; }
    public UIShopPopups Shop { get; }
    public UIErrorPopup Error { get; }

    /// <summary>Stage reset: every popup closed but the agreement, which opens while it is still owed.</summary>
    public void Reset()
    {
        Error.gameObject.SetActive(true);
        Error.Init();
        Settings.Hide();
        Rate.gameObject.SetActive(false);
        HideSelect.gameObject.SetActive(false);
        Rewards.Reset();
        Shop.Reset();
        if (UIAgreementPopup.ShouldShow(UserDataManager.instance, Scene.Current?.Platform)) Agreement.Show();
        else Agreement.Hide();
    }

    /// <summary>The open popup that wins over the others, by its status name; null when none is open.</summary>
    public string OnTop()
    {
        if (Error.IsOpen) return "error";
        if (GameExit.IsOpen) return "exit";
        if (Agreement.IsOpen) return "agreement";
        if (Rate.IsOpen) return "rate";
        if (Settings.IsOpen) return "settings";
        if (Shop.Inventory.IsOpen) return "inventory";
        if (Shop.SeekerExtraTime.IsOpen) return "seekerExtraTime";
        if (Shop.SeekerOffer.IsOpen()) return "seekerOffer";
        if (Shop.SeekerPlay.IsOpen) return "seekerPlay";
        if (Rewards.Roulette.IsOpen) return "roulette";
        if (Rewards.KeyBox.IsOpen) return "keyBox";
        if (Rewards.RewardInfo.IsOpen) return "reward";
        if (HideSelect.IsOpen) return "hideSelect";
        return null;
    }
}
