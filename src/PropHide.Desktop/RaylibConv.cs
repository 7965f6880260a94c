using System.Numerics;
using Raylib_cs;
using EColor = PropHide.Engine.Color;

namespace PropHide.Desktop;

/// <summary>
/// Conversions between the game's frame and raylib's. The game is left-handed (+Z forward, +X
/// right, like the phone engine it came from); OpenGL is right-handed, so everything is drawn
/// through a Z mirror. A mirror flips triangle winding, which is why culling is set per mesh.
/// </summary>
internal static class RaylibConv
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>System.Numerics matrices are row-vector; raylib's are column-vector.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 gameWorld) => Matrix4x4.Transpose(gameWorld * Mirror);

    public static Raylib_cs.Color C(EColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    public static Raylib_cs.Color C(EColor c, float alphaScale) => new(B(c.r), B(c.g), B(c.b), B(c.a * alphaScale));

    public static Vector4 V4(EColor c) => new(c.r, c.g, c.b, c.a);

    private static byte B(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}
