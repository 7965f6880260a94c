using PropHide.Engine;
using Xunit;
using PropHide.Game.UI;

namespace PropHide.Tests.Meta;

/// <summary>The back key closes the topmost thing first, in its fixed order, one thing per press.</summary>
public class BackKeyOrderTests
{
    // In the key's order: each opens over the start screen; when two are open, the earlier one goes first.
    private static readonly (string show, string action)[] Order =
    {
        ("settings", "settings"), ("inventory", "inventory"), ("seekeroffer", "seekerOffer"), ("seekerplay", "seekerPlay"), ("roulette", "roulette"),
    };

    public static IEnumerable<object[]> Pairs()
    {
        for (int i = 0; i < Order.Length; i++)
            for (int j = i + 1; j < Order.Length; j++) yield return new object[] { i, j };
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_earlier_rule_wins_then_the_next_press_takes_the_other(int first, int second)
    {
        using var g = new TestGame();
        g.BootFully();
        Scene.Current = g.Scene;
        var ui = UIManager.instance;
        Assert.True(g.RunUntil(() => ui.Screen == "start", 20));
        ui.ShowTargets.Open(Order[second].show);
        g.Step(20);
        ui.ShowTargets.Open(Order[first].show);
        g.Step(20);
        g.Key("Escape");
        Assert.Equal(Order[first].action, ui.LastBackAction);
        g.Step(60);
        g.Key("Escape");
        Assert.Equal(Order[second].action, ui.LastBackAction);
    }
}
