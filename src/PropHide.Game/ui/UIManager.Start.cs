using System.Collections;
using PropHide.Engine;

namespace PropHide.Game;

/// <summary>What the role choice deals when the start control is tapped.</summary>
public enum RoleChoice { SeekerPlayOffer, Hide, SeekerOffer, SeekDirect }

/// <summary>The start of a stage: its number, the start screen, the role choice.</summary>
public sealed partial class UIManager
{
    private static readonly Wait.SecondsWait BonusLead = Wait.Seconds(1f);
    private static readonly Wait.SecondsWait BonusShow = Wait.Seconds(5f);

    public void StageInfo()
    {
        uiTextManager.SetStageNo();
        m_playStageNo.SetActive(true);
    }

    /// <summary>Shows the start screen of a normal stage.</summary>
    public void GameStart()
    {
        isClickNextStage = false;
        CheckInventoryNoti();
        m_uiChoiceSeeHide?.SetUpgradeInfo();
        RefreshInventoryButtons();
        m_choiceSeeHide.SetActive(true);
        if (m_uiStageLevelInfo != null)
        {
            m_uiStageLevelInfo.gameObject.SetActive(true);
            m_uiStageLevelInfo.Init();
        }
        var gm = GameManager.instance;
        m_manualHideShow?.SetActive(gm.IsManualHideShow);
        m_debugBtn?.SetActive(gm.IsDebugMode);
        Screen = "start";
        StopRoutine(_inHouseBanner);
        _inHouseBanner = StartRoutine(ShowInHouseBanner());
    }

    private static readonly Wait.SecondsWait InHouseBannerDelay = Wait.Seconds(0.2f);
    private Routine _inHouseBanner;

    private IEnumerator ShowInHouseBanner()
    {
        yield return InHouseBannerDelay;
        _inHouseBanner = null;
        if (!GameManager.instance.IsUDP) QVBannerAds.instance.ShowBanner(true);
    }

    /// <summary>Play is starting: the in-house banner goes (and a pending request to show it is dropped).</summary>
    private void HideInHouseBanner()
    {
        StopRoutine(_inHouseBanner);
        _inHouseBanner = null;
        if (QVBannerAds.IsInstance()) QVBannerAds.instance.ShowBanner(false);
    }

    /// <summary>Starts an event stage at once (no start screen) with its bonus notice.</summary>
    public void EventGameStart()
    {
        foreach (var icon in m_players) icon.SetActive(false);
        foreach (var mark in m_imgPlayersCatch) mark.SetActive(false);
        m_manualHideShow?.SetActive(GameManager.instance.IsManualHideShow);
        HideInHouseBanner();
        m_playStageNo.SetActive(false);
        m_choiceSeeHide.SetActive(false);
        m_uiStageLevelInfo?.gameObject.SetActive(false);
        isClickDebubStage = false;
        Screen = "countdown";
        CurrentStage?.EventStageStart();
        StopRoutine(_bonusNoti);
        _bonusNoti = StartRoutine(BonusNotice());
    }

    private IEnumerator BonusNotice()
    {
        yield return BonusLead;
        m_bonusTimeNoti.SetActive(true);
        yield return BonusShow;
        m_bonusTimeNoti.SetActive(false);
    }

    /// <summary>
    /// The role rule: every third play (play counts 2, 5, 8 ...) offers seeker play for an
    /// advert; otherwise six draws in seven hide; the seventh offers the seeker bonus, except on
    /// a first stage never cleared through, where the player simply seeks.
    /// </summary>
    public static RoleChoice ChooseRole(int stagePlayCount, int draw1To7, bool allClear, int stageNo)
    {
        if (stagePlayCount % 3 == 2) return RoleChoice.SeekerPlayOffer;
        if (draw1To7 != 1) return RoleChoice.Hide;
        return allClear || stageNo != 1 ? RoleChoice.SeekerOffer : RoleChoice.SeekDirect;
    }

