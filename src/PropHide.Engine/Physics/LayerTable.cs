namespace PropHide.Engine;

/// <summary>
/// The names of one scene's 32 layers. A new table knows only the engine's own layers; the game
/// names the rest when it builds its scene, so two scenes never see each other's names.
/// </summary>
public sealed class LayerTable
{
    public const int Default = 0, TransparentFX = 1, IgnoreRaycast = 2, Water = 4, UI = 5;

    private readonly string[] _names = new string[32];

    public LayerTable()
    {
        _names[Default] = "Default";
        _names[TransparentFX] = "TransparentFX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[Water] = "Water";
        _names[UI] = "UI";
    }

    /// <summary>Names a layer; an empty name frees it.</summary>
    public void SetName(int layer, string name)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        _names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    public string NameOf(int layer) => layer is < 0 or > 31 ? "" : _names[layer] ?? "";

    /// <summary>The layer with that name, or -1 when no layer has it.</summary>
    public int Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public int Mask(ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = Find(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
