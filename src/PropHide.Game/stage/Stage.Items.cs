using System.Collections;
using PropHide.Engine;

namespace PropHide.Game;

/// <summary>
/// The pickups that appear during play (speed-up, hammer time, key) at the designer's spots,
/// never twice in a row at the same spot, and the coins turning into gold bars near the end.
/// </summary>
public partial class Stage
{
    public const string SpeedUpItemPath = "Prefab/Item/Item_SpeedUp";
    public const string HammerItemPath = "Prefab/Item/Item_HammerTime";
    public const string KeyItemPath = "Prefab/Item/Item_Key";

    private enum ItemKind { SpeedUp, Hammer, Key }

    public void ItemSpeedUpShow() => StartRoutine(ItemAppear(ItemKind.SpeedUp));

    public void ItemHammerTimeShow() => StartRoutine(ItemAppear(ItemKind.Hammer));

    public void ItemKeyShow() => StartRoutine(ItemAppear(ItemKind.Key));

    private IEnumerator ItemAppear(ItemKind kind)
    {
        var sm = StageManager.instance;
        float wait = kind switch { ItemKind.SpeedUp => sm.ItemSpeedUpWaitTime, ItemKind.Hammer => sm.ItemHammerWaitTime, _ => sm.ItemKeyWaitTime };
        yield return Wait.Seconds(wait);
        var spots = kind switch { ItemKind.SpeedUp => m_itemSpeedUpPos, ItemKind.Hammer => m_itemHammerPos, _ => m_itemKeyPos };
        if (spots.Count == 0 || isStagePlayEnd) yield break;
        int last = kind switch { ItemKind.SpeedUp => speedUpPosIndex, ItemKind.Hammer => hammerPosIndex, _ => keyPosIndex };
        int index = NextSpot(spots.Count, last);
        string path = kind switch { ItemKind.SpeedUp => SpeedUpItemPath, ItemKind.Hammer => HammerItemPath, _ => KeyItemPath };
        var template = Resources.Load(path);
        if (template == null || spots[index] == null)
        {
            Log.Error($"Stage: item {path} could not be placed");
            yield break;
        }
        var item = Instantiate(template, spots[index].position, System.Numerics.Quaternion.Identity, transform);
        switch (kind)
        {
            case ItemKind.SpeedUp: speedUpPosIndex = index; speedUpItem = item; break;
            case ItemKind.Hammer: hammerPosIndex = index; hammerItem = item; break;
            default: keyPosIndex = index; keyItem = item; break;
        }
    }

    /// <summary>
    /// A uniform spot other than the last one. With a single spot there is nothing else to
    /// choose, so it is used again rather than drawing forever.
    /// </summary>
    internal static int NextSpot(int count, int last)
    {
        if (count <= 1) return 0;
        if (last < 0 || last >= count) return GameRng.Range(0, count - 1);
        // Skip over the last spot: uniform over the other count - 1 spots with one draw.
        int index = GameRng.Range(0, count - 2);
        return index >= last ? index + 1 : index;
    }

    /// <summary>Near the end of a hider's clock the coins fly off and the gold bars appear (once).</summary>
    public void ShowGoldBar()
    {
        if (isShowGoldBar) return;
        isShowGoldBar = true;
        foreach (var go in GameObject.FindGameObjectsWithTag("Gold"))
            go.GetComponent<Item_Gold>()?.GoldOff();
        if (!GameManager.instance.IsCPICamera) m_itemGoldBarGroup?.SetActive(true);
    }
}
