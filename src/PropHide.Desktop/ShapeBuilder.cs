using System.Numerics;
using EMesh = PropHide.Engine.Mesh;

namespace PropHide.Desktop;

/// <summary>Shapes raylib has no generator for, and helpers for the game's own meshes.</summary>
internal static class ShapeBuilder
{
    /// <summary>A capsule along Y, total height <paramref name="height"/>, centred on the origin.</summary>
    public static EMesh Capsule(float radius, float height, int segments, int ringsPerCap)
    {
        float half = MathF.Max(0f, height / 2f - radius);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        int rings = ringsPerCap * 2 + 2; // the equator appears twice: once per cap
        for (int r = 0; r < rings; r++)
        {
            bool top = r <= ringsPerCap;
            int k = top ? r : r - 1;
            float phi = MathF.PI * k / (ringsPerCap * 2);
            float y = MathF.Cos(phi), ring = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                var n = new Vector3(ring * MathF.Cos(th), y, ring * MathF.Sin(th));
                norms.Add(n);
                verts.Add(n * radius + new Vector3(0, top ? half : -half, 0));
            }
        }
        var tris = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + row;
                tris.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        return new EMesh { name = "Capsule", vertices = verts.ToArray(), normals = norms.ToArray(), triangles = tris.ToArray() };
    }

    /// <summary>A sphere of radius 0.5, indexed, with as few rings as still look round at phone size.</summary>
    public static EMesh Sphere(int rings, int segments)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + row;
                tris.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        var n = verts.ToArray();
        return new EMesh { name = "Sphere", vertices = verts.Select(v => v * 0.5f).ToArray(), normals = n, triangles = tris.ToArray() };
    }

    /// <summary>A cylinder (radius 0.5 at the bottom, <paramref name="topRadius"/> at the top, height 1) centred on the origin; a cone when the top radius is 0.</summary>
    public static EMesh Cylinder(int segments, float topRadius = 0.5f)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        float slope = 0.5f - topRadius; // outward lean of the side normal
        for (int s = 0; s <= segments; s++)
        {
            float th = 2f * MathF.PI * s / segments;
            var d = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            var n = Vector3.Normalize(d + new Vector3(0, slope, 0));
            verts.Add(d * 0.5f + new Vector3(0, -0.5f, 0)); norms.Add(n);
            verts.Add(d * topRadius + new Vector3(0, 0.5f, 0)); norms.Add(n);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            tris.AddRange(new[] { a, a + 1, a + 2, a + 1, a + 3, a + 2 });
        }
        Cap(verts, norms, tris, segments, -0.5f, 0.5f, -1f);
        if (topRadius > 1e-4f) Cap(verts, norms, tris, segments, 0.5f, topRadius, 1f);
        return new EMesh { name = topRadius > 0 ? "Cylinder" : "Cone", vertices = verts.ToArray(), normals = norms.ToArray(), triangles = tris.ToArray() };
    }

    private static void Cap(List<Vector3> verts, List<Vector3> norms, List<int> tris, int segments, float y, float radius, float ny)
    {
        int centre = verts.Count;
        verts.Add(new Vector3(0, y, 0)); norms.Add(new Vector3(0, ny, 0));
        for (int s = 0; s <= segments; s++)
        {
            float th = 2f * MathF.PI * s / segments;
            verts.Add(new Vector3(MathF.Cos(th) * radius, y, MathF.Sin(th) * radius)); norms.Add(new Vector3(0, ny, 0));
        }
        for (int s = 0; s < segments; s++)
            tris.AddRange(ny > 0 ? new[] { centre, centre + s + 2, centre + s + 1 } : new[] { centre, centre + s + 1, centre + s + 2 });
    }

    /// <summary>A ring lying flat (in the XZ plane) filling the unit box across.</summary>
    public static EMesh Torus(int segments, int sides)
    {
        const float ring = 0.36f, tube = 0.14f;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float u = 2f * MathF.PI * i / segments;
            var d = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (int j = 0; j <= sides; j++)
            {
                float v = 2f * MathF.PI * j / sides;
                var n = d * MathF.Cos(v) + new Vector3(0, MathF.Sin(v), 0);
                verts.Add(d * ring + n * tube); norms.Add(n);
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * row + j, b = a + row;
                tris.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
            }
        return new EMesh { name = "Torus", vertices = verts.ToArray(), normals = norms.ToArray(), triangles = tris.ToArray() };
    }

    /// <summary>A unit square in the XY plane facing -Z (towards a camera that looks along +Z).</summary>
    public static EMesh Quad() => new()
    {
        name = "Quad",
        vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
        normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
        triangles = new[] { 0, 2, 1, 0, 3, 2 },
    };

    /// <summary>Per-vertex normals averaged from the faces, for meshes that came without any.</summary>
    public static Vector3[] FlatNormals(EMesh m)
    {
        var n = new Vector3[m.vertices.Length];
        for (int t = 0; t + 2 < m.triangles.Length; t += 3)
        {
            int a = m.triangles[t], b = m.triangles[t + 1], c = m.triangles[t + 2];
            var f = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    /// <summary>
    /// True when the faces wind opposite to raylib's shapes (their cross product points against
    /// the normals), as meshes written for the phone engine's convention do.
    /// </summary>
    public static bool WindsClockwise(EMesh m, Vector3[] normals)
    {
        double sum = 0;
        for (int t = 0; t + 2 < m.triangles.Length; t += 3)
        {
            int a = m.triangles[t], b = m.triangles[t + 1], c = m.triangles[t + 2];
            var f = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            sum += Vector3.Dot(f, normals[a] + normals[b] + normals[c]);
        }
        return sum < 0;
    }
}
