using System.Collections;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;

namespace PropHide.Game.Actors;

// Where the computer's seeker goes: wandering, searching near the player, the alarm and footprints.
public partial class AISeek
{
    private const float NearPlayerSpread = 5f;

    private IEnumerator Wander()
    {
        var sm = StageManager.instance;
        var gm = GameManager.instance;
        yield return Wait.Seconds(sm.AiSeekerNextFindMoveTime);
        var stage = CurrentStage;
        if (stage == null || target == null) { _wander = null; yield break; }
        var me = stage.Player;

        if (gm.IsDebugMode && gm.IsSearchPlayer && IsAlive(me))
        {
            if (!me.IsCatch) { target.position = me.transform.position; GoNow(); yield break; }
            target = OwnMoveTarget(stage);
        }

        var regions = stage.StageBoderPoints;
        if (regions == null || regions.Count == 0) { _wander = null; yield break; }
        int i = ChooseWanderRegion(stage);
        var p = CommonFunc.GetRandomPosition(regions, i);
        while (ActorRules.FlatDistance(p, transform.position) <= MinWanderDistance)
        {
            yield return null;
            p = CommonFunc.GetRandomPosition(regions, i);
        }
        target.position = p;

        if (targetHidePlayer != null)
            target.position = targetHidePlayer.IsCatch ? p : targetHidePlayer.transform.position;
        else
        {
            var players = stage.Players;
            int k = GameRng.Range(0, Math.Max(0, stage.PlayerCount - 1));
            Player slot = k < players.Count ? players[k] : null;
            if (!IsAlive(slot) || slot.IsCatch) yield return null;
            if (IsAlive(slot) && !slot.IsCatch && player != null && k != player.PlayerIndex)
            {
                if (slot.Ai) { if (k < stage.MoveTargets.Count) target.position = stage.MoveTargets[k].position; }
                else if (UserDataManager.instance.PlayLevel != 0) target.position = NearPlayer(slot);
            }
        }

        if (stage.PlayerType == PlayerType.Hide && IsAlive(me) && !me.IsCatch)
        {
            int r = GameRng.Range(1, 100);
            int prob = UserDataManager.instance.PlayLevel != 0 ? gm.SearchPlayerNearProbB : gm.SearchPlayerNearProb;
            if (r <= prob) target.position = NearStructureOrPlayer(me);
        }

        if (IsAlive(me) && !me.IsCatch && !me.IsTransparent && TimeManager.instance.PlayTime <= sm.AiSeekSearchMeRemainTime)
        {
            targetHidePlayer = null;
            int r = GameRng.Range(1, 100);
            if (sm.AiSeekSearchMeProb >= r)
            {
                isTargetMe = true;
                if (me.AIHide != null) target.position = NearStructureOrPlayer(me);
            }
        }
        GoNow();
    }

    /// <summary>Picks and records the region of the next wander move (the rule both actors share).</summary>
    internal int ChooseWanderRegion(Stage stage)
    {
        searchPointIndex = ActorRules.NextWanderRegion(stage.StageBoderPoints.Count, stage.StartBorderIndexs, searchPointIndex, isFirstHide);
        isFirstHide = false;
        return searchPointIndex;
    }

    private Vector3 NearPlayer(Player me)
        => me.transform.position + new Vector3(GameRng.Range(-NearPlayerSpread, NearPlayerSpread), 0f, GameRng.Range(-NearPlayerSpread, NearPlayerSpread));

    private Vector3 NearStructureOrPlayer(Player me)
    {
        var s = me.AIHide?.GetNearStructure();
        return s != null ? s.position : NearPlayer(me);
    }

    private void GoNow()
    {
        if (aiPath != null && targetHidePlayer == null) aiPath.destination = target;
        SetMotion(MotionType.Move);
        prevPos = transform.position;
        StartProgressCheck();
        isStop = false;
        _wander = null;
    }

    // One check every interval while the seeker makes progress, reusing its body from start to start.
    private RepeatingRoutine _progress;

    internal void StartProgressCheck() => (_progress ??= new RepeatingRoutine(this, ProgressStep, ProgressStepSeconds)).Start();

    // One step of the check: true while the seeker keeps making progress.
    private bool ProgressStep()
    {
        var stage = CurrentStage;
        if (stage == null || stage.IsStagePlayEnd || !AgentMoving) return false;
        if (ActorRules.FlatDistance(transform.position, prevPos) < ProgressMinMove)
        {
            isStop = true;
            SetAgentMove(false);
            SetMotion(MotionType.Idle);
            return false;
        }
        prevPos = transform.position;
        return true;
    }

    /// <summary>The player's hider has stood still too long (true) or runs again (false).</summary>
    public void ChangeTargetStopPlayer(Player _target, bool _isStop)
    {
        var stage = CurrentStage;
        if (stage != null && stage.IsStagePlayEnd) return;
        isStopTarget = _isStop;
        if (_isStop)
        {
            if (motionType == MotionType.Catch || _target == null) return;
            if (targetHidePlayer == null)
            {
                targetHidePlayer = _target;
                StopRoutine(_wander); _wander = null;
                if (aiPath != null && aiPath.destination != _target.transform) aiPath.destination = _target.transform;
            }
            if (isStop && !AgentMoving)
            {
                SetMotion(MotionType.Move);
                isStop = false;
            }
        }
        else
        {
            if (aiPath != null && (targetHidePlayer == null || (_target != null && aiPath.destination == _target.transform)))
                aiPath.destination = target;
            if (_target != null && targetHidePlayer == _target) targetHidePlayer = null;
            if (_wander == null) StartRoutine(Wander());
        }
    }

    /// <summary>The player's hider leaves wet footprints: the seeker follows them.</summary>
    public void SetStepTarget(Player _targetPlayer, bool enable)
    {
        var stage = CurrentStage;
        if (stage != null && stage.IsStagePlayEnd) return;
        if (isStopTarget || !enable || targetHidePlayer != null || target == null || _targetPlayer == null) return;
        var hide = _targetPlayer.AIHide;
        if (hide == null) return;
        if (!hide.IsStepAttach && ActorRules.FlatDistance(transform.position, hide.StepLiquidLastPos) <= StepArriveDistance) return;
        target.position = hide.StepLiquidLastPos;
    }

    public void ResetTargetHide(Transform reset)
    {
        if (reset == null || (targetHidePlayer != null && aiPath != null && aiPath.destination == reset))
        {
            if (aiPath != null) aiPath.destination = target;
            targetHidePlayer = null;
        }
    }
}
