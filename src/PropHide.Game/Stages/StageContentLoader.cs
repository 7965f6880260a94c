/*
 * Finds the numbered stage files, reads one as text and turns its JSON into a StageContentFile.
 * Load hands the text to Parse, which fills the object member by member; lists go through Each,
 * which gives every element to a small reader such as ReadWall together with its JSON path, so an
 * error can name the exact place. The first problem throws, so a half-filled stage is not
 * returned. The building code leans on these checks: StageContentPieces.Build looks a kind up
 * without testing it, and StageContentGeometry has no branch for an unknown pattern or style.
 */
using System.Numerics;
using System.Text.Json;
using PropHide.Engine;
using static PropHide.Engine.ContentJson;

namespace PropHide.Game.Stages;

/// <summary>
/// Reads stage files into <see cref="StageContentFile"/>s. Every problem is a ContentError that
/// names the file and the JSON path ("walls[3].from"), so a broken stage says where it broke.
/// </summary>
public static class StageContentLoader
{
    /// <summary>
    /// Taken relative to the library's ContentRoot.
    /// </summary>
    public const string Folder = "Stages";

    /// <summary>
    /// Must hold every root member that Parse reads: a key handled there but absent here is
    /// rejected as unknown. The comparison is ordinal, so a different letter case counts as a
    /// different name.
    /// </summary>
    private static readonly HashSet<string> TopKeys = new(StringComparer.Ordinal)
    {
        "title", "isEventStage", "colorBg", "m_playerCount", "m_clearCatchMinCount", "m_hideSelectPrefabPath",
        "event_Character", "floors", "walls", "pieces", "decoys", "m_loadProps", "m_stageBoderPoints",
        "m_startBorderIndexs", "m_playerStartPos", "m_moveTargets", "m_itemSpeedUpPos", "m_itemHammerPos",
        "m_itemKeyPos", "m_stageStartPos", "hammerItems", "coins", "goldBars", "puddles",
    };

