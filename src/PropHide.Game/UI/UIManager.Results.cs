using System.Collections;
using PropHide.Engine;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;
using PropHide.Game.UI.Screens;

namespace PropHide.Game.UI;

/// <summary>
/// The end of a stage as the player sees it: clear screen and its gold, the hider's revive
/// offer with its 7 s countdown, the seeker's fail screen with extra time, next and replay.
/// </summary>
public sealed partial class UIManager
{
    public const float ClearButtonsHoldSeconds = UIClearScreen.ButtonsHoldSeconds;
    public const float AutoNextSeconds = UIClearScreen.AutoNextSeconds;

    private bool _advancing;

    /// <summary>True while the advance after the multiplied gold is pending.</summary>
    public bool IsAutoNextPending => Clear.IsAutoNextPending;
    public bool IsClearShown => Clear.IsShown;
    public bool IsFailShown => FailHide.IsShown || FailSeek.IsShown;

    /// <summary>0.5 s after the clear interstitial: the key box when three keys are in, else the clear screen.</summary>
    public void CheckBoxOpen(bool isPerfect)
    {
        var stage = CurrentStage;
        if (stage != null && stage.IsEventStage) { EventStageClear(); return; }
        Clear.IsPerfect = isPerfect;
        if (GameManager.instance.Key == KeySlotCount && m_uiKeyBoxOpenPopup != null) OpenKeyBox(true);
        else StageClear();
    }

    /// <summary>An event stage ends in the bonus roulette (without it, on the clear screen).</summary>
    private void EventStageClear()
    {
        SoundManager.instance.Play(SoundType.XmasResult);
        if (m_uiRoulettePopup != null && m_uiRoulettePopup.IsUsable) { ShowRoulette(); return; }
        Clear.IsPerfect = false;
        StageClear();
    }

    public void CloseRewardInfo() => StageClear();
    public void CloseBoxOpenPopup() => StageClear();

    /// <summary>The clear screen: its gold is credited at once while the counter rolls.</summary>
    public void StageClear() => Clear.Show();

    public void SetClickClearUI() => Clear.LetLeave();

    public void ClearNext_OnClick() => Clear.Next_OnClick();

    /// <summary>
    /// Records the clear and builds the next stage. Runs once per clear screen: the back key, the
    /// Next button and the advance after the multiplied gold may all ask for it.
    /// </summary>
    public void ClearNextStage()
    {
        if (_advancing || !IsClearShown) return;
        _advancing = true;
        try
        {
            Clear.CancelAutoNext();
            UserDataManager.instance.SaveStage();
            ResetClockDisplay();
            TimeManager.instance.StageStart(false);
            Clear.Hide();
            FailHide.Hide();
            StageManager.instance.NextStage();
        }
        finally { _advancing = false; }
    }

    public void Replay_OnClick()
    {
        SoundManager.instance.Play(SoundType.Button);
        if (Clear.IsShown && !Clear.CanLeave) return;
        FailHide.StopCountdown();
        ResetClockDisplay();
        TimeManager.instance.StageStart(false);
        StageManager.instance.ReplayStage();
        FailHide.Hide();
        Clear.Hide();
        FailSeek.Hide();
    }

    private void ResetClockDisplay() => Hud.ResetClockDisplay();

    /// <summary>The seeker ran out of time short of catches: interstitial, then the fail screen.</summary>
    public void StageFailSeek()
    {
        ResetJoystick(false);
        FailSeek.StageFail();
    }

    public void FailExtraTime_OnClick() => FailSeek.ExtraTime_OnClick();

    /// <summary>The player's hider was caught: the fail screen with the revive offer for 7 s.</summary>
    public void StageFause()
    {
        ResetJoystick(false);
        m_goldBarTime.SetActive(false);
        FailHide.Show();
    }

    public const float ReviveWindowSeconds = UIFailHideScreen.ReviveWindowSeconds;
    public const string ReviveDescKey = UIFailHideScreen.ReviveDescKey;
    public const string FailHideDescKey = UIFailHideScreen.FailHideDescKey;

    /// <summary>True while the revive countdown is running.</summary>
    public bool IsReviveCountdown => FailHide.IsCountdown;
    /// <summary>Whether the hider's fail screen still offers the revive (false once the stage has failed).</summary>
    public bool IsReviveOffered => FailHide.IsReviveOffered;
    /// <summary>Seconds left of the revive offer (0 when none runs).</summary>
    public float ReviveSecondsLeft => FailHide.SecondsLeft;

    public void HideRevive_OnClick() => FailHide.Revive_OnClick();

    /// <summary>
    /// --show for the result screens, opened over the start screen to be looked at: the clear
    /// screen, the hider's fail screen with its revive offer, the same once the offer has run out,
    /// the seeker's fail screen and the stage cover. Nothing is paid or recorded.
    /// </summary>
    private void RegisterResultShows()
    {
        ShowTargets.Register("clear", () => { HideStartScreen(); Clear.ShowForLooks(); });
        ShowTargets.Register("failhide", () => { HideStartScreen(); FailHide.ShowForLooks(true); });
        ShowTargets.Register("failed", () => { HideStartScreen(); FailHide.ShowForLooks(false); });
        ShowTargets.Register("failseek", () => { HideStartScreen(); FailSeek.Show(); });
        // After the first stage's own cover has gone (0.1 s after the start screen), so it stays up.
        ShowTargets.Register("loading", () => Delay(0.5f, () => m_stageLoading.SetActive(true)));
    }

    /// <summary>The rate popup of the first clear: true when it was shown (its close runs the interstitial).</summary>
    public bool ShowRatePopup()
    {
        if (m_uiRatePopup == null) return false;
        m_uiRatePopup.Show();
        return true;
    }
}
