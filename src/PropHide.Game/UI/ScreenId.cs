namespace PropHide.Game.UI;

/// <summary>The screen under the popups. Its status name is what the status line reports.</summary>
public enum ScreenId { Loading, Start, Countdown, Play, Clear, FailHide, FailSeek }

public static class ScreenIdNames
{
    /// <summary>The name the status line and the shown-names list use (fixed: scripts read them).</summary>
    public static string StatusName(this ScreenId id) => id switch
    {
        ScreenId.Loading => "loading",
        ScreenId.Start => "start",
        ScreenId.Countdown => "countdown",
        ScreenId.Play => "play",
        ScreenId.Clear => "clear",
        ScreenId.FailHide => "failHide",
        ScreenId.FailSeek => "failSeek",
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, null),
    };
}