    /// <summary>Stage numbers and file paths of content/Stages/Stage_NN.json, in number order.</summary>
    public static List<(int number, string path)> List(ResourceLibrary resources)
    {
        var dir = Path.Combine(resources.ContentRoot ?? "", Folder);
        var found = new List<(int, string)>();
        // A missing folder gives an empty list, not an error.
        if (!Directory.Exists(dir)) return found;
        foreach (var f in Directory.GetFiles(dir, "Stage_*.json"))
        {
            // The search pattern guarantees the six characters of "Stage_", so the slice at 6
            // leaves the number: "Stage_07" gives 7. NumberStyles.None admits digits only, so
            // "Stage_-1" and "Stage_07b" are passed over silently, as is "Stage_00" through the
            // test for above 0.
            var stem = Path.GetFileNameWithoutExtension(f);
            if (int.TryParse(stem.AsSpan(6), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0)
                found.Add((n, f));
        }
        // GetFiles promises no order, and sorting by the parsed number puts 10 after 9 even where
        // names are not zero-padded.
        found.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return found;
    }

    /// <summary>
    /// displayName, not path, is what appears in errors and is kept as the stage's file.
    /// </summary>
    public static StageContentFile Load(string path, int number, string displayName)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e) { throw new ContentError(displayName, "", "cannot read the file: " + e.Message); }
        return Parse(text, number, displayName);
    }

    /// <summary>
    /// Works from text alone, so it can be used without a file on disk; number comes from the
    /// caller because the JSON does not hold it.
    /// </summary>
    public static StageContentFile Parse(string json, int number, string file)
    {
        // The class name is needed because this class's own Parse hides the imported one. The
        // document is disposed on return, so every JsonElement has to be turned into plain values
        // before then.
        using var doc = ContentJson.Parse(json, file);
        var root = RequireObject(doc.RootElement, file, "");
        // Catches misspelled member names, which would otherwise quietly fall back to a default.
        // Names starting with "//" are let through as notes.
        foreach (var p in root.EnumerateObject())
            if (!p.Name.StartsWith("//", StringComparison.Ordinal) && !TopKeys.Contains(p.Name))
                throw new ContentError(file, p.Name, $"unknown member '{p.Name}'");

        var s = new StageContentFile { file = file, number = number };
        s.title = String(root, "title", "", file, "");
        s.isEventStage = Bool(root, "isEventStage", false, file, "");
        // Without the member, the colour set by the field's initialiser stays.
        if (TryGet(root, "colorBg", out var bg)) s.colorBg = ReadColor(bg, file, "colorBg");
        s.m_playerCount = RequiredInt(root, "m_playerCount", file);
        s.m_clearCatchMinCount = RequiredInt(root, "m_clearCatchMinCount", file);
        // Stage 7 falls back to "Stage_07".
        s.m_hideSelectPrefabPath = String(root, "m_hideSelectPrefabPath", $"Stage_{number:00}", file, "");
        s.event_Character = String(root, "event_Character", null, file, "");

        // The true or false argument says whether the list must be present; an empty list
        // satisfies it either way.
        Each(root, "floors", file, true, (e, w) => s.floors.Add(ReadFloor(e, file, w)));
        Each(root, "walls", file, false, (e, w) => s.walls.Add(ReadWall(e, file, w)));
        Each(root, "pieces", file, false, (e, w) => s.pieces.Add(ReadPiece(e, file, w)));
        Each(root, "decoys", file, false, (e, w) =>
        {
            RequireObject(e, file, w);
            s.decoys.Add(new StageDecoy(RequiredString(e, "prop", file, w), Point(Required(e, "at", file, w), file, Join(w, "at")), Float(e, "rot", 0, file, w)));
        });
        Each(root, "m_loadProps", file, true, (e, w) =>
        {
            RequireObject(e, file, w);
            s.m_loadProps.Add(new StagePropEntry(RequiredString(e, "prop", file, w), Bool(e, "ads", false, file, w)));
        });
        Each(root, "m_stageBoderPoints", file, true, (e, w) => s.m_stageBoderPoints.Add(ReadRect(e, file, w)));
        Each(root, "m_startBorderIndexs", file, true, (e, w) =>
        {
            // The kind is tested first because TryGetInt32 throws on an element that is not a
            // number; it returns false for a fraction such as 1.5 or a value beyond int.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i)) throw new ContentError(file, w, $"expected a region index, found {Kind(e)}");
            s.m_startBorderIndexs.Add(i);
        });
        Points(root, "m_playerStartPos", file, true, s.m_playerStartPos);
        Points(root, "m_moveTargets", file, true, s.m_moveTargets);
        Points(root, "m_itemSpeedUpPos", file, false, s.m_itemSpeedUpPos);
        Points(root, "m_itemHammerPos", file, false, s.m_itemHammerPos);
        Points(root, "m_itemKeyPos", file, false, s.m_itemKeyPos);
        s.m_stageStartPos = TryGet(root, "m_stageStartPos", out var sp) ? Point(sp, file, "m_stageStartPos") : Vector3.Zero;
        Points(root, "hammerItems", file, false, s.hammerItems);
        Points(root, "coins", file, false, s.coins);
        Points(root, "goldBars", file, false, s.goldBars);
        Each(root, "puddles", file, false, (e, w) =>
        {
            RequireObject(e, file, w);
            s.puddles.Add(new StagePuddle(Point(Required(e, "at", file, w), file, Join(w, "at")), Float(e, "scale", 1f, file, w)));
        });
        return s;
    }

    /// <summary>
    /// The rectangle's min and max sit directly in the floor's object, so ReadRect gets the same
    /// element. Without color2 the pattern is drawn in the main colour darkened to 92%, for
    /// instance 0.9 to 0.828.
    /// </summary>
    private static StageFloor ReadFloor(JsonElement e, string file, string w)
    {
        RequireObject(e, file, w);
        var rect = ReadRect(e, file, w);
        var color = TryGet(e, "color", out var c) ? ReadColor(c, file, Join(w, "color")) : new Color(0.9f, 0.85f, 0.75f);
        var color2 = TryGet(e, "color2", out var c2) ? ReadColor(c2, file, Join(w, "color2")) : Shade(color, 0.92f);
        var pattern = String(e, "pattern", "plain", file, w);
        // StageContentGeometry.Floor would draw an unknown pattern as a bare slab, so a typing
        // error has to be caught here. A new pattern needs adding both here and in that switch.
        if (pattern is not ("plain" or "planks" or "checker" or "tiles" or "grass" or "snow"))
            throw new ContentError(file, Join(w, "pattern"), $"unknown floor pattern '{pattern}' (plain, planks, checker, tiles, grass, snow)");
        return new StageFloor(rect, color, color2, pattern);
    }

    /// <summary>
    /// Does not clamp, which is enough for the darkening factors used in this class; alpha is kept.
    /// </summary>
    private static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

    private static StageWall ReadWall(JsonElement e, string file, string w)
    {
        RequireObject(e, file, w);
        var from = Point(Required(e, "from", file, w), file, Join(w, "from"));
        var to = Point(Required(e, "to", file, w), file, Join(w, "to"));
        // The wall's yaw comes from the direction between its ends, and two equal points have
        // none.
        if (Vector3.Distance(from, to) < 0.01f) throw new ContentError(file, w, "a wall needs two different ends");
        var style = String(e, "style", "wall", file, w);
        if (style is not ("wall" or "fence" or "hedge" or "glass"))
            throw new ContentError(file, Join(w, "style"), $"unknown wall style '{style}' (wall, fence, hedge, glass)");
        // The defaults depend on the style: 3 high for "wall" and 1.6 for the others; 0.3 thick
        // for "fence" and 0.5 for the others.
        float height = Float(e, "height", style == "wall" ? 3f : 1.6f, file, w);
        float thick = Float(e, "thickness", style == "fence" ? 0.3f : 0.5f, file, w);
        if (height <= 0 || thick <= 0) throw new ContentError(file, w, "height and thickness must be above 0");
        var color = TryGet(e, "color", out var c) ? ReadColor(c, file, Join(w, "color")) : new Color(0.96f, 0.93f, 0.88f);
        var color2 = TryGet(e, "color2", out var c2) ? ReadColor(c2, file, Join(w, "color2")) : Shade(color, 0.8f);
        return new StageWall(from, to, height, thick, color, color2, style);
    }

    /// <summary>
    /// Size and colours stay null when absent, so that StageContentPieces.Build can put in the
    /// defaults of the kind. The JSON path is stored in the piece as its where value.
    /// </summary>
    private static StagePiece ReadPiece(JsonElement e, string file, string w)
    {
        RequireObject(e, file, w);
        var kind = RequiredString(e, "kind", file, w);
        if (!StageContentPieces.IsKnown(kind))
            throw new ContentError(file, Join(w, "kind"), $"unknown piece kind '{kind}' (known: {string.Join(", ", StageContentPieces.Kinds)})");
        var at = Point(Required(e, "at", file, w), file, Join(w, "at"));
        Vector3? size = TryGet(e, "size", out var sz) ? ReadVector(sz, file, Join(w, "size")) : null;
        if (size is { } v && (v.X <= 0 || v.Y <= 0 || v.Z <= 0)) throw new ContentError(file, Join(w, "size"), "every size must be above 0");
        Color? color = TryGet(e, "color", out var c) ? ReadColor(c, file, Join(w, "color")) : null;
        Color? color2 = TryGet(e, "color2", out var c2) ? ReadColor(c2, file, Join(w, "color2")) : null;
        return new StagePiece(kind, at, Float(e, "rot", 0, file, w), size, color, color2, w);
    }

    private static FloorRect ReadRect(JsonElement e, string file, string w)
    {
        RequireObject(e, file, w);
        var min = Point(Required(e, "min", file, w), file, Join(w, "min"));
        var max = Point(Required(e, "max", file, w), file, Join(w, "max"));
        // Swapped corners are reported, not put right; equal values pass.
        if (min.X > max.X || min.Z > max.Z) throw new ContentError(file, w, "min must hold the smaller x and z, max the larger");
        return new FloorRect(min, max);
    }

    /// <summary>[x, z] on the floor, or [x, y, z].</summary>
    public static Vector3 Point(JsonElement v, string file, string where)
    {
        // The second of two numbers is z, not y: [4, -2] becomes (4, 0, -2).
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2)
            return new Vector3(Float(v[0], file, where + "[0]"), 0, Float(v[1], file, where + "[1]"));
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3) return ReadVector(v, file, where);
        throw new ContentError(file, where, $"expected a point [x, z] or [x, y, z], found {Kind(v)}");
    }

    private static void Points(JsonElement root, string name, string file, bool required, List<Vector3> into)
        => Each(root, name, file, required, (e, w) => into.Add(Point(e, file, w)));

    /// <summary>
    /// Hands each element to read in file order with a path such as "walls[3]". An absent optional
    /// list leaves the target empty, while a member that is present must be an array even when
    /// optional.
    /// </summary>
    private static void Each(JsonElement root, string name, string file, bool required, Action<JsonElement, string> read)
    {
        if (!TryGet(root, name, out var list))
        {
            if (required) throw new ContentError(file, name, "missing (a list is needed)");
            return;
        }
        RequireArray(list, file, name);
        int i = 0;
        foreach (var e in list.EnumerateArray()) read(e, Index(name, i++));
    }

    private static JsonElement Required(JsonElement obj, string name, string file, string where)
        => TryGet(obj, name, out var v) ? v : throw new ContentError(file, Join(where, name), "missing");

    /// <summary>
    /// A null default lets one test reject both an absent and a blank value.
    /// </summary>
    private static string RequiredString(JsonElement obj, string name, string file, string where)
    {
        var s = String(obj, name, null, file, where);
        return string.IsNullOrWhiteSpace(s) ? throw new ContentError(file, Join(where, name), "missing (a name is needed)") : s;
    }

    private static int RequiredInt(JsonElement obj, string name, string file)
    {
        // Int takes a fallback, so presence is tested first; otherwise an absent member would read
        // as 0.
        if (!TryGet(obj, name, out _)) throw new ContentError(file, name, "missing (a whole number is needed)");
        return Int(obj, name, 0, file, "");
    }
}
