/*
 * Checks that the table manager turns content tables into records its lookups can use, and that a
 * bad file stops the load with a single error. Each test creates its own content folder, which
 * also makes its scene the current one, changes files there and only then calls Load. Load runs
 * the manager and counts calls of the finished callback: 1 stands for a completed load, 0 for one
 * that stopped at an error. Later tests use the loaded tables together with the user's saved items
 * and upgrade levels.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Tables;

namespace PropHide.Tests.Tables;

public class TableManagerTests
{
    /// <summary>
    /// The count is copied when LoadGameTable returns, so it tells no call (0), one call (1) and a
    /// repeated call (2) apart, and a callback arriving later would not be counted.
    /// </summary>
    static (TableManager tm, int finished) Load(TableContent content)
    {
        int finished = 0;
        var tm = TableManager.instance;
        tm.LoadGameTable(() => finished++);
        return (tm, finished);
    }

    [Fact]
    public void ShippedTablesLoadOnceWithPlayableData()
    {
        using var content = new TableContent();
        var (tm, finished) = Load(content);

        Assert.Null(tm.LoadError);
        Assert.Equal(1, finished);
        Assert.Empty(content.Scene.Logger.Errors);

        var ch = tm.ChInfoList;
        Assert.True(ch.Count >= 12);
        Assert.Equal(1, ch[0].id);
        Assert.Equal(1, ch[0].getType); // the starter; AI hiders never draw row 0
        // All three values must occur and no other.
        Assert.Equal(new[] { 1, 2, 3 }, ch.Select(c => c.getType).Distinct().OrderBy(t => t));
        Assert.Contains(ch, c => c.priceType == PriceType.Gold && c.getType != 1);
        Assert.Contains(ch, c => c.priceType == PriceType.Ads && c.getType == 3); // seeker offers need one
        Assert.All(ch, c => Assert.True(c.moveSpeed > 0 && !string.IsNullOrEmpty(c.name) && !string.IsNullOrEmpty(c.image)));
        Assert.DoesNotContain(ch, c => c.getType == 2 && c.priceType == PriceType.Ads); // such an item could never be bought

        var hammers = tm.HammerInfoList;
        Assert.Equal(8, hammers.Count);
        Assert.Equal(1, tm.GetHammerInfo(1).getType);

        foreach (var type in new[] { UpgradeType.Speed, UpgradeType.SeekTime })
        {
            var track = tm.UpgradeInfoList.Where(u => u.upgradeType == type).ToList();
            // Levels must run from 1 to 10 in file order, with no gap and no repeat.
            Assert.Equal(Enumerable.Range(1, 10), track.Select(u => u.level));
            // Zipping the list with itself shifted by one pairs each level with the next, 9 pairs
            // for 10 levels. The bonus must grow at each step, while the price may stay the same
            // but not fall.
            Assert.True(track.Zip(track.Skip(1)).All(p => p.Second.addValue > p.First.addValue && p.Second.price >= p.First.price));
        }

        Assert.True(tm.RewardInfoList.Count >= 8);
        // The index must equal the row's position counted from 1.
        Assert.Equal(Enumerable.Range(1, tm.RewardInfoList.Count), tm.RewardInfoList.Select(r => r.index));
        foreach (var r in tm.RewardInfoList)
        {
            Assert.Equal(4, r.getStep); // the bar is capped at 4 steps; any other value never unlocks
            // The id is looked up in the table that the item type selects; a missing id gives null
            // there and fails the test at getType.
            int getType = r.itemType == ItemType.Ch ? tm.GetChInfo(r.id).getType : tm.GetHammerInfo(r.id).getType;
            Assert.Equal(2, getType);
        }

        Assert.True(tm.UserNickNameList.Count >= 30);
        Assert.Equal(tm.UserNickNameList.Count, tm.UserNickNameList.Distinct().Count());
        Assert.All(tm.UserNickNameList, n => Assert.InRange(n.Length, 2, 10));

        var counts = tm.RowCounts();
        Assert.Equal(ch.Count, counts["Table_Ch"]);
        Assert.Equal(8, counts["Table_Hammer"]);
        // Two tracks of 10 levels are checked above, so a total of 20 leaves no row of another
        // type.
        Assert.Equal(20, counts["Table_UpGrade"]);
        Assert.Equal(tm.RewardInfoList.Count, counts["Table_Reward"]);
        Assert.Equal(tm.UserNickNameList.Count, counts["NickName"]);
    }

    const string ChHeader = "Id,Name,Image,MoveSpeed,HammerSpeed,GetType,PriceType,Price\n";

    [Theory]
    [InlineData("Table/Table_Ch.csv", ChHeader + "1,P1,P1,4,1,1,1,0\n2,P2,P2,abc,1,2,1,300\n",
        "Table/Table_Ch.csv line 3: column MoveSpeed: 'abc' is not a number")]
    [InlineData("Table/Table_Ch.csv", ChHeader + "1,P1,P1,4,1,1,1,1.5\n",
        "Table/Table_Ch.csv line 2: column Price: '1.5' is not a whole number")]
    [InlineData("Table/Table_Ch.csv", "Id,Name,Image,MoveSpeed,HammerSpeed,GetType,PriceType\n1,P1,P1,4,1,1,1\n",
        "Table/Table_Ch.csv line 1: the header has no column Price")]
    [InlineData("Table/Table_Ch.csv", "", "Table/Table_Ch.csv: the file is empty")]
    [InlineData("Table/Table_Ch.csv", ChHeader, "Table/Table_Ch.csv: the table has no rows")]
    [InlineData("Table/Table_Hammer.csv", "\u0001\u0000\u00ff\u0013", "Table/Table_Hammer.csv: the file is not a text table")]
    [InlineData("Table/Table_Hammer.csv", "x7#q,zz\n9,9\n", "Table/Table_Hammer.csv line 1: the header has no column Id, Name, Image, GetType, PriceType, Price")]
    [InlineData("Table/Table_UpGrade.csv", "UpgradeType,Level,PriceType,Price,AddValue\n3,1,1,100,1\n",
        "Table/Table_UpGrade.csv line 2: column UpgradeType: 3 is not a UpgradeType")]
    [InlineData("Table/Table_Ch.csv", ChHeader + "1,P1,P1,4,1,1,7,0\n", "Table/Table_Ch.csv line 2: column PriceType: 7 is not a PriceType")]
    [InlineData("Table/Table_Ch.csv", ChHeader + "1,P1,P1,4,1,1,1,0\n2,P2,P2,4\n",
        "Table/Table_Ch.csv line 3: column HammerSpeed is missing")]
    [InlineData("Table/Table_UpGrade.csv", "UpgradeType,Level,PriceType,Price,AddValue\n1,1,1,100,NaN\n",
        "Table/Table_UpGrade.csv line 2: column AddValue: 'NaN' is not a number")]
    [InlineData("Table/Table_Reward.csv", "Index,ItemType,Id,GetStep\n1,Ch,2,4\n",
        "Table/Table_Reward.csv line 2: column ItemType: 'Ch' is not a whole number")]
    [InlineData("Prefab/TableData.json", "{\"nickNameTable\": [{\"nickName\": \"Mo\"},\n  {\"nickName\": }]}",
        "Prefab/TableData.json line 2:")]
    [InlineData("Prefab/TableData.json", "{\"nickNameTable\": []}", "Prefab/TableData.json: nickNameTable is empty")]
    [InlineData("Prefab/TableData.json", "{\"nickNameTable\": [{\"nickName\": \"Mo\"}, {}]}",
        "Prefab/TableData.json: nickNameTable[1] has no nickName")]
    [InlineData("Prefab/TableData.json", "{\"nickNameTable\": [{\"nickName\": 7}]}",
        "Prefab/TableData.json: nickNameTable[0].nickName is not a text")]
    [InlineData("Prefab/TableData.json", "[\"Mo\"]", "Prefab/TableData.json: expected an object with a nickNameTable list")]
    public void ABrokenFileStopsBootWithOneErrorNamingFileAndLine(string file, string text, string expected)
    {
        // Read in the table phase, and parsed ahead on a worker as the game's boot does: the same error.
        foreach (bool readAhead in new[] { false, true })
        {
            // A new folder and scene for each pass, so that the error logged in the first cannot
            // count in the second.
            using var content = new TableContent();
            content.Write(file, text);
            // Must come after the write, so that the worker reads the broken text.
            if (readAhead) TableReadAhead.Start(content.Scene.Resources);
            var (tm, finished) = Load(content);

            Assert.Equal(0, finished);
            Assert.StartsWith(expected, tm.LoadError);
            // The log must hold the load error and nothing else, so one fault is not reported
            // twice.
            Assert.Equal(new[] { tm.LoadError }, content.Scene.Logger.Errors);
        }
    }

    [Theory]
    [InlineData("Table/Table_Hammer.csv")]
    [InlineData("Table/Table_Reward.csv")]
    [InlineData("Prefab/TableData.json")]
    public void AMissingFileStopsBootWithOneError(string file)
    {
        using var content = new TableContent();
        content.Delete(file);
        var (tm, finished) = Load(content);

        // The callback must not come, or boot would carry on without the table.
        Assert.Equal(0, finished);
        Assert.StartsWith(file + ": file not found", tm.LoadError);
        Assert.Single(content.Scene.Logger.Errors);
    }

    /// <summary>
    /// A reward table may have no rows, unlike the character table, for which a header alone is an
    /// error in the broken-file cases above.
    /// </summary>
    [Fact]
    public void AHeaderOnlyTableIsEmptyAndStillReportsBack()
    {
        using var content = new TableContent();
        content.Write("Table/Table_Reward.csv", "Index,ItemType,Id,GetStep\r\n");
        var (tm, finished) = Load(content);

        Assert.Equal(1, finished);
        Assert.Empty(tm.RewardInfoList);
        Assert.Null(tm.GetRewardInfo(1));
    }

    /// <summary>
    /// The bytes are put together by hand because Write would encode the text as UTF-8 with a mark;
    /// a table without the mark is read as EUC-KR.
    /// </summary>
    [Fact]
    public void EucKrTableGivesTheSameRecordsAsUtf8()
    {
        using var content = new TableContent();
        // "한글" in EUC-KR is C7 D1 B1 DB.
        content.WriteBytes("Table/Table_Ch.csv", "Id,Name,Image,MoveSpeed,HammerSpeed,GetType,PriceType,Price\r\n1,"u8.ToArray()
            .Concat(new byte[] { 0xC7, 0xD1, 0xB1, 0xDB }).Concat(",P1,4.5,1,1,1,0\r\n"u8.ToArray()).ToArray());
        var (tm, _) = Load(content);

        var row = Assert.Single(tm.ChInfoList);
        Assert.Equal("\ud55c\uae00", row.name);
        Assert.Equal(4.5f, row.moveSpeed);
    }

    [Fact]
    public void LookupsTakeTheLastRowOfARepeatedKey()
    {
        using var content = new TableContent();
        // Id 1 stands on the first and third rows, and the third must win. The reward table below
        // repeats Index 1 in the same way, with the hammer last.
        content.Write("Table/Table_Ch.csv", ChHeader + "1,First,F,4,1,1,1,0\n2,Other,O,4,1,3,1,10\n1,Later,L,5,1,1,1,0\n");
        content.Write("Table/Table_Reward.csv", "Index,ItemType,Id,GetStep\n1,2,2,4\n1,3,2,4\n");
        var (tm, _) = Load(content);

        Assert.Equal("Later", tm.GetChInfo(1).name);
        Assert.Equal(ItemType.Hammer, tm.GetRewardInfo(1).itemType);
        // Unknown ids give null, not an exception.
        Assert.Null(tm.GetChInfo(99));
        Assert.Null(tm.GetHammerInfo(0));
    }

    [Fact]
    public void RandomRewardsSkipStartersAndOwnedItems()
    {
        using var content = new TableContent();
        var (tm, _) = Load(content);
        var user = UserDataManager.instance;

        var eligible = tm.ChInfoList.Where(c => c.getType != 1).Select(c => c.id).ToHashSet();
        // 400 draws make a miss practically impossible: with 11 characters drawn evenly, the
        // chance that a given one never comes up is (10/11)^400, about 3 in 10^17.
        var drawn = Enumerable.Range(0, 400).Select(_ => tm.GetRewardChInfo().id).ToHashSet();
        Assert.Equal(eligible, drawn); // every eligible character comes up, nothing else does

        // Owning all but one leaves a single possible draw, so the next result does not depend on
        // chance. The set is not changed in between, so First returns the same id each time.
        foreach (var id in eligible.Skip(1)) user.ChList.Add(id);
        Assert.Equal(eligible.First(), tm.GetRewardChInfo().id);
        user.ChList.Add(eligible.First());
        Assert.Null(tm.GetRewardChInfo());

        // With every hammer owned, null is expected, not a repeat.
        foreach (var h in tm.HammerInfoList) user.HammerList.Add(h.id);
        Assert.Null(tm.GetRewardHammerInfo());
    }

    [Fact]
    public void UpgradeLookupsFollowTheSavedLevel()
    {
        using var content = new TableContent();
        // Type 1 has two rows for level 3, priced 300 and 999. Here the first match must win,
        // while the id lookups above take the last.
        content.Write("Table/Table_UpGrade.csv", "UpgradeType,Level,PriceType,Price,AddValue\n" +
            "1,1,1,100,0.5\n1,2,1,200,1\n1,3,2,300,1.5\n1,3,1,999,9\n2,1,1,100,2\n");
        var (tm, _) = Load(content);
        var user = UserDataManager.instance;

        Assert.Null(tm.GetCurrentUpgradeInfo(UpgradeType.Speed)); // level 0: no bonus yet
        Assert.Equal(1, tm.GetNextUpgradeInfo(UpgradeType.Speed).level);
        Assert.Null(tm.GetCurrentUpgradeInfo(UpgradeType.None));
        Assert.Null(tm.GetNextUpgradeInfo(UpgradeType.None));

        // Each save raises the level by one, so three saves go from 0 to 3, the highest level in
        // this table.
        for (int i = 0; i < 3; i++) user.SaveUpgrade(UpgradeType.Speed);
        var current = tm.GetCurrentUpgradeInfo(UpgradeType.Speed);
        Assert.Equal((3, 300, 1.5f), (current.level, current.price, current.addValue)); // first matching row
        Assert.Null(tm.GetNextUpgradeInfo(UpgradeType.Speed)); // top of the track

        // Levels are kept per type: one save puts SeekTime at 1, whatever Speed has reached. That
        // is its only row, so the bonus is 2 and there is no next level.
        user.SaveUpgrade(UpgradeType.SeekTime);
        Assert.Equal(2f, tm.GetCurrentUpgradeInfo(UpgradeType.SeekTime).addValue);
        Assert.Null(tm.GetNextUpgradeInfo(UpgradeType.SeekTime));
    }

    [Fact]
    public void NicknamesKeepTheirOrder()
    {
        using var content = new TableContent();
        content.Write("Prefab/TableData.json", "{\"nickNameTable\": [{\"nickName\": \"Mochi\"}, {\"nickName\": \"Tofu\"}]}");
        var (tm, _) = Load(content);

        Assert.Equal(new[] { "Mochi", "Tofu" }, tm.UserNickNameList);
        // The index counts from 0, so 1 is the second name and 2, just past the end, gives null.
        Assert.Equal("Tofu", tm.GetNickNameIndex(1));
        Assert.Null(tm.GetNickNameIndex(2));
    }
}
