/*
 * Switches a hider between hiding, moving, standing and being caught, and decides each frame what
 * a computer-run one does when its walk ends. SetMotion changes animation, colliders, prop,
 * character, agent, effects and sound together, so these stay in step. Update leaves the player's
 * own hider to its alarm; for the others it waits for arrival, then either starts a flight or
 * calls SetMotion with Idle. The two share isStop, which keeps a halted hider out of the arrival
 * logic, while isHideDown records whether the prop is lowered so the pop-up plays once.
 */
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Effects;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.UI;

namespace PropHide.Game.Actors;

// Motions, the per-frame step and sight of the hider.
public partial class AIHide
{
    public void SetMotion(MotionType motion)
    {
        var stage = CurrentStage;
        // Die passes this check and the IsCatch one below, so a hider can still fall after play
        // has ended or once it is marked caught.
        if (motion != MotionType.Die && stage != null && stage.IsStagePlayEnd) return;
        // Recorded ahead of the next two checks, so motionType can change while prevMotionType and
        // the visuals stay as they were.
        motionType = motion;
        if (playerAnimator == null) return;
        if (motion != MotionType.Die && player != null && player.IsCatch) return;
        bool eventStage = stage != null && stage.IsEventStage;
        var gm = GameManager.instance;
        switch (motion)
        {
            case MotionType.Idle:
                prevMotionType = MotionType.Idle;
                if (!eventStage)
                {
                    if (animation != null) animation.Play("Hide_Down");
                    isHideDown = true;
                }
                SetAgentMove(false);
                // On an event stage isHideDown keeps its earlier value, so Disappear plays there
                // only if the hider was already down.
                if (isHideDown && CharacterShown) playerAnimator.Play("Disappear");
                SetKinematic(true);
                SetCollider(collider, true);
                SetCollider(chCollider, false);
                ShowProp(true);
                ReleaseSpeedUpEffect();
                StopSpeedUp();
                if (!ai)
                {
                    SoundManager.instance.Play(SoundType.HideObject);
                    var hint = UIManager.instance.TutoHide;
                    // The hint shows only while the saved HideTuto is 0, and showing it also calls
                    // SaveTuto.
                    if (UserDataManager.instance.HideTuto != 0) hint?.SetActive(false);
                    else { hint?.SetActive(true); UserDataManager.instance.SaveTuto(PlayerType.Hide); }
                }
                // Must come before BodyReset, which overwrites this handle with the new timer's.
                StopRoutine(_bodyReset);
                BodyReset();
                SmileEffect(false);
                // SetState is skipped only when both flags are true; either one alone still lets
                // it run.
                if (!(gm.IsManualHideShow && isManualHide)) SetState();
                break;
            case MotionType.Move:
                // Remembers the pop-up because isHideDown is cleared before Appear is chosen; a
                // repeated Move while already up does not replay it.
                bool poppedUp = false;
                if (!eventStage && isHideDown)
                {
                    if (animation != null) animation.Play("Hide_Up");
                    isHideDown = false;
                    poppedUp = true;
                }
                prevMotionType = MotionType.Move;
                // With both debug flags on, the agent moves as a bare prop: the character stays
                // hidden and the colliders keep their previous state.
                if (gm.IsDebugMode && gm.IsPlayerMoveOff)
                {
                    ShowProp(true);
                    ShowCharacter(false);
                    SetAgentMove(true);
                }
                else
                {
                    SetCollider(chCollider, true);
                    SetCollider(collider, false);
                    ShowProp(true);
                    ShowCharacter(true);
                    SmileEffect(true);
                    SetAgentMove(true);
                    if (poppedUp) playerAnimator.Play("Appear");
                }
                if (!ai)
                {
                    if (player != null && player.IsTransparent) ItemSpeedUp();
                    SoundManager.instance.ReleaseSound(SoundType.HideObject);
                }
                break;
            case MotionType.Die:
                prevMotionType = MotionType.Die;
                SetAgentMove(false);
                // Update returns early on this flag, so a fallen computer hider cannot flee or go
                // back to Idle.
                isStop = true;
                ReleaseSpeedUpEffect();
                StopSpeedUp();
                ShowProp(false);
                ShowCharacter(true);
                SmileEffect(false);
                playerAnimator.Play(NumberedPoses.Die(GameRng.Range(1, 5)));
                SetCollider(chCollider, false);
                SetCollider(collider, false);
                // Only a computer's hider is scheduled for removal here; the player's has its
                // sounds released and its faders turned off instead.
                if (ai) _removeLater.StartAfter(CaughtRemoveSeconds);
                else
                {
                    SoundManager.instance.ReleaseSound(SoundType.HideAlarm);
                    SoundManager.instance.ReleaseSound(SoundType.HideObject);
                    Looks.CharacterFadersOff();
                }
                break;
            case MotionType.IdleStand:
                prevMotionType = MotionType.IdleStand;
                SetAgentMove(false);
                SetKinematic(true);
                SetCollider(collider, false);
                SetCollider(chCollider, true);
                ShowProp(false);
                ShowCharacter(true);
                playerAnimator.Play("IdleStand");
                break;
        }
    }

