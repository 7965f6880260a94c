/*
 * Keeps a ball's local radius and builds its world sphere from the transform.
 */
using System.Numerics;

namespace PropHide.Engine;

/// <summary>A ball; its radius grows with the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>
    /// Negative values become 0, and setting marks the built shape as out of date.
    /// </summary>
    public float radius { get => _radius; set { _radius = MathF.Max(0f, value); MarkShapeDirty(); } }

    internal override WorldShape BuildShape(in Matrix4x4 world, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 scale)
    {
        var c = Vector3.Transform(center, world);
        // Equal ends make Round produce a Sphere; scale (1,3,2) turns radius 0.5 into 1.5.
        return WorldShape.Round(c, c, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }
}
