using System.Collections;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Ads;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Effects;
using PropHide.Game.Services;
using PropHide.Game.UI;

namespace PropHide.Game.Stages;

/// <summary>
/// How a match ends: catches, the clock's end, the pause while a caught player waits for a
/// revive, extra time, and a clear or fail that happens once and hands over to the results.
/// </summary>
public partial class Stage
{
    public const int EventGoldDrops = 5;
    public const float EventDropSpread = 2.5f;

    private const float BoxCheckSeconds = 0.5f;

    /// <summary>Hiders caught so far (the seeker is never counted).</summary>
    public int CaughtCount => Math.Max(0, m_playerCount - 1 - catchCount);

    /// <summary>The actor in a slot (its position in the actor list), or none.</summary>
    private Player ActorAt(int index) => index >= 0 && index < players.Count ? players[index] : null;

    /// <summary>A hider was caught: count it, pay event gold, and clear when a seeker caught everyone.</summary>
    public void CatchPlayer(int index)
    {
        var caught = ActorAt(index);
        if (caught != null && caught.PlayerType == PlayerType.Seek) return;
        if (catchCount > 0) catchCount -= 1;
        var ui = UIManager.instance;
        if (isEventStage && caught != null) DropEventGold(caught.transform.position);
        if (caught != null)
        {
            EffectManager.instance.CreateEffect(caught.transform, EffectType.FindPlayer, caught.transform.position, false, false, 0f);
            caught.SetCatchPlayer();
            // The player's own catches, and the player's hider being caught, get their moment.
            bool playerCaught = caught == player && playerType == PlayerType.Hide;
            if (playerType == PlayerType.Seek || playerCaught) EffectManager.instance.PlayCatchMoment(playerCaught, caught.transform.position);
        }
        if (!isEventStage)
        {
            ui.SetPlayerCatch();
            if (catchCount == 1) ui.SetLastOne(playerType == PlayerType.Seek);
        }
        if (catchCount == 0 && playerType == PlayerType.Seek) StageClear();
    }

    private void DropEventGold(Vector3 from)
    {
        int value = GameManager.instance.GetGoldEventValue;
        getEventGoldValue += value;
        int each = value / EventGoldDrops;
        for (int d = 0; d < EventGoldDrops; d++)
        {
            var to = from + new Vector3(GameRng.Range(-EventDropSpread, EventDropSpread), GameRng.Range(-EventDropSpread, EventDropSpread), 0f);
            int gold = d == 0 ? each + value % EventGoldDrops : each;
            UIManager.instance.DropItem(ItemType.Gold, from, to, gold, d, false);
        }
    }

    /// <summary>The clock reached 0: a seeker short of catches fails (with an extra-time offer), anyone else clears.</summary>
    public void PlayTimeEnd()
    {
        if (isStagePlayEnd) return;
        stagePlay = false;
        if (playerType == PlayerType.Seek && !isEventStage && CaughtCount < m_clearCatchMinCount)
        {
            string no = StageNoText;
            Analytics.instance.LogEvent("StageFailSeek", "StageNo", no);
            Analytics.instance.LogEvent("level_failed", "level", no);
            UIManager.instance.StageFailSeek();
            return;
        }
        // A seeker with enough catches but hiders still free gets one offer of extra time to
        // catch the rest (the fail screen above already makes that offer to a failing seeker).
        if (playerType == PlayerType.Seek && !isEventStage && catchCount > 0 && !seekerExtraTimeShown
            && UIManager.instance.UiSeekerExtraTimePopup != null)
        {
            seekerExtraTimeShown = true;
            ShowSeekerExtraTime();
            return;
        }
        StageClear();
    }

    private bool seekerExtraTimeShown;

    /// <summary>The player's hider was caught: hold play and offer the revive.</summary>
    public void StagePause() => StagePause(0f);

    /// <summary>
    /// Pauses play for the revive offer; with a delay (the player's hider was just hit) the fail
    /// screen waits that long in real time, so the catch is seen before the popup covers it.
    /// </summary>
    public void StagePause(float failScreenDelay)
    {
        if (isStagePause || isStagePlayEnd) return;
        isStagePause = true;
        var ui = UIManager.instance;
        ui.MoveAlertOnOff(false);
        ui.ResetMoveAlertBell();
        if (failScreenDelay > 0f) _failScreenLater.StartAfterRealtime(failScreenDelay);
        else ui.StageFause();
    }

    // Made with the stage, so a catch of the player's hider in play builds nothing (it can be caught, revived and caught again).
    private readonly DelayedStep _failScreenLater;

    public Stage()
    {
        _failScreenLater = new DelayedStep(this, FailScreenNow).KeepRealtimeWait();
        _clearLater = new DelayedStep(this, AfterClear);
        _boxCheck = new DelayedStep(this, BoxCheckBegin, BoxCheckNow);
        _onClearInterAnswer = ClearInterAnswered;
    }

    private void FailScreenNow()
    {
        if (isStagePause && !isStagePlayEnd) UIManager.instance.StageFause();
    }

    /// <summary>The revive advert paid off: the player's hider is free again and play resumes.</summary>
    public void HideRevive()
    {
        if (isStagePlayEnd) return;
        isStagePause = false;
        ReviveHidePlayer();
        foreach (var p in players)
        {
            // A removed actor is gone, and a caught computer hider is out of play until it is removed.
            if (!IsAlive(p)) continue;
            if (p.PlayerType == PlayerType.Seek) p.StagePause(false);
            else if (!p.Ai)
            {
                p.ReviveHidePlayer();
                p.StagePause(false);
            }
            else if (!p.IsCatch) p.StagePause(false);
        }
    }

