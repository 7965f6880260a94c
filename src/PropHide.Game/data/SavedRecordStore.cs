using System.Globalization;
using System.Text.Json;
using PropHide.Engine;

namespace PropHide.Game;

/// <summary>
/// Reads and writes the encrypted progress records in the prefs store: compact JSON (members in
/// field order), AES-256-CBC, Base64. A record that cannot be read is copied to a side file in
/// the data folder and starts over, so a damaged save never stops the game or loses the text.
/// </summary>
public sealed class SavedRecordStore
{
    // Only for a record type without a build-time serialiser; made on first need.
    static readonly Lazy<JsonSerializerOptions> Json = new(() => new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Records are plain field classes; a property would be a mistake in the save format.
        IgnoreReadOnlyProperties = true,
        TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(
            SavedRecordJson.Default, new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver()),
    });

    readonly PrefsStore _prefs;
    readonly string _key;
    readonly string _dataDirectory;

    /// <summary>False when the key is unusable: records then live in memory only and nothing
    /// already stored is overwritten.</summary>
    public bool CanStore { get; }

    public SavedRecordStore(PrefsStore prefs, string key, string dataDirectory)
    {
        _prefs = prefs;
        _key = key;
        _dataDirectory = dataDirectory;
        CanStore = AES256Cipher.IsValidKey(key);
    }

    static int s_warmedUp;

    /// <summary>Runs one record through the serialiser and the cipher on a worker, once per process.</summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref s_warmedUp, 1) != 0) return;
        Task.Run(() =>
        {
            try
            {
                // A throwaway key: nothing here touches the player's data or settings.
                const string key = "warm-up-key-warm-up-key-warm-up-";
                WarmRecord(new UserData(), key);
                WarmRecord(new UserItemData(), key);
                WarmRecord(new UserRewardStepData(), key);
                WarmRecord(new UserSeekerRvData(), key);
            }
            catch (Exception) { } // only a head start; the real load reports its own problems
        });
    }

    static void WarmRecord<T>(T record, string key)
        => JsonSerializer.Deserialize(AES256Cipher.AES_decrypt(AES256Cipher.AES_encrypt(ToJson(record), key), key), TypeInfo<T>());

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, TypeInfo<T>());

    // The four records go through their build-time serialisers directly: going through options
    // that may fall back to reflection costs some 30 ms the first time a record is stored.
    static System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> TypeInfo<T>()
        => SavedRecordJson.Default.GetTypeInfo(typeof(T)) as System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>
           ?? (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>)Json.Value.GetTypeInfo(typeof(T));

    /// <summary>Serialises, encrypts and hands the record to the store (no flush).</summary>
    public void Store<T>(string storeKey, T record)
    {
        if (!CanStore) return;
        _prefs.SetString(storeKey, AES256Cipher.AES_encrypt(ToJson(record), _key));
    }

    public enum ReadResult { Empty, Loaded, Damaged }

    /// <summary>Reads one record. Empty: nothing stored. Damaged: the text was set aside and
    /// <paramref name="record"/> is null; the caller starts the record from its first-run values.</summary>
    public ReadResult Read<T>(string storeKey, out T record) where T : class
    {
        record = null;
        string text = _prefs.GetString(storeKey, "");
        if (string.IsNullOrEmpty(text)) return ReadResult.Empty;
        if (!CanStore) return ReadResult.Damaged; // unreadable without a key; left in the store untouched
        string why;
        try
        {
            string json = AES256Cipher.AES_decrypt(text, _key);
            record = JsonSerializer.Deserialize(json, TypeInfo<T>());
            if (record != null) { FillMissingLists(record); return ReadResult.Loaded; }
            why = "it holds no record";
        }
        catch (FormatException) { why = "it is not valid Base64"; }
        catch (System.Security.Cryptography.CryptographicException) { why = "it does not decrypt with the configured key"; }
        catch (ArgumentException) { why = "it does not decrypt to UTF-8 text"; }
        catch (JsonException e) { why = "it is not a valid record (" + e.Message + ")"; }
        catch (NotSupportedException e) { why = "it is not a valid record (" + e.Message + ")"; }
        SetAside(storeKey, text, why);
        return ReadResult.Damaged;
    }

    // "null" for a list would crash every rule that walks it; an empty list is what it means.
    static void FillMissingLists(object record)
    {
        foreach (var f in record.GetType().GetFields())
            if (f.FieldType == typeof(List<int>) && f.GetValue(record) == null)
                f.SetValue(record, new List<int>());
    }

    /// <summary>True when the damaged text is safe in a side file (so the store may overwrite it).</summary>
    public bool LastSetAsideSucceeded { get; private set; }

    void SetAside(string storeKey, string text, string why)
    {
        LastSetAsideSucceeded = false;
        string dir = _dataDirectory;
        if (string.IsNullOrEmpty(dir))
        {
            Log.Warning($"Saved record {storeKey} is unreadable ({why}); it starts from first-run values.");
            return;
        }
        try
        {
            Directory.CreateDirectory(dir);
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string path = Path.Combine(dir, $"damaged-{storeKey}-{stamp}.txt");
            for (int n = 1; File.Exists(path); n++)
                path = Path.Combine(dir, $"damaged-{storeKey}-{stamp}-{n}.txt");
            File.WriteAllText(path, text);
            LastSetAsideSucceeded = true;
            Log.Warning($"Saved record {storeKey} is unreadable ({why}); it was kept in {Path.GetFileName(path)} and starts from first-run values.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Saved record {storeKey} is unreadable ({why}) and could not be kept aside ({e.Message}); it starts from first-run values and the stored text is left as it is.");
        }
    }
}
