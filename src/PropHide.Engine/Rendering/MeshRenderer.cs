namespace PropHide.Engine;

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    public MeshKind mesh = MeshKind.Cube;
    public Mesh customMesh;
    public bool enabled = true;
    public bool castShadows = true;
    private Material _material = new();

    /// <summary>This renderer's own material (each renderer has its own copy).</summary>
    public Material material { get => _material; set => _material = value ?? new Material(); }

    public MeshRenderer() { }

    public bool isVisible => enabled && !IsDestroyed && gameObject.activeInHierarchy;
}
