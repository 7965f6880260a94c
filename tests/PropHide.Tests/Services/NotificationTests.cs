/*
 * Covers the reminders: the arithmetic of their fire times, the schedule file written when the
 * game pauses or quits, and what happens when a reminder falls due. A test boots a TestGame, makes
 * its scene the current one and only then takes NotificationManager.instance. The manager's clock
 * is a delegate the test replaces, while RunFor moves the game's own time, so days can pass
 * without waiting. Tests about two runs share a directory and dispose the first game before
 * starting the next.
 */
using System.Text.Json;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;
using PropHide.Game.Services;

namespace PropHide.Tests.Services;

public class NotificationTests
{
    /// <summary>
    /// A custom zone with a fixed offset of 9 hours and no daylight saving keeps the results
    /// independent of the machine's time zone data.
    /// </summary>
    private static readonly TimeZoneInfo Seoul = TimeZoneInfo.CreateCustomTimeZone("Test/Seoul", TimeSpan.FromHours(9), "Seoul", "Seoul");

    private static NotificationData Record(int addDay, int hour, int minute) => new() { id = 7, name = "r", addDay = addDay, notiHour = hour, notiMinute = minute };

    [Theory]
    // now (UTC), zone offset hours, addDay, hour, minute, expected fire time (UTC)
    [InlineData("2026-12-25T08:15:00Z", 0, 1, 19, 0, "2026-12-26T19:00:00Z")]
    [InlineData("2026-12-25T23:59:59Z", 0, 1, 19, 0, "2026-12-26T19:00:00Z")]
    // The delay is rounded up to whole seconds: 0.75 s becomes 1 s.
    [InlineData("2026-12-25T18:59:59.250Z", 0, 0, 19, 0, "2026-12-25T19:00:00.250Z")]
    // Already passed today: a fire time in the past.
    [InlineData("2026-12-25T20:00:00Z", 0, 0, 19, 0, "2026-12-25T19:00:00Z")]
    // Local time decides the day: 20:00 UTC is already the 26th in Seoul.
    [InlineData("2026-12-25T20:00:00Z", 9, 1, 19, 0, "2026-12-27T10:00:00Z")]
    [InlineData("2026-12-25T20:00:00Z", 9, 3, 12, 30, "2026-12-29T03:30:00Z")]
    public void Fire_time_is_the_local_time_of_day_addDay_days_on(string now, int zoneHours, int addDay, int hour, int minute, string expected)
    {
        // Only 0 and 9 are meaningful here: every other offset would also select the Seoul zone.
        var zone = zoneHours == 0 ? TimeZoneInfo.Utc : Seoul;
        // Take the last case: 20:00 UTC on the 25th is 05:00 on the 26th in Seoul, three days on
        // is the 29th, and 12:30 there is 03:30 UTC.
        var fire = NotificationManager.FireTime(Record(addDay, hour, minute), DateTimeOffset.Parse(now), zone);
        Assert.Equal(DateTimeOffset.Parse(expected), fire);
    }

    /// <summary>
    /// Sets the scene before taking the instance, then stops the manager's clock at now and puts it
    /// on UTC. A test that needs time to move must replace nm.now afterwards.
    /// </summary>
    private static NotificationManager Reminders(TestGame g, DateTimeOffset now)
    {
        Scene.Current = g.Scene;
        var nm = NotificationManager.instance;
        nm.now = () => now;
        nm.timeZone = TimeZoneInfo.Utc;
        return nm;
    }

