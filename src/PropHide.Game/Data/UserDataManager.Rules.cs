using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.Tables;

namespace PropHide.Game.Data;

// Progression rules. Each operation stores the record it changed at once (handed to the store,
// no forced flush); callers check balances and ownership before calling.
public partial class UserDataManager
{
    // ---- storing the records as they are ----------------------------------------------------

    public void Save() => Store.Store(GameDataKey, userData);
    public void SaveItem() => Store.Store(GameItemDataKey, userItemData);
    public void SaveReward() => Store.Store(GameRewardDataKey, userRewardStepData);
    public void SaveSeekerRv() => Store.Store(SeekerRvDataKey, userSeekerRvData);

    // ---- queries ------------------------------------------------------------------------------

    public bool IsHaveCh(int id) => userItemData.chList.Contains(id);
    public bool IsHaveHammer(int id) => userItemData.hammerList.Contains(id);
    public bool IsMaxStepCh(int id) => userRewardStepData.chMaxStepList.Contains(id);
    public bool IsMaxStepHammer(int id) => userRewardStepData.hammerMaxStepList.Contains(id);

    /// <summary>Index of the reward row to work toward; 0 when no reward remains.</summary>
    public int GetRewardIndex()
    {
        // By index: walking the list through its interface would build an enumerator.
        var rows = RewardRows();
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.itemType == ItemType.Ch && (IsHaveCh(row.id) || IsMaxStepCh(row.id))) continue;
            if (row.itemType == ItemType.Hammer && (IsHaveHammer(row.id) || IsMaxStepHammer(row.id))) continue;
            return row.index;
        }
        return 0;
    }

    /// <summary>The character the seeker offer proposes, or 0. Empties the skip list when every
    /// candidate has been declined, so the offers go round again.</summary>
    public int GetChSeekerRvId()
    {
        int id = FirstSeekerCandidate();
        if (id != 0) return id;
        userSeekerRvData.chSkipList.Clear();
        id = FirstSeekerCandidate();
        if (id != 0) return id; // the emptied list is stored with the next SeekerRvData store
        userSeekerRvData.chSkipList.Clear();
        SaveSeekerRv();
        return 0;
    }

    int FirstSeekerCandidate()
    {
        foreach (var ch in ChRows())
        {
            if (IsHaveCh(ch.id) || userSeekerRvData.chSkipList.Contains(ch.id)) continue;
            if (ch.priceType != PriceType.Ads || ch.getType != 3) continue;
            return ch.id; // a first candidate with id 0 counts as none
        }
        return 0;
    }

    // ---- progress -------------------------------------------------------------------------------

    /// <summary>Called when the player moves on from a cleared stage, before the next one is built.</summary>
    public void SaveStage()
    {
        var sm = StageManager.instance;
        int current = sm != null ? sm.CurrentStageNo : userData.playStage;
        if (userData.allClear == 0 && sm != null && current >= sm.StageListCount)
            userData.allClear = 1;
        userData.playStage = current;
        Save();
    }

    public void SaveKey(int count)
    {
        userData.key = count;
        Save();
    }

    public void UseGold(int useGold)
    {
        userData.gold = SaturatedGold((long)userData.gold - useGold);
        Save();
        RefreshGoldDisplay();
    }

    public void AddGoldDrop(int value)
    {
        userData.gold = SaturatedGold((long)userData.gold + value);
        Save();
        RefreshGoldDisplay();
    }

    /// <summary>Maintenance: one coin's worth of gold.</summary>
    public void AddGold()
    {
        var gm = GameManager.instance;
        userData.gold = SaturatedGold((long)userData.gold + (gm != null ? gm.GetGoldValue : 0));
        Save();
        RefreshGoldDisplay();
    }

    public void SaveUpgrade(UpgradeType type)
    {
        if (type == UpgradeType.Speed) userData.speedLevel++;
        else if (type == UpgradeType.SeekTime) userData.timeLevel++;
        Save();
    }

    public void ResetStageData() { userData.playStage = 0; Save(); }
    public void ResetGoldData() { userData.gold = 0; Save(); }
    public void ResetKeyData() { userData.key = 0; Save(); }

    // ---- items ------------------------------------------------------------------------------------

    public void SaveGetKeyStage(int stage)
    {
        AddUnique(userItemData.getKeyStageList, stage);
        SaveItem();
    }

    public void AddCharacter(int id)
    {
        if (AddUnique(userItemData.chList, id)) SaveItem();
    }

    public void AddHammer(int id)
    {
        if (AddUnique(userItemData.hammerList, id)) SaveItem();
    }

    public void EquipItem(ItemType type, int id)
    {
        if (type == ItemType.Hammer) userItemData.equipHammerId = id;
        else if (type == ItemType.Ch) userItemData.equipChId = id;
        SaveItem();
    }

    public void SaveInvenNoti(ItemType type, int id)
    {
        var list = NotiList(type);
        if (list != null && AddUnique(list, id)) SaveItem();
    }

    /// <summary>Id 0 clears the type's new-item marks; any other id clears that one.</summary>
    public void RemoveInvenNoti(ItemType type, int id)
    {
        var list = NotiList(type);
        if (list == null) return;
        if (id == 0) list.Clear();
        else list.Remove(id);
        SaveItem();
    }

    public void ResetItemData()
    {
        userItemData.equipChId = 1;
        userItemData.equipHammerId = 1;
        userItemData.chList.Clear();
        userItemData.hammerList.Clear();
        SaveItem();
    }

    List<int> NotiList(ItemType type) => type switch
    {
        ItemType.Ch => userItemData.chNotiList,
        ItemType.Hammer => userItemData.hammerNotiList,
        _ => null,
    };

    // ---- reward steps -------------------------------------------------------------------------------

    public void SetRewardStep(int step)
    {
        userRewardStepData.currentStep = step;
        SaveReward();
    }

    public void RemoveRewardStep()
    {
        userRewardStepData.currentStep = 0;
        SaveReward();
    }

    public void AddMaxStep(ItemType type, int id)
    {
        var list = MaxStepList(type);
        if (list != null) AddUnique(list, id);
        SaveReward();
    }

    public void RemoveMaxStep(ItemType type, int id)
    {
        MaxStepList(type)?.Remove(id); // List.Remove takes the first occurrence only
        SaveReward();
    }

    public void ResetRewardData()
    {
        userRewardStepData.index = 1;
        userRewardStepData.currentStep = 0;
        userRewardStepData.chMaxStepList.Clear();
        userRewardStepData.hammerMaxStepList.Clear();
        SaveReward();
    }

    /// <summary>Moves the kept reward cursor past owned rows, starting at row RewardIndex.</summary>
    public void CheckClearRewardStep()
    {
        var rows = RewardRows();
        int start = RewardIndex;
        if (start < 1)
        {
            Log.Warning($"UserDataManager RewardIndex {RewardIndex} is below 1; using 1.");
            start = 1;
        }
        int i = start - 1;
        while (i < rows.Count && IsOwnedReward(rows[i])) i++;
        if (i >= rows.Count) i = 0;
        int position = i + 1;
        if (position != start)
        {
            userRewardStepData.index = position;
            userRewardStepData.currentStep = 0;
            SaveReward();
        }
    }

    bool IsOwnedReward(TableRewardInfo row) =>
        (row.itemType == ItemType.Ch && IsHaveCh(row.id)) ||
        (row.itemType == ItemType.Hammer && IsHaveHammer(row.id));

    List<int> MaxStepList(ItemType type) => type switch
    {
        ItemType.Ch => userRewardStepData.chMaxStepList,
        ItemType.Hammer => userRewardStepData.hammerMaxStepList,
        _ => null,
    };

    // ---- seeker offers --------------------------------------------------------------------------------

    /// <summary>Called when the player takes or declines the current seeker offer.</summary>
    public void SaveSeekerRvType(SeekerRVType rvType, int skipId)
    {
        switch (rvType)
        {
            case SeekerRVType.SpeedUp:
                userSeekerRvData.currentRv = (int)SeekerRVType.Character;
                break;
            case SeekerRVType.Character:
                if (skipId != 0) userSeekerRvData.chSkipList.Add(skipId);
                userSeekerRvData.currentRv = (int)SeekerRVType.SpeedUp;
                break;
            case SeekerRVType.Hammer:
                if (skipId != 0) userSeekerRvData.hammerSkipList.Add(skipId);
                userSeekerRvData.currentRv = (int)SeekerRVType.SpeedUp;
                break;
            default:
                userSeekerRvData.currentRv = (int)rvType;
                break;
        }
        SaveSeekerRv();
    }

    // ---- helpers -----------------------------------------------------------------------------------------

    // Gold stops at the ends of an int instead of wrapping round to the other sign.
    static int SaturatedGold(long sum) => (int)Math.Clamp(sum, int.MinValue, int.MaxValue);

    static bool AddUnique(List<int> list, int id)
    {
        if (list.Contains(id)) return false;
        list.Add(id);
        return true;
    }

    static IReadOnlyList<TableRewardInfo> RewardRows() =>
        (IReadOnlyList<TableRewardInfo>)TableManager.instance?.RewardInfoList ?? Array.Empty<TableRewardInfo>();

    static IReadOnlyList<TableChInfo> ChRows() =>
        (IReadOnlyList<TableChInfo>)TableManager.instance?.ChInfoList ?? Array.Empty<TableChInfo>();

    /// <summary>Raised after every gold change, for the gold counter.</summary>
    public event Action GoldChanged;

    void RefreshGoldDisplay() => GoldChanged?.Invoke();
}
