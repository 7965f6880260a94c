using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Actors;

/// <summary>
/// What sends the computer's seeker after the player's hider rather than its wander spot: the
/// stop-time alarm (it heads for the hider until the hider runs again), the hider's wet
/// footprints, and the end of a chase.
/// </summary>
public sealed class SeekerChase
{
    private readonly AISeek _seeker;

    public SeekerChase(AISeek seeker) => _seeker = seeker;

    private static bool PlayEnded
    {
        get
        {
            var stage = AISeek.CurrentStage;
            return stage != null && stage.IsStagePlayEnd;
        }
    }

    /// <summary>The player's hider has stood still too long (true) or runs again (false).</summary>
    public void Alarm(Player target, bool on)
    {
        if (PlayEnded) return;
        var s = _seeker;
        var agent = s.aiPath;
        s.isStopTarget = on;
        if (on)
        {
            if (s.motionType == MotionType.Catch || target == null) return;
            if (s.targetHidePlayer == null)
            {
                s.targetHidePlayer = target;
                s.StopRoutine(s._wander); s._wander = null;
                if (agent != null && agent.destination != target.transform) agent.destination = target.transform;
            }
            if (s.isStop && !s.AgentMoving)
            {
                s.SetMotion(MotionType.Move);
                s.isStop = false;
            }
        }
        else
        {
            if (agent != null && (s.targetHidePlayer == null || (target != null && agent.destination == target.transform)))
                agent.destination = s.target;
            if (target != null && s.targetHidePlayer == target) s.targetHidePlayer = null;
            // This restart is not recorded as the running wander.
            if (s._wander == null) s.WanderMove.Start();
        }
    }

    /// <summary>The player's hider leaves wet footprints: the seeker follows them.</summary>
    public void Footprints(Player targetPlayer, bool enable)
    {
        if (PlayEnded) return;
        var s = _seeker;
        if (s.isStopTarget || !enable || s.targetHidePlayer != null || s.target == null || targetPlayer == null) return;
        var hide = targetPlayer.AIHide;
        if (hide == null) return;
        if (!hide.IsStepAttach && ActorRules.FlatDistance(s.transform.position, hide.StepLiquidLastPos) <= AISeek.StepArriveDistance) return;
        s.target.position = hide.StepLiquidLastPos;
    }

    /// <summary>A chase ends when what it headed for goes (or always, with null): back to the seeker's own spot.</summary>
    public void Reset(Transform reset)
    {
        var s = _seeker;
        if (reset == null || (s.targetHidePlayer != null && s.aiPath != null && s.aiPath.destination == reset))
        {
            if (s.aiPath != null) s.aiPath.destination = s.target;
            s.targetHidePlayer = null;
        }
    }
}
