using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Items;

namespace PropHide.Game.Stages;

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

    public void ItemSpeedUpShow() => ShowItem(ItemKind.SpeedUp);

    public void ItemHammerTimeShow() => ShowItem(ItemKind.Hammer);

    public void ItemKeyShow() => ShowItem(ItemKind.Key);

    // One reusable wait per kind, so placing a pickup again during play makes no routine garbage;
    // a second request while one still waits keeps both waits, as two routines would.
    private DelayedStep[] _itemTimers;

    private void ShowItem(ItemKind kind)
    {
        _itemTimers ??= new[]
        {
            new DelayedStep(this, () => PlaceItem(ItemKind.SpeedUp)),
            new DelayedStep(this, () => PlaceItem(ItemKind.Hammer)),
            new DelayedStep(this, () => PlaceItem(ItemKind.Key)),
        };
        _itemTimers[(int)kind].StartAfter(ItemWait(kind));
    }

    private float ItemWait(ItemKind kind)
    {
        var sm = StageManager.instance;
        return kind switch { ItemKind.SpeedUp => sm.ItemSpeedUpWaitTime, ItemKind.Hammer => sm.ItemHammerWaitTime, _ => sm.ItemKeyWaitTime };
    }

    private void PlaceItem(ItemKind kind)
    {
        var spots = kind switch { ItemKind.SpeedUp => m_itemSpeedUpPos, ItemKind.Hammer => m_itemHammerPos, _ => m_itemKeyPos };
        if (spots.Count == 0 || isStagePlayEnd) return;
        int last = kind switch { ItemKind.SpeedUp => speedUpPosIndex, ItemKind.Hammer => hammerPosIndex, _ => keyPosIndex };
        int index = NextSpot(spots.Count, last);
        string path = ItemPath(kind);
        var item = TakeIdleItem(kind);
        if (item != null && spots[index] != null)
        {
            item.transform.SetPositionAndRotation(spots[index].position, System.Numerics.Quaternion.Identity);
            item.SetActive(true);
        }
        else
        {
            var template = Resources.Load(path);
            if (template == null || spots[index] == null)
            {
                Log.Error($"Stage: item {path} could not be placed");
                return;
            }
            item = Instantiate(template, spots[index].position, System.Numerics.Quaternion.Identity, transform);
        }
        switch (kind)
        {
            case ItemKind.SpeedUp: speedUpPosIndex = index; speedUpItem = item; break;
            case ItemKind.Hammer: hammerPosIndex = index; hammerItem = item; break;
            default: keyPosIndex = index; keyItem = item; break;
        }
    }

    private static string ItemPath(ItemKind kind) => kind switch { ItemKind.SpeedUp => SpeedUpItemPath, ItemKind.Hammer => HammerItemPath, _ => KeyItemPath };

    // One idle pickup of each kind waits hidden under the stage between appearances, so a
    // pickup taken and placed again during play builds nothing.
    private readonly GameObject[] _idleItems = new GameObject[3];

    /// <summary>
    /// Builds one hidden pickup of each kind the stage has spots for, so even the first
    /// appearance of each during play builds nothing.
    /// </summary>
    internal void PreparePickups()
    {
        for (int k = 0; k < _idleItems.Length; k++)
        {
            var kind = (ItemKind)k;
            var spots = kind switch { ItemKind.SpeedUp => m_itemSpeedUpPos, ItemKind.Hammer => m_itemHammerPos, _ => m_itemKeyPos };
            if (spots.Count == 0 || (_idleItems[k] != null && !_idleItems[k].IsDestroyed)) continue;
            var template = Resources.Load(ItemPath(kind));
            if (template == null) continue; // reported when the stage tries to place it
            var item = Instantiate(template, transform.position, System.Numerics.Quaternion.Identity, transform);
            if (item == null) continue;
            foreach (var player in item.GetComponentsInChildren<ClipPlayer>(true)) player.BindAll();
            item.SetActive(false);
            _idleItems[k] = item;
        }
    }

    private GameObject TakeIdleItem(ItemKind kind)
    {
        var item = _idleItems[(int)kind];
        _idleItems[(int)kind] = null;
        return item != null && !item.IsDestroyed ? item : null;
    }

    /// <summary>
    /// Takes back a pickup at the end of its clip when it is this stage's current one of its
    /// kind; false for any other object (the caller removes it).
    /// </summary>
    internal bool TakeBackItem(ItemPickup pickup)
    {
        var go = pickup.gameObject;
        ItemKind kind;
        if (go == speedUpItem) { kind = ItemKind.SpeedUp; speedUpItem = null; }
        else if (go == hammerItem) { kind = ItemKind.Hammer; hammerItem = null; }
        else if (go == keyItem) { kind = ItemKind.Key; keyItem = null; }
        else return false;
        pickup.ResetForPool();
        go.SetActive(false);
        if (_idleItems[(int)kind] != null && !_idleItems[(int)kind].IsDestroyed) Destroy(_idleItems[(int)kind]);
        _idleItems[(int)kind] = go;
        return true;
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

    /// <summary>
    /// The gold bars wait hidden at rest until they show, and the coins and hammer pickups stand
    /// at rest until taken: binding their clips now keeps their first show or pickup from
    /// building anything in play.
    /// </summary>
    internal void PrepareItemClips()
    {
        if (m_itemGoldBarGroup != null)
            foreach (var player in m_itemGoldBarGroup.GetComponentsInChildren<ClipPlayer>(true)) player.BindAll();
        if (m_itemGroup != null)
            foreach (var player in m_itemGroup.GetComponentsInChildren<ClipPlayer>(true)) player.BindAll();
    }

    // The coins found when the gold bars come, in a list kept for it.
    private readonly List<GameObject> _coins = new(64);

    /// <summary>Near the end of a hider's clock the coins fly off and the gold bars appear (once).</summary>
    public void ShowGoldBar()
    {
        if (isShowGoldBar) return;
        isShowGoldBar = true;
        gameObject.scene.FindWithTag("Gold", _coins);
        foreach (var go in _coins)
            go.GetComponent<Item_Gold>()?.GoldOff();
        _coins.Clear();
        if (!GameManager.instance.IsCPICamera) m_itemGoldBarGroup?.SetActive(true);
    }
}
