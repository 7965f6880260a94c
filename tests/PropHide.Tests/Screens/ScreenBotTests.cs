/*
 * Lets a bot play the whole game through its screens for a long stretch, then checks that stages
 * were won and finished, gold came in and no error was logged. The seeded game is booted before
 * the run is timed, and a GoldChanged handler adds up income during it.
 */
using Xunit;
using Xunit.Abstractions;
using PropHide.Engine;
using PropHide.Game.Bot;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Stages;

namespace PropHide.Tests.Screens;

public class ScreenBotTests
{
    private readonly ITestOutputHelper _out;
    public ScreenBotTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Bot_plays_stage_after_stage_through_the_screens()
    {
        using var game = new TestGame(seed: 7);
        var bot = ScreenBot.Attach(game.Host);
        game.BootFully();
        // The bot spends as it goes (upgrades, characters), so count what came in.
        var user = UserDataManager.instance;
        int last = user.Gold, earned = 0;
        // Only rises are counted: going from 100 to 40 and then 90 earns 50, although the balance
        // has dropped by 10.
        user.GoldChanged += () => { if (user.Gold > last) earned += user.Gold - last; last = user.Gold; };
        // The environment variable sets the length in game seconds; if it is missing or not a
        // number, the run lasts 600.
        game.RunFor(double.TryParse(Environment.GetEnvironmentVariable("PROPHIDE_BOT_SECONDS"), out var s) ? s : 600);
        var sm = StageManager.instance;
        _out.WriteLine(GameStatus.Build(game.Host));
        Assert.Empty(game.Host.Logger.Errors);
        Assert.True(sm.stagesCleared >= 2, $"cleared {sm.stagesCleared}");
        Assert.True(sm.stagesCleared + sm.stagesFailed >= 6, $"played {sm.stagesCleared + sm.stagesFailed}");
        Assert.True(earned > 0);
        Assert.True(user.Gold >= 0);
        Assert.True(bot.Presses > 5);
    }
}
