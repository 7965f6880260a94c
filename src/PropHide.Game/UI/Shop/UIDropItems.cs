using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Audio;
using PropHide.Game.Core;

namespace PropHide.Game.UI.Shop;

/// <summary>
/// The flying gold and key icons that carry every reward to its counter, from a pool that
/// grows when it runs dry, and the burst that pays the clear gold again.
/// </summary>
public sealed class UIDropItems
{
    public const int InitialDropItems = 25;
    /// <summary>Canvas units per unit of the reward burst's spread (the icons scatter about 2.5 of these).</summary>
    public const float DropSpreadUnit = 100f;
    public const float DropSpread = 2.5f;

    private readonly UIManager _ui;
    private readonly List<Item_Drop> _idle = new();

    /// <summary>Builds the icons' layer on the main canvas.</summary>
    public UIDropItems(UIManager ui, Transform canvas)
    {
        _ui = ui;
        Root = UIFactory.Node("Items", canvas).Stretch().transform;
    }

    /// <summary>The layer the icons fly on (raised over everything once the screens are built).</summary>
    public Transform Root { get; }

    /// <summary>Idle icons in the pool.</summary>
    public IReadOnlyList<Item_Drop> Idle => _idle;

    /// <summary>One icon's share of a burst: icon 0 also carries the remainder, so the shares sum to the total.</summary>
    public static int DropShare(int total, int count, int index)
    {
        if (count <= 0) return 0;
        int each = total / count;
        return index == 0 ? each + total % count : each;
    }

    /// <summary>How many icons a reward burst flies: 3 per multiplier step plus 10, or 10 without the advert.</summary>
    public static int RewardDropCount(bool showAds, int multiplier) => showAds ? 3 * multiplier + 10 : 10;

    public void Fill()
    {
        for (int i = 0; i < InitialDropItems; i++) Create();
    }

    /// <summary>Pays the clear gold again (multiplied with the advert) as a burst of icons from a canvas point.</summary>
    public void AddRewardGold(Vector3 position, bool showAds)
    {
        var clear = _ui.Clear;
        if (clear.IsGoldPaid) return;
        clear.IsGoldPaid = true;
        SoundManager.instance.Play(SoundType.GetGoldAds);
        var gm = GameManager.instance;
        int gold = gm.ClearGoldValue + (clear.IsPerfect ? gm.PerfectClearGoldValue : 0);
        int count = RewardDropCount(showAds, gm.AddGoldDoubleValue);
        if (showAds) gold *= gm.AddGoldDoubleValue;
        for (int i = 0; i < count; i++)
        {
            var second = position + new Vector3(GameRng.Range(-DropSpread, DropSpread) * DropSpreadUnit,
                GameRng.Range(-DropSpread, DropSpread) * DropSpreadUnit, 0f);
            DropItem(ItemType.Gold, position, second, DropShare(gold, count, i), i, true);
        }
    }

    /// <summary>Flies one icon: from the first point through the second to its counter, crediting it on arrival.</summary>
    public void DropItem(ItemType type, Vector3 startPosition_01, Vector3 startPosition_02, int addGold, int index, bool isUI)
    {
        if (_idle.Count == 0) Create();
        var item = _idle[0];
        _idle.RemoveAt(0);
        var keys = _ui.Hud.Keys;
        Vector2 end = type switch
        {
            ItemType.Gold => UIManager.CanvasPoint(_ui.m_trGold),
            ItemType.Key => UIManager.CanvasPoint(keys[Math.Clamp(GameManager.instance.Key, 0, keys.Count - 1)].transform.parent),
            _ => Vector2.Zero,
        };
        item.Show(type, startPosition_01, startPosition_02, new Vector3(end, 0f), addGold, index, isUI);
    }

    public void ReturnDropItem(Item_Drop item)
    {
        if (item == null || IsIdle(item)) return;
        item.gameObject.SetActive(false);
        _idle.Add(item);
    }

    // By reference, walked by hand: the list's own search makes its comparer the first time it is asked.
    private bool IsIdle(Item_Drop item)
    {
        for (int i = 0; i < _idle.Count; i++)
            if (ReferenceEquals(_idle[i], item)) return true;
        return false;
    }

    private void Create()
    {
        var item = Item_Drop.Create(Root, _ui.m_canvas.GetComponent<UICanvas>());
        item.gameObject.SetActive(false);
        _idle.Add(item);
    }
}
