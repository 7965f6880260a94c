/*
 * Covers the stretch from choosing a role to the start of play: disguises, roles, countdown, and
 * the checks that can refuse a start. StageStart only begins this sequence, which then advances
 * with the game's frames, so the tests either step to a marker such as IsSetupDone or let
 * StartAndPlay run to StagePlay. Timings are measured in game seconds, with tolerances in frames
 * of 1/60 s. The other tests look at the result: who seeks, what is counted, and which speed the
 * player gets.
 */
using Xunit;
using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Services;
using PropHide.Game.Tables;

namespace PropHide.Tests.StagePlay;

public class StageSetupTests
{
    private const double Frame = 1.0 / 60.0;
    private const double Eps = 1e-6;

    [Fact]
    public void Disguises_come_0_15_s_apart_and_the_countdown_runs_half_a_second_plus_one_per_count()
    {
        using var w = new StageWorld(slots: 4, hideCount: 3);
        w.UI.HideStartScreen();
        double t0 = w.Now;
        w.Stage.StageStart(PlayerType.Seek);
        var stage = w.Stage;

        // Slot 0 keeps its character after the one-frame prop draw; slots 1..3 follow 0.15 s apart.
        var disguised = new List<double>();
        // C# evaluates from left to right, so Now is read before the wait runs, and the sum is the
        // moment the condition held, counted from StageStart. Players.Count reaching 2 marks slot
        // 1, the first of the three disguises.
        for (int n = 2; n <= 4; n++) disguised.Add(w.Now - t0 + w.TimeUntil(() => stage.Players.Count >= n, 2));
        // For i = 0 the range is about 0.167 to 0.2 s. The upper margin grows by two frames per
        // disguise because late frames add up along the chain.
        for (int i = 0; i < 3; i++) Assert.InRange(disguised[i], Frame + 0.15 * (i + 1) - Eps, Frame + 0.15 * (i + 1) + 2 * Frame * (i + 1));

        double countdownStart = w.Now - t0 + w.TimeUntil(() => stage.IsSetupDone, 1);
        var shown = new List<(double at, string text)>();
        var label = w.UI.UITextManager.m_hideCount;
        string last = null;
        double play = 0;
        while (!stage.StagePlay)
        {
            w.Step();
            bool visible = label.transform.parent.gameObject.activeInHierarchy;
            // Notes a text when it differs from the last one seen, so a number that stays up for a
            // second of frames is listed once, with the time it appeared.
            if (visible && label.text != last) { shown.Add((w.Now - t0, label.text)); last = label.text; }
            // Ends the loop if play never starts, so the test fails on its assertions and does not
            // hang.
            if (w.Now - t0 > 10) break;
            play = w.Now - t0;
        }
        play = w.Now - t0;
        Assert.Equal(new[] { "3", "2", "1" }, shown.Select(s => s.text));
        // The roles come 0.1 s after the last disguise, SetHide 0.1 s later, then 0.5 s + 3 s.
        double setHide = disguised[2] + 0.2;
        Assert.InRange(shown[0].at, setHide + 0.5 - Eps, setHide + 0.5 + 4 * Frame);
        // Three counts of one second each lie between the first number and play.
        Assert.InRange(play - shown[0].at, 3 - Eps, 3 + 2 * Frame);
        Assert.True(countdownStart <= shown[0].at);
        Assert.False(label.transform.parent.gameObject.activeSelf);
        Assert.Equal("play", w.UI.Screen);
    }

    [Fact]
    public void Hide_count_zero_shows_zero_once_and_plays_after_one_and_a_half_seconds()
    {
        using var w = new StageWorld(slots: 2, hideCount: 0);
        w.UI.HideStartScreen();
        w.Stage.StageStart(PlayerType.Seek);
        var stage = w.Stage;
        Assert.True(w.RunUntil(() => stage.IsSetupDone, 2));
        // SetHide follows the roles by 0.1 s.
        w.RunUntil(() => w.UI.UITextManager.m_hideCount.transform.parent.gameObject.activeSelf, 1);
        Assert.Equal("0", w.UI.UITextManager.m_hideCount.text);
        double t = w.TimeUntil(() => stage.StagePlay, 3);
        // This wait starts when the label is already up. The half second before it has passed, so
        // one second remains of the one and a half.
        Assert.InRange(t, 1 - Eps, 1 + 2 * Frame);
        Assert.Equal(1, stage.CatchCount);
    }

