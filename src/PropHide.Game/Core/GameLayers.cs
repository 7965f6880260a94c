using PropHide.Engine;

namespace PropHide.Game.Core;

/// <summary>
/// The layers the game puts its objects on, beside the engine's own. They are named in each
/// scene the game builds, so content files and tools can use the names.
/// </summary>
public static class GameLayers
{
    public const int Ground = 8, Wall = 9, Player = 10, Structure = 11, Item = 12, Hammer = 13, Effect = 14;
    public const int UI = LayerTable.UI;

    public const int PlayerMask = 1 << Player, StructureMask = 1 << Structure, UIMask = 1 << UI;
    /// <summary>What actors look for: the other actors and the props they may be disguised as.</summary>
    public const int SightTargets = PlayerMask | StructureMask;
    /// <summary>What blocks an actor's sight.</summary>
    public const int SightBlockers = (1 << LayerTable.Default) | (1 << Wall);

    private static readonly (int layer, string name)[] Names =
    {
        (Ground, "Ground"), (Wall, "Wall"), (Player, "Player"), (Structure, "Structure"),
        (Item, "Item"), (Hammer, "Hammer"), (Effect, "Effect"),
    };

    public static void Name(Scene scene)
    {
        foreach (var (layer, name) in Names) scene.Layers.SetName(layer, name);
    }
}
