using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Tables;
using PropHide.Game.UI.Popups;

namespace PropHide.Game.UI;

/// <summary>The start screen's upgrades and collection, and the seeker offers around the role choice.</summary>
public sealed partial class UIManager
{
    public UIInventoryPopup m_uiInventoryPopup;
    public UISeekerRVPopup m_uiSeekerRVPopup;
    public UISeekerPlayPopup m_uiSeekerPlayPopup;
    public UISeekerExtraTimePopup m_uiSeekerExtraTimePopup;

    public UIInventoryPopup UIInventoryPopup => m_uiInventoryPopup;
    public UISeekerRVPopup UiSeekerRVPopup => m_uiSeekerRVPopup;
    public UISeekerExtraTimePopup UiSeekerExtraTimePopup => m_uiSeekerExtraTimePopup;

    private void BuildShopPopups(Transform top)
    {
        m_uiInventoryPopup ??= UIInventoryPopup.Create(top);
        m_uiSeekerPlayPopup ??= UISeekerPlayPopup.Create(top);
        m_uiSeekerRVPopup ??= UISeekerRVPopup.Create(top);
        m_uiSeekerExtraTimePopup ??= UISeekerExtraTimePopup.Create(top);
        ShowTargets.Register("inventory", () => m_uiInventoryPopup.Show(ItemType.Ch));
        ShowTargets.Register("seekerplay", OpenSeekerPlay);
        ShowTargets.Register("seekeroffer", OpenSeekerOffer);
        // For looking only: two of the stage's hiders caught; with no seeker stage behind it the buttons just close it.
        ShowTargets.Register("seekerextratime", () =>
        {
            int hiders = CurrentStage != null ? Math.Max(1, CurrentStage.PlayerCount - 1) : 3;
            ShowSeekerExtraTimePopup(false, hiders, Math.Max(0, hiders - 2));
        });
    }

    /// <summary>Stage reset: the collection and the offers closed, the seeker bonus holder kept shown.</summary>
    private void ResetShopPopups()
    {
        m_uiInventoryPopup?.Hide();
        if (m_uiSeekerRVPopup != null)
        {
            if (!m_uiSeekerRVPopup.gameObject.activeSelf) m_uiSeekerRVPopup.gameObject.SetActive(true);
            m_uiSeekerRVPopup.Init();
        }
        m_uiSeekerExtraTimePopup?.Hide();
        m_uiSeekerPlayPopup?.Hide();
    }

    /// <summary>Every third play: the seeker-play offer (nothing happens without the popup).</summary>
    internal void OpenSeekerPlay()
    {
        if (m_uiSeekerPlayPopup == null) return;
        m_uiSeekerPlayPopup.Show();
        m_uiSeekerPlayPopup.SetInfo();
    }

    /// <summary>The seeker bonus before a seeker stage; the stage starts as seeker once it is answered.</summary>
    public void OpenSeekerOffer()
    {
        if (m_uiSeekerRVPopup != null) m_uiSeekerRVPopup.Open();
        else StartSeek();
    }

    /// <summary>Starts the current stage with the player seeking (the seeker offers end here).</summary>
    public void StartSeekStage()
    {
        HideStartScreen();
        StartSeek();
    }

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

    /// <summary>The seeker's clock ran out with hiders still free: offer extra time.</summary>
    public void ShowSeekerExtraTimePopup(bool isFail, int hiders, int free)
    {
        if (m_uiSeekerExtraTimePopup == null) return;
        ResetJoystick(false);
        m_uiSeekerExtraTimePopup.SetInfo(isFail, hiders, free);
        m_uiSeekerExtraTimePopup.Show();
    }

    /// <summary>The collection's buttons show the worn character and hammer.</summary>
    public void RefreshInventoryButtons()
    {
        if (!UserDataManager.IsInstance() || !TableManager.IsInstance() || StartScreen == null) return;
        var user = UserDataManager.instance;
        var tables = TableManager.instance;
        var ch = tables.GetChInfo(user.EquipChId);
        var hammer = tables.GetHammerInfo(user.EquipHammerId);
        SetButtonPicture(StartScreen.InventoryButtons[0], ch != null ? PictureTemplates.CharacterImages + ch.image : null);
        SetButtonPicture(StartScreen.InventoryButtons[1], hammer != null ? PictureTemplates.HammerImages + hammer.image : null);
    }

    private static void SetButtonPicture(GameObject button, string path)
    {
        var icon = button.transform.FindDeep("Icon")?.GetComponent<UIImage>();
        var sprite = path != null ? Resources.Load<Sprite>(path) : null;
        if (icon == null || sprite == null) return;
        icon.sprite = sprite;
        icon.color = Color.white;
    }

    /// <summary>A rewarded advert for a screen's button (scripted in tests through showRewardAd).</summary>
    public void RequestRewardAd(AdsType type, Action<AdResult> onResult) => RewardAd(type, onResult);
}
