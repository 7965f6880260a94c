namespace PropHide.Engine;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A text drawn inside its node's rectangle.</summary>
public sealed class UIText : Component
{
    public string text = "";
    public float fontSize = 48f;
    public Color color = Color.white;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;
    /// <summary>A dark rim around the letters keeps numbers readable over the 3D scene.</summary>
    public Color outlineColor = new(0, 0, 0, 0.6f);
    public float outlineWidth = 2f;
    /// <summary>Shrink the text to fit the rectangle instead of overflowing it.</summary>
    public bool shrinkToFit = true;
}
