using System.Numerics;
using System.Runtime.InteropServices;

namespace PropHide.Engine;

public sealed partial class PhysicsWorld
{
    private struct Pair { public Collider a, b; public int seen, entered; }

    // Room made with the world for many contacts at once (a crowd at a pickup, coins flying), so
    // the busiest moment of a stage's first visit does not grow these during play.
    private const int ContactRoom = 256;
    private readonly Dictionary<long, Pair> _pairs = new(ContactRoom);
    // The open contacts in report order, each with its two colliders, so the ones that stand as
    // they were are carried over without a lookup in the table.
    private struct OpenPair { public long key; public Collider a, b; public bool kept; }
    private readonly List<OpenPair> _pairOrder = new(ContactRoom);
    private readonly List<long> _newPairs = new(ContactRoom);
    private readonly List<Pair> _enter = new(ContactRoom), _stay = new(ContactRoom), _exit = new(ContactRoom);
    private readonly List<Behaviour> _receivers = new(ContactRoom);
    private readonly List<Collider> _pushScratch = new(GatherRoom);
    private int _stamp;

    /// <summary>Number of trigger contacts currently open (for tests and the debug overlay).</summary>
    public int TriggerPairCount => _pairs.Count;

    /// <summary>
    /// Once per frame, before Update: free bodies are pushed out of solid colliders, then trigger
    /// contacts are compared with the last frame's. Exits are reported first, then enters, then
    /// stays; within each, contacts go in collider creation order and the older collider's object
    /// hears first. A pair reports when at least one side is a trigger;
    /// a collider that was disabled, deactivated or destroyed leaves its contacts with an exit.
    /// Each side's object hears it, and so does the object of its Rigidbody when that differs.
    /// </summary>
    internal void Step()
    {
        SyncTransforms();
        PushBodies();
        FindPairs();
        Deliver(_exit, 2);
        Deliver(_enter, 0);
        Deliver(_stay, 1);
    }

    private static long PairKey(Collider x, Collider y)
    {
        int a = x.GetInstanceID(), b = y.GetInstanceID();
        if (a > b) (a, b) = (b, a);
        return ((long)a << 32) | (uint)b;
    }

    private readonly List<Collider> _changed = new(ContactRoom);
    private int _pairLayerEpoch = -1;

    // A contact depends only on its two colliders' shapes, layers, trigger flags and bodies: the
    // contacts of two colliders where none of that changed since the last frame stand as they
    // were, so only the colliders that did change (moved, switched, new) look for contacts.
    private static bool ContactsMayHaveChanged(Collider c)
        => c.shapeVersion != c.pairShapeVersion || c.gameObject.layer != c.pairLayer || c.isTrigger != c.pairTrigger || c.body != c.pairBody;

