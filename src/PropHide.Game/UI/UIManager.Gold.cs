using System.Collections;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.UI.Shop;

namespace PropHide.Game.UI;

/// <summary>Multiplied clear gold and the flying gold and key icons that carry every reward to its counter.</summary>
public sealed partial class UIManager
{
    public const int InitialDropItems = 25;
    /// <summary>Canvas units per unit of the reward burst's spread (the icons scatter about 2.5 of these).</summary>
    public const float DropSpreadUnit = 100f;
    public const float DropSpread = 2.5f;

    /// <summary>One icon's share of a burst: icon 0 also carries the remainder, so the shares sum to the total.</summary>
    public static int DropShare(int total, int count, int index)
    {
        if (count <= 0) return 0;
        int each = total / count;
        return index == 0 ? each + total % count : each;
    }

    /// <summary>How many icons a reward burst flies: 3 per multiplier step plus 10, or 10 without the advert.</summary>
    public static int RewardDropCount(bool showAds, int multiplier) => showAds ? 3 * multiplier + 10 : 10;

    /// <summary>The multiplier shown on the clear screen, set by the sweeping needle's keys.</summary>
    public void GoldMultiplier(int x)
    {
        GameManager.instance.GoldDoubleValue = x;
        uiTextManager.SetClearMultiplierValue(x);
    }

    /// <summary>True while the multiplied-gold advert is out: Next, Replay and the back key wait for its answer.</summary>
    public bool IsAddGoldPending => Clear.IsAddGoldPending;

    /// <summary>The multiplied-gold advert of the clear screen.</summary>
    public void ClearAddGoldReward_OnClick() => Clear.AddGold_OnClick();

    /// <summary>Pays the clear gold again (multiplied with the advert) as a burst of icons from a canvas point.</summary>
    public void AddRewardGold(Vector3 position, bool showAds)
    {
        if (Clear.IsGoldPaid) return;
        Clear.IsGoldPaid = true;
        SoundManager.instance.Play(SoundType.GetGoldAds);
        var gm = GameManager.instance;
        int gold = gm.ClearGoldValue + (Clear.IsPerfect ? gm.PerfectClearGoldValue : 0);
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
        if (m_dropItemList.Count == 0) CreateDropItem();
        var item = m_dropItemList[0];
        m_dropItemList.RemoveAt(0);
        Vector2 end = type switch
        {
            ItemType.Gold => CanvasPoint(m_trGold),
            ItemType.Key => CanvasPoint(m_onKeys[Math.Clamp(GameManager.instance.Key, 0, m_onKeys.Count - 1)].transform.parent),
            _ => Vector2.Zero,
        };
        item.Show(type, startPosition_01, startPosition_02, new Vector3(end, 0f), addGold, index, isUI);
    }

    public void ReturnDropItem(Item_Drop item)
    {
        if (item == null || m_dropItemList.Contains(item)) return;
        item.gameObject.SetActive(false);
        m_dropItemList.Add(item);
    }

    /// <summary>Idle icons in the pool (for the HUD's looks and tests).</summary>
    public int IdleDropItems => m_dropItemList.Count;

    private void CreateDropItem()
    {
        var item = Item_Drop.Create(m_trItem, m_canvas.GetComponent<UICanvas>());
        item.gameObject.SetActive(false);
        m_dropItemList.Add(item);
    }

    internal static Vector2 CanvasPoint(Transform t)
    {
        var node = t?.GetComponent<UINode>();
        return node != null ? node.CanvasRect.center : Vector2.Zero;
    }
}
