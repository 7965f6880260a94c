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

    /// <summary>
    /// A wander move of the seeker: after its pause, a spot in a region other than the last one
    /// and far enough away, then perhaps a hider's spot, the player's hiding place or a prop near it.
    /// </summary>
    private sealed class WanderMove : StepRoutine
    {
        private const int Pick = 1, Redraw = 2, Place = 3, Slot = 4;
        private readonly AISeek _seeker;
        private Stage _stage;
        private Player _me, _slot;
        private int _region, _slotIndex;
        private Vector3 _spot;

        public WanderMove(AISeek seeker) : base(seeker) => _seeker = seeker;

        protected override StepRoutine Spare() => new WanderMove(_seeker);

        protected override object Step(int step)
        {
            var s = _seeker;
            switch (step)
            {
                case 0:
                    return Then(Pick, Seconds(StageManager.instance.AiSeekerNextFindMoveTime));
                case Pick:
                {
                    var gm = GameManager.instance;
                    _stage = CurrentStage;
                    if (_stage == null || s.target == null) { s._wander = null; return End(); }
                    _me = _stage.Player;
                    if (gm.IsDebugMode && gm.IsSearchPlayer && IsAlive(_me))
                    {
                        if (!_me.IsCatch) { s.target.position = _me.transform.position; s.GoNow(); return End(); }
                        s.target = s.OwnMoveTarget(_stage);
                    }
                    var regions = _stage.StageBoderPoints;
                    if (regions == null || regions.Count == 0) { s._wander = null; return End(); }
                    _region = s.ChooseWanderRegion(_stage);
                    _spot = CommonFunc.GetRandomPosition(regions, _region);
                    if (ActorRules.FlatDistance(_spot, s.transform.position) <= MinWanderDistance) return Then(Redraw, NextFrame);
                    goto case Place;
                }
                case Redraw:
                    _spot = CommonFunc.GetRandomPosition(_stage.StageBoderPoints, _region);
                    if (ActorRules.FlatDistance(_spot, s.transform.position) <= MinWanderDistance) return Then(Redraw, NextFrame);
                    goto case Place;
                case Place:
                    s.target.position = _spot;
                    if (s.targetHidePlayer != null)
                    {
                        s.target.position = s.targetHidePlayer.IsCatch ? _spot : s.targetHidePlayer.transform.position;
                        return Finish();
                    }
                    var players = _stage.Players;
                    _slotIndex = GameRng.Range(0, Math.Max(0, _stage.PlayerCount - 1));
                    _slot = _slotIndex < players.Count ? players[_slotIndex] : null;
                    if (!IsAlive(_slot) || _slot.IsCatch) return Then(Slot, NextFrame);
                    goto case Slot;
                case Slot:
                    if (IsAlive(_slot) && !_slot.IsCatch && s.player != null && _slotIndex != s.player.PlayerIndex)
                    {
                        if (_slot.Ai) { if (_slotIndex < _stage.MoveTargets.Count) s.target.position = _stage.MoveTargets[_slotIndex].position; }
                        else if (UserDataManager.instance.PlayLevel != 0) s.target.position = s.NearPlayer(_slot);
                    }
                    return Finish();
                default:
                    return End();
            }
        }

        private object Finish()
        {
            var s = _seeker;
            var gm = GameManager.instance;
            var sm = StageManager.instance;
            var me = _me;
            if (_stage.PlayerType == PlayerType.Hide && IsAlive(me) && !me.IsCatch)
            {
                int r = GameRng.Range(1, 100);
                int prob = UserDataManager.instance.PlayLevel != 0 ? gm.SearchPlayerNearProbB : gm.SearchPlayerNearProb;
                if (r <= prob) s.target.position = s.NearStructureOrPlayer(me);
            }
            if (IsAlive(me) && !me.IsCatch && !me.IsTransparent && TimeManager.instance.PlayTime <= sm.AiSeekSearchMeRemainTime)
            {
                s.targetHidePlayer = null;
                int r = GameRng.Range(1, 100);
                if (sm.AiSeekSearchMeProb >= r)
                {
                    s.isTargetMe = true;
                    if (me.AIHide != null) s.target.position = s.NearStructureOrPlayer(me);
                }
            }
            s.GoNow();
            return End();
        }

        private object End()
        {
            _stage = null;
            _me = _slot = null;
            return Done;
        }

        protected override void Stopped() => End();
    }

    private readonly WanderMove _wanderMove;

    private WanderMove Wander() => _wanderMove;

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
            if (_wander == null) Wander().Start();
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
