using System.Collections;
using PropHide.Engine;
using Quorvel.Ads;

namespace PropHide.Game;

/// <summary>
/// The end of a stage as the player sees it: clear screen and its gold, the hider's revive
/// offer with its 7 s countdown, the seeker's fail screen with extra time, next and replay.
/// </summary>
public sealed partial class UIManager
{
    public const float ClearButtonsHoldSeconds = 5f;
    public const float AutoNextSeconds = 2f;

    private static readonly Wait.SecondsWait GoldStepWait = Wait.Seconds(0.2f);
    private static readonly Wait.SecondsWait HoldWait = Wait.Seconds(ClearButtonsHoldSeconds);
    private static readonly Wait.SecondsWait AutoNextWait = Wait.Seconds(AutoNextSeconds);
    private Routine _clearGold;
    private Routine _autoNext;
    private bool _advancing;

    /// <summary>True while the advance after the multiplied gold is pending.</summary>
    public bool IsAutoNextPending => _autoNext != null && _autoNext.IsRunning;
    public bool IsClearShown => m_clear != null && m_clear.activeSelf;
    public bool IsFailShown => FailHide.IsShown || FailSeek.IsShown;

    private void CancelResultRoutines()
    {
        StopRoutine(_clearGold);
        StopRoutine(_autoNext);
        _clearGold = _autoNext = null;
        ani_clearMultiGold?.Stop();
    }

    /// <summary>0.5 s after the clear interstitial: the key box when three keys are in, else the clear screen.</summary>
    public void CheckBoxOpen(bool isPerfect)
    {
        var stage = CurrentStage;
        if (stage != null && stage.IsEventStage) { EventStageClear(); return; }
        isPerfectClear = isPerfect;
        if (GameManager.instance.Key == KeySlotCount && m_uiKeyBoxOpenPopup != null) OpenKeyBox(true);
        else StageClear();
    }

    /// <summary>An event stage ends in the bonus roulette (without it, on the clear screen).</summary>
    private void EventStageClear()
    {
        SoundManager.instance.Play(SoundType.XmasResult);
        if (m_uiRoulettePopup != null && m_uiRoulettePopup.IsUsable) { ShowRoulette(); return; }
        isPerfectClear = false;
        StageClear();
    }

    public void CloseRewardInfo() => StageClear();
    public void CloseBoxOpenPopup() => StageClear();

    /// <summary>The clear screen: its gold is credited at once while the counter rolls.</summary>
    public void StageClear()
    {
        isClickClearUI = false;
        m_clearNextTypeA?.SetActive(false);
        m_clearNextTypeB?.SetActive(false);
        m_clearNextBtn?.SetActive(true);
        m_clearRewadGoldBtn.SetActive(true);
        m_clearNextTypeB?.SetActive(true);
        uiTextManager.SetClearGoldValue(isPerfectClear);
        m_clearPerfect.SetActive(isPerfectClear);
        m_clearPerfectGold.SetActive(isPerfectClear);
        m_clearVictory.SetActive(!isPerfectClear);
        m_clear.SetActive(true);
        ani_clearMultiGold?.Play(UIClips.ClearMultiGold);
        Screen = "clear";
        var sound = SoundManager.instance;
        sound.Play(SoundType.Win);
        sound.ReleaseSound(SoundType.HideAlarm);
        sound.ReleaseSound(SoundType.HideObject);
        StopRoutine(_clearGold);
        _clearGold = StartRoutine(ClearGold(isPerfectClear));
        // The reward-step panel comes later: with an item still to win the buttons wait for it.
        ScheduleRewardPanel();
    }

    private IEnumerator ClearGold(bool perfect)
    {
        var gm = GameManager.instance;
        yield return GoldStepWait;
        uiTextManager.AddGold(gm.ClearGoldValue);
        if (perfect)
        {
            yield return GoldStepWait;
            uiTextManager.AddGold(gm.PerfectClearGoldValue);
        }
        yield return HoldWait;
        isClickClearUI = true;
        _clearGold = null;
    }

    public void SetClickClearUI() => isClickClearUI = true;

    public void ClearNext_OnClick()
    {
        if (!isClickClearUI || _addGoldPending) return;
        SoundManager.instance.Play(SoundType.Button);
        ClearNextStage();
    }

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
            StopRoutine(_autoNext);
            _autoNext = null;
            UserDataManager.instance.SaveStage();
            ResetClockDisplay();
            TimeManager.instance.StageStart(false);
            m_clear.SetActive(false);
            FailHide.Hide();
            StageManager.instance.NextStage();
        }
        finally { _advancing = false; }
    }

    public void Replay_OnClick()
    {
        SoundManager.instance.Play(SoundType.Button);
        if (IsClearShown && (!isClickClearUI || _addGoldPending)) return;
        FailHide.StopCountdown();
        ResetClockDisplay();
        TimeManager.instance.StageStart(false);
        StageManager.instance.ReplayStage();
        FailHide.Hide();
        m_clear.SetActive(false);
        FailSeek.Hide();
    }

    private void ResetClockDisplay()
    {
        var sm = StageManager.instance;
        float baseTime = UserDataManager.instance.StageType != 0 ? sm.StagePlayTime02 : sm.StagePlayTime;
        uiTextManager.SetPlayTime(true, baseTime);
        m_playTimeImage.fillAmount = 1f;
    }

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
        ShowTargets.Register("clear", () =>
        {
            HideStartScreen();
            isPerfectClear = true;
            StageClear();
            // Only to be looked at: no gold is counted in, and the buttons answer at once.
            StopRoutine(_clearGold);
            _clearGold = null;
            isClickClearUI = true;
        });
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
