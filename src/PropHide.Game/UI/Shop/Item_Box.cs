using System.Globalization;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Tables;
using PropHide.Game.UI.Popups;

namespace PropHide.Game.UI.Shop;

/// <summary>
/// One key box in the grid: a closed box until a key opens it, then what it held: gold that
/// flies to the counter, or a character or hammer that is now owned. A box beyond the drawn
/// contents (no item prize was left to hide) opens empty.
/// </summary>
public sealed class Item_Box : Behaviour
{
    public const int GoldIcons = 10;
    /// <summary>How far the coins burst out of the box before they swoop to the counter, in canvas units.</summary>
    public const float BurstSpread = 1.5f * UIDropItems.DropSpreadUnit;

    public GameObject box;
    public GameObject gold;
    public GameObject character;
    public GameObject hammer;
    public GameObject empty;
    public UIText text_Gold;
    public UIImage image_Character;
    public UIImage image_Hammer;
    public bool isOpen;
    public int boxIndex;
    public UIKeyBoxOpenPopup popup;

    private static readonly Color Closed = new(0.55f, 0.33f, 0.18f);
    private static readonly Color Opened = new(1f, 0.93f, 0.78f);
    private UIImage _back;
    private ClipPlayer _pop;
    public const string OpenClip = "UI_KeyBox_Open_01";

    public static Item_Box Create(Transform parent, UIKeyBoxOpenPopup popup, int index)
    {
        var button = UIFactory.Button("Item_Box" + index, parent, null, Closed, null);
        var b = button.gameObject.AddComponent<Item_Box>();
        button.onClick.AddListener(b.Open_OnClick);
        b.popup = popup;
        b.boxIndex = index;
        b._back = button.GetComponent<UIImage>();
        b._back.cornerRadius = 40f;
        b._back.borderColor = new Color(0.35f, 0.2f, 0.1f);
        b._back.borderWidth = 6f;
        var t = button.transform;
        b.box = UIFactory.Icon("Box", t, "box", Color.white).Fill(30).gameObject;
        b.gold = UIFactory.Node("Gold", t).Stretch().gameObject;
        UIFactory.Icon("Coin", b.gold.transform, "coin", Color.white).At(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(120, 120));
        b.text_Gold = UIFactory.Text("Text_Gold", b.gold.transform, "+0", 56f, new Color(0.75f, 0.45f, 0.02f)).KeepRoom(16);
        b.text_Gold.bold = true;
        b.text_Gold.outlineColor = Color.white;
        b.text_Gold.outlineWidth = 4f;
        b.text_Gold.At(new Vector2(0.5f, 0f), new Vector2(0, 45), new Vector2(240, 70));
        b.character = UIFactory.Node("Character", t).Stretch().gameObject;
        b.image_Character = UIFactory.Panel("Image_Character", b.character.transform, Color.white).Fill(18);
        b.image_Character.raycastTarget = false;
        b.hammer = UIFactory.Node("Hammer", t).Stretch().gameObject;
        b.image_Hammer = UIFactory.Panel("Image_Hammer", b.hammer.transform, Color.white).Fill(18);
        b.image_Hammer.raycastTarget = false;
        b.empty = UIFactory.Icon("Empty", t, "box", new Color(0.5f, 0.45f, 0.4f, 0.35f)).Fill(50).gameObject;
        // The box bursts open: a quick swell and settle.
        b._pop = button.gameObject.AddComponent<ClipPlayer>();
        b._pop.AddClip(new AnimationClip(OpenClip, 0.35f, false,
            new[] { new ClipTrack("", PoseProperty.Scale, Curve.KeysEased(Ease.Back, 0f, 0.8f, 0.18f, 1.14f, 0.35f, 1f)) }));
        // Bound while the box stands at rest, so its first opening builds nothing.
        b._pop.BindAll();
        return b;
    }

    /// <summary>Closed again, at its place in the grid.</summary>
    public void Init(int index)
    {
        boxIndex = index;
        isOpen = false;
        box.SetActive(true);
        gold.SetActive(false);
        character.SetActive(false);
        hammer.SetActive(false);
        empty.SetActive(false);
        if (_back != null) _back.color = Closed;
    }

    public void Open_OnClick()
    {
        // A tap before the contents are drawn would spend a key on nothing.
        if (popup == null || !popup.IsDealt || popup.OpenKeyCount <= 0 || isOpen) return;
        isOpen = true;
        box.SetActive(false);
        if (_back != null) _back.color = Opened;
        SoundManager.instance?.Play(SoundType.Item_Key);
        _pop?.Play(OpenClip);
        popup.OpenBox();
        var infos = popup.BoxItemInfos;
        if (boxIndex < 0 || boxIndex >= infos.Count)
        {
            empty.SetActive(true);
            return;
        }
        Reveal(infos[boxIndex]);
    }

    private void Reveal(BoxItemInfo info)
    {
        var user = UserDataManager.instance;
        var tables = TableManager.instance;
        switch (info.itemType)
        {
            case ItemType.Hammer:
                var h = tables.GetHammerInfo(info.count);
                if (h != null) image_Hammer.sprite = Resources.Load<Sprite>(h.PicturePath());
                hammer.SetActive(true);
                user.AddHammer(info.count);
                user.RemoveMaxStep(ItemType.Hammer, info.count);
                break;
            case ItemType.Ch:
                var c = tables.GetChInfo(info.count);
                if (c != null) image_Character.sprite = Resources.Load<Sprite>(c.PicturePath());
                character.SetActive(true);
                user.AddCharacter(info.count);
                user.RemoveMaxStep(ItemType.Ch, info.count);
                break;
            case ItemType.Gold:
                // "+{gold}", written into the text's own buffer.
                Span<char> chars = stackalloc char[16];
                chars[0] = '+';
                info.count.TryFormat(chars[1..], out int n, default, CultureInfo.InvariantCulture);
                text_Gold.SetText(chars[..(n + 1)]);
                gold.SetActive(true);
                var from = new Vector3(GetComponent<UINode>().CanvasRect.center, 0f);
                for (int i = 0; i < GoldIcons; i++)
                {
                    var via = from + new Vector3(GameRng.Range(-BurstSpread, BurstSpread), GameRng.Range(-BurstSpread, BurstSpread), 0f);
                    UIManager.instance.DropItem(ItemType.Gold, from, via, UIDropItems.DropShare(info.count, GoldIcons, i), i, true);
                }
                break;
        }
    }
}
