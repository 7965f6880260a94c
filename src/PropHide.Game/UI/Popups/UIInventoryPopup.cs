using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Tables;
using PropHide.Game.UI.Shop;

namespace PropHide.Game.UI.Popups;

/// <summary>
/// The collection: every character and hammer of the tables on two tabs, in a scrolling grid
/// (drag, mouse wheel, or the arrow keys with Enter to tap the focused entry and Tab to switch
/// tabs). Opening a tab clears its new-item marks; the entries opened with still show theirs.
/// </summary>
public sealed class UIInventoryPopup : Behaviour
{
    public const int Columns = 3;
    public const float Gap = 22f;

    public UIScrollRect scrollRect;
    public UINode tr_content;
    public UIButton btn_TabCh;
    public UIButton btn_TabHammer;
    public GameObject notiCh;
    public GameObject notiHammer;
    public List<Item_Character> item_Characters = new();
    public List<Item_Hammer> item_Hammers = new();
    public ItemType itemType;

    /// <summary>Tab colours: the open tab's selected colour, the other's disabled one.</summary>
    public Color tabSelected = UIFactory.HeaderColor;
    public Color tabDisabled = UIFactory.Secondary;

    private UIImage _focus;
    private bool _adsPending;

    public bool IsOpen => gameObject.activeSelf;
    public bool IsAdsPending => _adsPending;
    /// <summary>The entry the keyboard is on, or -1 before the first arrow key.</summary>
    public int FocusIndex { get; private set; } = -1;

    public IReadOnlyList<Item_Inventory> Entries => itemType == ItemType.Hammer ? item_Hammers : item_Characters;

    public static UIInventoryPopup Create(Transform parent)
    {
        var window = UIFactory.Popup("UIInventoryPopup", parent, new Vector2(1000, 1600), out var anim);
        var popup = anim.gameObject.AddComponent<UIInventoryPopup>();
        var w = window.transform;
        UIFactory.Header(w, "inventory_title_ui");
        UIFactory.CloseButton(w, popup.Close_OnClick);

        popup.btn_TabCh = Tab(w, "Btn_TabCh", "characters_ui", -232f, popup.TabCh_OnClick, out popup.notiCh);
        popup.btn_TabHammer = Tab(w, "Btn_TabHammer", "hammers_ui", 232f, popup.TabHammer_OnClick, out popup.notiHammer);

        // The grid's window: a mask over a scrolling content node anchored at its top.
        var view = UIFactory.Panel("ScrollView", w, new Color(0.93f, 0.91f, 0.87f), 36f);
        view.GetComponent<UINode>().Stretch(30, 30, 36, 320);
        view.gameObject.AddComponent<UIMask>();
        popup.scrollRect = view.gameObject.AddComponent<UIScrollRect>();
        var content = UIFactory.Node("Content", view.transform);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(0, 0);
        popup.tr_content = content;
        popup.scrollRect.content = content;

        popup._focus = UIFactory.Panel("Focus", content.transform, new Color(1f, 0.6f, 0.2f, 0.01f), 40f);
        popup._focus.borderColor = UIFactory.HeaderColor;
        popup._focus.borderWidth = 10f;
        popup._focus.raycastTarget = false;
        popup._focus.gameObject.SetActive(false);
        anim.gameObject.SetActive(false);
        return popup;
    }

    private static UIButton Tab(Transform w, string name, string key, float x, Action onClick, out GameObject dot)
    {
        var b = UIFactory.LocButton(name, w, key, UIFactory.Grey, onClick, 50f).At(new Vector2(0.5f, 1f), new Vector2(x, -245), new Vector2(440, 120));
        b.GetComponent<UIImage>().cornerRadius = 50f;
        var d = UIFactory.Panel("Noti", b.transform, UIFactory.Red, 22f).At(new Vector2(1f, 1f), new Vector2(-14, -14), new Vector2(44, 44));
        d.borderColor = Color.white;
        d.borderWidth = 4f;
        d.raycastTarget = false;
        dot = d.gameObject;
        return b;
    }

    /// <summary>Shows the popup on a tab (the start screen's two inventory buttons).</summary>
    public void Show(ItemType type)
    {
        gameObject.SetActive(true);
        Open(type);
    }

    public void Open(ItemType type)
    {
        itemType = type;
        PaintTab(btn_TabCh, type == ItemType.Ch);
        PaintTab(btn_TabHammer, type == ItemType.Hammer);
        if (type == ItemType.Hammer) SetItem_Hammer();
        else SetItem_Ch();
        var user = UserDataManager.instance;
        notiCh.SetActive(type != ItemType.Ch && user.ChNotiList.Count > 0);
        notiHammer.SetActive(type != ItemType.Hammer && user.HammerNotiList.Count > 0);
        user.RemoveInvenNoti(type, 0);
        if (UIManager.IsInstance()) UIManager.instance.CheckInventoryNoti();
    }

    // The open tab in the header colour with white letters; the other one light with dark letters,
    // so it reads as the way to the other list and not as switched off.
    private void PaintTab(UIButton tab, bool open)
    {
        var img = tab.GetComponent<UIImage>();
        img.color = open ? tabSelected : tabDisabled;
        img.borderColor = UIFactory.SecondaryEdge;
        img.borderWidth = open ? 0f : 4f;
        var label = tab.GetComponentInChildren<UIText>();
        if (label == null) return;
        label.color = open ? Color.white : UIFactory.Ink;
        label.outlineWidth = open ? 3f : 0f;
    }

    public void SetItem_Ch() => Build(ItemType.Ch);
    public void SetItem_Hammer() => Build(ItemType.Hammer);

