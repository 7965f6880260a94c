using System.Numerics;
using Raylib_cs;
using PropHide.Engine;
using Color = PropHide.Engine.Color;
using static PropHide.Desktop.RaylibConv;

namespace PropHide.Desktop;

/// <summary>
/// Small shapes go through rlgl's vertex batch, already placed in the world on the CPU, so a
/// stage of a few hundred parts costs a few draw calls. Every triangle is emitted counter-
/// clockwise as GL expects (the mirror and negative scales are undone here), so the batch draws
/// with ordinary back-face culling; an outline shell is emitted the other way round.
/// </summary>
internal sealed class MeshBatch
{
    /// <summary>
    /// Meshes with more triangle corners than this are drawn directly: pushing a corner costs a
    /// few native calls, so only boxes, coins, cones and the like are cheaper batched.
    /// </summary>
    public const int MaxVertices = 240;

    public int Triangles { get; private set; }

    public void BeginFrame() => Triangles = 0;

    public static bool Fits(GpuMesh g) => g.positions != null && g.TriangleVertexCount <= MaxVertices;

    public void Push(in RenderItem it, Color color, float flat, bool shell, Matrix4x4? inflate)
    {
        var g = it.gpu;
        var m = (inflate ?? Matrix4x4.Identity) * it.world * Mirror;
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        bool reverse = (m.GetDeterminant() < 0f) ^ g.flippedWinding ^ shell;
        var c = C(color);
        int count = g.TriangleVertexCount;
        Rlgl.CheckRenderBatchLimit(count);
        Rlgl.Begin(DrawModeTriangles);
        for (int t = 0; t + 2 < count; t += 3)
        {
            Emit(g, t, m, nm, c, flat);
            if (reverse) { Emit(g, t + 2, m, nm, c, flat); Emit(g, t + 1, m, nm, c, flat); }
            else { Emit(g, t + 1, m, nm, c, flat); Emit(g, t + 2, m, nm, c, flat); }
        }
        Rlgl.End();
        Triangles += count / 3;
    }

    private const int DrawModeTriangles = 4;

    private static void Emit(GpuMesh g, int corner, in Matrix4x4 m, in Matrix4x4 nm, Raylib_cs.Color c, float flat)
    {
        int i = g.indices != null ? g.indices[corner] : corner;
        var p = Vector3.Transform(g.positions[i], m);
        var n = Vector3.TransformNormal(g.normals[i], nm);
        float len = n.Length();
        if (len > 1e-8f) n /= len;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(flat, 0f);
        Rlgl.Normal3f(n.X, n.Y, n.Z);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
