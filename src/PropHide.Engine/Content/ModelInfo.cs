/*
 * Holds a built model's name, file and data block, and reads single values out of that block by
 * key. ModelBuilder fills the fields right after adding the component. The typed getters return
 * the caller's fallback when the key is missing or holds another kind of value, so game code can
 * ask for optional values directly. Num converts the items of vectors and colours.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PropHide.Engine;

/// <summary>On the root of every built model: which model it is and the model's free data values.</summary>
public sealed class ModelInfo : Component
{
    public string modelName;
    public string file;
    /// <summary>This instance's copy of the model's "data" block.</summary>
    public JsonObject data = new();

    /// <summary>
    /// A key written with null counts as absent, which lets a derived model cancel a value of its
    /// base.
    /// </summary>
    public bool Has(string key) => data.ContainsKey(key) && data[key] != null;

    public float GetFloat(string key, float fallback = 0f)
        => data[key] is JsonValue v && v.TryGetValue(out double d) ? (float)d : fallback;

    /// <summary>
    /// Read as a double and then cut towards zero, so 2.9 gives 2 and -2.9 gives -2.
    /// </summary>
    public int GetInt(string key, int fallback = 0)
        => data[key] is JsonValue v && v.TryGetValue(out double d) ? (int)d : fallback;

    public bool GetBool(string key, bool fallback = false)
        => data[key] is JsonValue v && v.TryGetValue(out bool b) ? b : fallback;

    public string GetString(string key, string fallback = null)
        => data[key] is JsonValue v && v.TryGetValue(out string s) ? s : fallback;

    public Vector3 GetVector3(string key, Vector3 fallback = default)
        => data[key] is JsonArray a && a.Count == 3 && a.All(x => x is JsonValue)
            ? new Vector3(Num(a[0]), Num(a[1]), Num(a[2])) : fallback;

    public Color GetColor(string key, Color fallback = default)
    {
        try
        {
            // A missing key matches neither pattern and gives the fallback. Text that is not a
            // colour raises a FormatException, which ends in the fallback as well.
            return data[key] switch
            {
                JsonValue v when v.TryGetValue(out string s) => Color.FromHex(s),
                JsonArray a when a.Count is 3 or 4 => new Color(Num(a[0]), Num(a[1]), Num(a[2]), a.Count == 4 ? Num(a[3]) : 1f),
                _ => fallback,
            };
        }
        catch (FormatException) { return fallback; }
    }

    /// <summary>A nested block (e.g. "collider") as JSON, or default when absent.</summary>
    public JsonElement GetElement(string key)
        => data[key] == null ? default : JsonDocument.Parse(data[key].ToJsonString()).RootElement.Clone();

    /// <summary>
    /// A null item counts as 0, and a text item such as "0.5" is parsed with a decimal point
    /// whatever the culture.
    /// </summary>
    private static float Num(JsonNode n) => n is JsonValue v && v.TryGetValue(out double d) ? (float)d
        : float.Parse(n?.ToString() ?? "0", CultureInfo.InvariantCulture);
}
