/*
 * Tells whether two placed shapes overlap and which way the first must move to come clear. Overlap
 * and Penetration both reject on bounding boxes first, then choose by kind: two round shapes
 * compare the distance between their segments with the summed radii, round against box goes
 * through SegmentBox, and two boxes go through BoxBoxSat. Overlap accepts mere touching, whereas
 * Penetration returns false for it because there is nothing to push out. Nothing is stored between
 * calls.
 */
using System.Numerics;

namespace PropHide.Engine;

/// <summary>Overlap and separation tests between placed shapes. Touching counts as overlapping.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared with squared lengths, so a segment up to 0.001 long is treated as a point.
    /// </summary>
    private const float Eps = 1e-6f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        // A sphere has a == b; returning here avoids dividing zero by zero.
        if (l2 < 1e-12f) return a;
        // The projection is clamped to the ends: for a = (0,0,0), b = (4,0,0), p = (6,1,0) the
        // ratio 1.5 becomes 1, giving b.
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
    }

    /// <summary>Squared distance between segments p1..q1 and p2..q2 and the closest points on each.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps) { c1 = p1; c2 = p2; return (c1 - c2).LengthSquared(); }
        if (a <= Eps) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                // Best s for the endless lines. When they are nearly parallel the division is
                // unusable, so s starts at 0 and t is fitted to it.
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t invalidates s, so s is solved again for that end. Segments
                // (0,0,0)-(4,0,0) and (3,1,0)-(3,5,0) give s = 0.75, t = -0.25; t becomes 0, s
                // stays 0.75 and the squared distance is 1.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s; c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        var l = box.ToBoxLocal(p);
        return box.FromBoxLocal(Vector3.Clamp(l, -box.half, box.half));
    }

    private static float SqDistLocalAabb(Vector3 l, Vector3 h)
    {
        var c = Vector3.Clamp(l, -h, h);
        return (l - c).LengthSquared();
    }

    /// <summary>Entry parameter (0..1) where a local segment enters the box -h..h, or -1 when it misses.</summary>
    internal static float SegmentEntersLocalAabb(Vector3 la, Vector3 lb, Vector3 h)
    {
        var d = lb - la;
        // Starting from 0 rather than minus infinity makes a segment that begins inside the box
        // return 0, which callers count as a hit.
        float tmin = 0f, tmax = 1f;
        for (int i = 0; i < 3; i++)
        {
            float o = la[i], di = d[i], hi = h[i];
            if (MathF.Abs(di) < 1e-9f)
            {
                if (o < -hi || o > hi) return -1f;
                continue;
            }
            float t1 = (-hi - o) / di, t2 = (hi - o) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return -1f;
        }
        return tmin;
    }

    /// <summary>Squared distance from segment a..b to a box, with the closest points (equal when they touch).</summary>
    public static float SegmentBox(in WorldShape box, Vector3 a, Vector3 b, out Vector3 onSeg, out Vector3 onBox)
    {
        var la = box.ToBoxLocal(a); var h = box.half;
        // A sphere's segment is a single point, so clamping it gives the answer without a search.
        if (a == b)
        {
            onSeg = a;
            onBox = box.FromBoxLocal(Vector3.Clamp(la, -h, h));
            return (onSeg - onBox).LengthSquared();
        }
        var lb = box.ToBoxLocal(b);
        float enter = SegmentEntersLocalAabb(la, lb, h);
        if (enter >= 0f) { onSeg = onBox = Vector3.Lerp(a, b, enter); return 0f; }
        // Distance to a convex set along a line is convex: a golden-section search finds its minimum.
        float lo = 0f, hi = 1f;
        const float g = 0.618034f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = SqDistLocalAabb(Vector3.Lerp(la, lb, x1), h), f2 = SqDistLocalAabb(Vector3.Lerp(la, lb, x2), h);
        // Each round reuses one of the two samples and keeps about 0.618 of the interval; 28
        // rounds leave roughly 1.4e-6 of the segment.
        for (int i = 0; i < 28; i++)
        {
            if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = SqDistLocalAabb(Vector3.Lerp(la, lb, x1), h); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = SqDistLocalAabb(Vector3.Lerp(la, lb, x2), h); }
        }
        float t = (lo + hi) * 0.5f;
        float fa = SqDistLocalAabb(la, h), fb = SqDistLocalAabb(lb, h), ft = SqDistLocalAabb(Vector3.Lerp(la, lb, t), h);
        // The search only approaches the ends, so they are tested exactly. On a tie, as with a
        // segment parallel to a face, end a wins.
        if (fa <= ft && fa <= fb) t = 0f; else if (fb <= ft) t = 1f;
        onSeg = Vector3.Lerp(a, b, t);
        onBox = ClosestOnBox(box, onSeg);
        return (onSeg - onBox).LengthSquared();
    }

    public static bool Overlap(in WorldShape s, in WorldShape o)
    {
        if (!s.AabbOverlaps(o)) return false;
        if (s.IsRound && o.IsRound)
        {
            float r = s.radius + o.radius;
            return SegmentSegment(s.a, s.b, o.a, o.b, out _, out _) <= r * r;
        }
        if (s.IsRound) return SegmentBox(o, s.a, s.b, out _, out _) <= s.radius * s.radius;
        if (o.IsRound) return SegmentBox(s, o.a, o.b, out _, out _) <= o.radius * o.radius;
        return BoxBoxSat(s, o, out _, out _);
    }

    /// <summary>Separating-axis test of two boxes; also the axis (pointing from o to s) of least overlap.</summary>
    public static bool BoxBoxSat(in WorldShape s, in WorldShape o, out Vector3 axis, out float depth)
    {
        axis = Vector3.UnitX; depth = float.MaxValue;
        var t = s.center - o.center;
        // Three face axes of s, three of o, then nine edge cross products: i = 10 pairs s.Axis(1)
        // with o.Axis(1).
        for (int i = 0; i < 15; i++)
        {
            Vector3 l;
            if (i < 3) l = s.Axis(i);
            else if (i < 6) l = o.Axis(i - 3);
            else
            {
                l = Vector3.Cross(s.Axis((i - 6) / 3), o.Axis((i - 6) % 3));
                float len = l.Length();
                if (len < 1e-4f) continue; // parallel edges: covered by the face axes
                // Unit length is needed so that overlaps on different axes compare as real
                // distances.
                l /= len;
            }
            float rs = Project(s, l), ro = Project(o, l), dist = Vector3.Dot(t, l);
            float overlap = rs + ro - MathF.Abs(dist);
            // One separating axis settles it; axis and depth are then only partial results and
            // must not be used.
            if (overlap < 0f) return false;
            if (overlap < depth) { depth = overlap; axis = dist < 0f ? -l : l; }
        }
        return true;
    }

    /// <summary>
    /// Half the width of the box's shadow on the unit direction l.
    /// </summary>
    private static float Project(in WorldShape b, Vector3 l)
        => b.half.X * MathF.Abs(Vector3.Dot(b.ax, l)) + b.half.Y * MathF.Abs(Vector3.Dot(b.ay, l)) + b.half.Z * MathF.Abs(Vector3.Dot(b.az, l));

    /// <summary>How far and which way s must move to stop overlapping o (false when they do not overlap).</summary>
    public static bool Penetration(in WorldShape s, in WorldShape o, out Vector3 dir, out float depth)
    {
        dir = Vector3.Zero; depth = 0f;
        if (!s.AabbOverlaps(o)) return false;
        if (s.IsRound && o.IsRound)
        {
            float d2 = SegmentSegment(s.a, s.b, o.a, o.b, out var c1, out var c2);
            float r = s.radius + o.radius;
            if (d2 >= r * r) return false;
            float d = MathF.Sqrt(d2);
            // When the centre lines meet there is no direction between the closest points, so the
            // shape centres supply one.
            dir = d > 1e-5f ? (c1 - c2) / d : Fallback(s.center - o.center);
            depth = r - d;
            return true;
        }
        if (s.IsRound) return RoundOutOfBox(s, o, out dir, out depth);
        if (o.IsRound)
        {
            bool hit = RoundOutOfBox(o, s, out dir, out depth);
            // The helper moves the round shape out of the box; here s is the box, so it goes the
            // opposite way.
            dir = -dir;
            return hit;
        }
        if (!BoxBoxSat(s, o, out dir, out depth) || depth <= 0f) return false;
        return true;
    }

    private static bool RoundOutOfBox(in WorldShape round, in WorldShape box, out Vector3 dir, out float depth)
    {
        dir = Vector3.Zero; depth = 0f;
        float d2 = SegmentBox(box, round.a, round.b, out var onSeg, out var onBox);
        if (d2 >= round.radius * round.radius) return false;
        if (d2 > 1e-10f)
        {
            float d = MathF.Sqrt(d2);
            dir = (onSeg - onBox) / d;
            depth = round.radius - d;
            return true;
        }
        // The segment passes through the box: leave by the face nearest the deepest point.
        var l = box.ToBoxLocal(ClosestOnSegment(box.center, round.a, round.b));
        float best = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            // Distance to the nearer face on this axis. With half sizes (2,1,2), a ball of radius
            // 0.5 at local (0.5,0.6,0) gives 1.5, 0.4 and 2, so it leaves along +ay by 0.4 + 0.5 =
            // 0.9.
            float pen = box.Half(i) - MathF.Abs(l[i]);
            if (pen < best) { best = pen; dir = box.Axis(i) * (l[i] < 0f ? -1f : 1f); }
        }
        depth = best + round.radius;
        return true;
    }

    /// <summary>
    /// Normalizing a zero vector would give NaN, so coincident centres use +X.
    /// </summary>
    private static Vector3 Fallback(Vector3 v) => v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : Vector3.UnitX;
}
