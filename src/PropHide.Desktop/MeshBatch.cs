using System.Numerics;
using Raylib_cs;
using PropHide.Engine;
using Color = PropHide.Engine.Color;
using static PropHide.Desktop.RaylibConv;

namespace PropHide.Desktop;

/// <summary>
/// Shapes that move or fade are placed in the world on the CPU and written, one after another,
/// into a vertex buffer that goes out in a single draw call. Under software GL every draw call
/// costs far more than transforming a few hundred corners, so a character of twenty parts and a
/// dozen spinning coins cost one call instead of forty. Every triangle is written counter-
/// clockwise as GL expects (the mirror and negative scales are undone here), so the batch draws
/// with ordinary back-face culling; an outline shell is written the other way round. Shapes keep
/// the order they were pushed in, so see-through ones still blend far to near.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>Corners one buffer holds (16-bit indices).</summary>
    private const int MaxVertices = 65535;
    private const int MaxIndices = MaxVertices * 3;
    private const int MaxBuffers = 32;

    private readonly List<Raylib_cs.Mesh> _buffers = new();
    private int _used;
    private Raylib_cs.Mesh _current;
    private bool _open;
    private int _vertices, _indices;

    public int DrawCalls { get; private set; }

    /// <summary>Shapes it can take: a CPU copy, colour from the material only, and few enough corners.</summary>
    public static bool Fits(GpuMesh g) => g.positions != null && !g.hasColors && g.positions.Length <= MaxVertices &&
                                          g.TriangleVertexCount <= MaxIndices;

    /// <summary>A new frame: every buffer may be written again (the last frame has reached the screen).</summary>
    public void BeginFrame()
    {
        _used = 0;
        _open = false;
        _vertices = _indices = 0;
        DrawCalls = 0;
    }

    public void Push(in RenderItem it, Color color, float flat, bool shell, Matrix4x4? inflate, in Raylib_cs.Material material)
    {
        var g = it.gpu;
        int nv = g.positions.Length, ni = g.TriangleVertexCount / 3 * 3;
        if (ni == 0) return;
        if (!_open || _vertices + nv > MaxVertices || _indices + ni > MaxIndices)
        {
            Draw(material);
            Open();
        }
        var m = (inflate ?? Matrix4x4.Identity) * it.world * Mirror;
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        bool reverse = (m.GetDeterminant() < 0f) ^ g.flippedWinding ^ shell;
        var c = C(color);
        float* pos = _current.Vertices + _vertices * 3;
        float* nor = _current.Normals + _vertices * 3;
        float* tex = _current.TexCoords + _vertices * 2;
        byte* col = _current.Colors + _vertices * 4;
        var positions = g.positions;
        var normals = g.normals;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = Vector3.Transform(positions[i], m);
            var n = Vector3.TransformNormal(normals[i], nm);
            float len = n.Length();
            if (len > 1e-8f) n /= len;
            pos[0] = p.X; pos[1] = p.Y; pos[2] = p.Z; pos += 3;
            nor[0] = n.X; nor[1] = n.Y; nor[2] = n.Z; nor += 3;
            tex[0] = flat; tex[1] = 0f; tex += 2;
            col[0] = c.R; col[1] = c.G; col[2] = c.B; col[3] = c.A; col += 4;
        }
        ushort* idx = _current.Indices + _indices;
        int baseV = _vertices;
        int second = reverse ? 2 : 1, third = reverse ? 1 : 2;
        var indices = g.indices;
        for (int t = 0; t < ni; t += 3)
        {
            if (indices != null)
            {
                idx[0] = (ushort)(baseV + indices[t]);
                idx[1] = (ushort)(baseV + indices[t + second]);
                idx[2] = (ushort)(baseV + indices[t + third]);
            }
            else
            {
                idx[0] = (ushort)(baseV + t);
                idx[1] = (ushort)(baseV + t + second);
                idx[2] = (ushort)(baseV + t + third);
            }
            idx += 3;
        }
        _vertices += nv;
        _indices += ni;
    }

    /// <summary>Sends what was pushed since the last draw, through the batch material (its shader bound).</summary>
    public void Draw(in Raylib_cs.Material material)
    {
        if (!_open || _indices == 0) return;
        var mesh = _current;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, _vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, _vertices * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, _vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, _vertices * 4, 0);
        Raylib.UpdateMeshBuffer(mesh, IndexBuffer, mesh.Indices, _indices * sizeof(ushort), 0);
        mesh.VertexCount = _vertices;
        mesh.TriangleCount = _indices / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        DrawCalls++;
        // The next shapes go into another buffer: this one stays untouched until the frame is shown.
        _open = false;
        _vertices = _indices = 0;
    }

    /// <summary>raylib keeps a mesh's indices in its seventh buffer.</summary>
    private const int IndexBuffer = 6;

    private void Open()
    {
        // Past the cap buffers are written again at once: GL then waits for the draw that read them.
        if (_used == MaxBuffers) _used = 0;
        if (_used == _buffers.Count) _buffers.Add(Allocate());
        _current = _buffers[_used++];
        _open = true;
        _vertices = _indices = 0;
    }

    private static Raylib_cs.Mesh Allocate()
    {
        var mesh = new Raylib_cs.Mesh { VertexCount = MaxVertices, TriangleCount = MaxIndices / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(MaxVertices * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(MaxVertices * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(MaxVertices * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(MaxVertices * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(MaxIndices * sizeof(ushort)));
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _buffers) Raylib.UnloadMesh(m);
        _buffers.Clear();
    }
}
