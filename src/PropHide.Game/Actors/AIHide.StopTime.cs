/*
 * Keeps the player's hider's budget, stopTime, between zero and StopMaxTime and matches the alarm
 * to it. StopTimeStep adds or takes Time.deltaTime, so it is meant to run once per frame. The
 * seeker's IsStopTarget flag, not the _alarm handle, tells it whether the alarm is already raised.
 * AlarmRepeater renews the order while the alarm lasts, and CalmDown withdraws it.
 */
using System.Collections;
using PropHide.Engine;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Game.Actors;

// The player's hider: standing still drains a budget; at zero the alarm sends the computer's
// seeker to it until it runs again (running refills the budget twice as fast).
public partial class AIHide
{
    /// <summary>Whether the alarm has sent the seeker to this hider.</summary>
    public bool IsAlarmOn => Seeker != null && Seeker.IsStopTarget;

    private void StopTimeStep(Stage stage)
    {
        if (stage.IsStagePause || stage.IsStagePlayEnd || !stage.StagePlay) return;
        if (player == null || player.IsCatch || player.IsTransparent) return;
        float s = StopMaxTime;
        var seeker = stage.PlayerAI?.AISeek;
        var ui = UIManager.instance;
        float dt = Time.deltaTime;
        if (motionType == MotionType.Idle)
        {
            if (stopTime > 0f) stopTime = MathF.Max(0f, stopTime - dt);
            ui.SetMoveAlert(stopTime, Fill(s));
            // Idling never refills the budget, so time left with the seeker already sent means it
            // was refilled elsewhere, as Revive does, and the alarm is called off.
            bool sent = seeker != null && seeker.IsStopTarget;
            if (stopTime <= 0f && !sent)
            {
                StopRoutine(_alarm);
                _alarm = StartRoutine(AlarmRepeater());
                seeker?.ChangeTargetStopPlayer(player, true);
                SoundManager.instance.Play(SoundType.HideAlarm);
                ui.SetMoveAlertBell(player);
                ShowCharacter(true);
                foreach (var f in _chFaders) f.OnProcess(true);
                foreach (var f in _propFaders) f.OnProcess(false);
            }
            else if (stopTime > 0f && sent) CalmDown(seeker);
            // The bell warns before it rings: the last seconds of the budget count down over the hider.
            sent = seeker != null && seeker.IsStopTarget;
            // The flag was read again because the branches above may have just sent or recalled
            // the seeker.
            if (!sent && stopTime > 0f && stopTime <= StageManager.instance.StopWarnTime) ui.SetMoveAlertWarning(player, stopTime);
            else ui.ResetMoveAlertWarning();
        }
        else if (motionType == MotionType.Move)
        {
            stopTime = MathF.Min(s, stopTime + dt * 2f);
            ui.ResetMoveAlertWarning();
            ui.SetMoveAlert(stopTime, Fill(s));
            // The refill comes first, so the first running frame that lifts the budget above zero
            // already ends the alarm.
            if (stopTime > 0f && seeker != null && seeker.IsStopTarget) CalmDown(seeker);
        }
    }

    /// <summary>
    /// The share of the budget used up: 2.5 left of 10 gives 0.75. A budget of zero or less counts
    /// as used up, which avoids dividing by zero.
    /// </summary>
    private float Fill(float s) => s <= 0f ? 1f : 1f - stopTime / s;

    private void CalmDown(AISeek seeker)
    {
        StopRoutine(_alarm); _alarm = null;
        seeker?.ChangeTargetStopPlayer(player, false);
        UIManager.instance.ResetMoveAlertBell();
        SoundManager.instance.ReleaseSound(SoundType.HideAlarm);
        if (CharacterShown) foreach (var f in _chFaders) f.OffProcess();
        foreach (var f in _propFaders) f.OffProcess();
    }

    private IEnumerator AlarmRepeater()
    {
        while (true)
        {
            // The wait comes first because StopTimeStep has already sent the seeker once when it
            // starts this routine.
            yield return AlarmWait;
            var seeker = Seeker;
            if (player == null || player.IsCatch || stopTime > 0f || seeker == null || !seeker.IsStopTarget) { _alarm = null; yield break; }
            seeker.ChangeTargetStopPlayer(player, true);
        }
    }
}
