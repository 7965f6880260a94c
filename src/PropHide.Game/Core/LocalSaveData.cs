using System.Reflection;
using System.Text.Json;
using PropHide.Engine;

namespace PropHide.Game.Core;

/// <summary>
/// A record of public fields kept as one JSON text in the saved store under
/// "{full type name}_data" (or "{saved name}_data" when the record carries
/// <see cref="SavedAsAttribute"/>); Load stores the defaults on first use.
/// </summary>
public abstract class LocalSaveData<T> : ILocalSaveData where T : LocalSaveData<T>, new()
{
    // Records with build-time serialisers (the consent record) skip reflection's warm-up; any
    // other record is serialised by reflection, to the same text.
    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(
            Consent.ConsentRecordJson.Default, new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver()),
    };

    public static string StorageKey { get; } = (typeof(T).GetCustomAttribute<SavedAsAttribute>()?.Name ?? typeof(T).FullName) + "_data";

    public void Save()
    {
        Prefs.SetString(StorageKey, JsonSerializer.Serialize((T)this, Json));
        Prefs.Save();
    }

    public static T Load()
    {
        try
        {
            var text = Prefs.GetString(StorageKey, "");
            if (!string.IsNullOrEmpty(text))
                return JsonSerializer.Deserialize<T>(text, Json) ?? throw new JsonException("the stored text holds no record");
            var fresh = new T();
            fresh.Save();
            return fresh;
        }
        catch (Exception e)
        {
            Log.Error($"LocalSaveData Load {StorageKey} failed: {e.Message}");
            return null;
        }
    }

    public void Delete()
    {
        Prefs.SetString(StorageKey, "");
        Prefs.Save();
    }
}

/// <summary>
/// The full type name a saved record was first stored under: players' saved files keep that key
/// when the class moves to another namespace.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SavedAsAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
