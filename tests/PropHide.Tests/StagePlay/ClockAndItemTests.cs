/*
 * Checks the play clock and what hangs on it: its text, fill image, gold bars, pickups, and the
 * hider icons of the HUD. Most tests build a StageWorld, start play in a role, write the clock's
 * playTime directly to reach a threshold without waiting, and step a few frames so that the game
 * reacts. The assertions then read the stage and the UI, which have to agree with the clock after
 * those steps.
 */
using Xunit;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Items;
using PropHide.Game.Stages;
using PropHide.Game.UI;
using PropHide.Game.UI.Screens;

namespace PropHide.Tests.StagePlay;

public class ClockAndItemTests
{
    /// <summary>
    /// Ten seconds exactly still prints whole, 9.94 prints as 9.9, and 10.6 rounds up to 11. Zero
    /// and negative times both print a bare "0", without a decimal.
    /// </summary>
    [Theory]
    [InlineData(40f, "40")]
    [InlineData(10f, "10")]
    [InlineData(10.6f, "11")]
    [InlineData(9.94f, "9.9")]
    [InlineData(0.26f, "0.3")]
    [InlineData(0f, "0")]
    [InlineData(-2f, "0")]
    [InlineData(1234.4f, "1,234")]
    public void Clock_text_shows_a_decimal_only_under_ten_seconds(float time, string text)
        => Assert.Equal(text, UITextManager.FormatPlayTime(time));

    [Fact]
    public void Clock_counts_down_fills_and_ends_play_exactly_at_zero()
    {
        using var w = new StageWorld(slots: 3);
        w.StartAndPlay(PlayerType.Hide);
        var tm = w.Clock;
        Assert.True(tm.IsStart);
        Assert.Equal(tm.BasePlayTime, tm.PlayTime, 1);
        w.RunFor(4);
        Assert.InRange(tm.PlayTime, tm.BasePlayTime - 4.05f, tm.BasePlayTime - 3.95f);
        Assert.Equal(1f - tm.PlayTime / tm.BasePlayTime, w.UI.m_playTimeImage.fillAmount, 3);
        Assert.Equal(UITextManager.FormatPlayTime(tm.PlayTime), w.UI.UITextManager.m_stagePlayTime.text);

        // Under ten seconds the clock pulses once (not every frame) and shows tenths.
        tm.playTime = 9.5f;
        // Three frames take about 0.05 s off 9.5, so the time stays well inside the range that
        // shows tenths.
        w.Step(3);
        Assert.Equal(UIPlayHud.Clip10Remain, w.UI.PlayTimeClip);
        Assert.Contains(".", w.UI.UITextManager.m_stagePlayTime.text);
        Assert.True(w.UI.IsSoundSec10);

        // A step longer than the time left lands exactly on 0 and stops the clock.
        tm.playTime = 0.001f;
        // One frame is about 0.017 s, far more than the 0.001 s left, so an unclamped subtraction
        // would leave the clock below zero.
        w.Step();
        Assert.Equal(0f, tm.PlayTime);
        Assert.False(tm.IsStart);
        Assert.Equal(1f, w.UI.m_playTimeImage.fillAmount);
        Assert.True(w.Stage.IsStagePlayEnd);
        Assert.False(w.UI.IsSoundSec10);
    }

    [Fact]
    public void Gold_bars_replace_the_coins_once_near_a_hiders_end()
    {
        using var w = new StageWorld(slots: 3);
        w.StartAndPlay(PlayerType.Hide);
        var s = w.Stage;
        var coin = new GameObject("Coin") { tag = "Gold" };
        var gold = coin.AddComponent<Item_Gold>();
        Assert.False(s.m_itemGoldBarGroup.activeSelf);
        w.Clock.playTime = w.Clock.GoldBarShowRemainPlayTime - 0.5f;
        w.Step(5);
        Assert.True(s.isShowGoldBar);
        Assert.True(gold.IsEnter);
        Assert.True(s.m_itemGoldBarGroup.activeSelf);
        Assert.True(w.UI.m_goldBarTime.activeSelf);
        // Hidden by hand so that a second showing would be visible to the test: the clock is still
        // under the threshold for the next five frames.
        s.m_itemGoldBarGroup.SetActive(false);
        w.Step(5);
        // Later frames under the threshold do not show the bars again.
        Assert.False(s.m_itemGoldBarGroup.activeSelf);
    }

