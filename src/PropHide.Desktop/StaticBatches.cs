using System.Numerics;
using Raylib_cs;
using PropHide.Engine;
using EColor = PropHide.Engine.Color;
using static PropHide.Desktop.RaylibConv;

namespace PropHide.Desktop;

/// <summary>
/// Opaque shapes that have not moved or changed colour for a while (floors, walls, furniture,
/// props standing still) are merged, already placed in the world, into one mesh per floor area.
/// A stage of several hundred parts then costs a handful of draw calls, and software GL does
/// not redo their vertices through the driver every frame. Anything that moves, fades, hides
/// or disappears leaves its area's mesh at once, and the area is rebuilt.
/// </summary>
internal sealed unsafe class StaticBatches : IDisposable
{
    /// <summary>Frames a shape must stay the same before it is merged.</summary>
    private const int StableFrames = 20;
    /// <summary>Width of one merged area in world units: small enough that most of them fall off screen.</summary>
    private const float CellSize = 8f;

    internal sealed class Entry
    {
        public RenderItem item;
        public float flat;
        public int stable, seen;
        public Chunk chunk;
    }

    internal sealed class Chunk
    {
        public readonly List<Entry> members = new();
        public readonly List<Raylib_cs.Mesh> meshes = new();
        public bool dirty;
        public Vector3 min, max;
        public float distance;
    }

