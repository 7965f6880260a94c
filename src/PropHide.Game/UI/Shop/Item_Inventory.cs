/*
 * Draws one inventory entry and handles equipping and buying it, for characters and hammers alike.
 * A subclass supplies the item type, picture path and row; Build creates the widgets and Show
 * picks which are visible from the row and UserDataManager. Taps arrive at Select_OnClick,
 * BuyGold_OnClick or BuyAds_OnClick, and purchases and debug taps end in Grant. Changes go to the
 * saved data first, and then the popup's RefreshOpenList is called, so the refresh has to come
 * last.
 */
using System.Globalization;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;
using PropHide.Game.UI.Popups;

namespace PropHide.Game.UI.Shop;

/// <summary>What an inventory entry needs of a character or hammer row.</summary>
public readonly record struct InventoryRow(int id, string name, string image, int getType, PriceType priceType, int price);

/// <summary>
/// One entry of the inventory grid, a character or a hammer: its picture in colour or as a
/// black silhouette, one of three frames (equipped, owned, locked), a gold or advert price
/// button and a new-item dot. Tapping an owned entry equips it; the price buttons buy it.
/// The entry holds nothing but its row: every display is worked out again from the saved data.
/// </summary>
public abstract class Item_Inventory : Behaviour
{
    public UIImage picture;
    public UIImage silhouette;
    public GameObject btn_PriceGold;
    public UIText text_PriceGold;
    public GameObject btn_PriceAds;
    public GameObject bg_Select;
    public GameObject bg_Available;
    public GameObject bg_Unavailable;
    public GameObject noti;
    /// <summary>The popup whose list a change refreshes.</summary>
    public UIInventoryPopup popup;

    protected abstract ItemType Type { get; }
    protected abstract InventoryRow Row { get; }
    protected abstract string PicturePath { get; }

    public int Id => Row.id;
    /// <summary>
    /// Ownership, reward step and equipped state are asked of the saved data on each read, so they
    /// can change in the middle of a method, as they do in Grant.
    /// </summary>
    public bool IsOwned => Type == ItemType.Ch ? User.IsHaveCh(Row.id) : User.IsHaveHammer(Row.id);
    public bool IsMaxStep => Type == ItemType.Ch ? User.IsMaxStepCh(Row.id) : User.IsMaxStepHammer(Row.id);
    public bool IsEquipped => (Type == ItemType.Ch ? User.EquipChId : User.EquipHammerId) == Row.id;
    public bool IsColour => picture != null && picture.gameObject.activeSelf;

    private static UserDataManager User => UserDataManager.instance;
    private List<int> NotiList => Type == ItemType.Ch ? User.ChNotiList : User.HammerNotiList;

    /// <summary>Shows the row as the saved data has it.</summary>
    protected void Show()
    {
        var row = Row;
        // Everything optional is switched off first, because the rules below only switch things
        // on.
        bg_Select.SetActive(false);
        bg_Available.SetActive(false);
        bg_Unavailable.SetActive(false);
        var sprite = Resources.Load<Sprite>(string.Format(CultureInfo.InvariantCulture, PicturePath, row.image));
        // With no sprite loaded, both images keep what they had, which on a new entry is Build's
        // portrait.
        if (sprite != null)
        {
            picture.sprite = sprite;
            silhouette.sprite = sprite;
            silhouette.color = Color.black;
        }
        picture.gameObject.SetActive(false);
        btn_PriceGold.SetActive(false);
        btn_PriceAds.SetActive(false);
        noti.SetActive(false);

        bool owned = IsOwned, maxStep = IsMaxStep, unlocked = false;
        // The colour picture shows for getType 1, an owned item or one on the max-step list. Being
        // on that list also marks it unlocked, which leads to a price instead of a frame.
        if (row.getType == 1 || owned || maxStep)
        {
            picture.gameObject.SetActive(true);
            if (maxStep)
            {
                noti.SetActive(NotiList.Contains(row.id));
                unlocked = true;
            }
        }
        // For getType 3 the picture is in colour even when unowned, and the price shows until the
        // item is owned. By contrast, an unowned getType 2 row off the max-step list gets the
        // silhouette and no price.
        if (row.getType == 3)
        {
            picture.gameObject.SetActive(true);
            if (owned && !unlocked) FrameRule(owned);
            else PriceRule();
        }
        else if (!unlocked) FrameRule(owned);
        else PriceRule();
        // The black copy is what shows while the colour picture is hidden.
        silhouette.gameObject.SetActive(!picture.gameObject.activeSelf);
    }

    private void FrameRule(bool owned)
    {
        // Equipped wins over owned, so exactly one of the three frames is lit.
        if (IsEquipped) bg_Select.SetActive(true);
        else if (owned || Row.getType == 1) bg_Available.SetActive(true);
        else bg_Unavailable.SetActive(true);
    }

