namespace PropHide.Engine;

/// <summary>One slice of a <see cref="UIWheel"/>: its colour and its label.</summary>
public sealed record WheelSlice(Color color, string label);

/// <summary>
/// A round board of equal slices drawn in its node's rectangle, turned by its transform's z
/// rotation (positive turns counter-clockwise). Slice 0 starts at the top and the slices follow
/// clockwise, so a turn of i slices (plus a little) brings slice i under a pointer at the top,
/// which the wheel draws fixed over the board.
/// </summary>
public sealed class UIWheel : Component
{
    public readonly List<WheelSlice> slices = new();
    public Color rimColor = new(1f, 1f, 1f, 1f);
    public Color hubColor = new(1f, 0.78f, 0.15f, 1f);
    public Color labelColor = Color.white;
    public Color pointerColor = new(0.93f, 0.33f, 0.3f, 1f);
    public bool showPointer = true;
    /// <summary>Label size in canvas units.</summary>
    public float labelSize = 64f;

    /// <summary>The board's turn in degrees (counter-clockwise), read from the transform.</summary>
    public float Turn => RotateTween.ZAngle(transform.localRotation);
}
