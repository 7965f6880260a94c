using System.Numerics;
using PropHide.Engine;
using EMesh = PropHide.Engine.Mesh;

namespace PropHide.Desktop;

/// <summary>
/// Coarser copies of the round built-in shapes, for when they are small on screen (a character's
/// eyes, nose, hands and feet, a far-off actor): software GL pays for every triangle it is given,
/// however few pixels it covers. Each copy keeps the shape's extremes (poles, equator, the four
/// sides), so its box is the full shape's, and may be drawn up to the radius on screen at which
/// its outline falls at most a quarter of a pixel inside the true one: hardly a pixel changes,
/// and none that anyone could see.
/// </summary>
internal static class CoarseShapes
{
    public const float MaxOutlineErrorPixels = 0.25f;

    /// <summary>A coarser copy and the largest radius on screen (pixels, the shape's largest half side) it is drawn at.</summary>
    public readonly record struct Level(EMesh mesh, float maxPixels);

    /// <summary>The levels of a shape, coarsest first; none for shapes without any.</summary>
    public static Level[] Of(MeshKind kind) => kind switch
    {
        MeshKind.Sphere => Levels(SphereSurface, ShapeBuilder.Sphere(4, 8), ShapeBuilder.Sphere(6, 12), ShapeBuilder.Sphere(8, 16)),
        MeshKind.Capsule => Levels(CapsuleSurface, ShapeBuilder.Capsule(0.25f, 1f, 8, 3), ShapeBuilder.Capsule(0.25f, 1f, 12, 4)),
        MeshKind.Torus => Levels(TorusSurface, ShapeBuilder.Torus(12, 8), ShapeBuilder.Torus(16, 8)),
        _ => Array.Empty<Level>(),
    };

    // Signed distances to the true surfaces of the unit-box shapes (negative inside).
    public static float SphereSurface(Vector3 p) => p.Length() - 0.5f;

    public static float CapsuleSurface(Vector3 p) => new Vector3(p.X, p.Y - Math.Clamp(p.Y, -0.25f, 0.25f), p.Z).Length() - 0.25f;

    public static float TorusSurface(Vector3 p)
    {
        float ring = MathF.Sqrt(p.X * p.X + p.Z * p.Z) - 0.36f;
        return MathF.Sqrt(ring * ring + p.Y * p.Y) - 0.14f;
    }

    private static Level[] Levels(Func<Vector3, float> surface, params EMesh[] meshes)
    {
        var levels = new Level[meshes.Length];
        for (int i = 0; i < meshes.Length; i++)
        {
            float share = Shortfall(meshes[i], surface) / HalfSide(meshes[i]);
            levels[i] = new Level(meshes[i], share > 1e-6f ? MaxOutlineErrorPixels / share : float.MaxValue);
        }
        return levels;
    }

    /// <summary>
    /// How deep under the true surface the mesh's faces reach: the most of its triangles' corners'
    /// midpoints and centres (a flat face is deepest inside, not along its edges).
    /// </summary>
    public static float Shortfall(EMesh m, Func<Vector3, float> surface)
    {
        float worst = 0f;
        for (int t = 0; t + 2 < m.triangles.Length; t += 3)
        {
            Vector3 a = m.vertices[m.triangles[t]], b = m.vertices[m.triangles[t + 1]], c = m.vertices[m.triangles[t + 2]];
            worst = MathF.Max(worst, -surface((a + b + c) / 3f));
            worst = MathF.Max(worst, -surface((a + b) * 0.5f));
            worst = MathF.Max(worst, -surface((b + c) * 0.5f));
            worst = MathF.Max(worst, -surface((a + c) * 0.5f));
        }
        return worst;
    }

    /// <summary>The largest half side of the mesh's box (what the renderer measures on screen).</summary>
    public static float HalfSide(EMesh m)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in m.vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var size = max - min;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f;
    }
}
