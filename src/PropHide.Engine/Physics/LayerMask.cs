namespace PropHide.Engine;

/// <summary>
/// A 32-bit set of layers. Layer names come from one table shared by the whole game: the fixed
/// engine layers plus the ones the game names (see <see cref="SetLayerName"/>).
/// </summary>
public struct LayerMask
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public bool Contains(int layer) => layer >= 0 && layer < 32 && (value & (1 << layer)) != 0;

    private static readonly object s_gate = new();
    private static readonly string[] s_names = DefaultNames();

    /// <summary>The layers a new game starts with: the engine's own and the stage layers the game uses.</summary>
    private static string[] DefaultNames()
    {
        var n = new string[32];
        n[0] = "Default"; n[1] = "TransparentFX"; n[2] = "Ignore Raycast"; n[4] = "Water"; n[5] = "UI";
        n[8] = "Ground"; n[9] = "Wall"; n[10] = "Player"; n[11] = "Structure"; n[12] = "Item";
        n[13] = "Hammer"; n[14] = "Effect";
        return n;
    }

    /// <summary>Names a layer (content may add its own); an empty name frees it.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        lock (s_gate) s_names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    public static string LayerToName(int layer)
    {
        if (layer < 0 || layer > 31) return "";
        lock (s_gate) return s_names[layer] ?? "";
    }

    /// <summary>The layer with that name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (s_gate)
            for (int i = 0; i < 32; i++)
                if (s_names[i] == name) return i;
        return -1;
    }

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        if (names == null) return 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public override string ToString() => $"LayerMask(0x{value:X8})";
}
