using System.Text.Json.Serialization;

namespace PropHide.Game.Data;

/// <summary>
/// Serialisation code for the progress records, generated at build time: boot reads four
/// records, and reflection-based JSON would spend tens of milliseconds warming up for them.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyProperties = true, WriteIndented = false)]
[JsonSerializable(typeof(UserData))]
[JsonSerializable(typeof(UserItemData))]
[JsonSerializable(typeof(UserRewardStepData))]
[JsonSerializable(typeof(UserSeekerRvData))]
internal sealed partial class SavedRecordJson : JsonSerializerContext
{
}
