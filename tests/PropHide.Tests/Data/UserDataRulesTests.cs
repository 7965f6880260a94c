/*
 * Sets out the rules of the user data manager's operations: what each changes in memory, which of
 * the four records it stores, and whether it writes the file at once. Observe does the storing
 * part by blanking the records, running one operation and seeing which texts come back; StoreCases
 * supplies the operations. The other tests call the manager directly and read its properties. Many
 * operations take what they are given, without checking balance, ownership or upper limits, and
 * the tests hold them to that, so a caller has to check first.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;

namespace PropHide.Tests.Data;

public class UserDataRulesTests
{
    /// <summary>
    /// The order matters: Observe joins the names of stored records in this order.
    /// </summary>
    static readonly string[] RecordKeys = { "GameData", "GameItemData", "GameRewardData", "SeekerRvData" };

    /// <summary>Runs an operation and reports which records it stored and whether it flushed.
    /// The record texts are blanked first: the rules work on memory, so a stored record reappears.</summary>
    static (string stored, bool flushed) Observe(DataTestWorld w, Action<UserDataManager> op)
    {
        foreach (var k in RecordKeys) w.Prefs.SetString(k, "");
        // Saved before the count is taken, so only a flush by the operation itself can raise it.
        w.Prefs.Save();
        int saves = w.Prefs.SaveCount;
        op(w.User);
        string stored = string.Join(",", RecordKeys.Where(k => w.Prefs.GetString(k) != ""));
        return (stored, w.Prefs.SaveCount > saves);
    }

    public static IEnumerable<object[]> StoreCases()
    {
        // Puts a case in the order of the theory's parameters; flushed is false unless given,
        // since records are stored without a flush.
        object[] C(string name, Action<UserDataManager> op, string stored, bool flushed = false) => new object[] { name, op, stored, flushed };
        yield return C("SaveKey", u => u.SaveKey(3), "GameData");
        yield return C("UseGold", u => u.UseGold(10), "GameData");
        yield return C("SaveUpgrade(None)", u => u.SaveUpgrade(UpgradeType.None), "GameData");
        yield return C("SaveGetKeyStage known", u => { u.SaveGetKeyStage(4); u.SaveGetKeyStage(4); }, "GameItemData");
        // Character 2 is already owned through the setup in the test below, so there is nothing to
        // store.
        yield return C("AddCharacter owned", u => u.AddCharacter(2), "");
        yield return C("AddHammer new", u => u.AddHammer(6), "GameItemData");
        yield return C("EquipItem(Gold)", u => u.EquipItem(ItemType.Gold, 3), "GameItemData");
        yield return C("SaveInvenNoti present", u => u.SaveInvenNoti(ItemType.Ch, 2), "");
        yield return C("SaveInvenNoti new", u => u.SaveInvenNoti(ItemType.Hammer, 8), "GameItemData");
        // Key items have no notification list, so nothing is stored; Gold behaves the same way on
        // removal.
        yield return C("SaveInvenNoti(Key)", u => u.SaveInvenNoti(ItemType.Key, 8), "");
        // Removing an absent id from a list that exists stores the record all the same, unlike
        // adding one that is present.
        yield return C("RemoveInvenNoti absent", u => u.RemoveInvenNoti(ItemType.Ch, 99), "GameItemData");
        yield return C("RemoveInvenNoti(Gold)", u => u.RemoveInvenNoti(ItemType.Gold, 5), "");
        // Stores its record even for a type without a max-step list, where the notification
        // operations store nothing.
        yield return C("AddMaxStep(Gold)", u => u.AddMaxStep(ItemType.Gold, 1), "GameRewardData");
        yield return C("RemoveMaxStep absent", u => u.RemoveMaxStep(ItemType.Hammer, 1), "GameRewardData");
        yield return C("RemoveRewardStep", u => u.RemoveRewardStep(), "GameRewardData");
        yield return C("SaveSeekerRvType", u => u.SaveSeekerRvType(SeekerRVType.None, 0), "SeekerRvData");
        // Settings live under their own keys, so no record reappears and only the flush shows.
        yield return C("SaveSound", u => u.SaveSound(false), "", true);
        yield return C("SaveRate", u => u.SaveRate(1), "", true);
        // The setup has already saved the seek tutorial, so a repeat writes nothing, while the
        // first save for Hide flushes.
        yield return C("SaveTuto(Seek) again", u => u.SaveTuto(PlayerType.Seek), "");
        yield return C("SaveTuto(None)", u => u.SaveTuto(PlayerType.None), "");
        yield return C("SaveTuto(Hide) first", u => u.SaveTuto(PlayerType.Hide), "", true);
    }

    [Theory]
    [MemberData(nameof(StoreCases))]
    public void EachOperationStoresItsRecordAndOnlySettingsFlush(string name, Action<UserDataManager> op, string stored, bool flushed)
    {
        using var w = new DataTestWorld();
        var user = w.Boot();
        // The "owned", "present" and "again" cases rely on these three calls.
        user.AddCharacter(2);
        user.SaveInvenNoti(ItemType.Ch, 2);
        user.SaveTuto(PlayerType.Seek);
        Assert.Equal((stored, flushed), Observe(w, op));
        // The name only labels the case in the test results; this uses the parameter.
        Assert.NotNull(name);
    }

    [Fact]
    public void GoldAndUpgradeRules()
    {
        using var w = new DataTestWorld();
        var user = w.Boot();
        int refreshed = 0;
        user.GoldChanged += () => refreshed++;
        // 100 minus 130 gives -30 in memory. A negative balance that reaches the store is raised
        // to 0 by the next load.
        user.UseGold(130); // no lower bound: callers check the balance
        Assert.Equal(-30, user.Gold);
        user.AddGoldDrop(50);
        Assert.Equal(20, user.Gold);
        // One event for each change of gold, whether spent or gained.
        Assert.Equal(2, refreshed);

        user.SaveUpgrade(UpgradeType.Speed);
        user.SaveUpgrade(UpgradeType.SeekTime);
        // Each call adds one level. No upgrade table is filled here, so level 2 shows that the
        // call itself checks no maximum.
        user.SaveUpgrade(UpgradeType.SeekTime);
        Assert.Equal((1, 2), (user.SpeedLevel, user.TimeLevel));
    }

    [Fact]
    public void SaveStageMarksAllClearOnceTheLastStageIsPassedAndNeverClearsIt()
    {
        using var w = new DataTestWorld();
        var user = w.Boot();
        var stages = StageManager.instance;
        // Three empty entries, since only the count is compared with the current stage number.
        stages.m_stageList.AddRange(new Template[3]);

        stages.CurrentStageNo = 2;
        user.SaveStage();
        Assert.Equal((2, 0), (user.PlayStage, user.StageAllClear));

        stages.CurrentStageNo = 3;
        user.SaveStage();
        Assert.Equal((3, 1), (user.PlayStage, user.StageAllClear));

        // Replaying an earlier stage moves PlayStage back to 1, but the all-clear mark stays.
        stages.CurrentStageNo = 1;
        user.SaveStage();
        Assert.Equal((1, 1), (user.PlayStage, user.StageAllClear));
    }

    [Fact]
    public void ListRules()
    {
        using var w = new DataTestWorld();
        var user = w.Boot();
        user.AddCharacter(3);
        user.AddCharacter(3);
        // The list keeps the order in which characters were gained and takes the starter like any
        // other.
        user.AddCharacter(1);
        Assert.Equal(new[] { 3, 1 }, user.ChList);

        user.EquipItem(ItemType.Hammer, 42); // ownership is the caller's business
        Assert.Equal(42, user.EquipHammerId);

        user.SaveInvenNoti(ItemType.Ch, 3);
        user.SaveInvenNoti(ItemType.Ch, 4);
        user.RemoveInvenNoti(ItemType.Ch, 3);
        Assert.Equal(new[] { 4 }, user.ChNotiList);
        // Id 0 empties the whole list instead of removing one entry.
        user.RemoveInvenNoti(ItemType.Ch, 0);
        Assert.Empty(user.ChNotiList);

        user.AddMaxStep(ItemType.Hammer, 5);
        user.AddMaxStep(ItemType.Hammer, 5);
        Assert.True(user.IsMaxStepHammer(5));
        // One removal is enough after two adds.
        user.RemoveMaxStep(ItemType.Hammer, 5);
        Assert.False(user.IsMaxStepHammer(5));

        user.SaveGetKeyStage(7);
        user.SaveGetKeyStage(7);
        Assert.Equal(new[] { 7 }, user.KeyStageList);

        user.ResetItemData();
        Assert.Empty(user.ChList);
        Assert.Equal((1, 1), (user.EquipChId, user.EquipHammerId));
        Assert.Equal(new[] { 7 }, user.KeyStageList); // key stages survive the item reset
    }

    /// <summary>
    /// The type passed in decides the next offer, not the one currently held: SpeedUp leads to
    /// Character, Character and Hammer lead back to SpeedUp, and None or an undefined value stays
    /// as it is. A skip id of 0 appends nothing.
    /// </summary>
    [Theory]
    [InlineData(SeekerRVType.SpeedUp, 9, SeekerRVType.Character, "9", "")]  // skip lists untouched
    [InlineData(SeekerRVType.Character, 9, SeekerRVType.SpeedUp, "9,9", "")]   // the append does not check for duplicates
    [InlineData(SeekerRVType.Character, 0, SeekerRVType.SpeedUp, "9", "")]
    [InlineData(SeekerRVType.Hammer, 4, SeekerRVType.SpeedUp, "9", "4")]
    [InlineData(SeekerRVType.Hammer, 0, SeekerRVType.SpeedUp, "9", "")]
    [InlineData(SeekerRVType.None, 4, SeekerRVType.None, "9", "")]
    [InlineData((SeekerRVType)7, 4, (SeekerRVType)7, "9", "")]
    public void SeekerOfferRotation(SeekerRVType rv, int skip, SeekerRVType next, string chSkips, string hammerSkips)
    {
        using var w = new DataTestWorld();
        var user = w.Boot();
        user.SaveSeekerRvType(SeekerRVType.Character, 9); // one skip already there
        user.SaveSeekerRvType(rv, skip);
        Assert.Equal(next, user.SeekerRvType);
        Assert.Equal(chSkips, string.Join(",", user.ChSkipList));
        Assert.Equal(hammerSkips, string.Join(",", user.HammerSkipList));
    }

    [Fact]
    public void ResetAllDataDeletesEveryKeyButKeepsMemory()
    {
        using var w = new DataTestWorld();
        var user = w.Boot();
        user.AddGoldDrop(5);
        // A key outside the four records, to show that the reset removes everything in the
        // preferences.
        w.Prefs.SetString("ingamebannerTime", "x");
        user.ResetAllData();
        Assert.Empty(w.Prefs.Keys);
        // The running manager still holds 105; only the restart below brings back the first-run
        // 100.
        Assert.Equal(105, user.Gold);
        w.Reopen();
        Assert.Equal(100, w.Boot().Gold);
    }
}
