/*
 * Saves a consent record through Prefs and reminders through a file, compares the stored text with
 * what JsonSerializer gives for the same values, then loads both again. Comparing whole strings
 * makes names, field order, escaping and indentation count. The consent test needs a current
 * Scene, while the reminders test works in a temporary folder of its own.
 */
using System.Text.Json;
using PropHide.Engine;
using Xunit;
using PropHide.Game.Consent;
using PropHide.Game.Core;
using PropHide.Game.Services;

namespace PropHide.Tests.Core;

/// <summary>
/// The consent record and the reminders file are written by build-time serialisers; their text
/// must stay what the reflection serialiser writes, so files saved by earlier builds and by
/// these read each other.
/// </summary>
public class SavedTextFormatTests
{
    /// <summary>
    /// Each case clears a different flag, so two fields swapped on saving or loading would show in
    /// at least one case.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void Consent_record_is_stored_as_reflection_would_write_it_and_reads_back(bool completed, bool analytics, bool ads)
    {
        Scene.Current = new Scene(logger: new Logger());
        var record = new GDPR.Settings { completed = completed, analytics = analytics, ads = ads };
        record.Save();
        Assert.Equal(JsonSerializer.Serialize(record, new JsonSerializerOptions { IncludeFields = true }), Prefs.GetString(GDPR.Settings.StorageKey));
        var back = GDPR.Settings.Load();
        Assert.Equal((completed, analytics, ads), (back.completed, back.analytics, back.ads));
    }

    [Fact]
    public void Reminders_file_is_written_as_reflection_would_write_it_and_reads_back()
    {
        var dir = Directory.CreateTempSubdirectory("prophide-format").FullName;
        try
        {
            var schedule = new NotificationSchedule(dir);
            var channel = new NotificationSchedule.Channel { id = "daily", name = "Daily", description = "d", importance = 3, badge = true, lockScreenVisibility = 1 };
            // The quotes in the text exercise escaping. The offset is checked only by the text
            // comparison, because DateTimeOffset equality compares the instant and ignores the
            // offset.
            var reminder = new NotificationSchedule.Scheduled { channel = "daily", title = "Come back", text = "Gold \"waits\"", fireTime = DateTimeOffset.Parse("2026-12-26T19:00:00+09:00") };
            schedule.RegisterChannel(channel);
            schedule.Schedule(reminder);

            // The anonymous type's property order sets the expected order in the file: channels
            // first, then scheduled.
            var expected = JsonSerializer.Serialize(new { channels = new[] { channel }, scheduled = new[] { reminder } },
                                                    new JsonSerializerOptions { IncludeFields = true, WriteIndented = true });
            Assert.Equal(expected, File.ReadAllText(Path.Combine(dir, NotificationSchedule.FileName)));
            // A second instance on the same folder has to get its data from the file, not from the
            // first one's memory.
            var back = new NotificationSchedule(dir);
            Assert.Equal(("daily", 3), (back.Channels.Single().id, back.Channels.Single().importance));
            Assert.Equal((reminder.text, reminder.fireTime), (back.Pending.Single().text, back.Pending.Single().fireTime));
        }
        finally { Directory.Delete(dir, true); }
    }
}
