/*
 * Lets the game play itself in either role. The role is parsed and handed to AutoStart before the
 * boot, then the test waits up to 15 seconds for the "play" screen and up to 120 for StageStatus
 * to report a result. The JSON from Status is both the failure message and the test log.
 */
using Xunit;
using System.Text;
using System.Text.Json;
using PropHide.Engine;
using Xunit.Abstractions;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Tests.StagePlay;

public class AutoStartTests
{
    private readonly ITestOutputHelper _out;
    public AutoStartTests(ITestOutputHelper output) => _out = output;

    private static string Status(TestGame g)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("screen", UIManager.instance.Screen);
            StageStatus.Write(w, g.Scene);
            w.WriteEndObject();
        }
        // The inner using has disposed the writer by now, which flushes its buffered JSON into the
        // stream; reading earlier could give an empty or cut text.
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("seek")]
    public void Autostart_plays_the_shipped_first_stage_in_its_role(string role)
    {
        using var g = new TestGame(seed: 3);
        Scene.Current = g.Scene;
        AutoStart.Create(AutoStart.ParseRole(role));
        g.BootFully();
        Assert.True(g.RunUntil(() => UIManager.instance.Screen == "play", 15), Status(g) + string.Join("; ", g.Host.Logger.Errors));
        var stage = StageManager.instance.CurrentStage;
        Assert.Equal(role, StageStatus.Role(stage));
        Assert.True(g.RunUntil(() => StageStatus.Result(stage, UIManager.instance.Screen) != "none", 120), Status(g));
        _out.WriteLine(Status(g));
        Assert.Contains(StageStatus.Result(stage, UIManager.instance.Screen), new[] { "clear", "perfect", "fail" });
        foreach (var e in g.Host.Logger.Errors) _out.WriteLine(e);
        Assert.Empty(g.Host.Logger.Errors);
    }
}
