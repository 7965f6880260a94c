using System.Reflection;
using System.Text.Json;

namespace PropHide.Game.Data;

/// <summary>
/// Reads a progress record's JSON member by member. A member of the wrong kind starts from its
/// first-run value on its own; a number beyond the range of an int is held at the nearest end of
/// it; members the record does not know are ignored; a null list reads as empty.
/// </summary>
public static class SavedRecordReader
{
    /// <summary>The record, or null when the text is not a JSON object at all. <paramref name="problems"/>
    /// lists each member that had to start over or be held in range.</summary>
    public static T Read<T>(string json, List<string> problems) where T : class, new()
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException) { return null; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var record = new T();
            foreach (var f in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!doc.RootElement.TryGetProperty(f.Name, out var v)) continue;
                if (f.FieldType == typeof(int))
                {
                    if (TryInt(v, out int n, out bool held))
                    {
                        f.SetValue(record, n);
                        if (held) problems.Add($"{f.Name} {v.GetRawText()} is beyond the range of a whole number; it is held at {n}");
                    }
                    else problems.Add($"{f.Name} holds {Shown(v)}, not a whole number; it starts from its first-run value");
                }
                else if (f.FieldType == typeof(List<int>))
                {
                    if (v.ValueKind == JsonValueKind.Null) continue; // keeps the empty list: nothing lost
                    if (v.ValueKind != JsonValueKind.Array)
                    {
                        problems.Add($"{f.Name} holds {Shown(v)}, not a list of numbers; it starts empty");
                        continue;
                    }
                    var list = new List<int>();
                    int dropped = 0;
                    foreach (var item in v.EnumerateArray())
                        if (TryInt(item, out int n, out bool held) && !held) list.Add(n);
                        else dropped++;
                    if (dropped > 0) problems.Add($"{f.Name} held {dropped} entries that are not whole numbers; they were dropped");
                    f.SetValue(record, list);
                }
            }
            return record;
        }
    }

    static bool TryInt(JsonElement v, out int value, out bool held)
    {
        value = 0;
        held = false;
        if (v.ValueKind != JsonValueKind.Number) return false;
        if (v.TryGetInt32(out value)) return true;
        string raw = v.GetRawText();
        if (raw.IndexOfAny(new[] { '.', 'e', 'E' }) >= 0)
        {
            // 5.0 or 5e0 is still five; 5.5 is not a count of anything.
            if (!v.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Floor(d) != d) return false;
            value = (int)Math.Clamp(d, int.MinValue, int.MaxValue);
            held = d > int.MaxValue || d < int.MinValue;
            return true;
        }
        value = raw.StartsWith('-') ? int.MinValue : int.MaxValue;
        held = true;
        return true;
    }

    static string Shown(JsonElement v)
    {
        string raw = v.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }
}
