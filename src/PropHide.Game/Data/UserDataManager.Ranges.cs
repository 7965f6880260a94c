namespace PropHide.Game.Data;

// Each record is held to what the game can play with when it is loaded (SavedDataRanges).
public partial class UserDataManager
{
    readonly SavedDataRanges ranges = new();

    /// <summary>What the last boot load changed to bring the records into range (for tests and the log).</summary>
    public IReadOnlyList<string> LoadClamps => ranges.Changed;

    void ClampToRanges()
    {
        var changed = ranges.Clamp(userData, userItemData, userRewardStepData, userSeekerRvData);
        // Store what was corrected, so the next boot reads it as it is now played.
        if (changed.Data) Save();
        if (changed.Item) SaveItem();
        if (changed.Reward) SaveReward();
        if (changed.Seeker) SaveSeekerRv();
    }
}
