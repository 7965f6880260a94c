using PropHide.Desktop;
using PropHide.Game.Core;
using Xunit;

namespace PropHide.Tests.Core;

/// <summary>The window's fixed-step switch: only 1 turns it on, and a value it cannot read is named, not ignored in silence.</summary>
public class FixedStepVariableTests
{
    [Theory]
    [InlineData("1", true, false)]
    [InlineData(null, false, false)]
    [InlineData("", false, false)]
    [InlineData("0", false, false)]
    [InlineData("true", false, true)]
    [InlineData(" 1", false, true)]
    [InlineData("1/60", false, true)]
    public void OnlyOneTurnsTheFixedStepOnAndOtherValuesAreNamed(string value, bool fixedStep, bool warned)
    {
        var errors = new StringWriter();
        var step = DesktopRunner.FixedStepFrom(value, errors);
        Assert.Equal(fixedStep ? GameHost.FixedStep : null, step);
        Assert.Equal(warned, errors.ToString().Contains($"'{value}'", StringComparison.Ordinal));
    }
}
