using System.Numerics;

namespace PropHide.Engine;

internal enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>
/// A collider's shape placed in the world. Spheres and capsules are "round" shapes: a segment
/// a..b swept by a radius (a sphere has a == b). Boxes are oriented: centre, unit axes, half sizes.
/// </summary>
internal struct WorldShape
{
    public ShapeKind kind;
    public Vector3 center;
    public Vector3 a, b;
    public float radius;
    public Vector3 ax, ay, az;
    public Vector3 half;
    public Vector3 min, max;

    public bool IsRound => kind != ShapeKind.Box;

    public static WorldShape Round(Vector3 a, Vector3 b, float radius)
    {
        var s = new WorldShape
        {
            kind = a == b ? ShapeKind.Sphere : ShapeKind.Capsule,
            a = a, b = b, radius = radius, center = (a + b) * 0.5f,
        };
        var r = new Vector3(radius);
        s.min = Vector3.Min(a, b) - r;
        s.max = Vector3.Max(a, b) + r;
        return s;
    }

    public static WorldShape Box(Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half)
    {
        var s = new WorldShape { kind = ShapeKind.Box, center = center, ax = ax, ay = ay, az = az, half = half };
        var e = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        s.min = center - e;
        s.max = center + e;
        return s;
    }

    public Vector3 Axis(int i) => i == 0 ? ax : i == 1 ? ay : az;
    public float Half(int i) => i == 0 ? half.X : i == 1 ? half.Y : half.Z;

    /// <summary>World point into the box's own frame (centre at the origin, axes as X/Y/Z).</summary>
    public Vector3 ToBoxLocal(Vector3 p)
    {
        var d = p - center;
        return new Vector3(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    }

    public Vector3 FromBoxLocal(Vector3 l) => center + ax * l.X + ay * l.Y + az * l.Z;

    public bool AabbOverlaps(in WorldShape o)
        => min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;
}
