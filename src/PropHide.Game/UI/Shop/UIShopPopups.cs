using PropHide.Engine;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Tables;
using PropHide.Game.UI.Popups;

namespace PropHide.Game.UI.Shop;

/// <summary>
/// The collection and the seeker offers around the role choice: the inventory popup, the
/// seeker-play offer, the seeker bonus before a seeker stage and the extra-time offer, and
/// the start screen's collection buttons that show what is worn.
/// </summary>
public sealed class UIShopPopups
{
    private readonly UIManager _ui;

    public UIShopPopups(UIManager ui, Transform overlay, UIShowTargets showTargets)
    {
        _ui = ui;
        Inventory = UIInventoryPopup.Create(overlay);
        SeekerPlay = UISeekerPlayPopup.Create(overlay);
        SeekerOffer = UISeekerRVPopup.Create(overlay);
        SeekerExtraTime = UISeekerExtraTimePopup.Create(overlay);
        ui.Adverts.Keep(SeekerExtraTime.OnExtraTimeAnswer);
        showTargets.Register("inventory", () => Inventory.Show(ItemType.Ch));
        showTargets.Register("seekerplay", OpenSeekerPlay);
        showTargets.Register("seekeroffer", OpenSeekerOffer);
        // For looking only: two of the stage's hiders caught; with no seeker stage behind it the buttons just close it.
        showTargets.Register("seekerextratime", () =>
        {
            var stage = _ui.CurrentStageOrNull;
            int hiders = stage != null ? Math.Max(1, stage.PlayerCount - 1) : 3;
            ShowSeekerExtraTime(false, hiders, Math.Max(0, hiders - 2));
        });
    }

    public UIInventoryPopup Inventory { get; }
    public UISeekerPlayPopup SeekerPlay { get; }
    public UISeekerRVPopup SeekerOffer { get; }
    public UISeekerExtraTimePopup SeekerExtraTime { get; }

    /// <summary>Stage reset: the collection and the offers closed, the seeker bonus holder kept shown.</summary>
    public void Reset()
    {
        Inventory.Hide();
        if (!SeekerOffer.gameObject.activeSelf) SeekerOffer.gameObject.SetActive(true);
        SeekerOffer.Init();
        SeekerExtraTime.Hide();
        SeekerPlay.Hide();
    }

    /// <summary>Every third play: the seeker-play offer.</summary>
    public void OpenSeekerPlay()
    {
        SeekerPlay.Show();
        SeekerPlay.SetInfo();
    }

    /// <summary>The seeker bonus before a seeker stage; the stage starts as seeker once it is answered.</summary>
    public void OpenSeekerOffer() => SeekerOffer.Open();

    /// <summary>The seeker's clock ran out with hiders still free: offer extra time.</summary>
    public void ShowSeekerExtraTime(bool isFail, int hiders, int free)
    {
        _ui.ResetJoystick(false);
        SeekerExtraTime.SetInfo(isFail, hiders, free);
        SeekerExtraTime.Show();
    }

    public void OpenInventory(ItemType type)
    {
        SoundManager.instance.Play(SoundType.Button);
        Inventory.Show(type);
    }

    /// <summary>The collection's buttons show the worn character and hammer.</summary>
    public void RefreshInventoryButtons()
    {
        var start = _ui.StartScreen;
        if (!UserDataManager.IsInstance() || !TableManager.IsInstance() || start == null) return;
        var user = UserDataManager.instance;
        var tables = TableManager.instance;
        var ch = tables.GetChInfo(user.EquipChId);
        var hammer = tables.GetHammerInfo(user.EquipHammerId);
        SetButtonPicture(start.InventoryButtons[0], ch != null ? ch.PicturePath() : null);
        SetButtonPicture(start.InventoryButtons[1], hammer != null ? hammer.PicturePath() : null);
    }

    private static void SetButtonPicture(GameObject button, string path)
    {
        var icon = button.transform.FindDeep("Icon")?.GetComponent<UIImage>();
        var sprite = path != null ? Resources.Load<Sprite>(path) : null;
        if (icon == null || sprite == null) return;
        icon.sprite = sprite;
        icon.color = Color.white;
    }
}
