/*
 * Checks what a load does with saved values that are out of range, members that cannot be read,
 * and records encrypted under a different key. The first tests store JSON, boot a DataTestWorld on
 * small tables whose sizes set the limits, and read the corrected values back, once after a
 * reopen. The gold test goes on to the arithmetic at the top of the int range. The key tests
 * compare the preferences file before and after, because a key mismatch must leave it as it was.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;
using PropHide.Game.Tables;

namespace PropHide.Tests.Data;

/// <summary>Saved values that a hand edit or another build left out of range, unreadable members,
/// and data saved under another key.</summary>
public class SavedDataRangeTests
{
    // Five stages, upgrades to level 3 (speed) and 2 (seek time), characters 1 (starter), 2, 3 and
    // hammers 1 (starter), 2, a reward track of three rows.
    static DataTestWorld SmallWorld()
    {
        var w = new DataTestWorld();
        SmallWorldTables();
        return w;
    }

    // record, stored JSON, what the loaded manager reads (the last row is in range: nothing changes)
    public static IEnumerable<object[]> OutOfRange() => new[]
    {
        new object[] { "GameData", "{\"playStage\":-5,\"gold\":-500,\"key\":99,\"allClear\":7,\"speedLevel\":1000,\"timeLevel\":-1}", "stage 0 gold 0 key 3 all 1 speed 3 time 0" },
        new object[] { "GameData", "{\"playStage\":6,\"key\":-4,\"speedLevel\":2,\"timeLevel\":2}", "stage 5 gold 100 key 0 all 0 speed 2 time 2" },
        new object[] { "GameData", "{\"gold\":99999999999,\"key\":2.0}", "stage 0 gold 2147483647 key 2 all 0 speed 0 time 0" },
        new object[] { "GameItemData", "{\"equipChId\":999,\"equipHammerId\":2,\"chList\":[2,2,3]}", "ch 1 hammer 1 owned 2,3" },
        new object[] { "GameRewardData", "{\"index\":0,\"currentStep\":9}", "index 1 step 4" },
        new object[] { "SeekerRvData", "{\"currentRv\":7}", "offer SpeedUp" },
        new object[] { "GameItemData", "{\"equipChId\":3,\"equipHammerId\":2,\"chList\":[3],\"hammerList\":[2]}", "ch 3 hammer 2 owned 3" },
    };

    /// <summary>
    /// The limits come from the small tables: five stages cap playStage 6 at 5, three speed levels
    /// cap 1000 at 3, and getStep 4 caps currentStep 9 at 4. A member left out takes its first-run
    /// value, such as gold 100. Hammer 2 falls back to 1 in the fourth row because the record does
    /// not list it as owned, while the last row lists it and keeps it.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void RecordsAreHeldToTheirRangesWhenLoadedAndTheChangeIsLoggedAndStored(string record, string json, string expected)
    {
        // The tables must be filled before Boot, since the ranges are applied while the records
        // load.
        using var w = SmallWorld();
        w.StoreJson(record, json);
        var user = w.Boot();

        // Read captures the variable user, not its value, so after the second Boot it reports the
        // new manager. The reward index is cut out of the stored text, which works because index
        // is the first member: {"index":1 splits at the colon into the number.
        string Read() => record switch
        {
            "GameData" => $"stage {user.PlayStage} gold {user.Gold} key {user.Key} all {user.StageAllClear} speed {user.SpeedLevel} time {user.TimeLevel}",
            "GameItemData" => $"ch {user.EquipChId} hammer {user.EquipHammerId} owned {string.Join(",", user.ChList)}",
            "GameRewardData" => $"index {w.Decrypt(record).Split(',')[0].Split(':')[1]} step {user.RewardCurrentStep}",
            _ => $"offer {user.SeekerRvType}",
        };
        Assert.Equal(expected, Read());
        // Only the in-range row contains this text; 999 in the other item row does not match it.
        bool inRange = json.Contains("\"equipChId\":3");
        Assert.Equal(!inRange, w.Scene.Logger.Recent.Any(l => l.Contains($"Saved {record}") || l.Contains($"Saved record {record}")));

        // Stored as corrected: the next run reads the same values and has nothing to say.
        w.Reopen();
        // The scene that Reopen starts needs its own rows before Boot, or the limits would not be
        // those of the first run.
        SmallWorldTables();
        user = w.Boot();
        Assert.Equal(expected, Read());
        // An empty list means the second load had nothing to correct, so the first one stored what
        // it changed.
        Assert.Empty(user.LoadClamps);
    }

    // Also for the scene Reopen starts.
    static void SmallWorldTables()
    {
        var tables = TableManager.instance;
        for (int i = 1; i <= 3; i++) tables.UpgradeInfoList.Add(new TableUpgradeInfo { upgradeType = UpgradeType.Speed, level = i });
        for (int i = 1; i <= 2; i++) tables.UpgradeInfoList.Add(new TableUpgradeInfo { upgradeType = UpgradeType.SeekTime, level = i });
        for (int i = 1; i <= 3; i++) tables.ChInfoList.Add(new TableChInfo { id = i, name = "c" + i, getType = i == 1 ? 1 : 3 });
        for (int i = 1; i <= 2; i++) tables.HammerInfoList.Add(new TableHammerInfo { id = i, name = "h" + i, getType = i == 1 ? 1 : 3 });
        for (int i = 1; i <= 3; i++) tables.RewardInfoList.Add(new TableRewardInfo { index = i, itemType = ItemType.Ch, id = i + 1, getStep = 4 });
        // Null entries are enough, as only the number of stages matters here.
        for (int i = 0; i < 5; i++) StageManager.instance.m_stageList.Add(null);
    }

    [Fact]
    public void OneUnreadableMemberStartsOverAloneAndTheRecordTextIsKept()
    {
        using var w = SmallWorld();
        // Only gold falls back, to 100; the members around it keep 3 and 2.
        w.StoreJson("GameData", "{\"playStage\":3,\"gold\":\"lots\",\"key\":2}");
        // Inside a list the unreadable entries "x" and 1.5 are dropped one by one, while an object
        // in place of a list gives an empty list.
        w.StoreJson("GameItemData", "{\"chList\":[2,\"x\",3,1.5],\"hammerList\":{\"a\":1}}");
        var user = w.Boot();

        Assert.Equal((3, 100, 2), (user.PlayStage, user.Gold, user.Key));
        Assert.Equal(new[] { 2, 3 }, user.ChList);
        Assert.Empty(user.HammerList);
        // One kept copy for each record, however many of its members were unreadable.
        Assert.Equal(2, Directory.GetFiles(w.DataDir, "damaged-*").Length);
        Assert.Contains(w.Scene.Logger.Errors, e => e.Contains("GameData") && e.Contains("gold"));
        Assert.Contains(w.Scene.Logger.Errors, e => e.Contains("GameItemData") && e.Contains("hammerList"));
    }

    [Fact]
    public void GoldSumsSaturateInsteadOfWrapping()
    {
        using var w = new DataTestWorld();
        // This is 47 below int.MaxValue, so adding 1000 would wrap to a negative number in plain
        // int arithmetic.
        w.StoreJson("GameData", "{\"gold\":2147483600}");
        var user = w.Boot();
        user.AddGoldDrop(1000);
        Assert.Equal(int.MaxValue, user.Gold);
        // Spending a negative amount adds it: minus -2147483647 also ends at the cap.
        user.UseGold(int.MinValue + 1);
        Assert.Equal(int.MaxValue, user.Gold);
        user.UseGold(int.MaxValue);
        Assert.Equal(0, user.Gold);
    }

    /// <summary>
    /// Has the 32 characters a key needs, so these records are well formed and fail only because
    /// the game is set to another key.
    /// </summary>
    const string OtherKey = "Other-Key_0123456789abcdefghijkl";

    // Which records are stored under another key (the rest under ours); a mismatch only when none decrypts.
    [Theory]
    [InlineData("GameData,GameItemData,GameRewardData,SeekerRvData", true)]
    [InlineData("GameData", true)]                       // the only record there is
    [InlineData("GameData,GameItemData", false)]         // the two others read: damage, not a key problem
    public void ProgressSavedUnderAnotherKeyIsLeftUntouched(string foreign, bool mismatch)
    {
        using var w = new DataTestWorld();
        // The second case stores GameData alone, so no other record can show that the configured
        // key works.
        var keys = mismatch && foreign == "GameData" ? new[] { "GameData" } : UserDataManager.RecordKeys;
        foreach (var k in keys)
            w.Prefs.SetString(k, AES256Cipher.AES_encrypt("{}", foreign.Split(',').Contains(k) ? OtherKey : DataTestWorld.Key));
        w.Prefs.Save();
        // Read after the save, so the comparison covers the whole file as the next run would find
        // it.
        var before = File.ReadAllText(w.PrefsPath);

        var user = w.Boot();
        // A change and a flush after Boot, to show that later saves are held back too and not only
        // those made while loading.
        user.AddGoldDrop(5);
        w.Prefs.Save();

        if (!mismatch)
        {
            Assert.Null(user.KeyMismatch);
            // With two records readable under the configured key, the two others are treated as
            // damaged and each is set aside.
            Assert.Equal(2, Directory.GetFiles(w.DataDir, "damaged-*").Length);
            return;
        }
        // The message has to tell the player where the data lies and which setting to look at, and
        // it is also logged as an error.
        Assert.Contains(w.DataDir, user.KeyMismatch);
        Assert.Contains("savedDataKey", user.KeyMismatch);
        Assert.Contains(user.KeyMismatch, w.Scene.Logger.Errors);
        Assert.Equal(before, File.ReadAllText(w.PrefsPath));
        Assert.Empty(Directory.GetFiles(w.DataDir, "damaged-*"));
        Assert.Equal(100, user.Gold - 5); // plays on first-run values in memory only
    }
}
