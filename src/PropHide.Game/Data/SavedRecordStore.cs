using System.Globalization;
using System.Text.Json;
using PropHide.Engine;

namespace PropHide.Game.Data;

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
    // Kept for the key from the first record stored on: making a cipher for every save cost more than the save.
    System.Security.Cryptography.ICryptoTransform _encryptor;
    readonly byte[] _chain = new byte[16];
    readonly string _dataDirectory;
    // A record's JSON, cipher bytes and Base64 text are made in these, kept from save to save.
    readonly System.Buffers.ArrayBufferWriter<byte> _json = new(1024);
    Utf8JsonWriter _jsonWriter;
    byte[] _work = Array.Empty<byte>(), _sealed = Array.Empty<byte>();
    char[] _base64 = Array.Empty<char>();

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
                // A throwaway key and a store in memory: nothing here touches the player's data or settings.
                var store = new SavedRecordStore(new PrefsStore(null), "warm-up-key-warm-up-key-warm-up-", null);
                WarmRecord(store, new UserData());
                WarmRecord(store, new UserItemData());
                WarmRecord(store, new UserRewardStepData());
                WarmRecord(store, new UserSeekerRvData());
            }
            catch (Exception) { } // only a head start; the real load reports its own problems
        });
    }

    // The path a save and a load take during play: kept writer, kept encryptor, reader.
    static void WarmRecord<T>(SavedRecordStore store, T record) where T : class, new()
    {
        store.Store("warm-up", record);
        store.Read<T>("warm-up", out _);
    }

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
        _encryptor ??= AES256Cipher.KeptEncryptor(_key);
        // The writer's defaults (compact, the default encoder) are the serialiser's own, so the
        // bytes are those of ToJson.
        if (_jsonWriter == null) _jsonWriter = new Utf8JsonWriter(_json);
        else _jsonWriter.Reset(_json);
        JsonSerializer.Serialize(_jsonWriter, record, TypeInfo<T>());
        int n = AES256Cipher.EncryptInto(_json.WrittenSpan, _encryptor, _chain, ref _work, ref _sealed, ref _base64);
        _json.Clear(); // the plain record does not stay in memory
        _prefs.SetText(storeKey, _base64.AsSpan(0, n));
    }

    public enum ReadResult { Empty, Loaded, Repaired, Damaged }

    /// <summary>
    /// Reads one record. Empty: nothing stored. Damaged: the text could not be read as a record
    /// at all; it was kept aside and <paramref name="record"/> is null, so the caller starts it
    /// from its first-run values. Loaded: the record as stored. Repaired: the record, where the
    /// members that were not readable start from their first-run values (logged, and the text
    /// kept aside as for a damaged one).
    /// </summary>
    public ReadResult Read<T>(string storeKey, out T record) where T : class, new()
    {
        record = null;
        string text = _prefs.GetString(storeKey, "");
        if (string.IsNullOrEmpty(text)) return ReadResult.Empty;
        if (!CanStore) return ReadResult.Damaged; // unreadable without a key; left in the store untouched
        string why;
        var problems = new List<string>();
        switch (Decrypt(text, out string json))
        {
            case Decoded.NotBase64: why = "it is not valid Base64"; break;
            case Decoded.WrongKey: why = "it does not decrypt with the configured key"; break;
            default:
                record = SavedRecordReader.Read<T>(json, problems);
                if (record == null) { why = "it is not a JSON record"; break; }
                if (problems.Count == 0) return ReadResult.Loaded;
                SetAside(storeKey, text, string.Join("; ", problems), whole: false);
                return ReadResult.Repaired;
        }
        SetAside(storeKey, text, why, whole: true);
        return ReadResult.Damaged;
    }

    enum Decoded { Text, NotBase64, WrongKey }

    Decoded Decrypt(string text, out string json)
    {
        json = null;
        try
        {
            json = AES256Cipher.AES_decrypt(text, _key);
            return Decoded.Text;
        }
        catch (FormatException) { return Decoded.NotBase64; }
        // Bad padding, or bytes that are not UTF-8: the text was enciphered with another key.
        catch (System.Security.Cryptography.CryptographicException) { return Decoded.WrongKey; }
        catch (ArgumentException) { return Decoded.WrongKey; }
    }

    /// <summary>
    /// True when records are stored but not one of them decrypts with this key, while at least
    /// one is well-formed cipher text: the data was saved under another key. Starting over would
    /// then replace every record the player has, so the game must not touch the store.
    /// </summary>
    public bool IsKeyMismatch(IEnumerable<string> storeKeys)
    {
        if (!CanStore) return false;
        bool anyWrongKey = false;
        foreach (var k in storeKeys)
        {
            string text = _prefs.GetString(k, "");
            if (string.IsNullOrEmpty(text)) continue;
            switch (Decrypt(text, out _))
            {
                case Decoded.Text: return false;
                case Decoded.WrongKey: anyWrongKey = true; break;
            }
        }
        return anyWrongKey;
    }

    /// <summary>True when the damaged text is safe in a side file (so the store may overwrite it).</summary>
    public bool LastSetAsideSucceeded { get; private set; }

    void SetAside(string storeKey, string text, string why, bool whole)
    {
        LastSetAsideSucceeded = false;
        string outcome = whole ? "it starts from first-run values" : "the rest of the record was kept";
        string dir = _dataDirectory;
        if (string.IsNullOrEmpty(dir))
        {
            Log.Error($"Saved record {storeKey} is unreadable ({why}); {outcome}.");
            return;
        }
        try
        {
            Directory.CreateDirectory(dir);
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string path = null;
            for (int n = 1; path == null; n++)
            {
                string candidate = Path.Combine(dir, n == 1 ? $"damaged-{storeKey}-{stamp}.txt" : $"damaged-{storeKey}-{stamp}-{n}.txt");
                // CreateNew: an earlier copy is never overwritten, even by a second game started in the same second.
                try { using var w = new StreamWriter(new FileStream(candidate, FileMode.CreateNew, FileAccess.Write)); w.Write(text); path = candidate; }
                catch (IOException) when (File.Exists(candidate) && n < 1000) { }
            }
            LastSetAsideSucceeded = true;
            string head = whole ? $"Saved record {storeKey} is unreadable ({why})" : $"Saved record {storeKey} was partly unreadable: {why}";
            Log.Error($"{head}; its text was kept in {Path.GetFileName(path)} and {outcome}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saved record {storeKey} is unreadable ({why}) and could not be kept aside ({e.Message}); {outcome}{(whole ? " and the stored text is left as it is" : "")}.");
        }
    }
}
