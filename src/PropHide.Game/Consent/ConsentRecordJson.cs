using System.Text.Json.Serialization;

namespace PropHide.Game.Consent;

/// <summary>
/// Build-time serialisation of the consent record: the consent flow reads and writes it during
/// boot, where reflection-based JSON would spend tens of milliseconds warming up. Same text as
/// the reflection serialiser with public fields included.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GDPR.Settings))]
internal sealed partial class ConsentRecordJson : JsonSerializerContext
{
}
