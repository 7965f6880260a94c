/*
 * Stores an axis-aligned box as a centre and half-size, and works out its corners and full size
 * from those two on each read, so they can't drift apart.
 */
using System.Numerics;

namespace PropHide.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>
    /// Setting size keeps the centre fixed, so both sides move.
    /// </summary>
    public Vector3 size { get => extents * 2f; set => extents = value * 0.5f; }
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - center);
        return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    }

    public bool Intersects(Bounds o)
    {
        // Boxes overlap when their centres are no further apart on each axis than the summed
        // half-sizes; touching faces count.
        var d = Vector3.Abs(o.center - center);
        var e = extents + o.extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public void Encapsulate(Vector3 p)
    {
        var lo = Vector3.Min(min, p); var hi = Vector3.Max(max, p);
        center = (lo + hi) * 0.5f; extents = (hi - lo) * 0.5f;
    }

    /// <summary>
    /// Adds amount to the full size, half per side: 1 turns a width of 2 into 3.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public override string ToString() => $"Bounds(center {center}, size {size})";
}
