using System.Collections;
using PropHide.Engine;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Game.Actors;

/// <summary>
/// The player's hider's stop-time budget: standing still drains it; at zero the alarm sends the
/// computer's seeker to the hider, again every second, until it runs again (running refills the
/// budget twice as fast). The budget itself is the hider's <c>stopTime</c>.
/// </summary>
public sealed class HiderStopAlarm
{
    public const float RepeatSeconds = 1f;
    private static readonly Wait.SecondsWait RepeatWait = Wait.Seconds(RepeatSeconds);

    private readonly AIHide _hider;
    private Routine _alarm;

    public HiderStopAlarm(AIHide hider) => _hider = hider;

    private static float StopMaxTime => StageManager.instance.StopMaxTime;
    private static AISeek Seeker => AIHide.CurrentStage?.PlayerAI?.AISeek;

    /// <summary>Whether the alarm has sent the seeker to this hider.</summary>
    public static bool IsOn => Seeker != null && Seeker.IsStopTarget;

    /// <summary>One frame of the budget.</summary>
    public void Step(Stage stage)
    {
        var h = _hider;
        var player = h.player;
        if (stage.IsStagePause || stage.IsStagePlayEnd || !stage.StagePlay) return;
        if (player == null || player.IsCatch || player.IsTransparent) return;
        float s = StopMaxTime;
        var seeker = stage.PlayerAI?.AISeek;
        var ui = UIManager.instance;
        float dt = Time.deltaTime;
        if (h.motionType == MotionType.Idle)
        {
            if (h.stopTime > 0f) h.stopTime = MathF.Max(0f, h.stopTime - dt);
            ui.SetMoveAlert(h.stopTime, Fill(s));
            bool sent = seeker != null && seeker.IsStopTarget;
            if (h.stopTime <= 0f && !sent)
            {
                h.StopRoutine(_alarm);
                _alarm = h.StartRoutine(Repeater());
                seeker?.ChangeTargetStopPlayer(player, true);
                SoundManager.instance.Play(SoundType.HideAlarm);
                ui.SetMoveAlertBell(player);
                h.Looks.ShowCharacter(true);
                h.Looks.AlarmFade();
            }
            else if (h.stopTime > 0f && sent) CalmDown(seeker);
            // The bell warns before it rings: the last seconds of the budget count down over the hider.
            sent = seeker != null && seeker.IsStopTarget;
            if (!sent && h.stopTime > 0f && h.stopTime <= StageManager.instance.StopWarnTime) ui.SetMoveAlertWarning(player, h.stopTime);
            else ui.ResetMoveAlertWarning();
        }
        else if (h.motionType == MotionType.Move)
        {
            h.stopTime = MathF.Min(s, h.stopTime + dt * 2f);
            ui.ResetMoveAlertWarning();
            ui.SetMoveAlert(h.stopTime, Fill(s));
            if (h.stopTime > 0f && seeker != null && seeker.IsStopTarget) CalmDown(seeker);
        }
    }

    private float Fill(float s) => s <= 0f ? 1f : 1f - _hider.stopTime / s;

    private void CalmDown(AISeek seeker)
    {
        _hider.StopRoutine(_alarm); _alarm = null;
        seeker?.ChangeTargetStopPlayer(_hider.player, false);
        UIManager.instance.ResetMoveAlertBell();
        SoundManager.instance.ReleaseSound(SoundType.HideAlarm);
        _hider.Looks.CalmFade();
    }

    private IEnumerator Repeater()
    {
        while (true)
        {
            yield return RepeatWait;
            var seeker = Seeker;
            var player = _hider.player;
            if (player == null || player.IsCatch || _hider.stopTime > 0f || seeker == null || !seeker.IsStopTarget) { _alarm = null; yield break; }
            seeker.ChangeTargetStopPlayer(player, true);
        }
    }
}