    [Theory]
    [InlineData(3, -1)]
    [InlineData(3, 0)]
    [InlineData(3, 2)]
    [InlineData(2, 1)]
    public void Item_spot_is_never_the_last_one(int count, int last)
    {
        using var w = new StageWorld(slots: 2);
        var seen = new HashSet<int>();
        // With three spots and last 0, the draws may give 1 or 2; with last -1 nothing is excluded
        // and all three must turn up. 300 draws make it practically certain that every allowed
        // spot is seen.
        for (int i = 0; i < 300; i++)
        {
            int spot = Stage.NextSpot(count, last);
            Assert.InRange(spot, 0, count - 1);
            Assert.NotEqual(last, spot);
            seen.Add(spot);
        }
        Assert.Equal(last < 0 ? count : count - 1, seen.Count);
        // With a single spot there is no other choice, so the last one is given again.
        Assert.Equal(0, Stage.NextSpot(1, 0));
    }

    [Fact]
    public void Items_appear_after_their_waits_and_not_once_the_stage_ended()
    {
        using var w = new StageWorld(slots: 3);
        w.StartAndPlay(PlayerType.Seek);
        var s = w.Stage;
        var sm = w.Stages;
        Assert.True(w.RunUntil(() => s.keyItem != null, sm.ItemKeyWaitTime + 0.1));
        Assert.True(w.RunUntil(() => s.speedUpItem != null, sm.ItemSpeedUpWaitTime + 0.1));
        Assert.Equal(0, s.keyPosIndex);
        int first = s.speedUpPosIndex;
        // Starts another speed-up wait, which the stage end half-way through must cancel. The full
        // wait that follows would otherwise place an item and draw a new spot index.
        s.ItemSpeedUpShow();
        w.RunFor(sm.ItemSpeedUpWaitTime * 0.5);
        s.StageClear();
        Assert.Null(s.speedUpItem);
        Assert.Null(s.keyItem);
        w.RunFor(sm.ItemSpeedUpWaitTime);
        Assert.Null(s.speedUpItem);
        Assert.Equal(first, s.speedUpPosIndex);
    }

    [Theory]
    // actors (seeker included), icons shown; the HUD carries 7 icons
    [InlineData(8, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    [InlineData(5, new[] { 0, 1, 2, 6 })]
    [InlineData(2, new[] { 6 })]
    public void Hider_icons_always_use_the_last_slot(int actors, int[] shown)
    {
        using var w = new StageWorld(slots: 2);
        // One actor is the seeker, so 5 actors mean 4 hiders: three icons fill from the front (0,
        // 1, 2) and the fourth hider takes icon 6.
        w.UI.SetPlayers(actors);
        Assert.Equal(shown, Enumerable.Range(0, w.UI.m_players.Count).Where(i => w.UI.m_players[i].activeSelf));
    }

    [Fact]
    public void Caught_marks_follow_catches_and_revives_and_the_last_catch_marks_the_last_icon()
    {
        using var w = new StageWorld(slots: 5);
        w.StartAndPlay(PlayerType.Seek);
        var marks = w.UI.m_imgPlayersCatch;
        int[] Shown() => Enumerable.Range(0, marks.Count).Where(i => marks[i].activeSelf).ToArray();
        w.Stage.CatchPlayer(1);
        w.Stage.CatchPlayer(2);
        Assert.Equal(new[] { 0, 1 }, Shown());
        w.UI.SetPlayerRevive();
        Assert.Equal(new[] { 0 }, Shown());
        // One catch is left after the revive, so these three calls bring the count to four, which
        // is all the hiders of a five-slot stage. That gives marks 0 to 3, and mark 6 for the last
        // icon.
        w.UI.SetPlayerCatch();
        w.UI.SetPlayerCatch();
        w.UI.SetPlayerCatch();
        Assert.Equal(new[] { 0, 1, 2, 3, 6 }, Shown());
    }
}
