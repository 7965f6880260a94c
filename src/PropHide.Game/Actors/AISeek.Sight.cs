using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Game.Actors;

// The per-frame step: swing charge, the view-cone scan with its highlights, chasing and swinging.
public partial class AISeek
{
    protected internal override void Update()
    {
        if (!isSeekStart) return;
        var stage = CurrentStage;
        if (stage == null || stage.IsStagePlayEnd) return;
        if (stage.StagePlay)
        {
            swingTime += Time.deltaTime * (isHammerTime ? StageManager.instance.SeekHammerAddValue : 1f);
            if (swingTime > hammerSwingWaitTime) swingTime = hammerSwingWaitTime;
        }
        Sight.FindTargets();
        if (!ai) return;
        if (isStop)
        {
            if (targetHidePlayer != null && CanSeeTarget(targetHidePlayer.transform))
            {
                if (IsCharged) Strike.At(targetHidePlayer.transform);
                else if (aiPath != null) aiPath.destination = targetHidePlayer.transform;
            }
            return;
        }
        if (!AgentMoving) return;
        if (!aiPath.reachedEndOfPath && AIHide.FlatDistance(transform.position, aiPath.destinationPosition) >= ArriveDistance)
        {
            if (targetHidePlayer != null && IsCharged
                && AIHide.FlatDistance(transform.position, targetHidePlayer.transform.position) < ChaseSwingDistance)
                Strike.At(targetHidePlayer.transform);
            return;
        }
        isStop = true;
        SetAgentMove(false);
        if (targetHidePlayer != null && IsCharged && CanSeeTarget(targetHidePlayer.transform)) Strike.At(targetHidePlayer.transform);
        else SetMotion(MotionType.Idle);
    }

    /// <summary>A swing is running (motion Catch): no other swing starts until it ends.</summary>
    public bool IsSwinging => motionType == MotionType.Catch;

    /// <summary>
    /// Hammer reach in world units. A bigger hammer reaches further: its head swings out from the
    /// hand, so doubling its size adds about half the reach (as far as the doubled head lands).
    /// </summary>
    public float HammerReach => viewHammerDistance * (1f + 0.5f * (MathF.Max(1f, hammer != null ? hammer.transform.localScale.X : 1f) - 1f));

    /// <summary>What the hammer comes down on while the swing's hit window is open.</summary>
    internal void StrikeInReach(Transform chosen) => Strike.InReach(chosen);

    /// <summary>Within hammer reach: close enough, inside the hammer's angle, and nothing in the way.</summary>
    public bool CanSeeTarget(Transform t) => Sight.CanSeeTarget(t);

    /// <summary>The decision to swing at what is in reach (the player's seeker swings in any case).</summary>
    public void CheckCatchSeeTarget() => Strike.Decide();

    /// <summary>The player's swing request (the stick's release): an uncharged release does nothing.</summary>
    public void CatchHammerMotion() => Strike.Request();
}
