namespace PropHide.Engine;

/// <summary>
/// A 32-bit set of layers. The name lookups read the current scene's <see cref="LayerTable"/>;
/// with no scene they know only the engine's own layers.
/// </summary>
public struct LayerMask
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public bool Contains(int layer) => layer >= 0 && layer < 32 && (value & (1 << layer)) != 0;

    // Never named, so it stays the engine's layers only.
    private static readonly LayerTable s_engineLayers = new();

    private static LayerTable Table => Scene.Current?.Layers ?? s_engineLayers;

    /// <summary>Names a layer of the current scene; an empty name frees it.</summary>
    public static void SetLayerName(int layer, string name)
    {
        var scene = Scene.Current ?? throw new InvalidOperationException("Layers are named in a scene: there is no current scene.");
        scene.Layers.SetName(layer, name);
    }

    public static string LayerToName(int layer) => Table.NameOf(layer);

    /// <summary>The layer with that name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => Table.Find(name);

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> names) => Table.Mask(names);

    public override string ToString() => $"LayerMask(0x{value:X8})";
}