    private void FindPairs()
    {
        int stamp = ++_stamp;
        _newPairs.Clear();
        bool all = _pairLayerEpoch != layerEpoch;
        _pairLayerEpoch = layerEpoch;
        _changed.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!all && !ContactsMayHaveChanged(c)) continue;
            c.pairShapeVersion = c.shapeVersion; c.pairLayer = c.gameObject.layer; c.pairTrigger = c.isTrigger; c.pairBody = c.body;
            c.pairStamp = stamp;
            _changed.Add(c);
        }
        var open = CollectionsMarshal.AsSpan(_pairOrder);
        for (int i = 0; i < open.Length; i++)
        {
            ref var o = ref open[i];
            o.kept = !all && o.a.world == this && o.b.world == this && o.a.pairStamp != stamp && o.b.pairStamp != stamp;
        }
        for (int i = 0; i < _changed.Count; i++)
        {
            var x = _changed[i];
            _candidates.Clear();
            _grid.Gather(x.shape.min, x.shape.max, ++_mark, _candidates);
            int xid = x.GetInstanceID();
            for (int j = 0; j < _candidates.Count; j++)
            {
                var c = _candidates[j];
                if (c == x || (!x.isTrigger && !c.isTrigger)) continue;
                // The trigger side first (of two triggers, the older), as every contact is tested.
                int cid = c.GetInstanceID();
                bool xFirst = x.isTrigger && (!c.isTrigger || xid < cid);
                var t = xFirst ? x : c;
                var o = xFirst ? c : x;
                if (o.gameObject == t.gameObject || (o.body != null && o.body == t.body)) continue;
                if (!LayersCollide(t, o) || !ShapeMath.Overlap(t.shape, o.shape)) continue;
                long key = PairKey(t, o);
                ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
                if (!exists) { bool aFirst = xid < cid; p.a = aFirst ? x : c; p.b = aFirst ? c : x; p.entered = stamp; _newPairs.Add(key); }
                p.seen = stamp;
            }
        }
        _candidates.Clear();
        _changed.Clear();

        _exit.Clear(); _enter.Clear(); _stay.Clear();
        int w = 0;
        open = CollectionsMarshal.AsSpan(_pairOrder);
        for (int i = 0; i < open.Length; i++)
        {
            var o = open[i];
            var pair = new Pair { a = o.a, b = o.b };
            // Kept pairs were not looked for again; the others stand only if the search found them.
            if (!o.kept && CollectionsMarshal.GetValueRefOrNullRef(_pairs, o.key).seen != stamp) { _exit.Add(pair); _pairs.Remove(o.key); continue; }
            _stay.Add(pair);
            open[w++] = o;
        }
        _pairOrder.RemoveRange(w, _pairOrder.Count - w);
        _newPairs.Sort();
        foreach (var key in _newPairs)
        {
            var p = _pairs[key];
            _pairOrder.Add(new OpenPair { key = key, a = p.a, b = p.b });
            _enter.Add(p);
        }
        _newPairs.Clear();
    }

    private void Deliver(List<Pair> events, int phase)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var p = events[i];
            Send(p.a, p.b, phase);
            Send(p.b, p.a, phase);
        }
        events.Clear();
    }

    private void Send(Collider self, Collider other, int phase)
    {
        var go = self.gameObject;
        if (go == null) return;
        SendTo(go, other, phase);
        var bodyGo = self.body?.gameObject;
        if (bodyGo != null && bodyGo != go) SendTo(bodyGo, other, phase);
    }

    private void SendTo(GameObject go, Collider other, int phase)
    {
        var hook = phase == 0 ? BehaviourHooks.TriggerEnter : phase == 1 ? BehaviourHooks.TriggerStay : BehaviourHooks.TriggerExit;
        if ((go.hooks & hook) == 0 || go.IsDestroyed || !go.activeInHierarchy) return;
        int start = _receivers.Count; // callbacks never nest, but keep the buffer safe if they did
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && (b.hooks & hook) != 0) _receivers.Add(b);
        if (_receivers.Count == start) return;
        for (int i = start; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (!b.isActiveAndEnabled) continue;
            try
            {
                if (phase == 0) b.OnTriggerEnter(other);
                else if (phase == 1) b.OnTriggerStay(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                string what = phase == 0 ? "OnTriggerEnter" : phase == 1 ? "OnTriggerStay" : "OnTriggerExit";
                Log.Error($"{b.GetType().Name}.{what} on '{go.name}' failed: {e.GetType().Name}: {e.Message}");
            }
        }
        _receivers.RemoveRange(start, _receivers.Count - start);
    }

    // ---- push-out -------------------------------------------------------------------------

    /// <summary>Farther than this since the body was last clear counts as a jump, not a walk into a wall.</summary>
    private const float MaxWalkBack = 3f;
    private readonly List<Rigidbody> _blocked = new(ContactRoom);

    /// <summary>
    /// Moves every non-kinematic body sideways out of solid colliders that belong to no body. A
    /// body that walked in so deep that the nearest way out is the far face goes back to where it
    /// last stood clear instead, so a wall is never crossed however it was entered.
    /// </summary>
    private void PushBodies()
    {
        if (_bodies.Count == 0) return;
        bool moved = false;
        _blocked.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var b = c.body;
            if (c.isTrigger || b == null || !b.isLive) continue;
            // Found clear before, and neither it nor anything solid has changed since: clear still.
            if (c.clearShapeVersion == c.shapeVersion && c.clearSolidEpoch == solidEpoch && c.clearMask == b.collisionMask) continue;
            if (b.isKinematic)
            {
                // Left where it is put, but remember whether it stands clear for when it is freed.
                if (Separation(c.shape, b.collisionMask, c, null) != Vector3.Zero) { if (!_blocked.Contains(b)) _blocked.Add(b); }
                else MarkClear(c, b);
                continue;
            }
            // The last look found it clear: nothing has moved since, so looking again would too.
            bool clear = false;
            for (int iter = 0; iter < 3; iter++)
            {
                var push = Separation(c.shape, b.collisionMask, c, null);
                if (push == Vector3.Zero) { clear = true; break; }
                var pos = b.transform.position;
                var walked = pos - b.lastClear;
                walked.Y = 0f;
                if (b.hasLastClear && Vector3.Dot(push, walked) > 0f && walked.Length() <= MaxWalkBack)
                    b.transform.position = new Vector3(b.lastClear.X, pos.Y, b.lastClear.Z);
                else b.transform.position = pos + push;
                c.Sync(bodyEpoch);
                _grid.Update(c);
                moved = true;
            }
            if (!clear && Separation(c.shape, b.collisionMask, c, null) != Vector3.Zero) { if (!_blocked.Contains(b)) _blocked.Add(b); }
            else MarkClear(c, b);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.isLive || _blocked.Contains(b)) continue;
            b.lastClear = b.transform.position;
            b.hasLastClear = true;
        }
        _blocked.Clear();
        if (moved) SyncAll();
    }

    private void MarkClear(Collider c, Rigidbody b)
    {
        c.clearShapeVersion = c.shapeVersion;
        c.clearSolidEpoch = solidEpoch;
        c.clearMask = b.collisionMask;
    }

    /// <summary>
    /// Moves an upright capsule (feet at <paramref name="feet"/>, the round part from
    /// <paramref name="bottom"/> to <paramref name="top"/> above them) by a ground move, sliding
    /// along solid, body-less colliders on the mask and never passing through one: the move goes
    /// in steps of at most half the radius, each pushed back out before the next. Colliders under
    /// ignoreRoot (the mover itself) are skipped. Returns the new feet position.
    /// </summary>
    public Vector3 SlideMove(Vector3 feet, Vector3 move, float radius, float bottom, float top, int mask, Transform ignoreRoot = null)
    {
        SyncAll();
        move.Y = 0f;
        radius = MathF.Max(0.01f, radius);
        if (top < bottom) top = bottom;
        float length = move.Length();
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (radius * 0.5f)));
        var step = move / steps;
        var p = feet;
        for (int s = 0; s < steps; s++)
        {
            p += step;
            for (int iter = 0; iter < 4; iter++)
            {
                var shape = WorldShape.Round(p + new Vector3(0f, bottom, 0f), p + new Vector3(0f, top, 0f), radius);
                var push = Separation(shape, mask, null, ignoreRoot);
                if (push == Vector3.Zero) break;
                p += push;
            }
        }
        return p;
    }

    /// <summary>Sideways move that takes a shape out of the solid, body-less colliders it overlaps.</summary>
    private Vector3 Separation(in WorldShape s, int mask, Collider self, Transform ignoreRoot)
    {
        _pushScratch.Clear();
        _grid.Gather(s.min, s.max, ++_mark, _pushScratch);
        var total = Vector3.Zero;
        for (int i = 0; i < _pushScratch.Count; i++)
        {
            var o = _pushScratch[i];
            if (o == self || o.isTrigger || o.body != null || (mask & (1 << o.gameObject.layer)) == 0) continue;
            if (self != null && !LayersCollide(self, o)) continue;
            if (ignoreRoot != null && o.tf != null && o.tf.IsChildOf(ignoreRoot)) continue;
            if (!ShapeMath.Penetration(s, o.shape, out var dir, out float depth)) continue;
            // Mostly vertical means resting on (or sunk into) a floor: not a wall to slide off.
            if (MathF.Abs(dir.Y) > 0.7f) continue;
            total += new Vector3(dir.X, 0f, dir.Z) * depth;
        }
        _pushScratch.Clear();
        return total;
    }

    /// <summary>
    /// Moves a ball sideways until it no longer overlaps solid, body-less colliders on the mask
    /// (a few rounds). Colliders under ignoreRoot (the actor itself) are skipped.
    /// </summary>
    public Vector3 PushOut(Vector3 center, float radius, int mask = Physics.DefaultRaycastLayers, Transform ignoreRoot = null)
    {
        SyncAll();
        for (int iter = 0; iter < 4; iter++)
        {
            var push = Separation(WorldShape.Round(center, center, radius), mask, null, ignoreRoot);
            if (push == Vector3.Zero) break;
            center += push;
        }
        return center;
    }
}
