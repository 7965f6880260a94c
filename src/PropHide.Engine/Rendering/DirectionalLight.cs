namespace PropHide.Engine;

/// <summary>The sun: shines along its object's forward direction.</summary>
public sealed class DirectionalLight : Component
{
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Light that reaches surfaces facing away from the sun (0..1).</summary>
    public float ambient = 0.45f;
}
