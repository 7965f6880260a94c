/*
 * Checks how a stage ends, and that it ends once. A stage closes by the last catch, by the clock
 * running out, or by the revive window passing, while a revive or extra time can still bring play
 * back. The tests drive this through CatchPlayer, StagePause and the clock's playTime, tap the
 * real buttons for the offers, and then compare the stage flags, the screen, the StageManager
 * totals and the logged events. StageWorld uses plain actors, so no computer seeker interferes
 * with the counts.
 */
using Xunit;
using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.Services;
using PropHide.Game.Stages;

namespace PropHide.Tests.StagePlay;

public class StageEndTests
{
    /// <summary>
    /// Counts log lines by text, not by parsing: a line must hold both fragments with exactly this
    /// spacing and quoting. The closing quote after the name keeps longer event names that start
    /// the same from matching. A log that does not exist counts as 0, so a test may ask before
    /// anything was written.
    /// </summary>
    private static int CountEvents(StageWorld w, string name)
    {
        var file = Path.Combine(w.Game.DataDir, Analytics.FileName);
        return File.Exists(file) ? File.ReadLines(file).Count(l => l.Contains("\"sink\":\"analytics\"") && l.Contains($"\"event\":\"{name}\"")) : 0;
    }

    [Fact]
    public void Seeker_catching_everyone_clears_perfectly_once()
    {
        using var w = new StageWorld(slots: 5, catchMin: 3);
        w.StartAndPlay(PlayerType.Seek);
        var s = w.Stage;
        // The seeking player is slot 0, so indexes 1 to 4 are the hiders. The fourth catch brings
        // CatchCount to 0 and ends the stage without help from the clock.
        for (int i = 1; i <= 4; i++) s.CatchPlayer(i);
        Assert.True(s.IsStagePlayEnd);
        Assert.True(s.IsStageClear);
        Assert.Equal(0, s.CatchCount);
        // Late signals change nothing: a catch of the seeker, a clock end, a fail.
        s.CatchPlayer(0);
        s.PlayTimeEnd();
        s.StageFail();
        s.StageClear();
        Assert.True(s.IsStageClear);
        Assert.Equal(1, w.Stages.stagesCleared);
        Assert.Equal(0, w.Stages.stagesFailed);
        Assert.True(w.RunUntil(() => w.UI.Screen == "clear", 3));
        Assert.True(w.UI.m_clearPerfect.activeSelf);
        Assert.Equal(1, CountEvents(w, "level_complete"));
        Assert.Equal(0, CountEvents(w, "level_failed"));
        Assert.Equal("perfect", StageStatus.Result(s, w.UI.Screen));
    }

    [Theory]
    // caught when the clock ends, expected outcome (catch minimum 3 of 4 hiders)
    [InlineData(3, "clear")]
    [InlineData(2, "failSeek")]
    public void Seeker_clock_end_clears_with_enough_catches(int caught, string outcome)
    {
        using var w = new StageWorld(slots: 5, catchMin: 3);
        w.StartAndPlay(PlayerType.Seek);
        var s = w.Stage;
        for (int i = 1; i <= caught; i++) s.CatchPlayer(i);
        Assert.Equal(caught, s.CaughtCount);
        // Less than one frame of time, so the clock runs out on the next step.
        w.Clock.playTime = 0.01f;
        if (outcome == "clear")
        {
            // Hiders still free: first the extra-time offer, declined here.
            Assert.True(w.RunUntil(() => w.UI.Screen == "seekerExtraTime", 5));
            Assert.True(w.Game.Tap("Btn_NoThanks"));
        }
        Assert.True(w.RunUntil(() => w.UI.Screen == outcome, 5));
        if (outcome == "clear")
        {
            Assert.True(s.IsStageClear);
            Assert.False(w.UI.m_clearPerfect.activeSelf);
            Assert.Equal("clear", StageStatus.Result(s, w.UI.Screen));
        }
        else
        {
            // Out of time is not an end: extra time can still resume play.
            Assert.False(s.IsStagePlayEnd);
            Assert.False(s.StagePlay);
            Assert.Equal("fail", StageStatus.Result(s, w.UI.Screen));
            Assert.Equal(1, CountEvents(w, "StageFailSeek"));
            // The screen says how many catches the stage asks for.
            var need = w.UI.FailSeek.Root.GetComponentsInChildren<UIText>().Single(t => t.name == "Need");
            Assert.Equal("You caught 2 of the 3 needed.", need.text);
            Assert.True(w.Game.Tap("Btn_FailExtraTime"));
            Assert.True(w.RunUntil(() => w.UI.Screen == "play", 2));
            Assert.True(s.StagePlay);
            // The clock stood at 0, so after the offer it holds just the extra time, compared to
            // one decimal because play may already have run a frame.
            Assert.Equal(w.Clock.ExtraTime, w.Clock.PlayTime, 1);
            // Running out again with too few catches offers the extra time again.
            Assert.True(w.RunUntil(() => w.UI.Screen == "failSeek", w.Clock.ExtraTime + 2));
        }
    }

