using System.Text.Json;
using PropHide.Engine;

namespace PropHide.Game;

/// <summary>
/// A record of public fields kept as one JSON text in the saved store under
/// "{full type name}_data"; Load stores the defaults on first use.
/// </summary>
public abstract class LocalSaveData<T> : ILocalSaveData where T : LocalSaveData<T>, new()
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public static string StorageKey => typeof(T).FullName + "_data";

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
