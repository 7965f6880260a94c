namespace PropHide.Engine;

/// <summary>Draws a coloured rim around its object's meshes while enabled.</summary>
public sealed class Outline : Behaviour
{
    public Color OutlineColor = new(1f, 0.85f, 0.1f);
    public float OutlineWidth = 4f;
}
