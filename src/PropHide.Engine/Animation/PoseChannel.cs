namespace PropHide.Engine;

/// <summary>
/// What a channel moves, as an offset from the joint's rest pose: rotation in degrees about a
/// local axis, position in local units, or a scale factor (1 = rest).
/// </summary>
public enum PoseProperty { RotX, RotY, RotZ, PosX, PosY, PosZ, ScaleX, ScaleY, ScaleZ, Scale }

/// <summary>One curve driving one property of one named joint ("" is the node the player sits on).</summary>
public sealed record PoseChannel(string joint, PoseProperty property, Curve curve)
{
    private static readonly Dictionary<string, PoseProperty> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["rotX"] = PoseProperty.RotX, ["rotY"] = PoseProperty.RotY, ["rotZ"] = PoseProperty.RotZ,
        ["posX"] = PoseProperty.PosX, ["posY"] = PoseProperty.PosY, ["posZ"] = PoseProperty.PosZ,
        ["scaleX"] = PoseProperty.ScaleX, ["scaleY"] = PoseProperty.ScaleY, ["scaleZ"] = PoseProperty.ScaleZ,
        ["scale"] = PoseProperty.Scale,
    };

    public static bool TryParseProperty(string text, out PoseProperty p) => Names.TryGetValue(text ?? "", out p);

    public static IEnumerable<string> PropertyNames => Names.Keys;
}
