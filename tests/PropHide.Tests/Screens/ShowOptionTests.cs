using System.Text.Json;
using PropHide.Desktop;
using PropHide.Game;
using Xunit;

namespace PropHide.Tests.Screens;

/// <summary>--show opens a screen over the start screen; "seen" lists what was really shown.</summary>
public class ShowOptionTests
{
    [Fact]
    public void ShowOpensThePopupOverTheStartScreenAndSeenListsOnlyWhatWasShown()
    {
        using var game = new TestGame(configure: o => o.Show = "settings");
        Assert.True(game.RunUntil(() => UIManager.instance.Screen == "settings", 30));
        game.Step(2);
        var ui = UIManager.instance;
        Assert.Equal("start", ui.BaseScreen);
        Assert.True(ui.Seen.Contains("start"));
        Assert.True(ui.Seen.Contains("UISettingPopup"));
        // Popups are built and switched off at start-up: that is not being shown.
        Assert.False(ui.Seen.Contains("UIGameExitPopup"));
        Assert.False(ui.Seen.Contains("UIRatePopup"));

        game.Host.Shutdown();
        using var status = JsonDocument.Parse(GameStatus.Build(game.Host));
        var seen = status.RootElement.GetProperty("seen").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains("UISettingPopup", seen);
        Assert.Contains("loading", seen);
    }

    [Fact]
    public void AKnownNameWithNothingRegisteredOpensNothingAndSaysSo()
    {
        using var game = new TestGame(configure: o => o.Show = "seekerplay");
        if (UIManager.instance.ShowTargets.IsRegistered("seekerplay")) return; // built since: nothing to check here
        Assert.True(game.RunUntil(() => game.Host.Logger.Contains("--show seekerplay"), 30));
        Assert.Equal("start", UIManager.instance.Screen);
    }

    [Theory]
    [InlineData("shop")]
    [InlineData("")]
    [InlineData("KeyBox")]
    public void AnUnknownShowNameIsAnOptionError(string name)
    {
        GameOptions.Parse(new[] { "--show", name }, out var error);
        Assert.NotNull(error);
        Assert.Contains("--show", error);
    }

    [Fact]
    public void EveryShowNameParses()
    {
        foreach (var name in UIShowTargets.Names)
        {
            var o = GameOptions.Parse(new[] { "--show", name }, out var error);
            Assert.Null(error);
            Assert.Equal(name, o.Show);
        }
    }
}