    /// <summary>The start control: the role as the rules deal it.</summary>
    public void TapToStart_OnClikc()
    {
        if (!m_choiceSeeHide.activeSelf) return;
        HideStartScreen();
        var gm = GameManager.instance;
        if (gm.IsDebugMode && gm.PlayerType != PlayerType.None)
        {
            if (gm.PlayerType == PlayerType.Seek) CurrentStage?.StageStart(PlayerType.Seek);
            else Hide_OnClick();
            return;
        }
        var sm = StageManager.instance;
        int count = sm.StagePlayCount;
        // The draw is made only when the rule reaches it, so the seeded run matches the rule's order.
        int draw = count % 3 == 2 ? 0 : GameRng.Range(1, 7);
        switch (ChooseRole(count, draw, UserDataManager.instance.StageAllClear != 0, sm.CurrentStageNo))
        {
            case RoleChoice.SeekerPlayOffer: OpenSeekerPlay(); break;
            case RoleChoice.Hide: Hide_OnClick(); break;
            case RoleChoice.SeekerOffer: OpenSeekerOffer(); break;
            default: StartSeek(); break;
        }
    }

    /// <summary>The hide-prop chooser; it starts the stage as a hider once a prop is taken.</summary>
    public void Hide_OnClick()
    {
        SoundManager.instance.Play(SoundType.Button);
        HideStartScreen();
        if (m_uiHideSelectRandom != null)
        {
            Screen = "hideSelect";
            m_uiHideSelectRandom.Open();
            return;
        }
        var stage = CurrentStage;
        if (stage == null) return;
        var sm = StageManager.instance;
        sm.HideSelectIndex = FreePropIndex(stage);
        sm.StopMaxTime = sm.StopMaxTimeNoAds;
        stage.StageStart(PlayerType.Hide);
    }

    public void Seek_OnClick()
    {
        SoundManager.instance.Play(SoundType.Button);
        HideStartScreen();
        var sm = StageManager.instance;
        if (UserDataManager.instance.StageAllClear != 0 || sm.CurrentStageNo != 1) OpenSeekerOffer();
        else StartSeek();
    }

    private void StartSeek()
    {
        isClickDebubStage = false;
        CurrentStage?.StageStart(PlayerType.Seek);
    }

    public void HideStartScreen()
    {
        HideInHouseBanner();
        m_playStageNo.SetActive(false);
        m_choiceSeeHide.SetActive(false);
        m_uiStageLevelInfo?.gameObject.SetActive(false);
    }

    /// <summary>The prop a hider may take without an advert: the first one not marked as an advert prop.</summary>
    public static int FreePropIndex(Stage stage)
    {
        for (int i = 0; i < stage.LoadProps.Count; i++)
            if (stage.LoadProps[i] != null && !stage.IsAdsProp(i)) return i;
        return 0;
    }

    /// <summary>The new-item dots of the inventory button and its two tabs.</summary>
    public void CheckInventoryNoti()
    {
        var user = UserDataManager.instance;
        bool ch = user.ChNotiList.Count > 0, hammer = user.HammerNotiList.Count > 0;
        m_getItemNoti?.SetActive(ch || hammer);
        m_getChNoti?.SetActive(ch);
        m_getHammerNoti?.SetActive(hammer);
    }

    public void InventoryCh_OnClick() => OpenInventory(ItemType.Ch);
    public void InventoryHammer_OnClick() => OpenInventory(ItemType.Hammer);

    private void OpenInventory(ItemType type)
    {
        SoundManager.instance.Play(SoundType.Button);
        m_uiInventoryPopup?.Show(type);
    }

    public void Setting_OnClick()
    {
        SoundManager.instance.Play(SoundType.Button);
        m_uiSettingPopup?.Show();
    }

    /// <summary>The key-box button; the key-box popup comes later, so the button is not offered yet.</summary>
    public void OnBox_OnClick()
    {
        SoundManager.instance.Play(SoundType.Button);
        if (GameManager.instance.Key == KeySlotCount) OpenKeyBox(false);
    }

    public void GameReStart() => m_start?.SetActive(true);

    public void GameStart_OnClick() => m_start?.SetActive(false);

    // Upgrades live on their own panel (UIChoiceSeeHide).
    public void SetUpgradeInfo() { }
    public void SpeedUpGrade_OnClick() { }
    public void TimeUpGrade_OnClick() { }
    public void SetPlayerSeek() { }
}
