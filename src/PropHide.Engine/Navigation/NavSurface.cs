namespace PropHide.Engine;

/// <summary>
/// Owns the navigation grid of a level. Put one on the level's root with the floor rectangles;
/// while it is enabled it is the grid every NavAgent of its scene walks on (the one enabled
/// last wins). The grid is cut lazily on first use, when the level's colliders all exist, and
/// can be cut again with Rebuild.
/// </summary>
public sealed class NavSurface : Behaviour
{
    public NavGridSettings settings = new();
    public readonly List<FloorRect> floors = new();
    private NavGrid _grid;

    public NavGrid grid => _grid ??= NavGrid.Build(floors, gameObject.scene.Physics, settings);

    public NavGrid Rebuild() { _grid = null; return grid; }

    // Every agent asks for it every frame: kept at a numbered place of the scene as well as by type.
    private static readonly int s_slot = Scene.NewSlot();

    /// <summary>The surface agents of that scene use, or null.</summary>
    public static NavSurface ActiveIn(Scene scene)
        => scene?.Slot(s_slot) is NavSurface s && s.isActiveAndEnabled ? s : null;

    /// <summary>The grid of the current scene's active surface, or null.</summary>
    public static NavGrid CurrentGrid => ActiveIn(Scene.Current)?.grid;

    protected internal override void OnEnable()
    {
        gameObject.scene.Singletons[typeof(NavSurface)] = this;
        gameObject.scene.SetSlot(s_slot, this);
    }

    protected internal override void OnDisable()
    {
        var s = gameObject.scene;
        if (s.Singletons.TryGetValue(typeof(NavSurface), out var o) && o == this) s.Singletons.Remove(typeof(NavSurface));
        if (s.Slot(s_slot) == this) s.SetSlot(s_slot, null);
    }
}
