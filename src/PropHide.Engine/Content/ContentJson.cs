/*
 * Reads values out of parsed JSON for the content loaders and turns bad input into a ContentError
 * that carries the file name and object path. Callers open a document with Parse, then pull
 * members out through the typed readers, passing along the path so far, which Join and Index
 * extend. The named readers go through TryGet, so a missing member gives the caller's fallback,
 * while a member of the wrong type throws. Kind and Short word the "found ..." half of the
 * messages. The class holds no changing state.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace PropHide.Engine;

/// <summary>
/// Reading content JSON with errors that name the file and the object path
/// ("parts[2].scale"), so a broken model or clip file says exactly where it is broken.
/// </summary>
public static class ContentJson
{
    public static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Null text is parsed as empty text, which is not valid JSON and so ends in a ContentError
    /// too. The caller owns the returned document and must dispose it; its elements cannot be read
    /// after that.
    /// </summary>
    public static JsonDocument Parse(string text, string file)
    {
        try { return JsonDocument.Parse(text ?? "", Options); }
        catch (JsonException e) { throw new ContentError(file, $"line {(e.LineNumber ?? 0) + 1}", "not valid JSON: " + FirstSentence(e.Message)); }
    }

    /// <summary>
    /// Cuts the exception text at " Path:", because the line is already given in the ContentError's
    /// own path.
    /// </summary>
    private static string FirstSentence(string m)
    {
        int i = m.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? m[..i] : m;
    }

    public static string Join(string where, string member) => string.IsNullOrEmpty(where) ? member : where + "." + member;

    public static string Index(string where, int i) => $"{where}[{i}]";

    /// <summary>
    /// An explicit null counts as missing, so "scale": null gives the fallback and not a type
    /// error. A value that is not an object also gives false, so callers that need an object must
    /// use RequireObject first.
    /// </summary>
    public static bool TryGet(JsonElement obj, string name, out JsonElement v)
    {
        v = default;
        return obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out v) && v.ValueKind != JsonValueKind.Null;
    }

    public static JsonElement RequireObject(JsonElement v, string file, string where)
        => v.ValueKind == JsonValueKind.Object ? v : throw new ContentError(file, where, $"expected an object, found {Kind(v)}");

    public static JsonElement RequireArray(JsonElement v, string file, string where)
        => v.ValueKind == JsonValueKind.Array ? v : throw new ContentError(file, where, $"expected a list, found {Kind(v)}");

    public static float Float(JsonElement v, string file, string where)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d)) return (float)d;
        throw new ContentError(file, where, $"expected a number, found {Kind(v)}");
    }

    public static float Float(JsonElement obj, string name, float fallback, string file, string where)
        => TryGet(obj, name, out var v) ? Float(v, file, Join(where, name)) : fallback;

    public static int Int(JsonElement obj, string name, int fallback, string file, string where)
    {
        if (!TryGet(obj, name, out var v)) return fallback;
        // TryGetInt32 refuses fractions and numbers outside the int range, so 2.5 throws here and
        // is not rounded.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        throw new ContentError(file, Join(where, name), $"expected a whole number, found {Kind(v)}");
    }

    public static bool Bool(JsonElement obj, string name, bool fallback, string file, string where)
    {
        if (!TryGet(obj, name, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        throw new ContentError(file, Join(where, name), $"expected true or false, found {Kind(v)}");
    }

    public static string String(JsonElement obj, string name, string fallback, string file, string where)
    {
        if (!TryGet(obj, name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        throw new ContentError(file, Join(where, name), $"expected a text, found {Kind(v)}");
    }

    /// <summary>[x, y, z]; a single number n means (n, n, n) when <paramref name="allowUniform"/>.</summary>
    public static Vector3 ReadVector(JsonElement v, string file, string where, bool allowUniform = false)
    {
        // With allowUniform, 2 becomes (2, 2, 2). Without it a lone number falls through to the
        // error below.
        if (allowUniform && v.ValueKind == JsonValueKind.Number) { float f = Float(v, file, where); return new Vector3(f); }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
            return new Vector3(Float(v[0], file, where + "[0]"), Float(v[1], file, where + "[1]"), Float(v[2], file, where + "[2]"));
        throw new ContentError(file, where, $"expected [x, y, z]{(allowUniform ? " or one number" : "")}, found {Short(v)}");
    }

    public static Vector3 ReadVector(JsonElement obj, string name, Vector3 fallback, string file, string where, bool allowUniform = false)
        => TryGet(obj, name, out var v) ? ReadVector(v, file, Join(where, name), allowUniform) : fallback;

    /// <summary>"#RRGGBB", "#RRGGBBAA" or [r, g, b(, a)] with 0..1 channels.</summary>
    public static Color ReadColor(JsonElement v, string file, string where)
    {
        // FromHex signals bad text with a FormatException, which knows nothing of the file, so it
        // is rethrown with the path.
        if (v.ValueKind == JsonValueKind.String)
        {
            try { return PropHide.Engine.Color.FromHex(v.GetString()); }
            catch (FormatException e) { throw new ContentError(file, where, e.Message); }
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            // Alpha starts at 1, so [1, 0, 0] gives an opaque red and only a fourth item changes
            // it.
            var c = new float[4] { 0, 0, 0, 1 };
            for (int i = 0; i < v.GetArrayLength(); i++) c[i] = Float(v[i], file, $"{where}[{i}]");
            return new Color(c[0], c[1], c[2], c[3]);
        }
        throw new ContentError(file, where, $"expected a colour like \"#RRGGBB\" or [r, g, b], found {Short(v)}");
    }

    public static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Short(JsonElement v)
    {
        // GetRawText throws on an undefined element, so that case is answered first. Longer text
        // is cut to 40 characters to keep messages readable.
        var raw = v.ValueKind == JsonValueKind.Undefined ? "nothing" : v.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    /// <summary>
    /// Gives at most three decimals and a point whatever the system's culture: 1.23456 becomes
    /// "1.235" and 2 becomes "2".
    /// </summary>
    public static string Number(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
