using Xunit;
using Xunit.Abstractions;
using PropHide.Engine;
using PropHide.Game;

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
        int gold = UserDataManager.instance.Gold;
        game.RunFor(double.TryParse(Environment.GetEnvironmentVariable("PROPHIDE_BOT_SECONDS"), out var s) ? s : 600);
        var sm = StageManager.instance;
        _out.WriteLine(GameStatus.Build(game.Host));
        Assert.Empty(game.Host.Logger.Errors);
        Assert.True(sm.stagesCleared >= 2, $"cleared {sm.stagesCleared}");
        Assert.True(sm.stagesCleared + sm.stagesFailed >= 6, $"played {sm.stagesCleared + sm.stagesFailed}");
        Assert.True(UserDataManager.instance.Gold > gold);
        Assert.True(bot.Presses > 5);
    }
}
