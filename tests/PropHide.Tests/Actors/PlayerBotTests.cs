/*
 * Boots a complete seeded game for each seed, lets PlayerBot play the stage to a result, and
 * judges the results as a batch. Play runs one game and returns its outcome; the theory adds these
 * up for one role.
 */
using PropHide.Engine;
using Xunit;
using Xunit.Abstractions;
using PropHide.Game.Bot;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Tests.Actors;

/// <summary>The autoplayer plays whole shipped stages through the stick in both roles.</summary>
public class PlayerBotTests
{
    private readonly ITestOutputHelper _out;
    public PlayerBotTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// The role and the bot are set up before BootFully. The stage gets 15 seconds to reach play
    /// and 120 more to give a result other than "none", and any logged error fails the run.
    /// </summary>
    private (string result, int caught, int swings) Play(string role, int seed)
    {
        using var g = new TestGame(seed: seed);
        Scene.Current = g.Scene;
        AutoStart.Create(AutoStart.ParseRole(role));
        var bot = new GameObject("PlayerBot").AddComponent<PlayerBot>();
        g.BootFully();
        Assert.True(g.RunUntil(() => UIManager.instance.Screen == "play", 15), string.Join("; ", g.Host.Logger.Errors));
        var stage = StageManager.instance.CurrentStage;
        Assert.True(g.RunUntil(() => StageStatus.Result(stage, UIManager.instance.Screen) != "none", 120));
        Assert.Empty(g.Host.Logger.Errors);
        return (StageStatus.Result(stage, UIManager.instance.Screen), stage.CaughtCount, bot.Swings);
    }

    [Theory]
    [InlineData("hide", 8, true)]
    [InlineData("seek", 4, false)]
    public void The_bot_plays_whole_stages_through_the_stick(string role, int seeds, bool expectFails)
    {
        var results = new List<string>();
        int caught = 0;
        for (int seed = 1; seed <= seeds; seed++)
        {
            var (result, c, swings) = Play(role, seed);
            _out.WriteLine($"{role} seed {seed}: {result}, caught {c}, swings {swings}");
            results.Add(result);
            caught += c;
        }
        // One win among the seeds is enough; hiding must also lose at least once.
        Assert.Contains(results, r => r is "clear" or "perfect");
        if (expectFails) Assert.Contains(results, r => r == "fail");
        // Summed over the seeds, so a single stage may end without a catch.
        Assert.True(caught > 0);
    }
}
