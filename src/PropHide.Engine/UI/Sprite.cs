namespace PropHide.Engine;

/// <summary>
/// A picture by name: an image file in the content folder, or a portrait the renderer draws of a
/// template (pictured from its model), pixels made at run time, or
/// a plain colour swatch.
/// </summary>
public sealed class Sprite
{
    public string name;
    public string file;
    public Template portraitOf;
    public Color tint = Color.white;
    /// <summary>An icon the renderer draws from simple shapes ("coin", "key", "lock", ...).</summary>
    public string icon;
    /// <summary>Pixels the game made at run time (a downloaded banner, a video frame).</summary>
    public PixelImage pixels;

    public override string ToString() => name;
}