    private void PriceRule()
    {
        var row = Row;
        // The two price buttons share one place, so at most one is shown; another price type shows
        // neither, only the unavailable frame.
        if (row.priceType == PriceType.Ads) btn_PriceAds.SetActive(true);
        else if (row.priceType == PriceType.Gold)
        {
            btn_PriceGold.SetActive(true);
            // Invariant culture fixes the separator: 12500 reads "12,500" in any language.
            text_PriceGold.text = string.Format(CultureInfo.InvariantCulture, "{0:n0}", row.price);
        }
        bg_Unavailable.SetActive(true);
    }

    public void Refresh() => Show();

    /// <summary>A tap on the entry: equips it when it is usable and not already worn.</summary>
    public void Select_OnClick()
    {
        if (IsDebug) { SetDebugMode(); return; }
        // An item already worn is left alone; getType 1 can be equipped without being owned.
        if (IsEquipped || !(IsOwned || Row.getType == 1)) return;
        UIFactory.ButtonSound();
        User.EquipItem(Type, Row.id);
        Equipped();
        popup?.RefreshOpenList();
    }

    public void BuyGold_OnClick()
    {
        UIFactory.ButtonSound();
        if (IsDebug) { SetDebugMode(); return; }
        var row = Row;
        // A getType 2 row can be bought only while it is on the max-step list.
        if (row.getType == 2 && !IsMaxStep) return;
        if (IsOwned || row.getType == 1)
        {
            if (Type == ItemType.Hammer) popup?.RefreshOpenList();
            return;
        }
        // Gold equal to the price is enough: 500 held for a price of 500 leaves 0.
        if (User.Gold < row.price)
        {
            UIManager.instance.SetErrorPopup(ErrorType.Gold);
            return;
        }
        // Paid before Grant, which itself charges nothing because debug taps use it too.
        User.UseGold(row.price);
        Grant();
    }

    public void BuyAds_OnClick()
    {
        UIFactory.ButtonSound();
        if (IsDebug) { SetDebugMode(); return; }
        if (IsOwned || Row.getType != 3)
        {
            if (Type == ItemType.Hammer) popup?.RefreshOpenList();
            return;
        }
        // The flag lives on the popup rather than on the entry, so one request holds back advert
        // purchases from the popup's other entries as well.
        if (popup != null && popup.IsAdsPending) return;
        // Raised before the request, so a callback that arrives straight away still clears it
        // last.
        popup?.SetAdsPending(true);
        UIManager.instance.RequestRewardAd(Type == ItemType.Ch ? AdsType.RvCharacterGet : AdsType.RvHammerGet, result =>
        {
            Log.Info("BuyAds_OnClick ShowRewardAd result : " + result);
            // Lowered whatever the result, so a failed or cancelled advert does not block the next
            // try.
            popup?.SetAdsPending(false);
            // The entry may have been destroyed while the advert ran; it then grants nothing.
            if (result != AdResult.Completed || IsDestroyed) return;
            Grant();
        });
    }

    /// <summary>Debug mode: every tap gives the item for nothing.</summary>
    public void SetDebugMode() => Grant();

    /// <summary>Owned, off the reward-step list, worn, and the list shown again.</summary>
    private void Grant()
    {
        var row = Row;
        if (Type == ItemType.Ch) User.AddCharacter(row.id);
        else User.AddHammer(row.id);
        // Must come before the refresh: while the item is still on the max-step list, Show would
        // offer its price even though it is owned.
        User.RemoveMaxStep(Type, row.id);
        // A debug tap can grant the item already worn, in which case the stage's character is not
        // changed again.
        if (!IsEquipped)
        {
            User.EquipItem(Type, row.id);
            Equipped();
        }
        popup?.RefreshOpenList();
    }

    /// <summary>A new character is worn at once by the actor waiting in the stage.</summary>
    private void Equipped()
    {
        // Hammers need nothing from the stage here.
        if (Type != ItemType.Ch) return;
        // Checks that a stage manager exists before asking for it, since the inventory may be open
        // with no stage.
        var stage = StageManager.IsInstance() ? StageManager.instance.CurrentStage : null;
        if (stage != null && !stage.IsDestroyed) stage.ChangeCharacter();
    }

    private static bool IsDebug => GameManager.IsInstance() && GameManager.instance.IsDebugMode;

    // ---- building -----------------------------------------------------------------------------

    public const float CellWidth = 290f;
    public const float CellHeight = 350f;

