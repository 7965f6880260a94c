/*
 * Keeps a surface's shading state: a kind, a main colour in its own field, and two tables of
 * further colours and numbers by property name. The colour methods send the main name to the
 * field, so access by name and by field sees one value.
 */
namespace PropHide.Engine;

/// <summary>How a surface is shaded: normally, see-through (alpha-blended), or highlighted through walls.</summary>
public enum ShaderKind { Normal = 0, Transparent = 1, Occluded = 2, Unlit = 3 }

/// <summary>A surface's shader kind and its named colours ("_Color" is the main colour) and numbers.</summary>
public sealed class Material
{
    public const string MainColor = "_Color";
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public string name = "Material";
    public ShaderKind shader = ShaderKind.Normal;
    public Color color = Color.white;

    public Material() { }
    public Material(Color c, ShaderKind kind = ShaderKind.Normal) { color = c; shader = kind; }

    /// <summary>
    /// Entries are copied into this instance's own dictionaries, so a later set on either material
    /// leaves the other unchanged.
    /// </summary>
    public Material(Material other)
    {
        name = other.name;
        shader = other.shader;
        color = other.color;
        foreach (var p in other._colors) _colors[p.Key] = p.Value;
        foreach (var p in other._floats) _floats[p.Key] = p.Value;
    }

    public void SetColor(string property, Color c)
    {
        if (property == MainColor) color = c;
        else _colors[property] = c;
    }

    /// <summary>
    /// An unset name gives Color.clear, just as a stored clear colour would; HasColor tells them
    /// apart.
    /// </summary>
    public Color GetColor(string property)
        => property == MainColor ? color : _colors.TryGetValue(property, out var c) ? c : Color.clear;

    public bool HasColor(string property) => property == MainColor || _colors.ContainsKey(property);

    public void SetFloat(string property, float v) => _floats[property] = v;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;
}
