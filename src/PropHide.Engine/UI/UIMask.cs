namespace PropHide.Engine;

/// <summary>Clips the node's children to its rectangle, for drawing and for the pointer (scroll views).</summary>
public sealed class UIMask : Component
{
}
