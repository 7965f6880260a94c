using System.Collections;
using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI.Screens;

namespace PropHide.Game.UI;

/// <summary>The start of a stage: the start screen and its buttons, and the event stage's direct start.</summary>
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
        m_manualHideShow?.SetActive(GameManager.instance.IsManualHideShow);
        StartScreen.Hide();
        isClickDebubStage = false;
        ShowScreen(ScreenId.Countdown);
        CurrentStage?.EventStageStart();
        Hud.ShowBonusNotice();
    }

    public static RoleChoice ChooseRole(int stagePlayCount, int draw1To7, bool allClear, int stageNo)
        => UIStartScreen.ChooseRole(stagePlayCount, draw1To7, allClear, stageNo);

    /// <summary>The start control: the role as the rules deal it.</summary>
    public void TapToStart_OnClikc() => StartScreen.TapToStart_OnClick();

    /// <summary>The hide-prop chooser; it starts the stage as a hider once a prop is taken.</summary>
    public void Hide_OnClick() => StartScreen.Hide_OnClick();

    public void Seek_OnClick() => StartScreen.Seek_OnClick();

    public void HideStartScreen() => StartScreen.Hide();

    /// <summary>The stage starts with the player seeking.</summary>
    internal void StartSeek()
    {
        isClickDebubStage = false;
        CurrentStage?.StageStart(PlayerType.Seek);
    }

    /// <summary>The prop a hider may take without an advert: the first one not marked as an advert prop.</summary>
    public static int FreePropIndex(Stage stage)
    {
        for (int i = 0; i < stage.LoadProps.Count; i++)
            if (stage.LoadProps[i] != null && !stage.IsAdsProp(i)) return i;
        return 0;
    }

    /// <summary>The new-item dots of the inventory button and its two tabs.</summary>
    public void CheckInventoryNoti() => StartScreen.CheckInventoryNoti();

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
