using System.Numerics;
using PropHide.Engine;

namespace PropHide.Desktop;

/// <summary>One renderer as this frame draws it.</summary>
internal struct RenderItem
{
    public MeshRenderer renderer;
    public GpuMesh gpu;
    public Matrix4x4 world;
    public Color color;
    public float distance;
    /// <summary>World-space bounds, worked out once when the item is made.</summary>
    public Vector3 min, max;

    public readonly (Vector3 min, Vector3 max) Bounds() => (min, max);

    /// <summary>World-space bounds of the shape (the corners of its box carried through the placement).</summary>
    public static (Vector3 min, Vector3 max) BoundsOf(GpuMesh gpu, in Matrix4x4 world)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var h = gpu.size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var corner = gpu.centre + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var w = Vector3.Transform(corner, world);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }
}
