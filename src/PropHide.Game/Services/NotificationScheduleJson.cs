using System.Text.Json.Serialization;

namespace PropHide.Game.Services;

/// <summary>
/// Build-time serialisation of the reminders file, written when the game quits or goes to the
/// background: reflection-based JSON would spend tens of milliseconds warming up for it.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true)]
[JsonSerializable(typeof(NotificationSchedule.FileShape))]
internal sealed partial class NotificationScheduleJson : JsonSerializerContext
{
}
