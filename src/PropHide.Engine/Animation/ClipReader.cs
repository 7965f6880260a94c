/*
 * Turns clip JSON into AnimationClip objects, checking the content on the way. ReadFile locates
 * and parses the file and hands the root object to ReadAll, which calls Read for each named clip;
 * Read builds tracks through ReadTrack and ReadKeys, then its events. No state is kept between
 * calls: the file and where arguments are extended at each level so that a ContentError can name
 * the exact place. The first error thrown ends the whole read, so a caller gets a complete list or
 * none.
 */
using System.Text.Json;
using static PropHide.Engine.ContentJson;

namespace PropHide.Engine;

/// <summary>
/// Reads clips from content JSON: an object from clip name to
/// <c>{"length": s, "loop": false, "unscaled": false,
///   "tracks": [{"path": "Visual", "property": "posY", "keys": [[t, v], [t, v, "out"], ...]}],
///   "events": [{"time": s, "key": "EndEvent", "value": 0}]}</c>.
/// Properties: rotX/rotY/rotZ (degrees), posX/posY/posZ (units), scaleX/scaleY/scaleZ/scale
/// (factors), all offsets from the rest pose. Easings: linear, smooth (default), in, out, step, back.
/// </summary>
public static class ClipReader
{
    public static List<AnimationClip> ReadFile(ResourceLibrary resources, string path)
    {
        var file = resources.FindFile(path, ".json") ?? throw new ContentError(path + ".json", "", "clip file not found");
        var rel = path + ".json";
        // The document is disposed on return, and its elements can't be read after that, so
        // ReadAll has to build the full list eagerly rather than yield clips lazily.
        using var doc = ContentJson.Parse(File.ReadAllText(file), rel);
        return ReadAll(doc.RootElement, rel, "");
    }

    public static List<AnimationClip> ReadAll(JsonElement clips, string file, string where)
    {
        RequireObject(clips, file, where);
        var list = new List<AnimationClip>();
        foreach (var p in clips.EnumerateObject())
        {
            // A property such as "//walk" is a note: it is dropped before its value is checked, so
            // it may hold anything.
            if (p.Name.StartsWith("//", StringComparison.Ordinal)) continue;
            list.Add(Read(p.Name, p.Value, file, Join(where, p.Name)));
        }
        return list;
    }

    public static AnimationClip Read(string name, JsonElement c, string file, string where)
    {
        RequireObject(c, file, where);
        float length = TryGet(c, "length", out var lv) ? Float(lv, file, Join(where, "length")) : throw new ContentError(file, where, "a clip needs a \"length\" in seconds");
        // Negated so that NaN fails as well as zero and negatives. The length is settled before
        // the events because it is both their default time and their upper limit.
        if (!(length > 0f)) throw new ContentError(file, Join(where, "length"), "the length must be above 0");
        bool loop = Bool(c, "loop", false, file, where);
        bool unscaled = Bool(c, "unscaled", false, file, where);

        var tracks = new List<ClipTrack>();
        if (TryGet(c, "tracks", out var tv))
        {
            RequireArray(tv, file, Join(where, "tracks"));
            int i = 0;
            foreach (var t in tv.EnumerateArray()) tracks.Add(ReadTrack(t, file, Index(Join(where, "tracks"), i++)));
        }
        var events = new List<ClipEvent>();
        if (TryGet(c, "events", out var ev))
        {
            RequireArray(ev, file, Join(where, "events"));
            int i = 0;
            foreach (var e in ev.EnumerateArray())
            {
                var w = Index(Join(where, "events"), i++);
                RequireObject(e, file, w);
                // An event without a time lands on the clip's end: with length 2 it gets time 2,
                // which the inclusive range check accepts.
                float time = Float(e, "time", length, file, w);
                if (time < 0f || time > length) throw new ContentError(file, Join(w, "time"), $"the time must be within the clip (0..{Number(length)})");
                var key = String(e, "key", null, file, w) ?? throw new ContentError(file, w, "an event needs a \"key\"");
                // Events may be listed in any order, since the AnimationClip constructor sorts
                // them by time.
                events.Add(new ClipEvent(time, key, Int(e, "value", 0, file, w)));
            }
        }
        return new AnimationClip(name, length, loop, tracks, events, unscaled);
    }

    private static ClipTrack ReadTrack(JsonElement t, string file, string where)
    {
        RequireObject(t, file, where);
        // A track without a path gets "", which moves the clip player's own node.
        var path = String(t, "path", "", file, where);
        var propText = String(t, "property", null, file, where);
        if (!PoseChannel.TryParseProperty(propText, out var prop))
            throw new ContentError(file, Join(where, "property"), $"unknown property \"{propText}\" (use one of {string.Join(", ", PoseChannel.PropertyNames)})");
        if (!TryGet(t, "keys", out var kv)) throw new ContentError(file, where, "a track needs \"keys\"");
        return new ClipTrack(path, prop, ReadKeys(kv, file, Join(where, "keys")));
    }

    /// <summary>[[time, value], [time, value, "easing"], ...] in time order.</summary>
    public static KeyCurve ReadKeys(JsonElement kv, string file, string where)
    {
        RequireArray(kv, file, where);
        if (kv.GetArrayLength() == 0) throw new ContentError(file, where, "needs at least one key");
        var keys = new List<Key>();
        float last = float.NegativeInfinity;
        int i = 0;
        foreach (var k in kv.EnumerateArray())
        {
            var w = Index(where, i++);
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() is < 2 or > 3)
                throw new ContentError(file, w, "a key is [time, value] or [time, value, \"easing\"]");
            float time = Float(k[0], file, w + "[0]");
            // Equal times pass, so a value can jump: 0, 0.5, 0.5 is accepted, while 0.4 after 0.5
            // throws. Starting from negative infinity lets any first time through.
            if (time < last) throw new ContentError(file, w, "keys must be in time order");
            last = time;
            var ease = Ease.Smooth;
            if (k.GetArrayLength() == 3)
            {
                var text = k[2].ValueKind == JsonValueKind.String ? k[2].GetString() : null;
                // Enum.TryParse ignores case here but also accepts numeric text such as "2", so
                // the int check rejects that. A non-string easing arrives as null and fails the
                // parse.
                if (!Enum.TryParse(text, true, out ease) || int.TryParse(text, out _))
                    throw new ContentError(file, w + "[2]", $"unknown easing \"{text}\" (linear, smooth, in, out, step, back)");
            }
            keys.Add(new Key(time, Float(k[1], file, w + "[1]"), ease));
        }
        return new KeyCurve(keys);
    }
}
