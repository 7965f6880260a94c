/*
 * Builds the GpuMesh records that pair a raylib mesh with CPU copies of its positions, normals and
 * indices, which MeshBatch reads when it writes shapes into its buffers. The constructor needs a
 * working raylib window, since it uploads the built-in shapes at once and hangs coarser copies on
 * the round ones. Get then finds a renderer's mesh, uploading a custom one on first use or after a
 * version change, and Detail can swap the result for a coarser level. Purge releases custom meshes
 * between frames, while Dispose releases everything.
 */
using System.Numerics;
using Raylib_cs;
using PropHide.Engine;
using EMesh = PropHide.Engine.Mesh;

namespace PropHide.Desktop;

/// <summary>
/// The GPU meshes of the built-in shapes (all fitting the unit box, centred on the origin) and of
/// the game's generated meshes, uploaded once and again only when a mesh's version changes.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Dictionary<MeshKind, GpuMesh> _primitives = new();
    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents get an upload each and editing a
    /// mesh in place does not lose its entry.
    /// </summary>
    private readonly Dictionary<EMesh, GpuMesh> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly List<EMesh> _stale = new();

    public MeshLibrary()
    {
        _primitives[MeshKind.Cube] = FromRaylib(Raylib.GenMeshCube(1, 1, 1), false);
        // Our own indexed shapes: software GL shades every vertex it is given, and raylib's
        // generators give many more (unindexed, eight stacks on a cylinder) than these need.
        _primitives[MeshKind.Sphere] = Upload(ShapeBuilder.Sphere(12, 20));
        _primitives[MeshKind.Cylinder] = Upload(ShapeBuilder.Cylinder(20));
        _primitives[MeshKind.Cone] = Upload(ShapeBuilder.Cylinder(20, 0f));
        _primitives[MeshKind.Plane] = FromRaylib(Raylib.GenMeshPlane(1, 1, 1, 1), false);
        _primitives[MeshKind.Torus] = Upload(ShapeBuilder.Torus(24, 12));
        _primitives[MeshKind.Capsule] = Upload(ShapeBuilder.Capsule(0.25f, 1f, 16, 6));
        _primitives[MeshKind.Quad] = Upload(ShapeBuilder.Quad());
        // Has to come after the table is filled, because Coarser looks up the full shape in it.
        foreach (var kind in new[] { MeshKind.Sphere, MeshKind.Capsule, MeshKind.Torus }) Coarser(kind);
    }

    private void Coarser(MeshKind kind)
    {
        var full = _primitives[kind];
        var levels = CoarseShapes.Of(kind);
        var made = new (GpuMesh, float)[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            var g = Upload(levels[i].mesh);
            // The full shape's bounds replace the level's own, so code reading centre and size
            // gets the same values whichever level is drawn.
            g.centre = full.centre;
            g.size = full.size;
            made[i] = (g, levels[i].maxPixels);
        }
        full.coarser = made;
    }

    /// <summary>
    /// The copy of a shape to draw at <paramref name="pixelRadius"/> on screen: a coarser one of a
    /// round shape when it is small enough that the difference does not show, else the shape itself.
    /// </summary>
    public GpuMesh Detail(GpuMesh full, float pixelRadius)
    {
        var levels = full.coarser;
        if (levels == null) return full;
        // The first limit that is not below the radius wins, so levels must run from the smallest
        // limit up: with limits of 10 and 30 pixels, a radius of 20 takes the second and 31 the
        // full shape.
        foreach (var (mesh, maxPixels) in levels)
            if (pixelRadius <= maxPixels) return mesh;
        return full;
    }

    public GpuMesh Get(MeshRenderer r)
    {
        if (r.mesh == MeshKind.Custom)
        {
            var m = r.customMesh;
            // Without a vertex or one whole triangle there is nothing to upload, so callers must
            // accept null.
            if (m == null || m.vertices.Length == 0 || m.triangles.Length < 3) return null;
            if (_custom.TryGetValue(m, out var g) && g.version == m.version) return g;
            // A failed lookup leaves g null, so g is set here only when its version is out of
            // date; the old buffers are freed before the new upload replaces them.
            if (g != null) { Raylib.UnloadMesh(g.mesh); _custom.Remove(m); }
            g = Upload(m);
            if (g != null) _custom[m] = g;
            return g;
        }
        return _primitives.TryGetValue(r.mesh, out var p) ? p : null;
    }

    /// <summary>Frees generated meshes that nothing draws any more (called now and then).</summary>
    public void Purge(HashSet<EMesh> inUse)
    {
        _stale.Clear();
        // Keys are gathered first and removed in a second pass, so the dictionary is not changed
        // while it is being enumerated.
        foreach (var m in _custom.Keys) if (!inUse.Contains(m)) _stale.Add(m);
        foreach (var m in _stale) { Raylib.UnloadMesh(_custom[m].mesh); _custom.Remove(m); }
    }

    private static GpuMesh FromRaylib(Raylib_cs.Mesh mesh, bool fitUnit)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var v = new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var c = (min + max) * 0.5f;
        var size = max - min;
        float s = fitUnit ? 1f / MathF.Max(size.X, MathF.Max(size.Y, size.Z)) : 1f;
        // The fixup moves the centre of the bounds to the origin, then scales: with fitUnit,
        // bounds of 0 to 2 on each axis give c = 1 and s = 0.5, so corners land at -0.5 to 0.5.
        // With fitUnit false, s is 1 and only the move remains.
        var g = new GpuMesh
        {
            mesh = mesh,
            fixup = Matrix4x4.CreateTranslation(-c) * Matrix4x4.CreateScale(s),
            size = size * s,
        };
        g.positions = new Vector3[mesh.VertexCount];
        g.normals = new Vector3[mesh.VertexCount];
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // The CPU positions already include the fixup, while the raylib mesh keeps its raw
            // corners. Normals are copied unchanged because a move and an even scale do not turn
            // them.
            g.positions[i] = Vector3.Transform(new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]), g.fixup);
            g.normals[i] = new Vector3(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]);
        }
        // Indices stay null for an unindexed mesh, which MeshBatch takes to mean that every three
        // corners in a row form a triangle.
        if (mesh.Indices != null)
        {
            g.indices = new int[mesh.TriangleCount * 3];
            for (int i = 0; i < g.indices.Length; i++) g.indices[i] = mesh.Indices[i];
        }
        return g;
    }

    /// <summary>Uploads the game's mesh; meshes beyond 16-bit indices are drawn unindexed.</summary>
    private static GpuMesh Upload(EMesh m)
    {
        // Whole triangles only: 7 indices give 2 triangles and the last index is ignored.
        int tris = m.triangles.Length / 3;
        bool indexed = m.vertices.Length <= ushort.MaxValue;
        // Unindexed meshes get one vertex per triangle corner, so 70000 vertices in 100000
        // triangles become 300000.
        int vcount = indexed ? m.vertices.Length : tris * 3;
        var mesh = new Raylib_cs.Mesh { VertexCount = vcount, TriangleCount = tris };
        // These arrays come from raylib's allocator because UnloadMesh frees them along with the
        // GPU buffers.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vcount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vcount * 3 * sizeof(float)));
        // Colours count only when there is one per vertex; hasColors also keeps the mesh out of
        // MeshBatch.
        bool hasColors = m.colors != null && m.colors.Length == m.vertices.Length;
        if (hasColors) mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vcount * 4));
        if (indexed) mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(tris * 3 * sizeof(ushort)));

        var normals = m.normals.Length == m.vertices.Length ? m.normals : ShapeBuilder.FlatNormals(m);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < vcount; i++)
        {
            // Unindexed corners are looked up through the triangle list, which repeats shared
            // vertices.
            int src = indexed ? i : m.triangles[i];
            var v = m.vertices[src];
            var n = normals[src];
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
            mesh.Vertices[i * 3] = v.X; mesh.Vertices[i * 3 + 1] = v.Y; mesh.Vertices[i * 3 + 2] = v.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            if (hasColors)
            {
                var c = RaylibConv.C(m.colors[src]);
                mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
            }
        }
        if (indexed)
            for (int i = 0; i < tris * 3; i++) mesh.Indices[i] = (ushort)m.triangles[i];
        Raylib.UploadMesh(ref mesh, false);
        // The clones keep the CPU data matching this upload if the game edits its arrays later.
        // They hold the shared vertices and triangle list even when the GPU mesh is unindexed.
        return new GpuMesh
        {
            mesh = mesh,
            centre = (min + max) * 0.5f,
            size = max - min,
            flippedWinding = ShapeBuilder.WindsClockwise(m, normals),
            version = m.version,
            hasColors = hasColors,
            positions = (Vector3[])m.vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            indices = (int[])m.triangles.Clone(),
        };
    }

    public void Dispose()
    {
        foreach (var g in _primitives.Values) Raylib.UnloadMesh(g.mesh);
        // Coarser meshes are reachable only through their full shape, so they must be freed before
        // the table is cleared.
        foreach (var g in _primitives.Values)
            foreach (var (coarse, _) in g.coarser ?? []) Raylib.UnloadMesh(coarse.mesh);
        foreach (var g in _custom.Values) Raylib.UnloadMesh(g.mesh);
        _primitives.Clear();
        _custom.Clear();
    }
}
