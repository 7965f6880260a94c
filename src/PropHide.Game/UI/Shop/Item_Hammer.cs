/*
 * Binds the shared inventory entry to a hammer row: Create builds the widgets through
 * Item_Inventory, then SetInfo stores the row and redraws.
 */
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Tables;

namespace PropHide.Game.UI.Shop;

/// <summary>A hammer of the inventory grid.</summary>
public sealed class Item_Hammer : Item_Inventory
{
    public TableHammerInfo hammerInfo;

    public UIImage image_Hammer => picture;
    public UIImage image_HammerBg => silhouette;

    protected override ItemType Type => ItemType.Hammer;
    protected override string PicturePath => PictureTemplates.HammerImages + "{0}";
    /// <summary>
    /// Built afresh from hammerInfo on each read, so SetInfo must have run before anything that
    /// uses Row, such as Show or a tap.
    /// </summary>
    protected override InventoryRow Row => new(hammerInfo.id, hammerInfo.name, hammerInfo.image, hammerInfo.getType, hammerInfo.priceType, hammerInfo.price);

    public static Item_Hammer Create(Transform parent, TableHammerInfo row)
    {
        var entry = Build<Item_Hammer>(parent, "Item_Hammer_" + row.id);
        entry.SetInfo(row);
        return entry;
    }

    public void SetInfo(TableHammerInfo row)
    {
        hammerInfo = row;
        Show();
    }
}
