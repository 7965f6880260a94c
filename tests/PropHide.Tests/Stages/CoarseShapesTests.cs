/*
 * Checks each coarser mesh that CoarseShapes offers for a sphere, capsule or torus against the
 * full mesh from ShapeBuilder. The full mesh gives the reference box and triangle count, while a
 * signed surface function gives the true outline. Every level must keep the box, use fewer
 * triangles and stay within the allowed pixel error at the largest size it is meant for.
 */
using System.Numerics;
using PropHide.Desktop;
using PropHide.Engine;
using Xunit;

namespace PropHide.Tests.Stages;

/// <summary>Small round shapes are drawn with fewer triangles: no one may see the difference.</summary>
public class CoarseShapesTests
{
    public static TheoryData<MeshKind> Round => new() { MeshKind.Sphere, MeshKind.Capsule, MeshKind.Torus };

    /// <summary>
    /// Any kind other than sphere and capsule falls to the torus arm, so a kind added to Round
    /// needs its own arm here.
    /// </summary>
    private static (Mesh mesh, Func<Vector3, float> surface) Full(MeshKind kind) => kind switch
    {
        MeshKind.Sphere => (ShapeBuilder.Sphere(12, 20), CoarseShapes.SphereSurface),
        MeshKind.Capsule => (ShapeBuilder.Capsule(0.25f, 1f, 16, 6), CoarseShapes.CapsuleSurface),
        _ => (ShapeBuilder.Torus(24, 12), CoarseShapes.TorusSurface),
    };

    [Theory]
    [MemberData(nameof(Round))]
    public void Each_level_keeps_the_box_and_stays_within_a_quarter_pixel_of_the_outline(MeshKind kind)
    {
        var (full, surface) = Full(kind);
        var levels = CoarseShapes.Of(kind);
        Assert.NotEmpty(levels);
        var (fullMin, fullMax) = Box(full);
        float previous = 0f;
        foreach (var level in levels)
        {
            // Shadows, outlines and culling use the box: it must not move.
            var (min, max) = Box(level.mesh);
            Assert.True(Vector3.Distance(min, fullMin) < 1e-4f && Vector3.Distance(max, fullMax) < 1e-4f, $"{kind}: box {min} {max}");
            Assert.True(level.mesh.triangles.Length < full.triangles.Length);
            // Starting from 0, the limits must be positive and strictly rising.
            Assert.True(level.maxPixels > previous, "coarsest first");
            previous = level.maxPixels;
            // Measured densely over every face, not only where the level's own estimate looks.
            float half = CoarseShapes.HalfSide(level.mesh), deepest = 0f;
            var v = level.mesh.vertices;
            var t = level.mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
                for (int a = 0; a <= 8; a++)
                    for (int b = 0; a + b <= 8; b++)
                    {
                        // Steps of an eighth along two edges, with a + b at most 8, give 45 points
                        // per triangle, corners and edges included; a = 8, b = 0 is the second
                        // corner.
                        var p = v[t[i]] + (v[t[i + 1]] - v[t[i]]) * (a / 8f) + (v[t[i + 2]] - v[t[i]]) * (b / 8f);
                        deepest = MathF.Max(deepest, -surface(p));
                    }
            // Dividing by half turns the depth into a share of the mesh's half side, and maxPixels
            // scales that to pixels.
            Assert.True(deepest / half * level.maxPixels <= CoarseShapes.MaxOutlineErrorPixels * 1.02f,
                $"{kind}: {deepest / half * level.maxPixels:F3} px short at {level.maxPixels:F1} px");
        }
    }

    private static (Vector3 min, Vector3 max) Box(Mesh m)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in m.vertices)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
