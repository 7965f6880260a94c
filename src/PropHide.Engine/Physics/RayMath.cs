/*
 * Finds where a ray first enters a sphere, capsule or oriented box. Ray chooses the solver by
 * shape kind: RayRound keeps the nearest hit among the end spheres and the cylinder between them,
 * while RayBox clips the ray against the box's three pairs of faces. Both reject a start inside or
 * on the shape before solving. On a miss the distance is 0 and the normal is zero, so callers must
 * go by the returned bool.
 */
using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// Ray tests against placed shapes. A ray that starts inside (or on) a shape never hits it, so
/// a sight ray cast from inside an actor's own collider is not stopped by it.
/// </summary>
internal static class RayMath
{
    /// <summary>d must be unit length. Returns the entry distance and surface normal.</summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, out float t, out Vector3 n)
        => s.IsRound ? RayRound(s, o, d, out t, out n) : RayBox(s, o, d, out t, out n);

    private static bool RayRound(in WorldShape s, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        t = 0f; n = Vector3.Zero;
        float r = s.radius, r2 = r * r;
        // This test has to come first: RaySphere reports a hit at 0 from inside a sphere, and a
        // start inside the cylinder could otherwise hit an end sphere.
        if ((o - ShapeMath.ClosestOnSegment(o, s.a, s.b)).LengthSquared() <= r2) return false;
        float best = float.PositiveInfinity;
        if (RaySphere(o, d, s.a, r, out float ta)) best = ta;
        if (s.kind == ShapeKind.Capsule)
        {
            if (RaySphere(o, d, s.b, r, out float tb) && tb < best) best = tb;
            // The cylinder between the end spheres.
            var ba = s.b - s.a; var oc = o - s.a;
            float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, d), baoc = Vector3.Dot(ba, oc);
            // Nears zero when the ray runs along the axis; the side is then never entered and only
            // the end spheres count.
            float k2 = baba - bard * bard;
            if (k2 > 1e-9f)
            {
                float k1 = baba * Vector3.Dot(oc, d) - baoc * bard;
                float k0 = baba * Vector3.Dot(oc, oc) - baoc * baoc - r2 * baba;
                float h = k1 * k1 - k2 * k0;
                if (h >= 0f)
                {
                    // Smaller root, the entry point. With a = (0,0,0), b = (0,2,0), r = 0.5, o =
                    // (-3,1,0) and d = +X: k2 = 4, k1 = -12, k0 = 35, h = 4, so tc = 2.5 and the
                    // hit is at x = -0.5.
                    float tc = (-k1 - MathF.Sqrt(h)) / k2;
                    // Height along the axis scaled by baba: 0 at a, baba at b. Hits beyond that
                    // belong to the endless cylinder, not the capsule.
                    float y = baoc + tc * bard;
                    if (tc >= 0f && y >= 0f && y <= baba && tc < best) best = tc;
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        var p = o + d * t;
        var axisPoint = ShapeMath.ClosestOnSegment(p, s.a, s.b);
        var nn = p - axisPoint;
        n = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : -d;
        return true;
    }

    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0f;
        var m = o - c;
        float b = Vector3.Dot(m, d), cc = m.LengthSquared() - r * r;
        // Starting outside and heading away cannot hit.
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    private static bool RayBox(in WorldShape s, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        t = 0f; n = Vector3.Zero;
        var lo = s.ToBoxLocal(o);
        // The direction is only rotated, without the centre offset, so t stays a world distance.
        var ld = new Vector3(Vector3.Dot(d, s.ax), Vector3.Dot(d, s.ay), Vector3.Dot(d, s.az));
        var h = s.half;
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z) return false;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int enterAxis = -1; float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], di = ld[i], hi = h[i];
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float sign = -1f;
            // Entering by the low face gives a normal against the axis; a swap means the ray
            // travels down the axis and enters by the high face. From -3 towards +X with half size
            // 1, t1 = 2, t2 = 4 and the normal is -ax.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tmin) { tmin = t1; enterAxis = i; enterSign = sign; }
            if (t2 < tmax) tmax = t2;
            // Stops once the slab intervals no longer meet, or when the box lies wholly behind the
            // start.
            if (tmin > tmax || tmax < 0f) return false;
        }
        if (enterAxis < 0 || tmin < 0f) return false;
        t = tmin;
        n = s.Axis(enterAxis) * enterSign;
        return true;
    }
}
