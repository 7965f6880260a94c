using PropHide.Engine;

namespace PropHide.Desktop;

/// <summary>Kinds of drawing in a window frame, as the render benchmark times them one at a time.</summary>
[Flags]
internal enum DrawPart
{
    None = 0,
    /// <summary>The merged meshes of still shapes.</summary>
    World = 1 << 0,
    /// <summary>Moving or changing shapes on the actors' layers (characters, disguises, hammers).</summary>
    Actors = 1 << 1,
    /// <summary>Moving or changing shapes on the items' layers (coins, keys, pickups).</summary>
    Items = 1 << 2,
    /// <summary>Tall scenery drawn see-through because it stands between the eye and the player.</summary>
    Faded = 1 << 3,
    Outlines = 1 << 4,
    Shadows = 1 << 5,
    /// <summary>Shapes on the effects' layers (sight ranges, rings, bursts).</summary>
    Effects = 1 << 6,
    /// <summary>Any other shape not merged this frame (scenery that has just moved or changed).</summary>
    Scenery = 1 << 7,
    /// <summary>Markers over the world (name tags, arrows to things off screen).</summary>
    Markers = 1 << 8,
    /// <summary>Pictures, panels and shapes of the screens (everything of the UI but its text).</summary>
    Panels = 1 << 9,
    Text = 1 << 10,
    /// <summary>The advert banner's canvas.</summary>
    Banner = 1 << 11,
    /// <summary>Coarser copies of small round shapes (left out: every shape is drawn at full detail).</summary>
    CoarseShapes = 1 << 12,
}

/// <summary>
/// What a window frame leaves undrawn (the render benchmark's per-kind timing). The game never
/// sets one; the renderers ask only when one is set, so the ordinary frame pays nothing for it.
/// Everything is still gathered, merged and cached as usual, so only the drawing itself goes.
/// </summary>
internal sealed class DrawFilter
{
    public DrawPart Skip;
    /// <summary>Layers whose shapes count as <see cref="DrawPart.Actors"/>, items, effects.</summary>
    public int ActorLayers, ItemLayers, EffectLayers;
    /// <summary>Which part a UI object's subtree is (markers, banner), or None to look further down.</summary>
    public Func<GameObject, DrawPart> UIPartOf;

    public bool Skips(DrawPart part) => (Skip & part) != 0;

    /// <summary>The part a 3D shape not merged this frame belongs to.</summary>
    public DrawPart PartOf(GameObject go, bool faded)
    {
        if (faded) return DrawPart.Faded;
        int bit = 1 << go.layer;
        if ((ActorLayers & bit) != 0) return DrawPart.Actors;
        if ((ItemLayers & bit) != 0) return DrawPart.Items;
        if ((EffectLayers & bit) != 0) return DrawPart.Effects;
        return DrawPart.Scenery;
    }
}