    [Fact]
    public void Seeker_play_gives_roles_names_and_counts_every_hider()
    {
        using var w = new StageWorld(slots: 5);
        w.StartAndPlay(PlayerType.Seek);
        var s = w.Stage;
        Assert.Equal(5, s.Players.Count);
        Assert.Equal(4, s.CatchCount);
        // The player's own actor is slot 0, and the computers fill the slots after it.
        Assert.Same(s.Players[0], s.Player);
        Assert.Equal(PlayerType.Seek, s.Player.PlayerType);
        Assert.False(s.Player.Ai);
        Assert.All(s.Players.Skip(1), p => { Assert.Equal(PlayerType.Hide, p.PlayerType); Assert.True(p.Ai); });
        Assert.Equal(Enumerable.Range(0, 5), s.Players.Select(p => p.PlayerIndex));
        Assert.Equal(5, s.Players.Select(p => p.PlayerName).Distinct().Count());
        Assert.NotNull(s.Player.GetComponent<PlayerMovement>());
        Assert.Empty(s.createPlayers);
        Assert.Equal(1, w.Stages.StagePlayCount);
        Assert.Equal(CameraType.Move, GameManager.instance.CameraFollow.cameraType);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Hider_play_keeps_one_computer_seeker_and_counts_the_player_as_a_hider(int seed)
    {
        using var w = new StageWorld(slots: 5, seed: seed);
        w.StartAndPlay(PlayerType.Hide);
        var s = w.Stage;
        // Slot 0 is the player, who hides, so the computer seeker is one of slots 1 to 4. The
        // different seeds vary the game's random choices.
        Assert.InRange(s.seekIndex, 1, 4);
        // Five slots less the one seeker: three computer hiders and the player.
        Assert.Equal(4, s.CatchCount);
        Assert.Same(s.Players[s.seekIndex], s.PlayerAI);
        Assert.Equal(PlayerType.Seek, s.PlayerAI.PlayerType);
        Assert.True(s.PlayerAI.Ai);
        Assert.Equal(PlayerType.Hide, s.Player.PlayerType);
        Assert.False(s.Player.Ai);
        Assert.Single(s.Players, p => p.PlayerType == PlayerType.Seek);
        Assert.True(w.UI.Joystick.gameObject.activeSelf);
        Assert.Equal(4, w.UI.m_players.Count(i => i.activeSelf));
    }

    [Fact]
    public void A_second_role_choice_starts_nothing_and_a_replay_rebuilds_and_counts_again()
    {
        using var w = new StageWorld(slots: 3);
        w.StartAndPlay(PlayerType.Seek);
        var first = w.Stage;
        // The stage is already playing as Seek; this call must change neither the role nor the
        // number of actors.
        first.StageStart(PlayerType.Hide);
        w.RunFor(1);
        Assert.Equal(PlayerType.Seek, first.PlayerType);
        Assert.Equal(3, first.Players.Count);
        w.Stages.ReplayStage();
        Assert.True(w.RunUntil(() => w.UI.Screen == "start", 3));
        Assert.NotSame(first, w.Stage);
        w.StartAndPlay(PlayerType.Seek);
        // The total is kept by StageManager, not by the stage, so it survives the rebuild, and the
        // replay counts as a second play.
        Assert.Equal(2, w.Stages.StagePlayCount);
        // Counted afresh on the new stage: three slots less the seeker.
        Assert.Equal(2, w.Stage.CatchCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Broken_content_stops_the_start_with_one_clear_error_before_the_stage_counts_as_played(bool eventStage)
    {
        // Leaves two spawn spots for four slots. The change is made as the stage is built, so the
        // error shows up at the start of play and not at the build.
        using var w = new StageWorld(slots: 4, eventStages: eventStage ? new[] { 1 } : null, configure: s => s.m_playerStartPos.RemoveRange(2, 2));
        w.UI.HideStartScreen();
        if (eventStage) w.Stage.EventStageStart(); else w.Stage.StageStart(PlayerType.Seek);
        w.RunFor(3);
        Assert.Single(w.Errors, e => e.Contains("cannot start") && e.Contains("spawn spots"));
        Assert.Empty(w.Stage.Players);
        // The host stops on it (exit 2 headless, the error panel in the window) instead of waiting.
        Assert.Contains("spawn spots", w.Game.Host.FatalError);
        Assert.Equal(0, w.Stages.StagePlayCount);
        var log = Path.Combine(w.Game.DataDir, Analytics.FileName);
        Assert.False(File.Exists(log) && File.ReadLines(log).Any(l => l.Contains("level_started")), "a refused stage was reported as started");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_seeking_player_gets_the_equipped_characters_speed_plus_the_upgrade_on_every_stage(bool eventStage)
    {
        using var w = new StageWorld(eventStages: new[] { 2 });
        // Two saved levels, and the bonus read below is the value for the level now reached. The
        // check that it is above 0 keeps the test from passing when the upgrade adds nothing.
        UserDataManager.instance.SaveUpgrade(UpgradeType.Speed);
        UserDataManager.instance.SaveUpgrade(UpgradeType.Speed);
        var ch = TableManager.instance.GetChInfo(UserDataManager.instance.EquipChId);
        float bonus = TableManager.instance.GetCurrentUpgradeInfo(UpgradeType.Speed).addValue;
        Assert.True(bonus > 0f);
        // Both speeds get an impossible value first, so a start that fails to set them cannot pass
        // on a number left from earlier.
        w.Stages.SeekMovementSpeed = w.Stages.SeekMovementSpeedTPS = -1f;
        if (eventStage)
        {
            w.Stages.NextStage();
            // Stage is null between NextStage and the build, so that is tested first; IsEventStage
            // then makes sure the wait ends on the event stage.
            Assert.True(w.RunUntil(() => w.Stage != null && w.Stage.IsEventStage && w.Stage.StagePlay, 8));
        }
        else w.StartAndPlay(PlayerType.Seek);
        Assert.Equal(ch.moveSpeed + bonus, w.Stages.SeekMovementSpeed, 4);
        Assert.Equal(ch.moveSpeed + bonus, w.Stages.SeekMovementSpeedTPS, 4);
    }
}
