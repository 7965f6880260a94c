using System.Numerics;

namespace PropHide.Engine;

/// <summary>Built-in shapes. Cube, sphere, capsule and cone are centred on the origin with unit size; a cylinder too.</summary>
public enum MeshKind { None = 0, Cube, Sphere, Cylinder, Capsule, Cone, Plane, Quad, Torus, Custom }

/// <summary>A generated triangle mesh (for shapes the primitives do not cover).</summary>
public sealed class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public int[] triangles = Array.Empty<int>();
    public Color[] colors;
    /// <summary>Bumped when the arrays change so a renderer re-uploads them.</summary>
    public int version;
}
