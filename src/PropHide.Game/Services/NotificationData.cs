using PropHide.Engine;

namespace PropHide.Game.Services;

/// <summary>One reminder: its channel ("Channel_{id}"), when it fires (days from today at a local time of day) and what it says.</summary>
public sealed class NotificationData
{
    public int id;
    /// <summary>The channel's name, and the data the reminder carries back when it opens the game.</summary>
    public string name = "";
    public int addDay;
    public int notiHour;
    public int notiMinute;
    public string keyword_Title = "";
    public string keyword_Desc = "";
    /// <summary>Icon names the desktop knows; empty keeps its default.</summary>
    public string smallIcon = "";
    public string largeIcon = "";
    public Color color = Color.white;

    public string ChannelId => string.Format(System.Globalization.CultureInfo.InvariantCulture, NotificationManager.ChannelIdFormat, id);
}

/// <summary>One reminder as handed to the desktop: what it shows and which reminder it is.</summary>
public sealed record DesktopNotice(string Channel, string Title, string Text, string Icon, string IntentData);

/// <summary>Shows a notification on the desktop (a session-bus notification server, or a test's fake).</summary>
public interface IDesktopNotifier
{
    /// <summary>Whether there is a desktop to show notifications on at all; when false, nothing is ever shown.</summary>
    bool IsAvailable { get; }
    /// <summary>Why it is not available (for the one log line), or null.</summary>
    string UnavailableReason { get; }
    /// <summary>Shows the notice without blocking the caller; failures are logged by the notifier.</summary>
    void Show(DesktopNotice notice);
}