    private void Build(ItemType type)
    {
        for (int i = tr_content.transform.childCount - 1; i >= 0; i--)
        {
            var child = tr_content.transform.GetChild(i).gameObject;
            if (child != _focus.gameObject) DestroyImmediate(child);
        }
        item_Characters.Clear();
        item_Hammers.Clear();
        FocusIndex = -1;
        _focus.gameObject.SetActive(false);
        var tables = TableManager.instance;
        int n = 0;
        if (type == ItemType.Ch)
            foreach (var row in tables.ChInfoList) item_Characters.Add(Place(Item_Character.Create(tr_content.transform, row), n++));
        else
            foreach (var row in tables.HammerInfoList) item_Hammers.Add(Place(Item_Hammer.Create(tr_content.transform, row), n++));
        int rows = (n + Columns - 1) / Columns;
        tr_content.sizeDelta = new Vector2(0, rows * (Item_Inventory.CellHeight + Gap) + Gap);
        scrollRect.ScrollTo(0f);
        _focus.transform.SetAsLastSibling();
    }

    private T Place<T>(T entry, int index) where T : Item_Inventory
    {
        entry.popup = this;
        var (x, top) = Cell(index);
        entry.GetComponent<UINode>().Anchor(new Vector2(0.5f, 1f), new Vector2(x, -top - Item_Inventory.CellHeight / 2), new Vector2(Item_Inventory.CellWidth, Item_Inventory.CellHeight));
        return entry;
    }

    /// <summary>A cell's centre x and its top, in content units from the content's top.</summary>
    private static (float x, float top) Cell(int index)
    {
        int col = index % Columns, row = index / Columns;
        float x = (col - (Columns - 1) / 2f) * (Item_Inventory.CellWidth + Gap);
        return (x, Gap + row * (Item_Inventory.CellHeight + Gap));
    }

    public void RefeshCh() { foreach (var e in item_Characters) e.Refresh(); }
    public void RefeshHammer() { foreach (var e in item_Hammers) e.Refresh(); }

    /// <summary>Re-evaluates the entries of the open tab.</summary>
    public void RefreshOpenList()
    {
        if (itemType == ItemType.Hammer) RefeshHammer();
        else RefeshCh();
    }

    /// <summary>The start screen's dots are the manager's; the popup has nothing more to check.</summary>
    public void CheckInventoryNoti() { }

    public void SetAdsPending(bool pending) => _adsPending = pending;

    public void TabCh_OnClick()
    {
        UIFactory.ButtonSound();
        if (itemType != ItemType.Ch) Open(ItemType.Ch);
    }

    public void TabHammer_OnClick()
    {
        UIFactory.ButtonSound();
        if (itemType != ItemType.Hammer) Open(ItemType.Hammer);
    }

    public void Close_OnClick()
    {
        UIFactory.ButtonSound();
        Hide();
    }

    public void Hide()
    {
        gameObject.SetActive(false);
        if (UIManager.IsInstance()) UIManager.instance.RefreshInventoryButtons();
    }

    /// <summary>Back key: closes the popup when it is open.</summary>
    public bool OnBackKey()
    {
        if (!IsOpen) return false;
        Hide();
        return true;
    }

    // ---- keyboard -------------------------------------------------------------------------------

    protected internal override void Update()
    {
        if (UIManager.IsInstance() && UIManager.instance.Screen != "inventory") return;
        if (Input.GetKeyDown(KeyCode.Tab))
        {
            if (itemType == ItemType.Ch) TabHammer_OnClick();
            else TabCh_OnClick();
            return;
        }
        int move = 0;
        if (Input.GetKeyDown(KeyCode.LeftArrow)) move = -1;
        else if (Input.GetKeyDown(KeyCode.RightArrow)) move = 1;
        else if (Input.GetKeyDown(KeyCode.UpArrow)) move = -Columns;
        else if (Input.GetKeyDown(KeyCode.DownArrow)) move = Columns;
        if (move != 0) MoveFocus(move);
        if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)) && FocusIndex >= 0) PressFocused();
    }

    /// <summary>Moves the keyboard focus by that many entries, starting from the worn one, and scrolls it into view.</summary>
    public void MoveFocus(int delta)
    {
        var list = Entries;
        if (list.Count == 0) return;
        int at = FocusIndex;
        if (at < 0)
        {
            at = 0;
            for (int i = 0; i < list.Count; i++) if (list[i].IsEquipped) at = i;
        }
        else at = Math.Clamp(at + delta, 0, list.Count - 1);
        FocusIndex = at;
        var (x, top) = Cell(at);
        var node = _focus.GetComponent<UINode>();
        node.Anchor(new Vector2(0.5f, 1f), new Vector2(x, -top - Item_Inventory.CellHeight / 2), new Vector2(Item_Inventory.CellWidth + 16, Item_Inventory.CellHeight + 16));
        _focus.gameObject.SetActive(true);
        ScrollIntoView(at);
    }

    /// <summary>Scrolls the entry fully into view; true when the grid had to move.</summary>
    public bool ScrollIntoView(int index)
    {
        float before = scrollRect.Position;
        var (_, top) = Cell(index);
        scrollRect.EnsureVisible(top - Gap, top + Item_Inventory.CellHeight + Gap);
        return MathF.Abs(scrollRect.Position - before) > 0.5f;
    }

    /// <summary>Enter on the focused entry: the price button it shows, else the entry itself.</summary>
    public void PressFocused()
    {
        var list = Entries;
        if (FocusIndex < 0 || FocusIndex >= list.Count) return;
        var e = list[FocusIndex];
        if (e.btn_PriceGold.activeSelf) e.BuyGold_OnClick();
        else if (e.btn_PriceAds.activeSelf) e.BuyAds_OnClick();
        else e.Select_OnClick();
    }
}
