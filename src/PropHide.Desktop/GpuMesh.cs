using System.Numerics;
using Raylib_cs;

namespace PropHide.Desktop;

/// <summary>
/// A mesh uploaded to the GPU with what the renderer needs to place it: a fix-up matrix that
/// brings raylib's shape to the game's unit shape, its size and centre after that, and whether
/// its triangles wind the other way round from raylib's own shapes.
/// </summary>
internal sealed class GpuMesh
{
    public Mesh mesh;
    public Matrix4x4 fixup = Matrix4x4.Identity;
    public Vector3 centre;
    public Vector3 size = Vector3.One;
    public bool flippedWinding;
    public int version;
    /// <summary>Corners carry colours of their own (drawn directly: the batch colours by material only).</summary>
    public bool hasColors;
    /// <summary>Coarser copies for when it is small on screen, coarsest first, each with the largest radius in pixels it is drawn at.</summary>
    public (GpuMesh mesh, float maxPixels)[] coarser;

    // A CPU copy in the game's unit shape (fix-up applied) for the batched path: one draw call
    // for many small shapes instead of one each.
    public Vector3[] positions;
    public Vector3[] normals;
    public int[] indices;
    public int TriangleVertexCount => indices?.Length ?? positions?.Length ?? 0;
}