    /// <summary>Builds an entry's widgets under a new node; the caller fills the row.</summary>
    protected static T Build<T>(Transform parent, string name) where T : Item_Inventory, new()
    {
        // Nearly transparent, with the visible look coming from the children. Their raycastTarget
        // is off where they only decorate, so a tap on them reaches this button.
        var root = UIFactory.Button(name, parent, null, new Color(1f, 1f, 1f, 0.001f), null);
        var entry = root.gameObject.AddComponent<T>();
        root.onClick.AddListener(entry.Select_OnClick);
        var t = root.transform;
        // Frames are created before the pictures, which puts them earlier among the siblings. All
        // three start active until Show picks one.
        entry.bg_Unavailable = Frame(t, "Bg_Unavailable", new Color(0.86f, 0.86f, 0.9f), new Color(0.7f, 0.7f, 0.78f));
        entry.bg_Available = Frame(t, "Bg_Available", new Color(1f, 1f, 1f), new Color(0.55f, 0.78f, 1f));
        entry.bg_Select = Frame(t, "Bg_Select", new Color(0.85f, 1f, 0.85f), UIFactory.Green);
        var check = UIFactory.Panel("Check", entry.bg_Select.transform, UIFactory.Green, 30f).At(new Vector2(1f, 1f), new Vector2(-36, -36), new Vector2(60, 60));
        check.raycastTarget = false;
        UIFactory.Icon("Icon", check.transform, "check", Color.white).Fill(10);

        // Silhouette and picture get the same anchor and size, so swapping one for the other does
        // not move the portrait.
        entry.silhouette = UIFactory.Panel("Silhouette", t, Color.black);
        entry.silhouette.raycastTarget = false;
        entry.silhouette.preserveAspect = true;
        entry.silhouette.sprite = new Sprite { name = "portrait", icon = "portrait" };
        entry.silhouette.GetComponent<UINode>().Anchor(new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(220, 220));
        entry.picture = UIFactory.Panel("Picture", t, Color.white);
        entry.picture.raycastTarget = false;
        entry.picture.preserveAspect = true;
        entry.picture.sprite = new Sprite { name = "portrait", icon = "portrait" };
        entry.picture.GetComponent<UINode>().Anchor(new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(220, 220));

        // The price button takes its own taps, so buying does not go through the root's
        // Select_OnClick.
        var gold = UIFactory.Button("Btn_PriceGold", t, null, UIFactory.Gold, entry.BuyGold_OnClick).At(new Vector2(0.5f, 0f), new Vector2(0, 58), new Vector2(250, 82));
        gold.GetComponent<UIImage>().cornerRadius = 40f;
        UIFactory.Icon("Coin", gold.transform, "coin", Color.white).At(new Vector2(0f, 0.5f), new Vector2(44, 0), new Vector2(56, 56));
        entry.text_PriceGold = UIFactory.Text("Price", gold.transform, "0", 44f, Color.white);
        entry.text_PriceGold.GetComponent<UINode>().Stretch(78, 14, 4, 4);
        entry.text_PriceGold.bold = true;
        entry.text_PriceGold.outlineColor = new Color(0.55f, 0.35f, 0f, 0.8f);
        entry.text_PriceGold.outlineWidth = 3f;
        entry.btn_PriceGold = gold.gameObject;

        var ads = UIFactory.Button("Btn_PriceAds", t, null, UIFactory.Purple, entry.BuyAds_OnClick).At(new Vector2(0.5f, 0f), new Vector2(0, 58), new Vector2(250, 82));
        ads.GetComponent<UIImage>().cornerRadius = 40f;
        UIFactory.Icon("Ad", ads.transform, "video", Color.white).At(new Vector2(0f, 0.5f), new Vector2(44, 0), new Vector2(56, 56));
        var label = UIFactory.LocText("Label", ads.transform, "free_ui", 42f, Color.white);
        label.GetComponent<UINode>().Stretch(78, 14, 4, 4);
        label.bold = true;
        entry.btn_PriceAds = ads.gameObject;

        var dot = UIFactory.Panel("Noti", t, UIFactory.Red, 22f).At(new Vector2(0f, 1f), new Vector2(30, -30), new Vector2(44, 44));
        dot.borderColor = Color.white;
        dot.borderWidth = 4f;
        dot.raycastTarget = false;
        entry.noti = dot.gameObject;
        return entry;
    }

    /// <summary>
    /// Makes one of the three backgrounds, inset by 8 so that its border stays inside the cell.
    /// </summary>
    private static GameObject Frame(Transform parent, string name, Color fill, Color border)
    {
        var f = UIFactory.Panel(name, parent, fill, 36f).Fill(8);
        f.borderColor = border;
        f.borderWidth = 8f;
        f.raycastTarget = false;
        return f.gameObject;
    }
}