    [Fact]
    public void Hider_surviving_the_clock_clears_but_never_perfectly()
    {
        using var w = new StageWorld(slots: 4);
        w.StartAndPlay(PlayerType.Hide);
        var s = w.Stage;
        // Four slots are one seeker, the player and two computer hiders. Catching the two leaves
        // the player as the one free hider, so CatchCount is 1 and play goes on.
        foreach (var p in s.Players.Where(p => p.Ai && p.PlayerType == PlayerType.Hide)) s.CatchPlayer(p.PlayerIndex);
        Assert.False(s.IsStagePlayEnd);
        Assert.Equal(1, s.CatchCount);
        w.Clock.playTime = 0.01f;
        Assert.True(w.RunUntil(() => w.UI.Screen == "clear", 5));
        Assert.Equal("clear", StageStatus.Result(s, w.UI.Screen));
    }

    [Fact]
    public void Caught_hider_fails_after_the_seven_second_window()
    {
        using var w = new StageWorld(slots: 4);
        w.StartAndPlay(PlayerType.Hide);
        var s = w.Stage;
        w.RunFor(2);
        float held = w.Clock.PlayTime;
        // Pausing before the catch holds the clock at the value just read; it must still be
        // exactly that after 6.9 seconds on the revive offer.
        s.StagePause();
        s.CatchPlayer(0);
        Assert.Equal("failHide", w.UI.Screen);
        w.RunFor(6.9);
        Assert.False(s.IsStagePlayEnd);
        Assert.Equal(held, w.Clock.PlayTime);
        // Brings the wait to 7.1 seconds. Together with the check at 6.9 this pins the end of the
        // window to about 7 seconds.
        w.RunFor(0.2);
        Assert.True(s.IsStagePlayEnd);
        Assert.False(s.IsStageClear);
        Assert.Equal(1, w.Stages.stagesFailed);
        // The clock end after the fail is ignored.
        s.PlayTimeEnd();
        Assert.False(s.IsStageClear);
        Assert.Equal(0, w.Stages.stagesCleared);
        Assert.Equal("fail", StageStatus.Result(s, w.UI.Screen));
    }

    [Fact]
    public void Revive_inside_the_window_resumes_the_clock_where_it_held()
    {
        using var w = new StageWorld(slots: 4);
        w.StartAndPlay(PlayerType.Hide);
        var s = w.Stage;
        w.RunFor(2);
        // Read before the catch, because the revive must give back exactly the hider the catch
        // took off.
        int free = s.CatchCount;
        s.StagePause();
        s.CatchPlayer(0);
        float held = w.Clock.PlayTime;
        Assert.Equal(free - 1, s.CatchCount);
        // Five seconds is well inside the seven-second window, so the revive button still counts.
        w.RunFor(5);
        Assert.True(w.Game.Tap("Btn_Revive"));
        Assert.True(w.RunUntil(() => w.UI.Screen == "play", 2));
        Assert.False(s.IsStagePause);
        Assert.Equal(free, s.CatchCount);
        Assert.True(s.Player.IsTransparent);
        w.RunFor(3);
        Assert.False(s.IsStagePlayEnd);
        // Only the three seconds just played are taken off; the five spent on the offer are not.
        // The 0.05 s either way allows for about three frames.
        Assert.InRange(w.Clock.PlayTime, held - 3.05f, held - 2.95f);
    }

    [Fact]
    public void Extra_time_during_play_adds_once_and_not_after_the_end()
    {
        using var w = new StageWorld(slots: 3);
        w.StartAndPlay(PlayerType.Seek);
        var tm = w.Clock;
        tm.playTime = tm.ExtraTimeShowRemainPlayTime - 1f;
        w.Step();
        Assert.True(w.UI.m_extraTime.activeSelf);
        float before = tm.PlayTime;
        Assert.True(w.Game.Tap("ExtraTime"));
        // A second press, made directly on the handler after the tap. The upper bound below allows
        // one ExtraTime, so a second grant would fail; the lower bound leaves 0.6 s for the half
        // second played and some frames.
        w.UI.ExtraTime_OnClick();
        w.RunFor(0.5);
        Assert.InRange(tm.PlayTime, before + tm.ExtraTime - 0.6f, before + tm.ExtraTime);
        // Goes under the threshold a second time: the button must stay away, since the extra time
        // has been taken.
        tm.playTime = tm.ExtraTimeShowRemainPlayTime - 1f;
        w.Step();
        Assert.False(w.UI.m_extraTime.activeSelf);
        w.Stage.StageClear();
        float atEnd = tm.PlayTime;
        // Asks the clock itself, past the UI, so the refusal after the stage end does not depend
        // on the button being hidden.
        tm.SetExtraTime();
        Assert.Equal(atEnd, tm.PlayTime);
    }
}
