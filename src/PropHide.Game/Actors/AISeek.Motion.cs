/*
 * Turns a requested motion into the seeker's animation, markers, agent movement and tutorial
 * hints, and stops all of it at the stage's end. Idle is also the decision point: SetMotion hands
 * over to SetState, which for the computer's seeker may call SetMotion again, decide on a swing or
 * restart the wandering. Catch passes control to the swing routine.
 */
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
        // Once play has ended, motions are refused, so a late request cannot replace the end pose
        // that StageEnd plays directly.
        if (stage != null && stage.IsStagePlayEnd) return;
        // One swing at a time: the charge refills faster than a swing lasts.
        if (motion == MotionType.Catch && IsSwinging) return;
        // This must follow the swing test, which reads the old motion, and precede SetState, which
        // would otherwise see Move or Catch and ask for Idle again without end.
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
                // SetState comes last because it can switch straight to Move, for example when
                // nothing is in sight and isStop is false; the idle steps above would undo that if
                // they ran afterwards.
                SetState();
                break;
            case MotionType.Move:
            case MotionType.MoveBack:
                ShowMarker(questionEffect, false);
                // Only the computer's seeker is driven by the agent here, and MoveBack leaves the
                // agent as it was.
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
                var chosen = Strike.TakeTarget();
                // The player's swing starts with no chosen target, while the computer's carries
                // the one it decided on.
                _swing.StartAt(ai ? chosen : null);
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
        // Clearing the reference keeps a second call from releasing the same effect again.
        speedUpEffect = null;
        var stage = CurrentStage;
        if (animator == null || stage == null) return;
        // A clear is the player's win, so the player's seeker dances and the computer's fails;
        // otherwise the two swap.
        if (stage.IsStageClear) animator.Play(ai ? "Fail" : NumberedPoses.Dance(GameRng.Range(1, 3)));
        else animator.Play(ai ? NumberedPoses.Dance(GameRng.Range(1, 3)) : "Fail");
    }

    public void ItemSpeedUp() => Boosts.SpeedUp();
    public void ItemHammerTimeUp() => Boosts.HammerTime();
    public void ItemHammerScaleUp() => Boosts.BigHammer();
}
