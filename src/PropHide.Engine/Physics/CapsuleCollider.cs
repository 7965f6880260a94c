using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// A pill along one local axis (direction 0 = X, 1 = Y, 2 = Z); height is the full length
/// including both round ends, so a height below twice the radius makes a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float radius { get => _radius; set { _radius = MathF.Max(0f, value); MarkShapeDirty(); } }
    public float height { get => _height; set { _height = MathF.Max(0f, value); MarkShapeDirty(); } }
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); MarkShapeDirty(); } }

    internal override WorldShape BuildShape(in Matrix4x4 world, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 scale)
    {
        var c = Vector3.Transform(center, world);
        Vector3 axis; float along, across;
        switch (_direction)
        {
            case 0: axis = axisX; along = scale.X; across = MathF.Max(scale.Y, scale.Z); break;
            case 2: axis = axisZ; along = scale.Z; across = MathF.Max(scale.X, scale.Y); break;
            default: axis = axisY; along = scale.Y; across = MathF.Max(scale.X, scale.Z); break;
        }
        float r = _radius * across;
        float half = MathF.Max(0f, _height * along * 0.5f - r);
        return WorldShape.Round(c - axis * half, c + axis * half, r);
    }
}