    private static JsonElement ScheduleFile(string dataDir)
    {
        var text = File.ReadAllText(Path.Combine(dataDir, NotificationSchedule.FileName));
        // Clone makes the element independent of the JsonDocument, which is not kept.
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    [Fact]
    public void Going_to_the_background_replaces_the_reminders_with_one_per_record_on_its_channel()
    {
        using var g = new TestGame();
        g.BootFully();
        var now = DateTimeOffset.Parse("2026-12-25T08:00:00Z");
        var nm = Reminders(g, now);
        Assert.True(nm.notificationDatas.Count >= 2, "the shipped reminders");
        // One extra reminder gives the pause something to cancel; if it survived, the file would
        // hold one entry too many.
        nm.SendNotification(nm.notificationDatas[0], TimeSpan.FromMinutes(5));

        g.Scene.SetApplicationPaused(true);
        // 0.1 s falls within the settle time, and the further 0.5 s takes the game past it.
        g.RunFor(0.1);
        // The old reminders are cancelled at once, the new ones come after a short settle.
        Assert.Equal(0, nm.ScheduledCount);
        g.RunFor(0.5);
        // A second round of resume and pause must replace the first round's reminders. If it added
        // to them, the count below would be twice the number of records.
        g.Scene.SetApplicationPaused(false);
        g.Scene.SetApplicationPaused(true);
        g.RunFor(0.6);

        var file = ScheduleFile(g.DataDir);
        var scheduled = file.GetProperty("scheduled").EnumerateArray().ToList();
        Assert.Equal(nm.notificationDatas.Count, scheduled.Count);
        for (int i = 0; i < scheduled.Count; i++)
        {
            var record = nm.notificationDatas[i];
            Assert.Equal($"Channel_{record.id}", scheduled[i].GetProperty("channel").GetString());
            Assert.Equal(record.keyword_Title, scheduled[i].GetProperty("title").GetString());
            Assert.Equal(record.name, scheduled[i].GetProperty("intentData").GetString());
            // The clock stands still at now, so the expected time can be computed here with the
            // same inputs and compared exactly.
            Assert.Equal(NotificationManager.FireTime(record, now, TimeZoneInfo.Utc), scheduled[i].GetProperty("fireTime").GetDateTimeOffset());
        }
        var channels = file.GetProperty("channels").EnumerateArray().ToList();
        Assert.Equal(nm.notificationDatas.Select(r => $"Channel_{r.id}"), channels.Select(c => c.GetProperty("id").GetString()));
        Assert.All(channels, c =>
        {
            Assert.Equal("Generic notifications", c.GetProperty("description").GetString());
            Assert.Equal(4, c.GetProperty("importance").GetInt32());
        });
    }

    [Fact]
    public void Quitting_schedules_the_reminders_and_the_next_run_reads_them_back()
    {
        var dir = Directory.CreateTempSubdirectory("prophide-reminders").FullName;
        try
        {
            using (var first = new TestGame(dir))
            {
                first.BootFully();
                // Uses the real time because the next run starts with its own clock, and reminders
                // already past at start are dropped.
                Reminders(first, DateTimeOffset.Now);
                first.Host.Shutdown();
            }
            using var next = new TestGame(dir);
            next.BootFully();
            Scene.Current = next.Scene;
            Assert.Equal(NotificationManager.instance.notificationDatas.Count, NotificationManager.instance.ScheduledCount);
            using var status = JsonDocument.Parse(GameStatus.Build(next.Host));
            Assert.Equal(NotificationManager.instance.ScheduledCount, status.RootElement.GetProperty("notificationsScheduled").GetInt32());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The cases are text that is not JSON, a null list, a null entry, and JSON whose root is an
    /// array and not an object. The last three parse, but do not have the expected shape.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"channels\": null, \"scheduled\": []}")]
    [InlineData("{\"channels\": [], \"scheduled\": [null]}")]
    [InlineData("[]")]
    public void A_damaged_schedule_file_is_set_aside_and_the_game_runs_on(string damaged)
    {
        var dir = Directory.CreateTempSubdirectory("prophide-reminders").FullName;
        try
        {
            // The damaged file has to be there before the game is created, since it is read at
            // start.
            File.WriteAllText(Path.Combine(dir, NotificationSchedule.FileName), damaged);
            using var g = new TestGame(dir);
            g.BootFully();
            Scene.Current = g.Scene;
            Assert.Equal(0, NotificationManager.instance.ScheduledCount);
            Assert.Equal(damaged, File.ReadAllText(Path.Combine(dir, NotificationSchedule.FileName + ".damaged")));
            Assert.True(g.Host.Logger.Contains("could not be read"));
            Assert.Empty(g.Host.Logger.Errors);
            g.Host.Shutdown();
            // Shutdown writes a good file in place of the damaged one. The 2 is the number of
            // shipped reminders and has to change with them.
            Assert.Equal(2, ScheduleFile(dir).GetProperty("scheduled").GetArrayLength());
        }
        finally { Directory.Delete(dir, true); }
    }

    private sealed class FakeNotifier : IDesktopNotifier
    {
        public bool IsAvailable { get; init; } = true;
        public string UnavailableReason => IsAvailable ? null : "no bus here";
        public readonly List<DesktopNotice> Shown = new();
        public void Show(DesktopNotice notice) => Shown.Add(notice);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Due_reminders_are_shown_once_or_skipped_with_one_log_line(bool notifierAvailable)
    {
        using var g = new TestGame();
        g.BootFully();
        var clock = DateTimeOffset.Parse("2026-12-25T08:00:00Z");
        var nm = Reminders(g, clock);
        // This lambda captures the local variable clock, so each later assignment to it moves the
        // manager's time. The one set by Reminders holds a fixed value.
        nm.now = () => clock;
        var fake = new FakeNotifier { IsAvailable = notifierAvailable };
        nm.notifier = fake;
        nm.SetNotificationNow();
        var first = nm.notificationDatas[0];
        // One second after the first record's fire time only that record may be due, so the first
        // record must stay the earliest. Running for three poll intervals makes sure the manager
        // looks at the clock.
        clock = NotificationManager.FireTime(first, DateTimeOffset.Parse("2026-12-25T08:00:00Z"), TimeZoneInfo.Utc).AddSeconds(1);
        g.RunFor(NotificationManager.PollSeconds * 3);
        // Later reminders than that one wait; the due one is taken off the schedule either way.
        Assert.Equal(nm.notificationDatas.Count - 1, nm.ScheduledCount);
        // Thirty days on, all the remaining reminders are due.
        clock = clock.AddDays(30);
        g.RunFor(NotificationManager.PollSeconds * 3);
        Assert.Equal(0, nm.ScheduledCount);
        if (notifierAvailable)
        {
            Assert.Equal(nm.notificationDatas.Select(r => r.name), fake.Shown.Select(s => s.IntentData));
            Assert.Equal(first.keyword_Title, fake.Shown[0].Title);
            Assert.Equal(first.keyword_Desc, fake.Shown[0].Text);
        }
        else
        {
            Assert.Empty(fake.Shown);
            // Several reminders were skipped, but the reason is logged once.
            Assert.Single(g.Host.Logger.Recent, l => l.Contains("Reminders are not shown: no bus here"));
        }
    }

    [Fact]
    public void Reminders_missed_while_the_game_was_closed_are_dropped_at_start()
    {
        var dir = Directory.CreateTempSubdirectory("prophide-reminders").FullName;
        try
        {
            using (var first = new TestGame(dir))
            {
                first.BootFully();
                // Scheduling as if it were ten days ago puts the fire times in the past for the
                // next run. This holds while no record's addDay comes near ten.
                var nm = Reminders(first, DateTimeOffset.Now.AddDays(-10));
                nm.SetNotificationNow();
            }
            var fake = new FakeNotifier();
            // The game is created without booting so that the fake notifier is in place before the
            // start; a missed reminder shown during boot would then be recorded.
            using var next = new TestGame(dir, boot: false);
            next.Host.Notifier = fake;
            Assert.True(next.Host.Boot());
            next.BootFully();
            Scene.Current = next.Scene;
            Assert.Equal(0, NotificationManager.instance.ScheduledCount);
            Assert.Empty(fake.Shown);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("comeback_tomorrow")]
    public void The_game_knows_the_reminder_it_was_opened_from(string name)
    {
        // A null name stands for a normal start without arguments, for which the manager must
        // answer null. The parsed option is handed to the game, so the path from the command line
        // to the manager is covered.
        var args = name == null ? Array.Empty<string>() : new[] { "--from-notification", name };
        var options = GameOptions.Parse(args, out var error);
        Assert.Null(error);
        using var g = new TestGame(configure: o => o.FromNotification = options.FromNotification);
        g.BootFully();
        Scene.Current = g.Scene;
        Assert.Equal(name, NotificationManager.instance.AppWasOpenFromNotification());
    }
}
