/*
 * Checks how the user data manager picks the next reward row, the next character to offer a
 * seeker, and the position of the reward cursor. The tests put a few rows into the lists of
 * TableManager.instance, boot a DataTestWorld, then change what the player owns, has marked
 * complete or has declined, and ask again. Some results are only worked out in memory while others
 * are also saved, so the stored record text is compared as well.
 */
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Tables;

namespace PropHide.Tests.Data;

/// <summary>The reward walk, the seeker character offer and the reward cursor, on small tables.</summary>
public class RewardQueryTests
{
    static TableRewardInfo R(int index, ItemType type, int id) => new() { index = index, itemType = type, id = id, getStep = 3 };
    static TableChInfo Ch(int id, PriceType price, int getType) => new() { id = id, name = "c" + id, priceType = price, getType = getType };

    static DataTestWorld WithRewards(params TableRewardInfo[] rows)
    {
        // The rows go in after the world exists and before Boot, so the tables are filled by the
        // time the manager loads its records.
        var w = new DataTestWorld();
        TableManager.instance.RewardInfoList.AddRange(rows);
        w.Boot();
        return w;
    }

    [Fact]
    public void RewardWalkSkipsOwnedAndCompleteItemsAndStopsAtOtherTypes()
    {
        using var w = WithRewards(R(1, ItemType.Ch, 2), R(2, ItemType.Hammer, 3), R(3, ItemType.Gold, 0), R(4, ItemType.Ch, 5));
        var user = w.User;
        Assert.Equal(1, user.GetRewardIndex());
        user.AddCharacter(2);
        Assert.Equal(2, user.GetRewardIndex());
        // The max-step mark closes row 2 just as owning hammer 3 would.
        user.AddMaxStep(ItemType.Hammer, 3);
        Assert.Equal(3, user.GetRewardIndex()); // the Gold row stops the walk though row 4 is open
    }

    [Fact]
    public void RewardWalkReturnsZeroWhenNothingRemains()
    {
        using var w = WithRewards(R(1, ItemType.Ch, 2), R(2, ItemType.Hammer, 3));
        // Row 1 is closed by its max-step mark although character 2 is not owned, row 2 by
        // ownership. With no row left the walk gives 0, which no row here has as its index.
        w.User.AddMaxStep(ItemType.Ch, 2);
        w.User.AddHammer(3);
        Assert.Equal(0, w.User.GetRewardIndex());
    }

    [Fact]
    public void SeekerCharacterOfferGoesRoundWhenEveryCandidateWasDeclined()
    {
        using var w = new DataTestWorld();
        // Only characters 4 and 5 are candidates: they combine PriceType.Ads with getType 3.
        // Character 2 fails on price and 3 on getType.
        TableManager.instance.ChInfoList.AddRange(new[]
        {
            Ch(1, PriceType.Gold, 1), Ch(2, PriceType.Gold, 3), Ch(3, PriceType.Ads, 2), Ch(4, PriceType.Ads, 3), Ch(5, PriceType.Ads, 3),
        });
        var user = w.Boot();
        Assert.Equal(4, user.GetChSeekerRvId());

        user.SaveSeekerRvType(SeekerRVType.Character, 4);
        Assert.Equal(5, user.GetChSeekerRvId());

        // Now 4 and 5 are both in the skip list, so the next query empties it and begins again at
        // 4.
        user.SaveSeekerRvType(SeekerRVType.Character, 5);
        w.Prefs.Save();
        string storedBefore = w.Prefs.GetString("SeekerRvData");
        Assert.Equal(4, user.GetChSeekerRvId());
        Assert.Empty(user.ChSkipList);
        Assert.Equal(storedBefore, w.Prefs.GetString("SeekerRvData")); // emptied in memory only

        // Owning both candidates leaves nothing to go round to, so the answer is 0, and this time
        // the emptied list is in the stored record.
        user.AddCharacter(4);
        user.AddCharacter(5);
        Assert.Equal(0, user.GetChSeekerRvId());
        Assert.Equal("{\"currentRv\":1,\"chSkipList\":[],\"hammerSkipList\":[]}", w.Decrypt("SeekerRvData"));
    }

    [Theory]
    // rewardIndex, owned characters, a Gold row at the end, expected cursor afterwards, whether it was stored
    [InlineData(1, new int[0], false, 1, false)]
    [InlineData(1, new[] { 2 }, false, 3, true)]         // rows 1 (Ch 2) and 2 (Hammer 2, owned) skipped
    [InlineData(1, new[] { 2, 7 }, false, 1, false)]     // runs past the end: row 0, position 1 = RewardIndex
    [InlineData(3, new[] { 2, 7 }, false, 1, true)]
    [InlineData(1, new[] { 2, 7 }, true, 4, true)]       // a row of another type stops the walk
    public void RewardCursorRealignsPastOwnedRows(int rewardIndex, int[] ownedChs, bool goldRow, int expected, bool stored)
    {
        var rows = new List<TableRewardInfo> { R(1, ItemType.Ch, 2), R(2, ItemType.Hammer, 2), R(3, ItemType.Ch, 7) };
        if (goldRow) rows.Add(R(4, ItemType.Gold, 0));
        using var w = WithRewards(rows.ToArray());
        var user = w.User;
        user.AddHammer(2);
        foreach (var id in ownedChs) user.AddCharacter(id);
        // A step other than 0, so that the reset to 0 can be seen when the cursor moves.
        user.SetRewardStep(5);
        user.RewardIndex = rewardIndex;
        // Blanked after the setup, so any text found later was stored by CheckClearRewardStep
        // itself.
        w.Prefs.SetString("GameRewardData", "");

        user.CheckClearRewardStep();

        if (!stored) { Assert.Equal("", w.Prefs.GetString("GameRewardData")); return; }
        Assert.Equal($"{{\"index\":{expected},\"currentStep\":0,\"chMaxStepList\":[],\"hammerMaxStepList\":[]}}", w.Decrypt("GameRewardData"));
        Assert.Equal(0, user.RewardCurrentStep);
    }
}
