using System.Collections;
using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game;

/// <summary>
/// The end of a stage as the player sees it: clear screen and its gold, the hider's revive
/// offer with its 7 s countdown, the seeker's fail screen with extra time, next and replay.
/// </summary>
public sealed partial class UIManager
{
    public const float ReviveWindowSeconds = 7f;
    /// <summary>How long a flying icon takes to reach its counter (two legs of about 1 s).</summary>
    public const float DropFlightSeconds = 2f;

    private static readonly Wait.SecondsWait ReviveWait = Wait.Seconds(ReviveWindowSeconds);
    private Routine _reviveCountdown;

    /// <summary>True while the revive countdown is running.</summary>
    public bool IsReviveCountdown => _reviveCountdown != null && _reviveCountdown.IsRunning;

    /// <summary>0.5 s after the clear interstitial: the key box when three keys are in, else the clear screen.</summary>
    public void CheckBoxOpen(bool isPerfect)
    {
        var stage = CurrentStage;
        if (stage != null && stage.IsEventStage) { EventStageClear(); return; }
        isPerfectClear = isPerfect;
        var gm = GameManager.instance;
        if (gm.Key == KeySlotCount)
        {
            // The key-box popup joins with the screens; the keys are spent all the same.
            SoundManager.instance.Play(SoundType.Key_Popup);
            gm.Key = 0;
            UserDataManager.instance.SaveKey(0);
            SetKeys();
        }
        StageClear();
    }

    private void EventStageClear()
    {
        SoundManager.instance.Play(SoundType.XmasResult);
        isPerfectClear = false;
        StageClear();
    }

    /// <summary>The clear screen: its gold is credited at once while the counter rolls.</summary>
    public void StageClear()
    {
        isClickClearUI = false;
        uiTextManager.SetClearGoldValue(isPerfectClear);
        m_clearPerfect.SetActive(isPerfectClear);
        m_clearVictory.SetActive(!isPerfectClear);
        m_clear.SetActive(true);
        Screen = "clear";
        var sound = SoundManager.instance;
        sound.Play(SoundType.Win);
        sound.ReleaseSound(SoundType.HideAlarm);
        sound.ReleaseSound(SoundType.HideObject);
        StartRoutine(ClearGold(isPerfectClear));
        if (UserDataManager.instance.GetRewardIndex() == 0) isClickClearUI = true;
    }

    private IEnumerator ClearGold(bool perfect)
    {
        var gm = GameManager.instance;
        yield return Wait.Seconds(0.2f);
        uiTextManager.AddGold(gm.ClearGoldValue);
        if (perfect)
        {
            yield return Wait.Seconds(0.2f);
            uiTextManager.AddGold(gm.PerfectClearGoldValue);
        }
        yield return Wait.Seconds(5f);
        isClickClearUI = true;
    }

    public void SetClickClearUI() => isClickClearUI = true;

    public void ClearNext_OnClick()
    {
        if (!isClickClearUI) return;
        SoundManager.instance.Play(SoundType.Button);
        ClearNextStage();
    }

    public void ClearNextStage()
    {
        UserDataManager.instance.SaveStage();
        ResetClockDisplay();
        TimeManager.instance.StageStart(false);
        m_clear.SetActive(false);
        m_failHide.SetActive(false);
        StageManager.instance.NextStage();
    }

    public void Replay_OnClick()
    {
        SoundManager.instance.Play(SoundType.Button);
        if (m_clear.activeSelf && !isClickClearUI) return;
        if (IsReviveCountdown)
        {
            SoundManager.instance.ReleaseSound(SoundType.HideReviveUI);
            StopRoutine(_reviveCountdown);
        }
        _reviveCountdown = null;
        ResetClockDisplay();
        TimeManager.instance.StageStart(false);
        StageManager.instance.ReplayStage();
        m_failHide.SetActive(false);
        m_clear.SetActive(false);
        m_failSeek.SetActive(false);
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
        var sound = SoundManager.instance;
        sound.Play(SoundType.Fail);
        sound.ReleaseSound(SoundType.HideAlarm);
        sound.ReleaseSound(SoundType.HideObject);
        StageManager.instance.RecordResult(false);
        MoPubAdsManager.Instance.ShowInterAd(AdsType.InterFail, result =>
        {
            Log.Info("StageFailSeek InterFail ShowInterAd result : " + result);
            m_failSeek.SetActive(true);
            Screen = "failSeek";
        });
    }

