/*
 * Turns model files into ModelDescription objects, with inheritance between models. Load finds and
 * caches a file and hands its text to Parse, which starts from a copy of the base model or from an
 * empty one, then lays the file's own members over it. A base goes back through Load, so chains of
 * any depth work, and the stack of paths being loaded exposes a circle. Members are applied in a
 * fixed order, and Validate checks the references between them at the end. The cache, the stack
 * and the shared clips belong to the loader instance and have no locking.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using static PropHide.Engine.ContentJson;

namespace PropHide.Engine;

/// <summary>
/// Reads model files (content/Models/**.json) into <see cref="ModelDescription"/>s; see
/// content/Models/README.md for the format. A model may extend another ("extends"), override
/// its palette, add parts under its named nodes ("add") and change parts ("set"). Every problem
/// is a <see cref="ContentError"/> naming the file and the object path.
/// </summary>
public sealed class ModelLoader
{
    public const string Folder = "Models";

    /// <summary>
    /// The members a model file may have. The match is case-sensitive, so "Parts" is refused. A new
    /// member must be listed here as well as read in Parse, or files using it are rejected.
    /// </summary>
    private static readonly HashSet<string> TopKeys = new(StringComparer.Ordinal)
        { "extends", "name", "tag", "layer", "palette", "parts", "add", "set", "animator", "clips", "outline", "collider", "data" };
    /// <summary>
    /// The members a part may have, checked for "parts", "add" and "set" alike. "parent" is left
    /// out because only the items of "add" may carry it.
    /// </summary>
    private static readonly HashSet<string> PartKeys = new(StringComparer.Ordinal)
        { "name", "mesh", "position", "rotation", "scale", "color", "shader", "tag", "layer", "active", "shadow", "collider", "children" };

    private readonly ResourceLibrary _resources;
    private readonly Dictionary<string, AnimationClip> _sharedClips = new(StringComparer.Ordinal);
    /// <summary>
    /// Finished models by the path they were asked for. Callers get the cached object itself, so
    /// changing it would change the model for later callers too.
    /// </summary>
    private readonly Dictionary<string, ModelDescription> _cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths whose loading has begun but not ended, newest on top; more than one entry means a base
    /// is being read for a derived model.
    /// </summary>
    private readonly Stack<string> _loading = new();

    /// <param name="sharedClips">clips that models may name in "clips": {"use": [...]}</param>
    public ModelLoader(ResourceLibrary resources, IEnumerable<AnimationClip> sharedClips = null)
    {
        _resources = resources;
        // When two shared clips have the same name, the later one replaces the earlier.
        foreach (var c in sharedClips ?? Array.Empty<AnimationClip>()) _sharedClips[c.name] = c;
    }

    /// <summary>Model paths (below Models/, without extension) of every model file in a folder; files starting with '_' are bases only.</summary>
    public IEnumerable<string> List(string folder)
    {
        var dir = Path.Combine(_resources.ContentRoot ?? "", Folder, folder);
        // A missing folder gives an empty list, not an error. Subfolders are not searched, and the
        // ordinal sort keeps the order independent of file system and culture. Each result, such
        // as "Props/Chair", can be passed to Load.
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, "*.json").Select(Path.GetFileNameWithoutExtension)
            .Where(n => !n.StartsWith('_')).OrderBy(n => n, StringComparer.Ordinal).Select(n => folder + "/" + n).ToArray();
    }

    /// <summary>Reads "Folder/Name" (content/Models/Folder/Name.json), cached.</summary>
    public ModelDescription Load(string modelPath)
    {
        if (_cache.TryGetValue(modelPath, out var d)) return d;
        var rel = $"{Folder}/{modelPath}.json";
        // A stack lists its newest entry first, so it is reversed for the message. If A extends B
        // and B extends A, the stack holds A and B when A is asked for again, and the text reads
        // "A -> B -> A".
        if (_loading.Contains(modelPath)) throw new ContentError(rel, "extends", "models extend each other in a circle: " + string.Join(" -> ", _loading.Reverse().Append(modelPath)));
        var file = _resources.FindFile($"{Folder}/{modelPath}", ".json") ?? throw new ContentError(rel, "", "model file not found");
        // Pushed before Parse, because Parse may call Load again for the base. The pop sits in a
        // finally so that a failed model is not mistaken for a circle on the next try.
        _loading.Push(modelPath);
        try
        {
            d = Parse(File.ReadAllText(file), rel, Path.GetFileNameWithoutExtension(file));
        }
        finally { _loading.Pop(); }
        // Reached only when parsing succeeded, so a broken file is read afresh the next time it is
        // asked for.
        _cache[modelPath] = d;
        return d;
    }

    /// <summary>Reads one model from JSON text; <paramref name="file"/> names it in messages.</summary>
    public ModelDescription Parse(string json, string file, string defaultName)
    {
        // The document is disposed on return, so nothing put into the description may keep a
        // JsonElement from it.
        using var doc = ContentJson.Parse(json, file);
        var root = RequireObject(doc.RootElement, file, "");
        // Unknown members are errors, so a misspelt name cannot be silently ignored. Names
        // starting with "//" are let through as notes.
        foreach (var p in root.EnumerateObject())
            if (!TopKeys.Contains(p.Name) && !p.Name.StartsWith("//", StringComparison.Ordinal))
                throw new ContentError(file, p.Name, $"unknown model member \"{p.Name}\" (known: {string.Join(", ", TopKeys)})");

        var baseName = String(root, "extends", null, file, "");
        // The base comes from the cache and is changed below, so the work is done on a copy.
        var d = baseName != null ? CloneOf(LoadBase(baseName, file)) : new ModelDescription();
        d.file = file;
        // The name is not inherited: without a "name" member a derived model is called after its
        // own file. The tag and layer do pass down from the base.
        d.name = String(root, "name", defaultName, file, "");
        d.tag = String(root, "tag", d.tag, file, "");
        d.layer = Layer(root, d.layer, file, "");

        // Entries are laid over the inherited palette one by one. If the base paints its parts
        // "$main", a new "main" here recolours them all, while its other colours stay.
        if (TryGet(root, "palette", out var pal))
            foreach (var p in RequireObject(pal, file, "palette").EnumerateObject())
                d.palette[p.Name] = ReadColor(p.Value, file, Join("palette", p.Name));

        // The order matters: "parts" extends the inherited list, "add" can then name those parts
        // as parents, and "set" can change parts from either source.
        if (TryGet(root, "parts", out var parts)) d.parts.AddRange(ReadParts(parts, file, "parts"));
        if (TryGet(root, "add", out var add)) ReadAdd(d, add, file);
        if (TryGet(root, "set", out var set)) ReadSet(d, set, file);
        // An animator block replaces the inherited one as a whole. A block that gives only "fade"
        // therefore takes the default poses and state, not those of the base. The clips, outline
        // and collider blocks below work the same way.
        if (TryGet(root, "animator", out var an)) d.animator = ReadAnimator(an, file);
        if (TryGet(root, "clips", out var cl)) d.clips = ReadClips(cl, file);
        if (TryGet(root, "outline", out var ol))
        {
            RequireObject(ol, file, "outline");
            var color = TryGet(ol, "color", out var oc) ? ReadColor(oc, file, "outline.color") : new Color(1f, 0.85f, 0.1f);
            d.outline = new OutlineSpec(color, Float(ol, "width", 4f, file, "outline"));
        }
        if (TryGet(root, "collider", out var co)) d.collider = ReadCollider(co, file, "collider");
        if (TryGet(root, "data", out var data))
        {
            RequireObject(data, file, "data");
            // Merged by top-level key: a nested block replaces the base's block of that name
            // entirely, and a null overwrites the inherited value. The clone is needed because a
            // JsonNode can have only one parent, and these still belong to the parsed object.
            foreach (var p in JsonNode.Parse(data.GetRawText())!.AsObject().ToList())
                d.data[p.Key] = p.Value?.DeepClone();
        }
        // Runs after the overrides, so it sees the merged model. A base goes through here on its
        // own as well, so it must define the palette colours that its own parts use.
        Validate(d);
        return d;
    }

    private ModelDescription LoadBase(string baseName, string file)
    {
        if (!ResourceLibrary.IsSafeRelative(baseName)) throw new ContentError(file, "extends", $"\"{baseName}\" is not a model path");
        // Load would report a missing file under the missing file's own name. Checking first
        // blames the "extends" member of the file that asked for it.
        if (_resources.FindFile($"{Folder}/{baseName}", ".json") == null)
            throw new ContentError(file, "extends", $"base model \"{baseName}\" not found (looked for {Folder}/{baseName}.json)");
        return Load(baseName);
    }

    /// <summary>
    /// Palette, parts and data are copied deeply because Parse edits them in place. The animator,
    /// clips, outline and collider are shared with the base, which works because Parse replaces
    /// those objects and does not alter them. A new field on ModelDescription must be added here to
    /// be inherited.
    /// </summary>
    private static ModelDescription CloneOf(ModelDescription b) => new()
    {
        tag = b.tag,
        layer = b.layer,
        palette = new Dictionary<string, Color>(b.palette, StringComparer.Ordinal),
        parts = b.parts.Select(p => p.Clone()).ToList(),
        animator = b.animator,
        clips = b.clips,
        outline = b.outline,
        collider = b.collider,
        data = (JsonObject)b.data.DeepClone(),
    };

    private static List<PartDescription> ReadParts(JsonElement list, string file, string where)
    {
        RequireArray(list, file, where);
        var parts = new List<PartDescription>();
        int i = 0;
        // The index goes into the path, so a bad second child of the first part is reported under
        // "parts[0].children[1]".
        foreach (var e in list.EnumerateArray()) parts.Add(ReadPart(e, file, Index(where, i++), null));
        return parts;
    }

    /// <summary>
    /// One extra member name can be permitted through allowedExtra, which ReadAdd uses for
    /// "parent". Children are read through ReadParts, which passes null, so "parent" is refused on
    /// nested parts.
    /// </summary>
    private static PartDescription ReadPart(JsonElement e, string file, string where, string allowedExtra)
    {
        RequireObject(e, file, where);
        foreach (var p in e.EnumerateObject())
            if (!PartKeys.Contains(p.Name) && p.Name != allowedExtra && !p.Name.StartsWith("//", StringComparison.Ordinal))
                throw new ContentError(file, Join(where, p.Name), $"unknown part member \"{p.Name}\" (known: {string.Join(", ", PartKeys)})");
        // Names need not be unique. FindPart returns the first match, going through each part
        // before its children, so "add" and "set" reach only that one.
        var part = new PartDescription { where = where, name = String(e, "name", "Part", file, where) };
        ApplyPartValues(part, e, file, where);
        if (TryGet(e, "children", out var ch)) part.children = ReadParts(ch, file, Join(where, "children"));
        return part;
    }

    // The values a part may have in "parts", "add" and "set".
    private static void ApplyPartValues(PartDescription part, JsonElement e, string file, string where)
    {
        if (TryGet(e, "mesh", out var m))
        {
            var text = m.ValueKind == JsonValueKind.String ? m.GetString() : null;
            // Enum.TryParse also accepts digits, so a text such as "1" would pass as a mesh; the
            // int test refuses it. Case is ignored. A value that is not text leaves the text null,
            // which fails to parse and is shown raw in the message.
            if (!Enum.TryParse(text, true, out MeshKind kind) || int.TryParse(text, out _) || kind == MeshKind.Custom)
                throw new ContentError(file, Join(where, "mesh"), $"unknown mesh \"{text ?? m.GetRawText()}\" (cube, sphere, cylinder, capsule, cone, plane, quad, torus or none)");
            part.mesh = kind;
        }
        // The part's present value is the fallback here and below. For a new part that is the
        // field's default, and for "set" it is the inherited value, so only the members written
        // down change.
        part.position = ReadVector(e, "position", part.position, file, where);
        part.rotation = ReadVector(e, "rotation", part.rotation, file, where);
        part.scale = ReadVector(e, "scale", part.scale, file, where, allowUniform: true);
        // "$main" is stored as the key "main" and checked later in Validate, since a derived
        // palette may still redefine it. Other values are read as a colour at once.
        if (TryGet(e, "color", out var c))
            part.color = c.ValueKind == JsonValueKind.String && c.GetString().StartsWith('$')
                ? ColorSpec.Ref(c.GetString()[1..]) : ColorSpec.Of(ReadColor(c, file, Join(where, "color")));
        if (TryGet(e, "shader", out var s))
        {
            var text = s.ValueKind == JsonValueKind.String ? s.GetString() : null;
            if (!Enum.TryParse(text, true, out ShaderKind kind) || int.TryParse(text, out _))
                throw new ContentError(file, Join(where, "shader"), $"unknown shader \"{text}\" (normal, transparent, occluded, unlit)");
            part.shader = kind;
        }
        part.tag = String(e, "tag", part.tag, file, where);
        // Set only when written, so that a null layer goes on meaning "use the model's layer" when
        // the model is built.
        if (TryGet(e, "layer", out _)) part.layer = Layer(e, 0, file, where);
        part.active = Bool(e, "active", part.active, file, where);
        part.castShadows = Bool(e, "shadow", part.castShadows, file, where);
        if (TryGet(e, "collider", out var col)) part.collider = ReadCollider(col, file, Join(where, "collider"));
    }

    /// <summary>A layer by number (0..31) or by name, as the scene's layer table names it.</summary>
    private static int Layer(JsonElement obj, int fallback, string file, string where)
    {
        if (!TryGet(obj, "layer", out var v)) return fallback;
        // Text goes through the layer table and anything else must be a whole number. The range
        // test below covers both routes, so 32 and -1 are refused alike.
        int layer = v.ValueKind == JsonValueKind.String ? LayerMask.NameToLayer(v.GetString()) : Int(obj, "layer", -1, file, where);
        if (layer is < 0 or > 31)
            throw new ContentError(file, Join(where, "layer"), $"unknown layer {v.GetRawText()} (a number 0..31 or a layer name)");
        return layer;
    }

    private static void ReadAdd(ModelDescription d, JsonElement add, string file)
    {
        // Items are attached one at a time, so a later item may name a part added by an earlier
        // one as its parent. Without a "parent" the part goes to the top level of the model.
        RequireArray(add, file, "add");
        int i = 0;
        foreach (var e in add.EnumerateArray())
        {
            var where = Index("add", i++);
            var part = ReadPart(e, file, where, "parent");
            var parentName = String(e, "parent", null, file, where);
            if (parentName == null) { d.parts.Add(part); continue; }
            var parent = d.FindPart(parentName) ?? throw new ContentError(file, Join(where, "parent"), $"no part named \"{parentName}\" to add to");
            parent.children.Add(part);
        }
    }

    private static void ReadSet(ModelDescription d, JsonElement set, string file)
    {
        // Each member name is the name of a part. "name" and "children" are refused inside it, so
        // "set" changes a part's values but not the shape of the tree or the names other blocks
        // refer to.
        foreach (var p in RequireObject(set, file, "set").EnumerateObject())
        {
            var where = Join("set", p.Name);
            var part = d.FindPart(p.Name) ?? throw new ContentError(file, where, $"no part named \"{p.Name}\" to change");
            RequireObject(p.Value, file, where);
            foreach (var m in p.Value.EnumerateObject())
                if (!PartKeys.Contains(m.Name) || m.Name is "name" or "children")
                    throw new ContentError(file, Join(where, m.Name), $"\"{m.Name}\" cannot be changed here");
            ApplyPartValues(part, p.Value, file, where);
        }
    }

    private AnimatorSpec ReadAnimator(JsonElement a, string file)
    {
        RequireObject(a, file, "animator");
        var known = _resources.PoseNames;
        // Without "poses" the first known pose set is used, so the order of PoseNames decides the
        // default.
        var poses = String(a, "poses", known.Count > 0 ? known[0] : null, file, "animator");
        var lib = _resources.FindPoses(poses) ?? throw new ContentError(file, "animator.poses", $"unknown pose set \"{poses}\" (known: {string.Join(", ", known)})");
        var def = String(a, "default", "Idle", file, "animator");
        // Checked while reading, so a missing start state is reported against the file and not
        // found out at play time. As "Idle" is the default, a pose set without that state needs an
        // explicit "default".
        if (!lib.Has(def)) throw new ContentError(file, "animator.default", $"pose set {poses} has no state \"{def}\"");
        return new AnimatorSpec(String(a, "node", "", file, "animator"), lib, def, Float(a, "fade", 0.1f, file, "animator"));
    }

    private ClipSpec ReadClips(JsonElement c, string file)
    {
        RequireObject(c, file, "clips");
        // Keyed by name, with "define" read after "use", so a clip defined in the model replaces a
        // shared one of the same name.
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (TryGet(c, "use", out var use))
        {
            int i = 0;
            foreach (var u in RequireArray(use, file, "clips.use").EnumerateArray())
            {
                var where = Index("clips.use", i++);
                var name = u.ValueKind == JsonValueKind.String ? u.GetString() : throw new ContentError(file, where, "expected a clip name");
                clips[name] = _sharedClips.TryGetValue(name, out var clip) ? clip
                    : throw new ContentError(file, where, $"unknown shared clip \"{name}\"");
            }
        }
        if (TryGet(c, "define", out var def))
            foreach (var clip in ClipReader.ReadAll(def, file, "clips.define")) clips[clip.name] = clip;
        var defaultClip = String(c, "default", null, file, "clips");
        // Only clips gathered from this block count; those of a base model are not looked at.
        // Leaving "default" out is allowed and gives null.
        if (defaultClip != null && !clips.ContainsKey(defaultClip)) throw new ContentError(file, "clips.default", $"\"{defaultClip}\" is not one of this model's clips");
        return new ClipSpec(String(c, "node", "", file, "clips"), clips.Values.ToArray(), defaultClip);
    }

    private static ColliderSpec ReadCollider(JsonElement c, string file, string where)
    {
        RequireObject(c, file, where);
        var kindText = String(c, "kind", null, file, where);
        // A missing kind is an error, since null does not parse, and digits are refused as they
        // are for meshes.
        if (!Enum.TryParse(kindText, true, out ColliderKind kind) || int.TryParse(kindText, out _))
            throw new ContentError(file, Join(where, "kind"), $"unknown collider kind \"{kindText}\" (box, sphere, capsule)");
        // The values are read and checked whatever the kind, so a sphere with axis 3 is still an
        // error. Left out, they give a unit box size, radius 0.5, height 2 and the y axis. Zero
        // sizes pass; only negative ones are refused.
        var center = ReadVector(c, "center", default, file, where);
        var size = ReadVector(c, "size", System.Numerics.Vector3.One, file, where);
        float radius = Float(c, "radius", 0.5f, file, where), height = Float(c, "height", 2f, file, where);
        int axis = Int(c, "axis", 1, file, where);
        if (axis is < 0 or > 2) throw new ContentError(file, Join(where, "axis"), "the axis is 0 (x), 1 (y) or 2 (z)");
        if (size.X < 0 || size.Y < 0 || size.Z < 0 || radius < 0 || height < 0) throw new ContentError(file, where, "sizes cannot be negative");
        return new ColliderSpec(kind, center, size, radius, height, axis, Bool(c, "trigger", false, file, where));
    }

    private static void Validate(ModelDescription d)
    {
        // Directly given colours have a null palette key and are skipped by the pattern, as are
        // parts without a colour.
        foreach (var p in d.AllParts)
            if (p.color is { paletteKey: { } key } && !d.palette.ContainsKey(key))
                throw new ContentError(d.file, Join(p.where, "color"), $"palette has no colour \"{key}\"");
        // An empty node name means the model's root and needs no check. ModelBuilder relies on
        // this test and the next when it looks the node up by name.
        if (d.animator is { node: { Length: > 0 } an } && d.FindPart(an) == null)
            throw new ContentError(d.file, "animator.node", $"no part named \"{an}\"");
        if (d.clips is { node: { Length: > 0 } cn } && d.FindPart(cn) == null)
            throw new ContentError(d.file, "clips.node", $"no part named \"{cn}\"");
    }
}
