/*
 * Moves a hider between wander targets, notices when it stops getting anywhere, and stops or
 * restarts it around pauses, manual hiding and the end of the stage. Go places the target and
 * starts a progress check, whose steps end in either idling or fleeing once the hider covers too
 * little ground. The _wander handle and the isStop flag are shared by the paths that halt the
 * hider, and RestartWander is the common way back into wandering.
 */
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Effects;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Game.Actors;

// Wandering, fleeing and the progress check of the computer's hiders; pause, revive, items, end.
public partial class AIHide
{

    private readonly HiderWanderMove _wanderMove;

    private HiderWanderMove Wander() => _wanderMove;

    /// <summary>Picks and records the region of the next wander move (the rule both actors share).</summary>
    internal int ChooseWanderRegion(Stage stage)
    {
        // The last region and the first-time flag are both inputs to the rule, so the flag is
        // cleared only after the call has read it.
        searchPointIndex = ActorRules.NextWanderRegion(stage.StageBoderPoints.Count, stage.StartBorderIndexs, searchPointIndex, isFirstHide);
        isFirstHide = false;
        return searchPointIndex;
    }

    /// <summary>The player's seeker stands within this hider's sight radius.</summary>
    internal bool SeekerNear(Stage stage)
    {
        var seeker = stage.Player;
        return IsAlive(seeker) && FlatDistance(seeker.transform.position, transform.position) <= viewRadius;
    }

    internal void Go(Vector3 p)
    {
        // With no seeker remembered, a hider that gets stuck on this move goes idle instead of
        // fleeing, unless possibleCaught is set.
        targetSeek = null;
        if (target != null) target.position = p;
        SetMotion(MotionType.Move);
        StartProgressCheck();
        isStop = false;
    }

    private readonly HiderFleeMove _fleeMove;

    private void StartFlee() => _fleeMove.Start();

    // One check every interval while the hider makes progress, reusing its body from start to start.
    private readonly RepeatingRoutine _progress;

    internal void StartProgressCheck() => _progress.Start();

    // One step of the check: true while the hider keeps making progress.
    private bool ProgressStep()
    {
        var stage = CurrentStage;
        if (stage == null || stage.IsStagePlayEnd || !AgentMoving) return false;
        // The distance is compared with the last recorded spot: with a 0.3 second step and a 0.7
        // minimum, a hider slower than about 2.3 units per second counts as stuck.
        if (FlatDistance(transform.position, prevPos) >= ProgressMinMove)
        {
            prevPos = transform.position;
            return true;
        }
        // A stuck hider under no threat idles; a threatened one flees, but only during play and
        // when no flee is already pending.
        if (!possibleCaught && targetSeek == null)
        {
            isStop = true;
            SetAgentMove(false);
            SetMotion(MotionType.Idle);
        }
        else if (stage.StagePlay && !_fleePending) StartFlee();
        return false;
    }

    public void SetStep(bool enable) => Footprints.Set(enable);

    public void StagePause(bool pause)
    {
        if (pause)
        {
            ActorRules.Halt(this, aiPath, ref _wander, ref isStop);
            Footprints.Stop();
        }
        else RestartWander();
    }

    /// <summary>The player's hider comes back: full budget, see-through, hidden.</summary>
    public void Revive()
    {
        stopTime = StopMaxTime;
        // The budget has just been refilled, so the fill is 0, as Fill gives for a full budget.
        UIManager.instance.SetMoveAlert(stopTime, 0f);
        UIManager.instance.ResetMoveAlertBell();
        Looks.SeeThrough();
        SetMotion(MotionType.Idle);
    }

    public void StopTransparent() => Looks.FadersOff();

    public void ItemSpeedUp() => Boost.Start();

    public void StopSpeedUp() => Boost.Stop();

    public void StageEnd()
    {
        isStop = true;
        if (aiPath != null) { aiPath.canMove = false; aiPath.canSearch = false; aiPath.enabled = false; }
        StopRoutine(_wander); _wander = null;
        Footprints.Stop();
        if (!ai)
        {
            SoundManager.instance.ReleaseSound(SoundType.HideAlarm);
            SoundManager.instance.ReleaseSound(SoundType.HideObject);
        }
        // A caught hider has its agent, wander and footprints stopped above, but is neither
        // revealed nor posed.
        if (player != null && player.IsCatch) return;
        ShowProp(false);
        ShowCharacter(true);
        ReleaseSpeedUpEffect();
        if (!ai) Looks.CharacterFadersOff();
        var stage = CurrentStage;
        if (playerAnimator == null || stage == null) return;
        // The clear flag follows the player's result, so the pose depends on the player's side: on
        // a clear, computer hiders dance if the player hid and fail if the player sought.
        bool playerHid = stage.PlayerType == PlayerType.Hide;
        if (stage.IsStageClear)
        {
            if (playerHid) playerAnimator.Play(NumberedPoses.Dance(GameRng.Range(1, 3)));
            else if (ai) playerAnimator.Play("Fail");
        }
        else if (ai) playerAnimator.Play(playerHid ? "Fail" : NumberedPoses.Dance(GameRng.Range(1, 3)));
    }

    public void SetManualHide()
    {
        isManualHide = true;
        ActorRules.Halt(this, aiPath, ref _wander, ref isStop);
        SetMotion(MotionType.Idle);
    }

    public void SetManualShow() => RestartWander();
}
