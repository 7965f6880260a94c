using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;

namespace PropHide.Game.Actors;

// The per-frame step: swing charge, the view-cone scan with its highlights, chasing and swinging.
public partial class AISeek
{
    private readonly Collider[] _hits = new Collider[64];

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
        FindTargets();
        if (!ai) return;
        if (isStop)
        {
            if (targetHidePlayer != null && CanSeeTarget(targetHidePlayer.transform))
            {
                if (IsCharged) SwingAt(targetHidePlayer.transform);
                else if (aiPath != null) aiPath.destination = targetHidePlayer.transform;
            }
            return;
        }
        if (!AgentMoving) return;
        if (!aiPath.reachedEndOfPath && AIHide.FlatDistance(transform.position, aiPath.destinationPosition) >= ArriveDistance)
        {
            if (targetHidePlayer != null && IsCharged
                && AIHide.FlatDistance(transform.position, targetHidePlayer.transform.position) < ChaseSwingDistance)
                SwingAt(targetHidePlayer.transform);
            return;
        }
        isStop = true;
        SetAgentMove(false);
        if (targetHidePlayer != null && IsCharged && CanSeeTarget(targetHidePlayer.transform)) SwingAt(targetHidePlayer.transform);
        else SetMotion(MotionType.Idle);
    }

    /// <summary>A swing is running (motion Catch): no other swing starts until it ends.</summary>
    public bool IsSwinging => motionType == MotionType.Catch;

    /// <summary>
    /// Hammer reach in world units. A bigger hammer reaches further: its head swings out from the
    /// hand, so doubling its size adds about half the reach (as far as the doubled head lands).
    /// </summary>
    public float HammerReach => viewHammerDistance * (1f + 0.5f * (MathF.Max(1f, hammer != null ? hammer.transform.localScale.X : 1f) - 1f));

    private readonly Collider[] _reachHits = new Collider[32];

    // What the computer's seeker turned to swing at, handed to the swing when it starts.
    private Transform _swingTarget;

    /// <summary>
    /// The hammer comes down on what is in reach: for the player's seeker everything highlighted,
    /// for the computer's seeker the target it chose (anything else only if the hammer itself
    /// touches it), so its tuned chance of sparing a still disguise holds.
    /// </summary>
    internal void StrikeInReach(Transform chosen)
    {
        if (hammer == null || (ai && !IsAlive(chosen))) return;
        int n = Physics.OverlapSphereNonAlloc(transform.position, HammerReach + 0.5f, _reachHits, targetMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = _reachHits[i];
            var go = AIHide.ActorOf(c);
            if (go == gameObject || !IsAlive(go) || (ai && go.transform != chosen) || !CanSeeTarget(go.transform)) continue;
            hammer.Strike(c);
        }
    }

    private void SwingAt(Transform t)
    {
        if (IsSwinging) return;
        Face(t);
        isStop = true;
        SetAgentMove(false);
        swingTime = 0f;
        SetMotion(MotionType.Catch);
    }

    private void Face(Transform t)
    {
        _swingTarget = t;
        var d = AIHide.Flat(t.position - transform.position);
        if (d.LengthSquared() > 1e-6f) transform.rotation = MathUtil.LookRotation(d, Vector3.UnitY);
    }

    private Vector3 Eye(Vector3 p) => new(p.X, p.Y + sightHeight, p.Z);

    private void FindTargets()
    {
        rangeTargets.Clear();
        int n = Physics.OverlapSphereNonAlloc(transform.position, viewRadius, _hits, targetMask, QueryTriggerInteraction.Ignore);
        var fwd = AIHide.Flat(transform.forward);
        for (int i = 0; i < n; i++)
        {
            var go = AIHide.ActorOf(_hits[i]);
            if (go == gameObject) continue;
            var to = AIHide.Flat(go.transform.position - transform.position);
            float dist = to.Length();
            if (dist < 1e-4f) continue;
            var d = to / dist;
            if (MathUtil.Angle(fwd, d) >= viewAngle / 2f) continue;
            if (Physics.Raycast(Eye(transform.position), d, dist, obstacleMask, QueryTriggerInteraction.Ignore)) continue;
            if (!rangeTargets.Contains(go.transform)) rangeTargets.Add(go.transform);
        }
        SetTargetOutline();
    }

    private void SetTargetOutline()
    {
        rangeMovePlayer = null;
        // Highlights of what has left the cone go off too.
        for (int i = 0; i < seeTargets.Count; i++)
            if (IsAlive(seeTargets[i]) && !rangeTargets.Contains(seeTargets[i])) SetOutline(seeTargets[i], false);
        seeTargets.Clear();
        if (!isStopTarget) targetHidePlayer = null;
        for (int i = 0; i < rangeTargets.Count; i++)
            if (IsAlive(rangeTargets[i])) SetOutline(rangeTargets[i], CanSeeTarget(rangeTargets[i]));
        if (rangeMovePlayer != null) { ShowMarker(questionEffect, false); ShowMarker(exclamationEffect, true); }
        else ShowMarker(exclamationEffect, false);
        if (targetHidePlayer != null && aiPath != null && aiPath.destination != targetHidePlayer.transform)
            aiPath.destination = targetHidePlayer.transform;
    }

    private void SetOutline(Transform t, bool enable)
    {
        if (t.CompareTag("Player"))
        {
            var p = t.GetComponent<Player>();
            if (p == null || p.IsCatch || p.IsTransparent || p.AIHide == null || p.PlayerType != PlayerType.Hide) return;
            bool running = p.AIHide.MotionType == MotionType.Move;
            if (running && rangeMovePlayer == null) rangeMovePlayer = t;
            if (enable)
            {
                if (ai && running && targetHidePlayer == null && !isTargetMe) targetHidePlayer = p;
                if (!seeTargets.Contains(t)) seeTargets.Add(t);
            }
            p.AIHide.SeeOutline(enable);
        }
        else if (t.CompareTag("Structure"))
        {
            var s = t.GetComponent<Structure>();
            if (s == null) return;
            if (enable && !seeTargets.Contains(t)) seeTargets.Add(t);
            s.SeeOutline(enable);
        }
    }

    /// <summary>Within hammer reach: close enough, inside the hammer's angle, and nothing in the way.</summary>
    public bool CanSeeTarget(Transform t)
    {
        if (!IsAlive(t)) return false;
        var to = AIHide.Flat(t.position - transform.position);
        float dist = to.Length();
        if (dist >= HammerReach) return false;
        if (dist > 1e-4f && MathUtil.Angle(AIHide.Flat(transform.forward), to / dist) >= viewHammerAngle / 2f) return false;
        return !Physics.Linecast(Eye(transform.position), Eye(t.position), obstacleMask, QueryTriggerInteraction.Ignore);
    }

    /// <summary>The decision to swing at what is in reach (the player's seeker swings in any case).</summary>
    public void CheckCatchSeeTarget()
    {
        if (IsSwinging) return;
        if (seeTargets.Count > 0)
        {
            Transform pick = null;
            for (int i = 0; i < seeTargets.Count && pick == null; i++)
            {
                var t = seeTargets[i];
                if (!IsAlive(t)) continue;
                if ((t.GetComponent<Player>() != null || t.GetComponent<Structure>() != null) && CanSeeTarget(t)) pick = t;
            }
            if (pick != null)
            {
                if (!ai) { swingTime = 0f; SetMotion(MotionType.Catch); return; }
                var p = pick.GetComponent<Player>();
                bool hiddenPlayer = p != null && !p.Ai && p.AIHide != null && p.AIHide.MotionType == MotionType.Idle;
                if (!hiddenPlayer) { Face(pick); swingTime = 0f; SetMotion(MotionType.Catch); return; }
                int r = GameRng.Range(1, 100);
                int prob = UserDataManager.instance.PlayLevel != 0 ? StageManager.instance.AiHammerSwingProbB : StageManager.instance.AiHammerSwingProb;
                if (r <= prob)
                {
                    Log.Info("AiHammerSwingProb true !!!");
                    Face(pick); swingTime = 0f; SetMotion(MotionType.Catch);
                    return;
                }
                Log.Info("AiHammerSwingProb false !!!");
            }
            RestartWander();
            return;
        }
        if (ai)
        {
            if (targetHidePlayer != null && CanSeeTarget(targetHidePlayer.transform))
            {
                Face(targetHidePlayer.transform); swingTime = 0f; SetMotion(MotionType.Catch);
            }
        }
        else { swingTime = 0f; SetMotion(MotionType.Catch); }
    }

    /// <summary>The player's swing request (the stick's release): an uncharged release does nothing.</summary>
    public void CatchHammerMotion()
    {
        if (player != null && player.PlayerType == PlayerType.Hide) return;
        if (ai || GameManager.instance.IsCPITPSCamera || IsCharged) CheckCatchSeeTarget();
    }
}
