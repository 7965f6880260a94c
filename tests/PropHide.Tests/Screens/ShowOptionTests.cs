/*
 * Checks the path from the --show option to an open screen, and the list of screens seen on the
 * way. The full-game tests set the option through TestGame's configure callback and step until
 * UIManager reports the screen. The others call UIShowTargets or GameOptions.Parse directly, since
 * a name must be accepted by the parser and also have an opener registered before anything opens.
 */
using System.Text.Json;
using PropHide.Desktop;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.UI;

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

        // The status is built after shutdown, so the seen list must outlive play. It also still
        // holds "loading", which is no longer on screen by then.
        game.Host.Shutdown();
        using var status = JsonDocument.Parse(GameStatus.Build(game.Host));
        var seen = status.RootElement.GetProperty("seen").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains("UISettingPopup", seen);
        Assert.Contains("loading", seen);
    }

    /// <summary>
    /// The option name and the screen name are separate strings: "keybox" opens the screen that
    /// reports itself as "keyBox".
    /// </summary>
    [Theory]
    [InlineData("keybox", "keyBox")]
    [InlineData("roulette", "roulette")]
    [InlineData("reward", "reward")]
    public void ThePayoutPopupsOpenByName(string name, string screen)
    {
        using var game = new TestGame(configure: o => o.Show = name);
        Assert.True(game.RunUntil(() => UIManager.instance.Screen == screen, 30));
        Assert.Equal("start", UIManager.instance.BaseScreen);
        Assert.Equal(0, UserDataManager.instance.RewardCurrentStep); // looking saves nothing
    }

    [Fact]
    public void AKnownNameWithNothingRegisteredOpensNothingAndSaysSo()
    {
        using var game = new TestGame();
        // A fresh instance has no openers, so a valid name returns false and logs the option
        // instead of throwing.
        var targets = new UIShowTargets();
        Assert.False(targets.Open("inventory"));
        Assert.True(game.Host.Logger.Contains("--show inventory"));
        bool opened = false;
        targets.Register("inventory", () => opened = true);
        Assert.True(targets.Open("inventory"));
        Assert.True(opened);
        // Registering is stricter than opening: a name outside the known list throws at once.
        Assert.Throws<ArgumentException>(() => targets.Register("shop", () => { }));
    }

    /// <summary>
    /// Names match by exact case, so "KeyBox" fails where "keybox" passes, and an empty name counts
    /// as unknown.
    /// </summary>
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
        // Looping over the registry's own list means a newly added name is checked against the
        // parser without touching this test.
        foreach (var name in UIShowTargets.Names)
        {
            var o = GameOptions.Parse(new[] { "--show", name }, out var error);
            Assert.Null(error);
            Assert.Equal(name, o.Show);
        }
    }
}
