using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Actors;

/// <summary>
/// What a computer's hider sees: the player's seeker in its view cone (it then flees), and the
/// decoy props near it that the computer's seeker may search instead of it.
/// </summary>
public sealed class HiderSight
{
    private readonly AIHide _hider;
    // Room for all the hit buffer can hold, made with the hider.
    private readonly Collider[] _hits = new Collider[64];
    private List<Player> _live;

    public HiderSight(AIHide hider) => _hider = hider;

    /// <summary>Scratch list of <see cref="NearStructure"/>.</summary>
    public List<Transform> NearStructures { get; set; } = new(64);

    private Transform Me => _hider.transform;
    private Vector3 Eye(Vector3 p) => new(p.X, p.Y + _hider.sightHeight, p.Z);

    /// <summary>Looks for the player's seeker in the hider's view cone: it becomes the hider's <c>targetSeek</c>, or leaves it.</summary>
    public void FindSeek()
    {
        var h = _hider;
        int seekers = SeekersMayBeInView(out var only);
        if (seekers == 0) return;
        // Only a seeker's hits change anything, and each of one seeker's hits changes the same
        // thing: with one seeker near, its own colliders are all the scan needs to see.
        int n = seekers == 1 ? Physics.OverlapSphereUnderNonAlloc(only, Me.position, h.viewRadius, _hits, h.targetMask, QueryTriggerInteraction.Ignore) : -1;
        if (n < 0) n = Physics.OverlapSphereNonAlloc(Me.position, h.viewRadius, _hits, h.targetMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i];
            var go = AIHide.ActorOf(c);
            if (go == null || !go.CompareTag("Player")) continue;
            var p = go.GetComponent<Player>();
            if (p == null || p.PlayerType == PlayerType.Hide || p == h.player) continue;
            var to = go.transform.position - Me.position;
            to.Y = 0f;
            float dist = to.Length();
            if (dist < 1e-4f) continue;
            var d = to / dist;
            if (MathUtil.Angle(AIHide.Flat(Me.forward), d) < h.viewAngle / 2f)
            {
                if (!Physics.Raycast(Eye(Me.position), d, dist, h.obstacleMask, QueryTriggerInteraction.Ignore))
                    h.targetSeek = go.transform;
            }
            else h.targetSeek = null;
        }
    }

    /// <summary>
    /// The scan above only ever reacts to a seeker (an actor tagged "Player" that is not a
    /// hider): when none has a collider within the view sphere's reach, it would change nothing,
    /// so it is not run. Checking the few actors is far cheaper than the scan over every prop.
    /// Returns how many seekers may be in reach; only is the seeker when there is one.
    /// </summary>
    private int SeekersMayBeInView(out GameObject only)
    {
        var h = _hider;
        _live ??= Player.LiveIn(h.gameObject.scene);
        var center = Me.position;
        only = null;
        int count = 0;
        for (int i = 0; i < _live.Count; i++)
        {
            var p = _live[i];
            if (p == h.player || p.PlayerType == PlayerType.Hide || p.IsDestroyed) continue;
            var go = p.gameObject;
            if (!go.activeInHierarchy || !go.CompareTag("Player")) continue;
            if (!Physics.MayReachSphere(go, center, h.viewRadius, h.targetMask, QueryTriggerInteraction.Ignore)) continue;
            only = ++count == 1 ? go : null;
        }
        return count;
    }

    /// <summary>A random decoy prop near this hider that it can see, or null.</summary>
    public Transform NearStructure()
    {
        var h = _hider;
        var near = NearStructures;
        near.Clear();
        int n = Physics.OverlapSphereNonAlloc(Me.position, h.viewRadius * 1.5f, _hits, h.targetMask, QueryTriggerInteraction.Ignore);
        float limit = MathF.Min(h.viewAngle * 2f, 360f);
        for (int i = 0; i < n; i++)
        {
            var go = AIHide.ActorOf(_hits[i]);
            if (!go.CompareTag("Structure") || go.GetComponent<Structure>() == null) continue;
            var to = AIHide.Flat(go.transform.position - Me.position);
            float dist = to.Length();
            if (dist < 1e-4f) continue;
            if (MathUtil.Angle(AIHide.Flat(Me.forward), to / dist) >= limit) continue;
            if (Physics.Raycast(Eye(Me.position), to / dist, dist, h.obstacleMask & ~GameLayers.StructureMask, QueryTriggerInteraction.Ignore)) continue;
            if (!near.Contains(go.transform)) near.Add(go.transform);
        }
        return near.Count == 0 ? null : near[GameRng.Range(0, near.Count - 1)];
    }
}
