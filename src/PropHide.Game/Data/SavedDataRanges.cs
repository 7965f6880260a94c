using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.Tables;

namespace PropHide.Game.Data;

/// <summary>
/// Saved values are only as good as the file they came from: a hand edit, an old build or a bad
/// disk can leave a stage that does not exist or 99 keys. Each record is held to what the game
/// can play with when it is loaded, and every change is logged and listed.
/// </summary>
public sealed class SavedDataRanges
{
    public const int MaxKeys = 3;

    private readonly List<string> _changed = new();

    /// <summary>The record fields the last <see cref="Clamp"/> changed ("GameData.key", ...).</summary>
    public IReadOnlyList<string> Changed => _changed;

    /// <summary>Which of the four records were changed and so need storing again.</summary>
    public readonly record struct ChangedRecords(bool Data, bool Item, bool Reward, bool Seeker);

    public ChangedRecords Clamp(UserData userData, UserItemData userItemData, UserRewardStepData userRewardStepData, UserSeekerRvData userSeekerRvData)
    {
        _changed.Clear();
        var tables = TableManager.IsInstance() ? TableManager.instance : null;
        var stages = StageManager.IsInstance() ? StageManager.instance : null;
        int stageCount = stages?.StageListCount ?? 0;

        bool data = false, item = false, reward = false, seeker = false;
        // Stage 0 means nothing cleared yet; the catalogue's last stage is the highest there is.
        data |= Clamp("GameData", "playStage", ref userData.playStage, 0, stageCount > 0 ? stageCount : int.MaxValue);
        data |= Clamp("GameData", "gold", ref userData.gold, 0, int.MaxValue);
        data |= Clamp("GameData", "key", ref userData.key, 0, MaxKeys);
        data |= Clamp("GameData", "allClear", ref userData.allClear, 0, 1);
        data |= Clamp("GameData", "speedLevel", ref userData.speedLevel, 0, TopLevel(tables, UpgradeType.Speed));
        data |= Clamp("GameData", "timeLevel", ref userData.timeLevel, 0, TopLevel(tables, UpgradeType.SeekTime));

        var chRows = tables?.ChInfoList;
        var hammerRows = tables?.HammerInfoList;
        item |= Dedupe("GameItemData", "chList", userItemData.chList);
        item |= Dedupe("GameItemData", "hammerList", userItemData.hammerList);
        item |= EquipOwned("equipChId", ref userItemData.equipChId, userItemData.chList,
            chRows?.Select(r => (r.id, r.getType)).ToList());
        item |= EquipOwned("equipHammerId", ref userItemData.equipHammerId, userItemData.hammerList,
            hammerRows?.Select(r => (r.id, r.getType)).ToList());

        var rewardRows = tables?.RewardInfoList;
        int rowCount = rewardRows?.Count ?? 0;
        int topStep = rowCount > 0 ? Math.Max(1, rewardRows.Max(r => r.getStep)) : int.MaxValue;
        reward |= Clamp("GameRewardData", "index", ref userRewardStepData.index, 1, rowCount > 0 ? rowCount : int.MaxValue);
        reward |= Clamp("GameRewardData", "currentStep", ref userRewardStepData.currentStep, 0, topStep);

        if (userSeekerRvData.currentRv is < (int)SeekerRVType.SpeedUp or > (int)SeekerRVType.Hammer)
        {
            Note("SeekerRvData", "currentRv", userSeekerRvData.currentRv, (int)SeekerRVType.SpeedUp, "is not a seeker offer");
            userSeekerRvData.currentRv = (int)SeekerRVType.SpeedUp;
            seeker = true;
        }
        return new ChangedRecords(data, item, reward, seeker);
    }

    private static int TopLevel(TableManager tables, UpgradeType type)
    {
        var rows = tables?.UpgradeInfoList;
        if (rows == null || rows.Count == 0) return int.MaxValue;
        int top = 0;
        foreach (var r in rows) if (r.upgradeType == type) top = Math.Max(top, r.level);
        return top;
    }

    private bool Clamp(string record, string field, ref int value, int min, int max)
    {
        if (value >= min && value <= max) return false;
        int held = Math.Clamp(value, min, max);
        Note(record, field, value, held, $"is outside {min}..{(max == int.MaxValue ? "" : max.ToString())}");
        value = held;
        return true;
    }

    private bool Dedupe(string record, string field, List<int> list)
    {
        int before = list.Count;
        var unique = list.Distinct().ToList();
        if (unique.Count == before) return false;
        list.Clear();
        list.AddRange(unique);
        _changed.Add($"{record}.{field}");
        Log.Warning($"Saved {record}.{field} listed {before - unique.Count} ids twice; each is kept once.");
        return true;
    }

    /// <summary>The equipped id must be one the player has: owned, or an item every player starts with.</summary>
    private bool EquipOwned(string field, ref int id, List<int> owned, List<(int id, int getType)> rows)
    {
        int equipped = id;
        bool known = rows == null || rows.Count == 0 || rows.Exists(r => r.id == equipped);
        bool starter = rows == null || rows.Count == 0 ? equipped == 1 : rows.Exists(r => r.id == equipped && r.getType == 1);
        if (known && (starter || owned.Contains(equipped))) return false;
        Note("GameItemData", field, equipped, 1, known ? "is not owned" : "is not in the table");
        id = 1;
        return true;
    }

    private void Note(string record, string field, int was, int now, string why)
    {
        _changed.Add($"{record}.{field}");
        Log.Warning($"Saved {record}.{field} {was} {why}; it is now {now}.");
    }
}
