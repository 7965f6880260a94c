namespace PropHide.Engine;

/// <summary>
/// A picture by name: an image file in the content folder, or a portrait the renderer draws of a
/// template (characters and hammers are pictured from their models), or a plain colour swatch.
/// </summary>
public sealed class Sprite
{
    public string name;
    public string file;
    public Template portraitOf;
    public Color tint = Color.white;
    /// <summary>An icon the renderer draws from simple shapes ("coin", "key", "lock", ...).</summary>
    public string icon;

    public override string ToString() => name;
}
