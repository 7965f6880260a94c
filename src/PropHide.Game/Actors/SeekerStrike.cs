using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;

namespace PropHide.Game.Actors;

/// <summary>
/// A seeker's swing: whether to swing at what is in reach (the computer's seeker spares a still
/// disguise by a tuned chance), turning to the chosen target, and what the hammer comes down on
/// while the swing's hit window is open.
/// </summary>
public sealed class SeekerStrike
{
    private readonly AISeek _seeker;
    private readonly Collider[] _reachHits = new Collider[32];
    // What the computer's seeker turned to swing at, handed to the swing when it starts.
    private Transform _target;

    public SeekerStrike(AISeek seeker) => _seeker = seeker;

    /// <summary>The target chosen for the swing that starts now (null for the player's seeker); cleared as it is taken.</summary>
    public Transform TakeTarget()
    {
        var t = _target;
        _target = null;
        return t;
    }

    /// <summary>
    /// The hammer comes down on what is in reach: for the player's seeker everything highlighted,
    /// for the computer's seeker the target it chose (anything else only if the hammer itself
    /// touches it), so its tuned chance of sparing a still disguise holds.
    /// </summary>
    public void InReach(Transform chosen)
    {
        var s = _seeker;
        if (s.hammer == null || (s.ai && !AISeek.IsAlive(chosen))) return;
        int n = Physics.OverlapSphereNonAlloc(s.transform.position, s.HammerReach + 0.5f, _reachHits, s.targetMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = _reachHits[i];
            var go = AIHide.ActorOf(c);
            if (go == s.gameObject || !AISeek.IsAlive(go) || (s.ai && go.transform != chosen) || !s.CanSeeTarget(go.transform)) continue;
            s.hammer.Strike(c);
        }
    }

    /// <summary>The computer's seeker stops, turns to the target and swings.</summary>
    public void At(Transform t)
    {
        var s = _seeker;
        if (s.IsSwinging) return;
        Face(t);
        s.isStop = true;
        if (s.aiPath != null) s.aiPath.canMove = false;
        s.swingTime = 0f;
        s.SetMotion(MotionType.Catch);
    }

    private void Face(Transform t)
    {
        var s = _seeker;
        _target = t;
        var d = AIHide.Flat(t.position - s.transform.position);
        if (d.LengthSquared() > 1e-6f) s.transform.rotation = MathUtil.LookRotation(d, System.Numerics.Vector3.UnitY);
    }

    private void Swing()
    {
        _seeker.swingTime = 0f;
        _seeker.SetMotion(MotionType.Catch);
    }

    private void FaceAndSwing(Transform t)
    {
        Face(t);
        Swing();
    }

    /// <summary>The decision to swing at what is in reach (the player's seeker swings in any case).</summary>
    public void Decide()
    {
        var s = _seeker;
        if (s.IsSwinging) return;
        var see = s.seeTargets;
        if (see.Count > 0)
        {
            Transform pick = null;
            for (int i = 0; i < see.Count && pick == null; i++)
            {
                var t = see[i];
                if (!AISeek.IsAlive(t)) continue;
                if ((t.GetComponent<Player>() != null || t.GetComponent<Structure>() != null) && s.CanSeeTarget(t)) pick = t;
            }
            if (pick != null)
            {
                if (!s.ai) { Swing(); return; }
                var p = pick.GetComponent<Player>();
                bool hiddenPlayer = p != null && !p.Ai && p.AIHide != null && p.AIHide.MotionType == MotionType.Idle;
                if (!hiddenPlayer) { FaceAndSwing(pick); return; }
                int r = GameRng.Range(1, 100);
                int prob = UserDataManager.instance.PlayLevel != 0 ? StageManager.instance.AiHammerSwingProbB : StageManager.instance.AiHammerSwingProb;
                if (r <= prob)
                {
                    Log.Info("AiHammerSwingProb true !!!");
                    FaceAndSwing(pick);
                    return;
                }
                Log.Info("AiHammerSwingProb false !!!");
            }
            s.RestartWander();
            return;
        }
        if (s.ai)
        {
            if (s.targetHidePlayer != null && s.CanSeeTarget(s.targetHidePlayer.transform)) FaceAndSwing(s.targetHidePlayer.transform);
        }
        else Swing();
    }

    /// <summary>The player's swing request (the stick's release): an uncharged release does nothing.</summary>
    public void Request()
    {
        var s = _seeker;
        if (s.player != null && s.player.PlayerType == PlayerType.Hide) return;
        if (s.ai || GameManager.instance.IsCPITPSCamera || s.IsCharged) Decide();
    }
}