    private readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int, int), Chunk> _chunks = new();
    private readonly List<MeshRenderer> _gone = new();
    private readonly List<Chunk> _visible = new();
    private int _frame;
    private static readonly Comparison<Chunk> NearFirst = (a, b) => a.distance.CompareTo(b.distance);

    public int MergedCount { get; private set; }

    public void BeginFrame() => _frame++;

    /// <summary>Registers an opaque shape for this frame; true when a merged mesh draws it.</summary>
    public bool Take(in RenderItem it, float flat)
    {
        if (!_entries.TryGetValue(it.renderer, out var e))
        {
            e = new Entry { item = it, flat = flat, seen = _frame };
            _entries[it.renderer] = e;
            return false;
        }
        e.seen = _frame;
        bool same = ReferenceEquals(e.item.gpu, it.gpu) && e.item.gpu.version == it.gpu.version && e.flat == flat &&
                    e.item.world == it.world && Same(e.item.color, it.color);
        if (!same)
        {
            Leave(e);
            e.item = it;
            e.flat = flat;
            e.stable = 0;
            return false;
        }
        if (e.chunk != null) return true;
        if (++e.stable < StableFrames) return false;
        var (min, max) = it.Bounds();
        var centre = (min + max) * 0.5f;
        var key = ((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
        if (!_chunks.TryGetValue(key, out var c)) _chunks[key] = c = new Chunk();
        c.members.Add(e);
        c.dirty = true;
        e.chunk = c;
        return true;
    }

    /// <summary>Drops shapes not drawn this frame and rebuilds the areas that changed.</summary>
    public void EndGather()
    {
        _gone.Clear();
        foreach (var (r, e) in _entries)
            if (e.seen != _frame) { Leave(e); _gone.Add(r); }
        foreach (var r in _gone) _entries.Remove(r);
        MergedCount = 0;
        foreach (var c in _chunks.Values)
        {
            if (c.dirty) Rebuild(c);
            MergedCount += c.members.Count;
        }
    }

    /// <summary>The merged areas the camera can see, nearest first (so hidden pixels are not shaded).</summary>
    public List<Chunk> Visible(in Frustum frustum, Vector3 eye)
    {
        _visible.Clear();
        foreach (var c in _chunks.Values)
        {
            if (c.meshes.Count == 0 || !frustum.Sees(c.min, c.max)) continue;
            c.distance = Vector3.DistanceSquared(Vector3.Clamp(eye, c.min, c.max), eye);
            _visible.Add(c);
        }
        _visible.Sort(NearFirst);
        return _visible;
    }

    private static bool Same(EColor a, EColor b) => a.r == b.r && a.g == b.g && a.b == b.b && a.a == b.a;

    private static void Leave(Entry e)
    {
        if (e.chunk == null) return;
        e.chunk.members.Remove(e);
        e.chunk.dirty = true;
        e.chunk = null;
        e.stable = 0;
    }

    /// <summary>Indexed meshes of at most this many corners (16-bit indices).</summary>
    private const int MaxMeshVertices = 65535;

    private static void Rebuild(Chunk c)
    {
        c.dirty = false;
        Unload(c);
        c.min = new Vector3(float.MaxValue);
        c.max = new Vector3(float.MinValue);
        int first = 0;
        while (first < c.members.Count)
        {
            // As many members as fit one mesh's indices.
            int last = first, verts = 0, corners = 0;
            while (last < c.members.Count)
            {
                var g = c.members[last].item.gpu;
                int nv = g.positions.Length, nc = g.TriangleVertexCount / 3 * 3;
                if (verts + nv > MaxMeshVertices && last > first) break;
                verts += nv; corners += nc; last++;
            }
            if (verts <= MaxMeshVertices && corners > 0) c.meshes.Add(Build(c, first, last, verts, corners));
            first = last;
        }
        // Bounds were gathered in the mirrored frame; keep them in the game's.
        (c.min.Z, c.max.Z) = (-c.max.Z, -c.min.Z);
    }

    private static Raylib_cs.Mesh Build(Chunk c, int first, int last, int verts, int corners)
    {
        var mesh = new Raylib_cs.Mesh { VertexCount = verts, TriangleCount = corners / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(verts * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(verts * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(verts * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(verts * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(corners * sizeof(ushort)));
        int v = 0, k = 0;
        for (int j = first; j < last; j++)
        {
            var e = c.members[j];
            var g = e.item.gpu;
            // Same placement as the per-frame batch: into the mirrored frame, wound for back-face culling.
            var m = e.item.world * Mirror;
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            bool reverse = (m.GetDeterminant() < 0f) ^ g.flippedWinding;
            var col = C(e.item.color);
            int baseV = v;
            for (int i = 0; i < g.positions.Length; i++, v++)
            {
                var p = Vector3.Transform(g.positions[i], m);
                var n = Vector3.TransformNormal(g.normals[i], nm);
                float len = n.Length();
                if (len > 1e-8f) n /= len;
                c.min = Vector3.Min(c.min, p);
                c.max = Vector3.Max(c.max, p);
                mesh.Vertices[v * 3] = p.X; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.Z;
                mesh.Normals[v * 3] = n.X; mesh.Normals[v * 3 + 1] = n.Y; mesh.Normals[v * 3 + 2] = n.Z;
                mesh.TexCoords[v * 2] = e.flat; mesh.TexCoords[v * 2 + 1] = 0f;
                mesh.Colors[v * 4] = col.R; mesh.Colors[v * 4 + 1] = col.G; mesh.Colors[v * 4 + 2] = col.B; mesh.Colors[v * 4 + 3] = col.A;
            }
            int count = g.TriangleVertexCount / 3 * 3;
            for (int t = 0; t < count; t += 3)
            {
                mesh.Indices[k++] = (ushort)(baseV + Corner(g, t));
                mesh.Indices[k++] = (ushort)(baseV + Corner(g, reverse ? t + 2 : t + 1));
                mesh.Indices[k++] = (ushort)(baseV + Corner(g, reverse ? t + 1 : t + 2));
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static int Corner(GpuMesh g, int corner) => g.indices != null ? g.indices[corner] : corner;

    private static void Unload(Chunk c)
    {
        foreach (var m in c.meshes) Raylib.UnloadMesh(m);
        c.meshes.Clear();
    }

    /// <summary>Forgets everything (a new scene).</summary>
    public void Clear()
    {
        foreach (var c in _chunks.Values) Unload(c);
        _chunks.Clear();
        _entries.Clear();
    }

    public void Dispose() => Clear();
}
