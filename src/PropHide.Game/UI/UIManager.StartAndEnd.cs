using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.UI.Screens;

namespace PropHide.Game.UI;

/// <summary>
/// The start of a stage (the start screen, UIStartScreen, and the event stage's direct start) and
/// its end (UIResultFlow): the clear screen and its gold, the hider's revive offer, the seeker's
/// fail screen with extra time, next and replay.
/// </summary>
public sealed partial class UIManager
{
    public void StageInfo() => StartScreen.ShowStageNo();

    /// <summary>Shows the start screen of a normal stage.</summary>
    public void GameStart()
    {
        isClickNextStage = false;
        StartScreen.Show();
    }

    /// <summary>Starts an event stage at once (no start screen) with its bonus notice.</summary>
    public void EventGameStart()
    {
        Hud.HideHiderIcons();
        m_manualHideShow.SetActive(GameManager.instance.IsManualHideShow);
        StartScreen.Hide();
        DebugPanel.IsStageJumping = false;
        ShowScreen(ScreenId.Countdown);
        CurrentStageOrNull?.EventStageStart();
        Hud.ShowBonusNotice();
    }

    /// <summary>Starts the current stage with the player seeking (the seeker offers end here).</summary>
    public void StartSeekStage()
    {
        HideStartScreen();
        StartSeek();
    }

    /// <summary>The stage starts with the player seeking.</summary>
    internal void StartSeek()
    {
        DebugPanel.IsStageJumping = false;
        CurrentStageOrNull?.StageStart(PlayerType.Seek);
    }

    /// <summary>The start control: the role as the rules deal it.</summary>
    public void TapToStart_OnClikc() => StartScreen.TapToStart_OnClick();
    /// <summary>The hide-prop chooser; it starts the stage as a hider once a prop is taken.</summary>
    public void Hide_OnClick() => StartScreen.Hide_OnClick();
    public void Seek_OnClick() => StartScreen.Seek_OnClick();
    public void HideStartScreen() => StartScreen.Hide();
    /// <summary>The new-item dots of the inventory button and its two tabs.</summary>
    public void CheckInventoryNoti() => StartScreen.CheckInventoryNoti();
    public void InventoryCh_OnClick() => Popups.Shop.OpenInventory(ItemType.Ch);
    public void InventoryHammer_OnClick() => Popups.Shop.OpenInventory(ItemType.Hammer);

    public void Setting_OnClick()
    {
        SoundManager.instance.Play(SoundType.Button);
        m_uiSettingPopup.Show();
    }

    /// <summary>The HUD's key-box button: the boxes open once the three key slots are full.</summary>
    public void OnBox_OnClick()
    {
        SoundManager.instance.Play(SoundType.Button);
        if (GameManager.instance.Key == KeySlotCount) OpenKeyBox(false);
    }

    // This game has no press-start screen, and the upgrades live on their own panel (UIChoiceSeeHide).
    public void GameReStart() => m_start?.SetActive(true);
    public void GameStart_OnClick() => m_start?.SetActive(false);
    public void SetUpgradeInfo() { }
    public void SpeedUpGrade_OnClick() { }
    public void TimeUpGrade_OnClick() { }
    public void SetPlayerSeek() { }

    public UIResultFlow Results { get; private set; }

    public bool IsAutoNextPending => Clear.IsAutoNextPending;
    public bool IsClearShown => Clear.IsShown;
    public bool IsFailShown => Results.IsFailShown;
    public bool IsReviveCountdown => FailHide.IsCountdown;
    public bool IsReviveOffered => FailHide.IsReviveOffered;

    public void CheckBoxOpen(bool isPerfect) => Results.CheckBoxOpen(isPerfect);
    private void EventStageClear() => Results.EventStageClear();
    public void CloseRewardInfo() => StageClear();
    public void CloseBoxOpenPopup() => StageClear();
    /// <summary>The clear screen: its gold is credited at once while the counter rolls.</summary>
    public void StageClear() => Clear.Show();
    public void SetClickClearUI() => Clear.LetLeave();
    public void ClearNext_OnClick() => Clear.Next_OnClick();
    public void ClearNextStage() => Results.ClearNextStage();
    public void Replay_OnClick() => Results.Replay_OnClick();
    public void StageFailSeek() => Results.StageFailSeek();
    public void FailExtraTime_OnClick() => FailSeek.ExtraTime_OnClick();
    public void StageFause() => Results.StageFause();
    public void HideRevive_OnClick() => FailHide.Revive_OnClick();

    /// <summary>The rate popup of the first clear: true when it was shown (its close runs the interstitial).</summary>
    public bool ShowRatePopup()
    {
        m_uiRatePopup.Show();
        return true;
    }
}