    public void FailExtraTime_OnClick()
    {
        if (isFailExtraTimeClick) return;
        isFailExtraTimeClick = true;
        MoPubAdsManager.Instance.ShowRewardAd(AdsType.RvExtraTimePopup, result =>
        {
            Log.Info("FailExtraTime_OnClick result : " + result);
            isFailExtraTimeClick = false;
            if (result != 1) return;
            var stage = CurrentStage;
            if (stage == null) return;
            m_failSeek.SetActive(false);
            stage.SetExtraTimePopup();
        });
    }

    /// <summary>The player's hider was caught: the fail screen with the revive offer for 7 s.</summary>
    public void StageFause()
    {
        isHideRevive = false;
        ResetJoystick(false);
        m_goldBarTime.SetActive(false);
        m_failHide.SetActive(true);
        Screen = "failHide";
        var sound = SoundManager.instance;
        sound.MuteOnSound(SoundType.Sec10);
        sound.Play(SoundType.HideReviveUI);
        _reviveCountdown = StartRoutine(ReviveCountdown());
    }

    private IEnumerator ReviveCountdown()
    {
        yield return ReviveWait;
        if (isHideRevive) yield break;
        var sound = SoundManager.instance;
        sound.Play(SoundType.Fail);
        sound.ReleaseSound(SoundType.HideAlarm);
        sound.ReleaseSound(SoundType.HideObject);
        CurrentStage?.StageFail();
    }

    public void HideRevive_OnClick()
    {
        var sound = SoundManager.instance;
        sound.MuteOffSound(SoundType.Sec10);
        sound.ReleaseSound(SoundType.HideReviveUI);
        sound.ReleaseSound(SoundType.HideObject);
        sound.Play(SoundType.Button);
        isHideRevive = true;
        MoPubAdsManager.Instance.ShowRewardAd(AdsType.RvHideRevive, result =>
        {
            Log.Info("HideRevive_OnClick ShowRewardAd result : " + result);
            var stage = CurrentStage;
            // A revive that arrives after the stage has failed changes nothing.
            if (result != 1 || stage == null || stage.IsStagePlayEnd)
            {
                isHideRevive = false;
                return;
            }
            StopRoutine(_reviveCountdown);
            _reviveCountdown = null;
            m_failHide.SetActive(false);
            ResetJoystick(true);
            Screen = "play";
            stage.HideRevive();
        });
    }

    /// <summary>
    /// A gold or key icon flies to its counter and credits it on arrival. The flight itself is
    /// drawn by the screens; here the icon lands after its flight time.
    /// </summary>
    public void DropItem(ItemType type, Vector3 startPosition_01, Vector3 startPosition_02, int addGold, int index, bool isUI)
    {
        float flight = DropFlightSeconds + 0.03f * index;
        var stage = CurrentStage;
        Delay(flight, () =>
        {
            if (type == ItemType.Key)
            {
                var gm = GameManager.instance;
                gm.Key = Math.Min(KeySlotCount, gm.Key + 1);
                if (stage != null && !stage.IsDestroyed) stage.GetKey = true;
                SetKeys();
            }
            else if (type == ItemType.Gold)
            {
                UserDataManager.instance.AddGoldDrop(addGold);
                uiTextManager.RefreshGold();
            }
        });
    }

    /// <summary>The rate popup of the first clear; none yet, so the clear goes straight on.</summary>
    public bool ShowRatePopup() => false;

    /// <summary>The seeker's extra-time popup; none yet, so the offer is skipped.</summary>
    public void ShowSeekerExtraTimePopup(bool isFail, int hiders, int free) { }
}
