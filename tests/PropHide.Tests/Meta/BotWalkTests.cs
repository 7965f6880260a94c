using PropHide.Engine;
using Xunit;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Tests.Meta;

/// <summary>The autoplayer walks around furniture rather than into it: as the seeker on a furnished stage it finds hiders.</summary>
public class BotWalkTests
{
    [Theory]
    [InlineData(4, 2)]
    [InlineData(11, 1)]
    public void The_seeker_bot_catches_on_furnished_stages(int stage, int seed)
    {
        using var g = new TestGame(seed: seed, configure: o => { o.Autostart = "seek"; o.Stage = stage; o.Bot = true; });
        g.BootFully();
        Scene.Current = g.Scene;
        Assert.True(g.RunUntil(() => StageManager.instance.CurrentStage is { StagePlay: true }, 40));
        var stagePlayed = StageManager.instance.CurrentStage;
        // One try: until the first catch, or until the clock runs out on the first attempt.
        g.RunUntil(() => stagePlayed.CaughtCount > 0 || UIManager.instance.Screen is "failSeek" or "clear", 60);
        Assert.True(stagePlayed.CaughtCount > 0, "the seeker bot caught nobody in its first try");
    }
}
