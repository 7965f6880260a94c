using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Effects;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Game.Actors;

// Motions and the swing routine of the seeker, with the hints shown to the player's seeker.
public partial class AISeek
{
    /// <summary>Swings started (tests and the bot read it).</summary>
    public int SwingCount { get; private set; }

    public void SetMotion(MotionType motion)
    {
        var stage = CurrentStage;
        if (stage != null && stage.IsStagePlayEnd) return;
        // One swing at a time: the charge refills faster than a swing lasts.
        if (motion == MotionType.Catch && IsSwinging) return;
        motionType = motion;
        if (animator == null) return;
        var ui = UIManager.instance;
        bool tutoSeen = UserDataManager.instance.SeekerTuto != 0;
        switch (motion)
        {
            case MotionType.Idle:
                if (!ai)
                {
                    if (!tutoSeen) ui.TutoSeekerMove?.SetActive(true);
                    ui.TutoSeekerAttack?.SetActive(false);
                }
                ShowMarker(questionEffect, true);
                SetAgentMove(false);
                animator.Play("Idle");
                SetState();
                break;
            case MotionType.Move:
            case MotionType.MoveBack:
                ShowMarker(questionEffect, false);
                if (motion == MotionType.Move && ai) SetAgentMove(true);
                animator.Play(motion == MotionType.Move ? "Run" : "MoveBack");
                if (!ai)
                {
                    ui.TutoSeekerMove?.SetActive(false);
                    if (!tutoSeen) ui.TutoSeekerAttack?.SetActive(true);
                }
                break;
            case MotionType.Catch:
                ShowMarker(questionEffect, false);
                ShowMarker(exclamationEffect, false);
                SetHammerCollider(false);
                animator.Play("Catch");
                if (!ai) { ui.TutoSeekerMove?.SetActive(false); ui.TutoSeekerAttack?.SetActive(false); }
                SwingCount++;
                _swing.StartAt(ai ? _swingTarget : null);
                _swingTarget = null;
                break;
        }
    }

    internal void SetHammerCollider(bool on)
    {
        var c = hammer != null ? hammer.Collider : null;
        if (c != null) c.enabled = on;
    }

    private readonly SeekerSwingMove _swing;

    public void StagePause(bool pause)
    {
        if (pause) ActorRules.Halt(this, aiPath, ref _wander, ref isStop);
        else RestartWander();
    }

    public void StageEnd()
    {
        isStop = true;
        SetAgentMove(false);
        if (questionEffect != null) questionEffect.SetActive(false);
        if (exclamationEffect != null) exclamationEffect.SetActive(false);
        if (seeFindZone != null) seeFindZone.SetActive(false);
        if (hammer != null) hammer.gameObject.SetActive(false);
        StopRoutine(_wander); _wander = null;
        if (speedUpEffect != null) EffectManager.instance.ReleaseEffect(speedUpEffect);
        speedUpEffect = null;
        var stage = CurrentStage;
        if (animator == null || stage == null) return;
        if (stage.IsStageClear) animator.Play(ai ? "Fail" : NumberedPoses.Dance(GameRng.Range(1, 3)));
        else animator.Play(ai ? NumberedPoses.Dance(GameRng.Range(1, 3)) : "Fail");
    }

    public void ItemSpeedUp()
    {
        var sm = StageManager.instance;
        EffectManager.instance.CreateEffect(transform, EffectType.GetSpeedUp, Vector3.Zero, true, false, 0f);
        speedUpEffect = EffectManager.instance.CreateEffect(transform, EffectType.SpeedUp, Vector3.Zero, true, true, sm.ItemSpeedUpMaintainTime);
        _speedBoost.Start();
    }

    /// <summary>A speed-up: faster for its time, then back to the speed it found (each run keeps its own).</summary>
    private sealed class SpeedBoost : StepRoutine
    {
        private readonly AISeek _seeker;
        private float _remembered;

        public SpeedBoost(AISeek seeker) : base(seeker) => _seeker = seeker;

        protected override StepRoutine Spare() => new SpeedBoost(_seeker);

        protected override object Step(int step)
        {
            var s = _seeker;
            var sm = StageManager.instance;
            if (step == 0)
            {
                _remembered = s.aiPath != null ? s.aiPath.maxSpeed : 0f;
                if (s.ai) { if (s.aiPath != null) s.aiPath.maxSpeed += sm.SeekSpeedUpAddValue; }
                else s.isSpeedUp = true;
                return Then(1, Seconds(sm.ItemSpeedUpMaintainTime));
            }
            s.isSpeedUp = false;
            if (s.aiPath != null) s.aiPath.maxSpeed = _remembered;
            s.speedUpEffect = null;
            return Done;
        }
    }

    public void ItemHammerTimeUp()
    {
        var sm = StageManager.instance;
        EffectManager.instance.CreateEffect(transform, EffectType.GetHammerUp, Vector3.Zero, true, false, 0f);
        EffectManager.instance.CreateEffect(transform, EffectType.HammerUp, Vector3.Zero, true, true, sm.ItemHammerMaintainTime);
        _hammerTime.StartAfter(sm.ItemHammerMaintainTime);
    }

    public void ItemHammerScaleUp()
    {
        if (hammer != null) hammer.transform.localScale = new Vector3(2f, 2f, 2f);
    }
}
