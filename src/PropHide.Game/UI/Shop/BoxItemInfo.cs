using PropHide.Game.Core;

namespace PropHide.Game.UI.Shop;

/// <summary>What one key box holds: gold (count is the amount) or a character or hammer (count is its id).</summary>
public sealed record BoxItemInfo(ItemType itemType, int count);
