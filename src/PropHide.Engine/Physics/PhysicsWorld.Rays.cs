using System.Numerics;

namespace PropHide.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Nearest collider along a ray within maxDistance (a hit exactly at maxDistance counts).
    /// Colliders the ray starts inside are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int mask = Physics.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
        => Cast(origin, direction, out hit, maxDistance, mask, q, nearest: true);

    /// <summary>Whether anything is hit along the ray within maxDistance (stops at the first collider found).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int mask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
        => Cast(origin, direction, out _, maxDistance, mask, q, nearest: false);

    /// <summary>First collider on the straight line from start to end.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int mask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
        => Line(start, end, out hit, mask, q, nearest: true);

    /// <summary>Whether anything stands on the straight line from start to end.</summary>
    public bool Linecast(Vector3 start, Vector3 end, int mask = Physics.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.Collide)
        => Line(start, end, out _, mask, q, nearest: false);

    private bool Line(Vector3 start, Vector3 end, out RaycastHit hit, int mask, QueryTriggerInteraction q, bool nearest)
    {
        var d = end - start;
        float len = d.Length();
        if (len < 1e-9f) { hit = default; return false; }
        return Cast(start, d, out hit, len, mask, q, nearest);
    }

    // nearest: find the closest hit; else any hit will do, so the walk ends at the first (a sight
    // line only asks whether something is in the way, and the answer is the same).
    private bool Cast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction q, bool nearest)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance >= 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var d = direction / len;
        SyncAll();
        int mark = ++_mark;
        var best = new RayBest { distance = maxDistance, any = !nearest };
        foreach (var c in _grid.large)
        {
            c.mark = mark;
            TestRay(c, origin, d, mask, q, ref best);
            if (best.any && best.collider != null) break;
        }
        if (_grid.HasCells && !(best.any && best.collider != null)) WalkCells(origin, d, mark, mask, q, ref best);
        if (best.collider == null) return false;
        hit = new RaycastHit { collider = best.collider, distance = best.distance, point = origin + d * best.distance, normal = best.normal };
        return true;
    }

    private struct RayBest { public Collider collider; public float distance; public Vector3 normal; public bool any; }

    private static void TestRay(Collider c, Vector3 o, Vector3 d, int mask, QueryTriggerInteraction q, ref RayBest best)
    {
        if (!Accept(c, mask, q) || !RayMeetsBox(c.shape.min, c.shape.max, o, d, best.distance)) return;
        if (!RayMath.Ray(c.shape, o, d, out float t, out var n)) return;
        if (t > best.distance) return;
        if (t == best.distance && best.collider != null && best.collider.GetInstanceID() < c.GetInstanceID()) return;
        best.collider = c; best.distance = t; best.normal = n;
    }

    /// <summary>Cheap test against the collider's world box before the exact shape.</summary>
    private static bool RayMeetsBox(Vector3 min, Vector3 max, Vector3 o, Vector3 d, float maxT)
    {
        float t0 = 0f, t1 = maxT;
        min -= new Vector3(1e-4f); max += new Vector3(1e-4f);
        return ClipSlab(o.X, d.X, min.X, max.X, ref t0, ref t1) && ClipSlab(o.Y, d.Y, min.Y, max.Y, ref t0, ref t1)
            && ClipSlab(o.Z, d.Z, min.Z, max.Z, ref t0, ref t1);
    }

    /// <summary>Visits grid cells in the order the ray crosses them and stops past the nearest hit.</summary>
    private void WalkCells(Vector3 o, Vector3 d, int mark, int mask, QueryTriggerInteraction q, ref RayBest best)
    {
        float cs = _grid.cellSize;
        float t0 = 0f, t1 = best.distance;
        if (!ClipSlab(o.X, d.X, _grid.minX * cs, (_grid.maxX + 1) * cs, ref t0, ref t1)) return;
        if (!ClipSlab(o.Z, d.Z, _grid.minZ * cs, (_grid.maxZ + 1) * cs, ref t0, ref t1)) return;
        var p = o + d * t0;
        int ix = Math.Clamp(_grid.Cell(p.X), _grid.minX, _grid.maxX);
        int iz = Math.Clamp(_grid.Cell(p.Z), _grid.minZ, _grid.maxZ);
        int sx = Math.Sign(d.X), sz = Math.Sign(d.Z);
        float tMaxX = sx > 0 ? ((ix + 1) * cs - o.X) / d.X : sx < 0 ? (ix * cs - o.X) / d.X : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? ((iz + 1) * cs - o.Z) / d.Z : sz < 0 ? (iz * cs - o.Z) / d.Z : float.PositiveInfinity;
        float dX = sx != 0 ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        float dZ = sz != 0 ? cs / MathF.Abs(d.Z) : float.PositiveInfinity;
        int guard = (_grid.maxX - _grid.minX) + (_grid.maxZ - _grid.minZ) + 4;
        while (guard-- > 0)
        {
            var list = _grid.Get(ix, iz);
            if (list != null)
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.mark == mark) continue;
                    c.mark = mark;
                    TestRay(c, o, d, mask, q, ref best);
                    if (best.any && best.collider != null) return;
                }
            float exit = MathF.Min(tMaxX, tMaxZ);
            if (best.collider != null && best.distance <= exit) return;
            if (exit > t1) return;
            if (tMaxX < tMaxZ) { ix += sx; tMaxX += dX; } else { iz += sz; tMaxZ += dZ; }
            if (ix < _grid.minX || ix > _grid.maxX || iz < _grid.minZ || iz > _grid.maxZ) return;
        }
    }

    private static bool ClipSlab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
