using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Game.Actors;

// Where the computer's seeker goes: wandering, searching near the player, the alarm and footprints.
public partial class AISeek
{
    private const float NearPlayerSpread = 5f;

    private readonly SeekerWanderMove _wanderMove;

    private SeekerWanderMove Wander() => _wanderMove;
    internal SeekerWanderMove WanderMove => _wanderMove;

    /// <summary>Picks and records the region of the next wander move (the rule both actors share).</summary>
    internal int ChooseWanderRegion(Stage stage)
    {
        searchPointIndex = ActorRules.NextWanderRegion(stage.StageBoderPoints.Count, stage.StartBorderIndexs, searchPointIndex, isFirstHide);
        isFirstHide = false;
        return searchPointIndex;
    }

    internal Vector3 NearPlayer(Player me)
        => me.transform.position + new Vector3(GameRng.Range(-NearPlayerSpread, NearPlayerSpread), 0f, GameRng.Range(-NearPlayerSpread, NearPlayerSpread));

    internal Vector3 NearStructureOrPlayer(Player me)
    {
        var s = me.AIHide?.GetNearStructure();
        return s != null ? s.position : NearPlayer(me);
    }

    internal void GoNow()
    {
        if (aiPath != null && targetHidePlayer == null) aiPath.destination = target;
        SetMotion(MotionType.Move);
        prevPos = transform.position;
        StartProgressCheck();
        isStop = false;
        _wander = null;
    }

    // One check every interval while the seeker makes progress, reusing its body from start to start.
    private readonly RepeatingRoutine _progress;

    internal void StartProgressCheck() => _progress.Start();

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
    public void ChangeTargetStopPlayer(Player _target, bool _isStop) => Chase.Alarm(_target, _isStop);

    /// <summary>The player's hider leaves wet footprints: the seeker follows them.</summary>
    public void SetStepTarget(Player _targetPlayer, bool enable) => Chase.Footprints(_targetPlayer, enable);

    public void ResetTargetHide(Transform reset) => Chase.Reset(reset);
}
