using System.Collections;
using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Services;

/// <summary>
/// Reminders to come back: one channel per reminder record, and on request every scheduled
/// reminder replaced by one per record, each on its day offset at its local time of day. The game
/// asks for that when it goes to the background and when it quits. Due reminders are shown on
/// the desktop while the game runs; a desktop without a notifier skips them with one log line.
/// </summary>
public sealed class NotificationManager : SceneSingleton<NotificationManager>
{
    public const string ChannelIdFormat = "Channel_{0}";
    public const string ChannelDescription = "Generic notifications";
    public const int ChannelImportanceHigh = 4;
    /// <summary>How often due reminders are looked for, in real seconds.</summary>
    public const float PollSeconds = 1f;

    private static readonly Wait.RealtimeWait CancelSettle = Wait.Realtime(0.2f);
    private static readonly Wait.RealtimeWait BetweenRecords = Wait.Realtime(0.01f);

    /// <summary>The reminder records (content/Scene/NotificationManager.json).</summary>
    public List<NotificationData> notificationDatas = new();

    /// <summary>Where due reminders are shown; null or unavailable: they are skipped.</summary>
    public IDesktopNotifier notifier;
    /// <summary>The reminder name the game was opened from (--from-notification), or null.</summary>
    public string openedFrom;
    /// <summary>The clock reminders are timed by (local time); tests set their own.</summary>
    public Func<DateTimeOffset> now = () => DateTimeOffset.Now;
    public TimeZoneInfo timeZone = TimeZoneInfo.Local;
    /// <summary>False for the tools (--check-content, --dump-tables), which never write to the data folder.</summary>
    public bool keepSchedule = true;

    private NotificationSchedule _schedule;
    private Routine _setting;
    private float _sincePoll;
    private bool _toldUnavailable;

    public NotificationSchedule Schedule => _schedule ??= new NotificationSchedule(gameObject.scene.DataDirectory);
    public int ScheduledCount => keepSchedule ? Schedule.Pending.Count : 0;
    /// <summary>Reminders shown on the desktop in this run.</summary>
    public int ShownCount { get; private set; }

    public override void Init()
    {
        base.Init();
        if (IsDuplicate || !keepSchedule) return;
        DropMissed();
        foreach (var record in notificationDatas)
        {
            if (record == null) continue;
            Schedule.RegisterChannel(new NotificationSchedule.Channel
            {
                id = record.ChannelId,
                name = record.name ?? "",
                description = ChannelDescription,
                importance = ChannelImportanceHigh,
            });
        }
        if (!string.IsNullOrEmpty(openedFrom)) Log.Info($"Opened from the reminder '{openedFrom}'.");
    }

    // Reminders that came due while the game was closed had nobody to show them; showing them
    // now, with the player already back, would only be noise.
    private void DropMissed()
    {
        var missed = Schedule.TakeDue(now());
        if (missed.Count > 0) Log.Info($"{missed.Count} reminder(s) came due while the game was closed; they are dropped.");
    }

    /// <summary>Replaces every scheduled reminder with one per record, over a few frames.</summary>
    public void SetNotification()
    {
        if (!keepSchedule) return;
        StopRoutine(_setting);
        _setting = StartRoutine(SetNotificationRoutine());
    }

    private IEnumerator SetNotificationRoutine()
    {
        CancelAllNotification();
        yield return CancelSettle;
        foreach (var record in notificationDatas.ToArray())
        {
            yield return BetweenRecords;
            if (record != null) SendNotification(record, DelayFor(record, now(), timeZone));
        }
        _setting = null;
    }

    /// <summary>The same replacement at once (the game is quitting: there are no more frames).</summary>
    public void SetNotificationNow()
    {
        if (!keepSchedule) return;
        StopRoutine(_setting);
        _setting = null;
        CancelAllNotification();
        foreach (var record in notificationDatas)
            if (record != null) SendNotification(record, DelayFor(record, now(), timeZone));
    }

    public void CancelAllNotification() => Schedule.CancelAll();

    public void SendNotification(NotificationData data, TimeSpan timeDelayFromNow)
    {
        Schedule.Schedule(new NotificationSchedule.Scheduled
        {
            channel = data.ChannelId,
            title = data.keyword_Title ?? "",
            text = data.keyword_Desc ?? "",
            smallIcon = string.IsNullOrEmpty(data.smallIcon) ? "" : data.smallIcon,
            largeIcon = string.IsNullOrEmpty(data.largeIcon) ? "" : data.largeIcon,
            intentData = string.IsNullOrEmpty(data.name) ? "" : data.name,
            fireTime = now() + timeDelayFromNow,
            color = NotificationSchedule.ColorText(data.color),
        });
    }

    /// <summary>The reminder name the game was opened from, or null.</summary>
    public string AppWasOpenFromNotification() => string.IsNullOrEmpty(openedFrom) ? null : openedFrom;

    public void RegistNotification() { }

    /// <summary>
    /// The local date <c>addDay</c> days after now at notiHour:notiMinute:00; the delay is rounded
    /// up to a whole second. A time already passed today (addDay 0) gives a delay below zero.
    /// </summary>
    public static DateTimeOffset FireTime(NotificationData d, DateTimeOffset now, TimeZoneInfo zone)
        => now + DelayFor(d, now, zone);

    public static TimeSpan DelayFor(NotificationData d, DateTimeOffset now, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(now, zone);
        var day = local.Date.AddDays(d.addDay);
        var wall = new DateTime(day.Year, day.Month, day.Day, 0, 0, 0, DateTimeKind.Unspecified)
            .AddHours(d.notiHour).AddMinutes(d.notiMinute);
        // A wall time skipped by a clock change is taken an hour later, as the clock shows it.
        if (zone.IsInvalidTime(wall)) wall = wall.AddHours(1);
        var target = new DateTimeOffset(wall, zone.GetUtcOffset(wall));
        return TimeSpan.FromSeconds(Math.Ceiling((target - now).TotalSeconds));
    }

    protected internal override void Update()
    {
        _sincePoll += Time.unscaledDeltaTime;
        if (_sincePoll < PollSeconds) return;
        _sincePoll = 0f;
        ShowDue();
    }

    /// <summary>Shows (or, without a notifier, skips) every reminder whose time has come.</summary>
    public void ShowDue()
    {
        if (!keepSchedule || Schedule.Pending.Count == 0) return;
        var due = Schedule.TakeDue(now());
        if (due.Count == 0) return;
        if (notifier == null || !notifier.IsAvailable)
        {
            if (!_toldUnavailable)
            {
                _toldUnavailable = true;
                Log.Info($"Reminders are not shown: {notifier?.UnavailableReason ?? "there is no desktop notifier"}.");
            }
            return;
        }
        foreach (var r in due)
        {
            ShownCount++;
            notifier.Show(new DesktopNotice(r.channel, r.title, r.text, string.IsNullOrEmpty(r.largeIcon) ? r.smallIcon : r.largeIcon, r.intentData));
        }
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused) SetNotification();
    }

    protected internal override void OnApplicationQuit()
    {
        SetNotificationNow();
        base.OnApplicationQuit();
    }
}
