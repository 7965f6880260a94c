/*
 * Binds the shared inventory entry to a character row: Create builds the widgets through
 * Item_Inventory, then SetInfo stores the row and redraws.
 */
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Tables;

namespace PropHide.Game.UI.Shop;

/// <summary>A character of the inventory grid.</summary>
public sealed class Item_Character : Item_Inventory
{
    public TableChInfo chInfo;

    public UIImage image_Ch => picture;
    public UIImage image_ChBg => silhouette;

    protected override ItemType Type => ItemType.Ch;
    protected override string PicturePath => PictureTemplates.CharacterImages + "{0}";
    /// <summary>
    /// Built afresh from chInfo on each read, so SetInfo must have run before anything that uses
    /// Row, such as Show or a tap.
    /// </summary>
    protected override InventoryRow Row => new(chInfo.id, chInfo.name, chInfo.image, chInfo.getType, chInfo.priceType, chInfo.price);

    public static Item_Character Create(Transform parent, TableChInfo row)
    {
        var entry = Build<Item_Character>(parent, "Item_Character_" + row.id);
        entry.SetInfo(row);
        return entry;
    }

    public void SetInfo(TableChInfo row)
    {
        chInfo = row;
        Show();
    }
}
