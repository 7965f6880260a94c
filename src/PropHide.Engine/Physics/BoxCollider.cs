using System.Numerics;

namespace PropHide.Engine;

/// <summary>A box in the object's own axes, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 size { get => _size; set { _size = Vector3.Abs(value); MarkShapeDirty(); } }

    internal override WorldShape BuildShape(in Matrix4x4 world, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 scale)
        => WorldShape.Box(Vector3.Transform(center, world), axisX, axisY, axisZ, _size * 0.5f * scale);
}
