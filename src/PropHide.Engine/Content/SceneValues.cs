/*
 * Loads tuning values from JSON into an object's instance fields through reflection. ApplyFile
 * locates and parses the content file, then Apply takes each property, looks up the field of that
 * name and stores what Convert makes of the JSON value. Convert picks its reading from the field's
 * declared type and calls itself for elements of arrays and lists; a nested object goes back
 * through Apply on a new instance. Shape and range failures surface as ContentError naming the
 * source and property. Fields are written one by one, so those set before an error keep their new
 * values.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace PropHide.Engine;

/// <summary>
/// Fills an owner's fields by name from a JSON object of content (the tuning values an editor
/// would set). Numbers, booleans, texts, enums (by name or value), vectors ([x,y,z]), colours
/// ("#RRGGBB[AA]" or [r,g,b,a]), rotations (Euler degrees), curves ([t0, v0, t1, v1, ...], smoothly eased), lists and arrays, templates and other
/// resources (a path text). An unknown name or a value of the wrong shape is a ContentError.
/// </summary>
public static class SceneValues
{
    /// <summary>
    /// NonPublic lets content fill private fields too; static fields are left out.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Applies content/Scene/{ownerName}.json when it exists; returns whether it did.</summary>
    public static bool ApplyFile(object target, ResourceLibrary resources, string ownerName)
    {
        var file = resources.FindFile("Scene/" + ownerName, ".json");
        if (file == null) return false;
        // Only malformed JSON is turned into a ContentError here; a failing file read passes
        // through as it is. JsonException counts lines from zero, hence the + 1.
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ContentError(Rel(resources, file), $"line {e.LineNumber + 1}", e.Message); }
        // The elements read from the document's memory, so it may be disposed only after Apply has
        // finished converting.
        using (doc) Apply(target, doc.RootElement, Rel(resources, file), resources);
        return true;
    }

    public static void Apply(object target, JsonElement values, string source, ResourceLibrary resources = null)
    {
        if (values.ValueKind != JsonValueKind.Object) throw new ContentError(source, "", "expected a JSON object of values");
        // Properties are taken in document order, so when a name appears twice the later value
        // wins.
        foreach (var p in values.EnumerateObject())
        {
            if (p.Name.StartsWith("//", StringComparison.Ordinal)) continue; // comments in content
            var field = FindField(target.GetType(), p.Name);
            if (field == null) throw new ContentError(source, p.Name, $"{target.GetType().Name} has no value named '{p.Name}'");
            // Convert does not know the file or property, so a failed resource lookup arrives with
            // an empty source and is rethrown here with both. Errors from a nested Apply already
            // carry a source and pass unchanged.
            try { field.SetValue(target, Convert(p.Value, field.FieldType, resources)); }
            catch (ContentError e) when (string.IsNullOrEmpty(e.File)) { throw new ContentError(source, p.Name, e.Message.TrimStart(':', ' ')); }
            catch (ContentError) { throw; }
            catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or OverflowException or JsonException)
            {
                throw new ContentError(source, p.Name, $"cannot read {p.Value.GetRawText()} as {field.FieldType.Name}: {e.Message}");
            }
        }
    }

    /// <summary>The settable field a content value of this name fills, or null.</summary>
    public static FieldInfo FindField(Type t, string name)
    {
        // Reflection does not return a base class's private fields when asked on the derived type,
        // so each level is searched by itself. The most derived match wins; readonly and const
        // fields are passed over and the search goes on below them.
        for (var ty = t; ty != null; ty = ty.BaseType)
        {
            var f = ty.GetField(name, Flags | BindingFlags.DeclaredOnly);
            if (f != null && !f.IsInitOnly && !f.IsLiteral) return f;
        }
        return null;
    }

    public static object Convert(JsonElement v, Type type, ResourceLibrary resources)
    {
        // The JSON getters throw on a wrong kind or on a number that does not fit, such as 1.5 for
        // an int; Apply turns that into a ContentError.
        if (type == typeof(int)) return v.GetInt32();
        if (type == typeof(long)) return v.GetInt64();
        if (type == typeof(float)) return v.GetSingle();
        if (type == typeof(double)) return v.GetDouble();
        if (type == typeof(bool)) return v.GetBoolean();
        if (type == typeof(string)) return v.ValueKind == JsonValueKind.Null ? null : v.GetString();
        // Names match whatever their case. A number is converted without checking that the enum
        // defines it.
        if (type.IsEnum)
            return v.ValueKind == JsonValueKind.String ? Enum.Parse(type, v.GetString()!, true) : Enum.ToObject(type, v.GetInt32());
        if (type == typeof(Vector3)) { var a = Floats(v, 3); return new Vector3(a[0], a[1], a[2]); }
        if (type == typeof(Vector2)) { var a = Floats(v, 2); return new Vector2(a[0], a[1]); }
        if (type == typeof(Quaternion)) { var a = Floats(v, 3); return MathUtil.Euler(a[0], a[1], a[2]); }
        if (type == typeof(Color)) return v.ValueKind == JsonValueKind.String ? Color.FromHex(v.GetString()) : ColorFrom(v);
        // An array such as [0, 0, 1, 5] makes two keys, 0 at time 0 and 5 at time 1; an empty or
        // odd-length array is refused. Other JSON kinds fall through to the cases below.
        if ((type == typeof(Curve) || type == typeof(KeyCurve)) && v.ValueKind == JsonValueKind.Array)
        {
            var pairs = new List<float>();
            foreach (var e in v.EnumerateArray()) pairs.Add(e.GetSingle());
            if (pairs.Count < 2 || pairs.Count % 2 != 0) throw new FormatException("expected time, value pairs");
            return Curve.Keys(pairs.ToArray());
        }
        // Arrays and lists are handled before the null case, so a JSON null for either is an
        // error, not an empty field.
        if (type.IsArray)
        {
            var et = type.GetElementType()!;
            var arr = Array.CreateInstance(et, v.GetArrayLength());
            int i = 0;
            foreach (var e in v.EnumerateArray()) arr.SetValue(Convert(e, et, resources), i++);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            // The non-generic IList allows adding without knowing the element type at compile
            // time. The new list replaces the field's former one instead of extending it.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var e in v.EnumerateArray()) list.Add(Convert(e, et, resources));
            return list;
        }
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind == JsonValueKind.String && type.IsClass)
        {
            // A path to a registered resource (template, picture, clip ...).
            var path = v.GetString();
            // Loaded as object so that a missing path and a resource of the wrong type end in the
            // same error; without a library every path fails.
            var found = resources?.Load<object>(path);
            if (found == null || !type.IsInstanceOfType(found))
                throw new ContentError("", path, $"no {type.Name} is registered under '{path}'");
            return found;
        }
        if (v.ValueKind == JsonValueKind.Object && type.IsClass && type.GetConstructor(Type.EmptyTypes) != null)
        {
            // Fields the JSON leaves out keep what the constructor gave them. Errors inside name
            // the type as their source.
            var obj = Activator.CreateInstance(type)!;
            Apply(obj, v, type.Name, resources);
            return obj;
        }
        throw new FormatException($"unsupported value type {type.Name}");
    }

    private static float[] Floats(JsonElement v, int n)
    {
        // In the object form a missing axis counts as 0 and the extras are cut: {"y": 2} read for
        // three gives 0, 2, 0. The array form must hold exactly n numbers.
        if (v.ValueKind == JsonValueKind.Object)
            return new[] { Get(v, "x"), Get(v, "y"), Get(v, "z"), Get(v, "w") }[..n];
        var list = new List<float>();
        foreach (var e in v.EnumerateArray()) list.Add(e.GetSingle());
        if (list.Count != n) throw new FormatException($"expected {n} numbers");
        return list.ToArray();
    }

    private static float Get(JsonElement o, string name) => o.TryGetProperty(name, out var e) ? e.GetSingle() : 0f;

    private static Color ColorFrom(JsonElement v)
    {
        var list = new List<float>();
        foreach (var e in v.EnumerateArray()) list.Add(e.GetSingle());
        if (list.Count is < 3 or > 4) throw new FormatException("a colour has 3 or 4 numbers");
        // With three numbers alpha becomes 1.
        return new Color(list[0], list[1], list[2], list.Count == 4 ? list[3] : 1f);
    }

    /// <summary>
    /// Shortens the path for error messages, with forward slashes on every platform.
    /// </summary>
    private static string Rel(ResourceLibrary r, string file)
        => r.ContentRoot == null ? file : "content/" + Path.GetRelativePath(r.ContentRoot, file).Replace('\\', '/');

    public static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);
}
