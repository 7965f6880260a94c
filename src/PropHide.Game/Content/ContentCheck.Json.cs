using System.Globalization;
using System.Text.Json;
using PropHide.Engine;

namespace PropHide.Game.Content;

/// <summary>Reading the content's JSON files, and the name and range checks every value file shares.</summary>
public static partial class ContentCheck
{
    /// <summary>A number the game reads that must lie within [Min, Max] (above Min when <see cref="AboveMin"/>).</summary>
    internal sealed record Limit(string Field, double Min, double Max, bool AboveMin = false);

    internal static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    internal static JsonDocument ReadJson(string path, string file, List<string> problems)
    {
        try { return JsonDocument.Parse(File.ReadAllText(path), JsonOptions); }
        catch (JsonException e) { problems.Add($"{file}: line {(e.LineNumber ?? 0) + 1}: {e.Message}"); }
        catch (IOException e) { problems.Add($"{file}: {e.Message}"); }
        return null;
    }

    /// <summary>Every member names a value the owner has; false when the file is not an object.</summary>
    internal static bool CheckNames(Type owner, JsonElement root, string file, List<string> problems, string[] borrowed = null)
    {
        if (root.ValueKind != JsonValueKind.Object) { problems.Add($"{file}: expected a JSON object of values"); return false; }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name.StartsWith("//", StringComparison.Ordinal)) continue;
            if (borrowed != null && Array.IndexOf(borrowed, p.Name) >= 0) continue; // reported as borrowed
            if (SceneValues.FindField(owner, p.Name) == null) problems.Add($"{file}: {p.Name}: {owner.Name} has no value named '{p.Name}'");
            else if (!seen.Add(p.Name)) problems.Add($"{file}: {p.Name} is given twice; the later one wins");
        }
        return true;
    }

    internal static void CheckLimits(object target, Limit[] limits, string file, List<string> problems)
    {
        foreach (var l in limits)
        {
            var field = SceneValues.FindField(target.GetType(), l.Field);
            if (field == null) continue;
            double v = Convert.ToDouble(field.GetValue(target), CultureInfo.InvariantCulture);
            bool ok = !double.IsNaN(v) && (l.AboveMin ? v > l.Min : v >= l.Min) && v <= l.Max;
            if (!ok)
                problems.Add($"{file}: {l.Field} is {v.ToString("0.###", CultureInfo.InvariantCulture)}; it must be {(l.AboveMin ? "above" : "at least")} {l.Min.ToString(CultureInfo.InvariantCulture)} and at most {l.Max.ToString(CultureInfo.InvariantCulture)}");
        }
    }
}