    public void ReviveHidePlayer()
    {
        catchCount += 1;
        var ui = UIManager.instance;
        ui.MoveAlertOnOff(true);
        ui.SetPlayerRevive();
    }

    /// <summary>The seeker bought extra time on the fail screen: play resumes with the extra seconds.</summary>
    public void SetExtraTimePopup()
    {
        isStagePause = false;
        stagePlay = true;
        isStagePlayEnd = false;
        UIManager.instance.PlayExtraTimeStart();
    }

    /// <summary>Fills and opens the extra-time offer (seeker fail state, hiders, hiders still free).</summary>
    public void ShowSeekerExtraTime()
    {
        bool failed = CaughtCount < m_clearCatchMinCount;
        UIManager.instance.ShowSeekerExtraTimePopup(failed, m_playerCount - 1, catchCount);
    }

    public void StageClear()
    {
        if (isStagePlayEnd) return;
        var sound = SoundManager.instance;
        var ui = UIManager.instance;
        var user = UserDataManager.instance;
        if (isEventStage) sound.ReleaseSound(SoundType.XmasBgm);
        if (getKey) user.SaveGetKeyStage(StageManager.instance.CurrentStageNo);
        ui.IsSoundSec10 = false;
        sound.ReleaseSound(SoundType.Sec10);
        user.SaveKey(GameManager.instance.Key);
        isStageClear = true;
        isStagePlayEnd = true;
        EndActors();
        RemoveItems();
        GameManager.instance.CameraFollow?.SetType(CameraType.EndClear);
        ui.SetSeekerCameraMode(false);
        ui.SetItemOff();

        string no = StageNoText;
        Analytics.instance.GameAnalyticsProgression("Complete", no);
        string evt = playerType == PlayerType.Hide ? "StageClearHide" : isEventStage ? "StageClearSeekEvent" : "StageClearSeek";
        Analytics.instance.LogEvent(evt, "StageNo", no);
        Analytics.instance.LogEvent("level_complete", "level", no);
        StageManager.instance.RecordResult(true);
        _clearLater.StartAfter(StageSetup.ShortWaitSeconds);
    }

    private void AfterClear()
    {
        var user = UserDataManager.instance;
        if (user.Rate != 0 || user.StageAllClear != 0 || StageManager.instance.CurrentStageNo != 1
            || GameManager.instance.IsUDP || !UIManager.instance.ShowRatePopup())
            ShowInterAd();
    }

    /// <summary>The clear interstitial, then (whatever it answered) the key box, clear screen or roulette.</summary>
    public void ShowInterAd()
    {
        var sound = SoundManager.instance;
        sound.ReleaseSound(SoundType.HideAlarm);
        sound.ReleaseSound(SoundType.HideObject);
        UIManager.instance.InterAd(AdsType.InterClear, _onClearInterAnswer);
    }

    private void ClearInterAnswered(AdResult result)
    {
        Log.Info("StageClear InterClear ShowInterAd result : ", AdResults.Name(result));
        if (this == null || IsDestroyed) return;
        _boxCheckPerfect = catchCount == 0;
        _boxCheck.StartAfter(BoxCheckSeconds);
    }

    private void BoxCheckBegin()
    {
        var sound = SoundManager.instance;
        sound.ReleaseSound(SoundType.HideAlarm);
        sound.ReleaseSound(SoundType.HideObject);
    }

    private void BoxCheckNow() => UIManager.instance.CheckBoxOpen(_boxCheckPerfect);

    // The steps after a clear (the short wait, the interstitial's answer, the key box check), made
    // with the stage so that ending a match builds nothing.
    private readonly DelayedStep _clearLater, _boxCheck;
    private readonly Action<AdResult> _onClearInterAnswer;
    private bool _boxCheckPerfect;

    public void StageFail()
    {
        if (isStagePlayEnd) return;
        isStageClear = false;
        isStagePlayEnd = true;
        RemoveItems();
        EndActors();
        var ui = UIManager.instance;
        ui.IsSoundSec10 = false;
        SoundManager.instance.ReleaseSound(SoundType.Sec10);
        if (playerType == PlayerType.Seek) ui.StageFailSeek();
        ui.SetSeekerCameraMode(false);
        GameManager.instance.CameraFollow?.SetType(CameraType.EndFail);
        ui.SetItemOff();

        string no = StageNoText;
        Analytics.instance.GameAnalyticsProgression("Fail", no);
        Analytics.instance.LogEvent(playerType == PlayerType.Hide ? "StageFailHide" : "StageFailSeek", "StageNo", no);
        Analytics.instance.LogEvent("level_failed", "level", no);
        if (playerType != PlayerType.Seek) StageManager.instance.RecordResult(false);
    }

    private void EndActors()
    {
        foreach (var p in players) if (p != null && !p.IsDestroyed) p.StageEnd();
    }

    private void RemoveItems()
    {
        if (speedUpItem != null) Destroy(speedUpItem);
        if (hammerItem != null) Destroy(hammerItem);
        if (keyItem != null) Destroy(keyItem);
        speedUpItem = hammerItem = keyItem = null;
        m_itemGroup?.SetActive(false);
    }
}
