using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// The scene's physics: the live colliders and bodies, shape queries (which always see the
/// current transforms) and, once per frame, push-out of free bodies and trigger contacts.
/// Query results come in collider creation order, so a run repeats exactly.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Scene _scene;
    private readonly List<Collider> _colliders = new();
    // Colliders checked for movement by every query. One without a body that has not moved for
    // SleepSteps frames drops out and is only checked once per frame (and when it is touched).
    private readonly List<Collider> _awake = new();
    private const int SleepSteps = 30;
    private readonly List<Rigidbody> _bodies = new();
    private readonly PhysicsGrid _grid;
    // What a query gathers from the broad phase. The gather reserves one place for every listing in
    // the cells it walks (a collider over several cells counts in each), so the lists start with
    // room for a crowded level's largest query and a bigger one than any before it in play does not grow them.
    internal const int GatherRoom = 1024;
    private readonly List<Collider> _candidates = new(GatherRoom);
    private readonly List<Collider> _found = new(64);
    private readonly int[] _layerCollides = new int[32];
    private int _mark;
    internal int bodyEpoch;
    internal int layerEpoch;
    /// <summary>Bumped on any change to the solid, body-less colliders bodies are pushed out of (or to the rules for it).</summary>
    internal int solidEpoch;

    internal PhysicsWorld(Scene scene, float cellSize = 4f)
    {
        _scene = scene;
        _grid = new PhysicsGrid(cellSize);
        Array.Fill(_layerCollides, -1);
    }

    public int ColliderCount => _colliders.Count;

    // ---- registration ---------------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (c.world == this) return;
        c.world = this;
        c.shapeDirty = true;
        _colliders.Add(c);
        solidEpoch++;
        Wake(c);
    }

    internal void Wake(Collider c)
    {
        c.stillSteps = 0;
        _awakeEpoch++; // a shape was touched, or a collider joined the awake ones
        if (c.awakeIndex >= 0 || c.world != this) return;
        c.awakeIndex = _awake.Count;
        _awake.Add(c);
    }

    private void Sleep(Collider c)
    {
        _awakeEpoch++;
        int i = c.awakeIndex;
        if (i < 0) return;
        var last = _awake[^1];
        _awake[i] = last; last.awakeIndex = i;
        _awake.RemoveAt(_awake.Count - 1);
        c.awakeIndex = -1;
    }

    internal void Remove(Collider c)
    {
        if (c.world != this) return;
        Sleep(c);
        c.world = null;
        solidEpoch++;
        _colliders.Remove(c);
        _grid.Remove(c);
    }

    internal void AddBody(Rigidbody b) { if (!_bodies.Contains(b)) _bodies.Add(b); bodyEpoch++; solidEpoch++; }
    internal void RemoveBody(Rigidbody b) { if (_bodies.Remove(b)) { bodyEpoch++; solidEpoch++; } }

    // What the awake colliders' shapes depend on: their transforms (and parents), their own
    // shape values and their bodies. While none of it changed since the last walk, every awake
    // collider is still up to date and the walk is skipped.
    private int _awakeEpoch, _syncedKey = int.MinValue;

    private int SyncKey => _scene.placementEpoch + _scene.HierarchyEpoch + bodyEpoch + _awakeEpoch;

    /// <summary>Brings the awake colliders' world shapes up to date (before every query).</summary>
    private void SyncAll()
    {
        int key = SyncKey;
        if (key == _syncedKey) return;
        _syncedKey = key;
        int epoch = bodyEpoch;
        for (int i = 0; i < _awake.Count; i++)
        {
            var c = _awake[i];
            if (!c.NeedsSync(epoch)) continue;
            c.Sync(epoch);
            _grid.Update(c);
        }
    }

    /// <summary>
    /// Checks every collider, waking the ones that moved and putting still ones without a body
    /// to sleep. Runs at each physics step; call it after moving a long-still wall by code when a
    /// query in the same frame must see the new place.
    /// </summary>
    public void SyncTransforms()
    {
        int epoch = bodyEpoch;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Layer and trigger flag are plain fields: a change shows here, before any push-out.
            if (c.gameObject.layer != c.solidLayer || c.isTrigger != c.solidTrigger)
            {
                c.solidLayer = c.gameObject.layer;
                c.solidTrigger = c.isTrigger;
                solidEpoch++;
            }
            if (c.NeedsSync(epoch))
            {
                c.Sync(epoch);
                _grid.Update(c);
                Wake(c);
            }
            else if (c.awakeIndex >= 0 && c.body == null && ++c.stillSteps >= SleepSteps) Sleep(c);
        }
    }

    /// <summary>Refreshes one collider (a property read between queries) and keeps the grid in step.</summary>
    internal void SyncCollider(Collider c)
    {
        if (!c.NeedsSync(bodyEpoch)) return;
        c.Sync(bodyEpoch);
        _grid.Update(c);
    }

    // ---- layer pairs ----------------------------------------------------------------------

    /// <summary>Stops (or restarts) contacts between two layers: triggers and push-out.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) return;
        if (ignore) { _layerCollides[a] &= ~(1 << b); _layerCollides[b] &= ~(1 << a); }
        else { _layerCollides[a] |= 1 << b; _layerCollides[b] |= 1 << a; }
        layerEpoch++;
        solidEpoch++;
    }

    public bool GetIgnoreLayerCollision(int a, int b)
        => (uint)a <= 31 && (uint)b <= 31 && (_layerCollides[a] & (1 << b)) == 0;

    private bool LayersCollide(Collider a, Collider b) => (_layerCollides[a.gameObject.layer] & (1 << b.gameObject.layer)) != 0;

    // ---- overlap queries ------------------------------------------------------------------

    private static bool Accept(Collider c, int mask, QueryTriggerInteraction q)
        => (mask & (1 << c.gameObject.layer)) != 0 && !(c.isTrigger && q == QueryTriggerInteraction.Ignore);

    /// <summary>Fills _found with colliders overlapping the probe, in creation order.</summary>
    private void GatherOverlaps(in WorldShape probe, int mask, QueryTriggerInteraction q, Collider ignore)
    {
        SyncAll();
        _found.Clear();
        _candidates.Clear();
        _grid.Gather(probe.min, probe.max, ++_mark, _candidates);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c == ignore || !Accept(c, mask, q) || !ShapeMath.Overlap(probe, c.shape)) continue;
            _found.Add(c);
        }
        _candidates.Clear();
        if (_found.Count > 1) _found.Sort(_creationOrder); // a cached Comparison sorts without allocating
    }

    // Made with the world, not at the first query in play that finds two colliders.
    private readonly Comparison<Collider> _creationOrder = CompareCreation;
    private static int CompareCreation(Collider a, Collider b) => a.GetInstanceID().CompareTo(b.GetInstanceID());

    private int CopyFound(Collider[] results)
    {
        int n = Math.Min(_found.Count, results?.Length ?? 0);
        for (int i = 0; i < n; i++) results[i] = _found[i];
        _found.Clear();
        return n;
    }

    private Collider[] FoundArray()
    {
        var arr = _found.ToArray();
        _found.Clear();
        return arr;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int mask = Physics.AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
    {
        GatherOverlaps(WorldShape.Round(center, center, MathF.Max(0f, radius)), mask, q, null);
        return FoundArray();
    }

    /// <summary>Fills the caller's buffer (extra hits are dropped) and returns how many it holds.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int mask = Physics.AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
    {
        GatherOverlaps(WorldShape.Round(center, center, MathF.Max(0f, radius)), mask, q, null);
        return CopyFound(results);
    }

    public Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int mask = Physics.AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
    {
        GatherOverlaps(WorldShape.Round(point0, point1, MathF.Max(0f, radius)), mask, q, null);
        return FoundArray();
    }

    public int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int mask = Physics.AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
    {
        GatherOverlaps(WorldShape.Round(point0, point1, MathF.Max(0f, radius)), mask, q, null);
        return CopyFound(results);
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask = Physics.AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
    {
        GatherOverlaps(BoxProbe(center, halfExtents, orientation), mask, q, null);
        return FoundArray();
    }

    public bool CheckSphere(Vector3 center, float radius, int mask = Physics.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
    {
        GatherOverlaps(WorldShape.Round(center, center, MathF.Max(0f, radius)), mask, q, null);
        bool any = _found.Count > 0;
        _found.Clear();
        return any;
    }

    public bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int mask = Physics.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
    {
        GatherOverlaps(WorldShape.Round(point0, point1, MathF.Max(0f, radius)), mask, q, null);
        bool any = _found.Count > 0;
        _found.Clear();
        return any;
    }

    /// <summary>
    /// A cheap first check before a sphere query that only looks for one object: false when no
    /// collider on <paramref name="root"/> or under it that the query would accept reaches the
    /// sphere's box, so that query would find none of them. Shapes are seen as the query sees them.
    /// </summary>
    public bool MayReachSphere(GameObject root, Vector3 center, float radius, int mask = Physics.AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
    {
        if (root == null) return false;
        var probe = WorldShape.Round(center, center, MathF.Max(0f, radius));
        // Touching counts as overlapping, and rounding must never turn a hit into a miss.
        probe.min -= new Vector3(1e-3f); probe.max += new Vector3(1e-3f);
        return MayReach(root.transform, probe, mask, q);
    }

    private bool MayReach(Transform t, in WorldShape probe, int mask, QueryTriggerInteraction q)
    {
        if (t.collidersBelow == 0) return false;
        var components = t.gameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c || c.world != this || !Accept(c, mask, q)) continue;
            // As a query's own sync: only awake colliders are brought up to date first.
            if (c.awakeIndex >= 0) SyncCollider(c);
            if (probe.AabbOverlaps(c.shape) || !IsFinite(c.shape.min) || !IsFinite(c.shape.max)) return true;
        }
        for (int i = 0; i < t.childCount; i++)
            if (MayReach(t.GetChild(i), probe, mask, q)) return true;
        return false;
    }

    /// <summary>
    /// The hits of <see cref="OverlapSphereNonAlloc"/> that are colliders on <paramref name="root"/>
    /// or under it, in the same order and the same state, without testing the rest of the world;
    /// -1 when the full query's buffer could overflow (more accepted colliders than it holds), as
    /// then the full query alone can tell which of them it keeps. For a query that only looks for
    /// one object among many props.
    /// </summary>
    public int OverlapSphereUnderNonAlloc(GameObject root, Vector3 center, float radius, Collider[] results, int mask = Physics.AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
    {
        if (root == null || results == null) return 0;
        if (_colliders.Count > results.Length)
        {
            int accepted = 0;
            for (int i = 0; i < _colliders.Count; i++)
                if (Accept(_colliders[i], mask, q) && ++accepted > results.Length) return -1;
        }
        SyncAll(); // as the full query: awake shapes are brought up to date first
        var probe = WorldShape.Round(center, center, MathF.Max(0f, radius));
        _found.Clear();
        FindUnder(root.transform, probe, mask, q);
        if (_found.Count > 1) _found.Sort(_creationOrder);
        return CopyFound(results);
    }

    private void FindUnder(Transform t, in WorldShape probe, int mask, QueryTriggerInteraction q)
    {
        if (t.collidersBelow == 0) return;
        var components = t.gameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c && c.world == this && Accept(c, mask, q) && ShapeMath.Overlap(probe, c.shape)) _found.Add(c);
        for (int i = 0; i < t.childCount; i++) FindUnder(t.GetChild(i), probe, mask, q);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static WorldShape BoxProbe(Vector3 center, Vector3 halfExtents, Quaternion q)
    {
        q = q == default ? Quaternion.Identity : Quaternion.Normalize(q);
        return WorldShape.Box(center, Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q),
            Vector3.Transform(Vector3.UnitZ, q), Vector3.Abs(halfExtents));
    }

    /// <summary>Every live collider, for tools that build from the whole world (the navigation grid).</summary>
    internal void GatherAll(int mask, bool solidOnly, List<Collider> into)
    {
        SyncTransforms();
        foreach (var c in _colliders)
            if ((mask & (1 << c.gameObject.layer)) != 0 && !(solidOnly && c.isTrigger)) into.Add(c);
    }

    /// <summary>Solid colliders overlapping a capsule (used by the navigation grid's cell test).</summary>
    internal bool AnySolidOverlap(Vector3 p0, Vector3 p1, float radius, int mask)
    {
        // Thousands of these cut a level's grid: stop at the first overlap, nothing to sort.
        SyncAll();
        var probe = WorldShape.Round(p0, p1, radius);
        _candidates.Clear();
        _grid.Gather(probe.min, probe.max, ++_mark, _candidates);
        bool any = false;
        for (int i = 0; i < _candidates.Count && !any; i++)
        {
            var c = _candidates[i];
            any = Accept(c, mask, QueryTriggerInteraction.Ignore) && ShapeMath.Overlap(probe, c.shape);
        }
        _candidates.Clear();
        return any;
    }
}
