using System.Numerics;

namespace PropHide.Desktop;

/// <summary>
/// The camera's view volume in the game's frame, for skipping shapes that are off screen.
/// Tests are conservative (a box counts by its enclosing sphere), so nothing visible is dropped.
/// </summary>
internal readonly struct Frustum
{
    private readonly Vector3 _eye, _forward, _left, _right, _top, _bottom;
    private readonly bool _all;

    public Frustum(Vector3 eye, Vector3 forward, Vector3 up, float fovYDegrees, float aspect)
    {
        _eye = eye;
        _all = !(aspect > 0f) || !(fovYDegrees > 0f) || fovYDegrees >= 179f;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f) { _all = true; r = Vector3.UnitX; }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        float ay = fovYDegrees * MathF.PI / 360f;
        float ax = MathF.Atan(MathF.Tan(ay) * aspect);
        // Inward normals of the four side planes, all through the eye.
        _right = f * MathF.Sin(ax) - r * MathF.Cos(ax);
        _left = f * MathF.Sin(ax) + r * MathF.Cos(ax);
        _top = f * MathF.Sin(ay) - u * MathF.Cos(ay);
        _bottom = f * MathF.Sin(ay) + u * MathF.Cos(ay);
        _forward = f;
    }

    public bool Sees(Vector3 min, Vector3 max)
    {
        if (_all) return true;
        var d = (min + max) * 0.5f - _eye;
        float radius = (max - min).Length() * 0.5f + 0.05f;
        return Vector3.Dot(d, _forward) >= -radius &&
               Vector3.Dot(d, _right) >= -radius && Vector3.Dot(d, _left) >= -radius &&
               Vector3.Dot(d, _top) >= -radius && Vector3.Dot(d, _bottom) >= -radius;
    }
}
