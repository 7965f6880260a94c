/*
 * Scans the seeker's surroundings and turns the result into highlights, markers and a chase
 * target. FindTargets fills rangeTargets from an overlap sphere, cut down by cone angle and line
 * of sight; SetTargetOutline then rebuilds seeTargets from that list, with CanSeeTarget as the
 * narrower hammer test. The results are kept on the shared AISeek, where SeekerStrike reads
 * seeTargets to pick what to swing at.
 */
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Actors;

/// <summary>
/// What a seeker sees, every frame: everything in its view cone (<c>rangeTargets</c>), of that
/// what is within hammer reach and highlighted (<c>seeTargets</c>), a running hider in view (the
/// exclamation marker, and for the computer's seeker the hider it starts to chase).
/// </summary>
public sealed class SeekerSight
{
    private readonly AISeek _seeker;
    /// <summary>
    /// Reused by each scan so that none allocates; it caps a scan at 64 colliders.
    /// </summary>
    private readonly Collider[] _hits = new Collider[64];

    public SeekerSight(AISeek seeker) => _seeker = seeker;

    private Transform Me => _seeker.transform;
    private Vector3 Eye(Vector3 p) => new(p.X, p.Y + _seeker.sightHeight, p.Z);

    /// <summary>The view-cone scan and its highlights.</summary>
    public void FindTargets()
    {
        var s = _seeker;
        var range = s.rangeTargets;
        range.Clear();
        int n = Physics.OverlapSphereNonAlloc(Me.position, s.viewRadius, _hits, s.targetMask, QueryTriggerInteraction.Ignore);
        var fwd = AIHide.Flat(Me.forward);
        for (int i = 0; i < n; i++)
        {
            var go = AIHide.ActorOf(_hits[i]);
            if (go == s.gameObject) continue;
            var to = AIHide.Flat(go.transform.position - Me.position);
            float dist = to.Length();
            // A target on the same flat spot has no direction, and the division below would fail
            // on it.
            if (dist < 1e-4f) continue;
            var d = to / dist;
            // Half the angle lies on each side of forward: a viewAngle of 90 keeps what is less
            // than 45 off, and exactly 45 is dropped.
            if (MathUtil.Angle(fwd, d) >= s.viewAngle / 2f) continue;
            if (Physics.Raycast(Eye(Me.position), d, dist, s.obstacleMask, QueryTriggerInteraction.Ignore)) continue;
            // Colliders that resolve to the same actor must give one entry.
            if (!range.Contains(go.transform)) range.Add(go.transform);
        }
        SetTargetOutline();
    }

    private void SetTargetOutline()
    {
        var s = _seeker;
        var range = s.rangeTargets;
        var see = s.seeTargets;
        s.rangeMovePlayer = null;
        // Highlights of what has left the cone go off too.
        for (int i = 0; i < see.Count; i++)
            if (AISeek.IsAlive(see[i]) && !range.Contains(see[i])) SetOutline(see[i], false);
        see.Clear();
        // Outside the stop-time alarm the chased hider is forgotten on each scan and must qualify
        // again in SetOutline; during the alarm it stays the target even out of view.
        if (!s.isStopTarget) s.targetHidePlayer = null;
        for (int i = 0; i < range.Count; i++)
            if (AISeek.IsAlive(range[i])) SetOutline(range[i], CanSeeTarget(range[i]));
        if (s.rangeMovePlayer != null) { s.ShowMarker(s.questionEffect, false); s.ShowMarker(s.exclamationEffect, true); }
        else s.ShowMarker(s.exclamationEffect, false);
        if (s.targetHidePlayer != null && s.aiPath != null && s.aiPath.destination != s.targetHidePlayer.transform)
            s.aiPath.destination = s.targetHidePlayer.transform;
    }

    private void SetOutline(Transform t, bool enable)
    {
        var s = _seeker;
        if (t.CompareTag("Player"))
        {
            var p = t.GetComponent<Player>();
            if (p == null || p.IsCatch || p.IsTransparent || p.AIHide == null || p.PlayerType != PlayerType.Hide) return;
            bool running = p.AIHide.MotionType == MotionType.Move;
            // Needs no hammer reach, so the exclamation marker can show for a runner too far away
            // to be highlighted.
            if (running && s.rangeMovePlayer == null) s.rangeMovePlayer = t;
            if (enable)
            {
                // Stricter than the marker: the hider must also pass CanSeeTarget, and isTargetMe
                // blocks this pick. The first match is kept.
                if (s.ai && running && s.targetHidePlayer == null && !s.isTargetMe) s.targetHidePlayer = p;
                if (!s.seeTargets.Contains(t)) s.seeTargets.Add(t);
            }
            p.AIHide.SeeOutline(enable);
        }
        else if (t.CompareTag("Structure"))
        {
            var st = t.GetComponent<Structure>();
            if (st == null) return;
            if (enable && !s.seeTargets.Contains(t)) s.seeTargets.Add(t);
            st.SeeOutline(enable);
        }
    }

    /// <summary>Within hammer reach: close enough, inside the hammer's angle, and nothing in the way.</summary>
    public bool CanSeeTarget(Transform t)
    {
        var s = _seeker;
        if (!AISeek.IsAlive(t)) return false;
        var to = AIHide.Flat(t.position - Me.position);
        float dist = to.Length();
        if (dist >= s.HammerReach) return false;
        // Skipped when both stand on the same flat spot, where dividing by dist would give no
        // usable direction.
        if (dist > 1e-4f && MathUtil.Angle(AIHide.Flat(Me.forward), to / dist) >= s.viewHammerAngle / 2f) return false;
        return !Physics.Linecast(Eye(Me.position), Eye(t.position), s.obstacleMask, QueryTriggerInteraction.Ignore);
    }
}