    // A caught computer's hider goes a moment after its fall; what rides on it goes back to the pools first.
    private void RemoveNow()
    {
        if (EffectManager.IsInstance()) EffectManager.instance.Rescue(transform);
        Destroy(gameObject);
    }

    // The prop's collider at once, the body's physics after a moment (one timer, restarted each time).
    private void BodyReset()
    {
        // As a routine body would, nothing happens on a hider that is switched off.
        if (gameObject.activeInHierarchy)
        {
            SetCollider(collider, true);
            SetCollider(chCollider, false);
        }
        _bodyReset = _bodyResetTimer.StartAfter(BodyResetSeconds);
    }

    protected internal override void Update()
    {
        if (!isHideStart) return;
        var stage = CurrentStage;
        if (stage == null || stage.Player == null || stage.IsStagePlayEnd) return;
        if (!ai) { Alarm.Step(stage); return; }
        // Runs ahead of the isStop check, so a hider standing still keeps looking for seekers.
        if (!stage.IsEventStage && stage.PlayerType == PlayerType.Seek) Sight.FindSeek();
        if (isStop || !AgentMoving) return;
        // Either signal ends the walk: the path reports its end, or the target is nearer than
        // ArriveDistance on the ground. A null target also counts as arrived.
        if (!aiPath.reachedEndOfPath && target != null && FlatDistance(transform.position, target.position) >= ArriveDistance) return;
        if (targetSeek != null && stage.PlayerType == PlayerType.Seek)
        {
            isStop = false;
            // The pending flag keeps later frames from starting a second flight while one is
            // waiting.
            if (!_fleePending) StartFlee();
        }
        else
        {
            isStop = true;
            // SetMotion can return before its own halt, for instance without an animator, so the
            // agent is stopped here first.
            SetAgentMove(false);
            SetMotion(MotionType.Idle);
        }
    }

    internal static float FlatDistance(Vector3 a, Vector3 b) => ActorRules.FlatDistance(a, b);

    /// <summary>
    /// Drops the height: (3, 2, 4) becomes (3, 0, 4).
    /// </summary>
    internal static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The object a collider stands for: its body's object when it belongs to one.</summary>
    internal static GameObject ActorOf(Collider c) => c.attachedBody != null ? c.attachedBody.gameObject : c.gameObject;

    /// <summary>A random decoy prop near this hider that it can see, or null.</summary>
    public Transform GetNearStructure() => Sight.NearStructure();

    public void SeeOutline(bool enable)
    {
        var stage = CurrentStage;
        if (stage != null && stage.PlayerType == PlayerType.Seek)
        {
            if (outline != null) outline.enabled = enable;
            if (chOutline != null) chOutline.enabled = enable;
        }
        // Set whatever the stage or player type, unlike the outlines, which change only while the
        // player seeks.
        possibleCaught = enable;
    }
}
