/*
 * Creates game objects from a model description: a root carrying ModelInfo, the part tree below
 * it, then the optional collider, outline, animator and clip player. Build brackets the work in
 * the scene's construction mode, and BuildTree does it in a fixed order, because the animator and
 * clip player may sit on a part that must exist first. Parts that start inactive are collected on
 * the way and switched off at the end. The description is only read, so one description can be
 * built many times.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace PropHide.Engine;

/// <summary>Turns a <see cref="ModelDescription"/> into live objects in the current scene.</summary>
public static class ModelBuilder
{
    /// <summary>Builds the model's object tree (its behaviours wake when the caller's Instantiate finishes).</summary>
    public static GameObject Build(ModelDescription d)
    {
        // Built as one piece, so no behaviour wakes before its clips and parts are in place.
        var scene = Scene.Current ?? throw new InvalidOperationException("No active scene to build '" + d.name + "' in.");
        scene.BeginConstruction();
        // The finally closes the construction even when a part fails, so the BeginConstruction
        // above is matched on either path.
        try { return BuildTree(d); }
        finally { scene.EndConstruction(); }
    }

    private static GameObject BuildTree(ModelDescription d)
    {
        var root = new GameObject(d.name) { tag = d.tag ?? "Untagged", layer = d.layer };
        var info = root.AddComponent<ModelInfo>();
        info.modelName = d.name;
        info.file = d.file;
        // The description is shared between builds, so each instance gets its own copy of the data
        // and can change it without touching the next one.
        info.data = (JsonObject)d.data.DeepClone();

        var inactive = new List<GameObject>();
        foreach (var p in d.parts) BuildPart(d, p, root.transform, inactive);
        if (d.collider != null) AddCollider(root, d.collider);
        if (d.outline != null)
        {
            var o = root.AddComponent<Outline>();
            o.OutlineColor = d.outline.color;
            o.OutlineWidth = d.outline.width;
            o.enabled = false;
        }
        if (d.animator != null)
        {
            // The lookup walks the built transforms, so it has to come after the loop over the
            // parts.
            var node = Node(root, d.animator.node);
            var a = node.AddComponent<Animator>();
            a.library = d.animator.poses;
            a.defaultState = d.animator.defaultState;
            a.crossFadeDuration = d.animator.crossFade;
        }
        if (d.clips != null)
        {
            var cp = Node(root, d.clips.node).AddComponent<ClipPlayer>();
            cp.AddClips(d.clips.clips);
            cp.defaultClip = d.clips.defaultClip;
        }
        // Deactivate last, so every part is complete before anything sleeps.
        foreach (var go in inactive) go.SetActive(false);
        return root;
    }

    /// <summary>
    /// An empty name means the root. Other names must belong to a built part; ModelLoader's
    /// Validate checks this for models it reads.
    /// </summary>
    private static GameObject Node(GameObject root, string name)
        => string.IsNullOrEmpty(name) ? root : root.transform.FindDeep(name).gameObject;

    /// <summary>
    /// Recurses depth first: the children are built before an inactive part joins the list, so
    /// descendants stand ahead of their ancestors there. A part without its own layer takes the
    /// model's layer, not its parent's.
    /// </summary>
    private static void BuildPart(ModelDescription d, PartDescription p, Transform parent, List<GameObject> inactive)
    {
        var go = new GameObject(p.name) { tag = p.tag ?? "Untagged", layer = p.layer ?? d.layer };
        var t = go.transform;
        t.SetParent(parent, false);
        // Position, rotation and scale are local, so they are relative to the parent set just
        // above.
        t.localPosition = p.position;
        t.localRotation = p.rotation == Vector3.Zero ? Quaternion.Identity : MathUtil.Euler(p.rotation);
        t.localScale = p.scale;
        if (p.mesh != MeshKind.None)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = p.mesh;
            r.castShadows = p.castShadows;
            r.material = new Material(Resolve(d, p.color), p.shader) { name = p.name };
        }
        if (p.collider != null) AddCollider(go, p.collider);
        foreach (var c in p.children) BuildPart(d, c, t, inactive);
        if (!p.active) inactive.Add(go);
    }

    /// <summary>
    /// No colour gives white, a direct colour wins over the palette, and a key is looked up only
    /// now. That is why a derived model can recolour inherited parts by changing its palette alone.
    /// </summary>
    private static Color Resolve(ModelDescription d, ColorSpec? c)
    {
        if (c == null) return Color.white;
        if (c.Value.value is { } v) return v;
        return d.palette.TryGetValue(c.Value.paletteKey, out var p) ? p : Color.white;
    }

    public static Collider AddCollider(GameObject go, ColliderSpec s)
    {
        // A kind other than Box or Sphere is built as a capsule, so a new ColliderKind needs its
        // own arm here.
        Collider c = s.kind switch
        {
            ColliderKind.Box => Box(go, s),
            ColliderKind.Sphere => Sphere(go, s),
            _ => Capsule(go, s),
        };
        c.isTrigger = s.trigger;
        return c;
    }

    private static Collider Box(GameObject go, ColliderSpec s)
    {
        var b = go.AddComponent<BoxCollider>();
        b.center = s.center;
        b.size = s.size;
        return b;
    }

    private static Collider Sphere(GameObject go, ColliderSpec s)
    {
        var b = go.AddComponent<SphereCollider>();
        b.center = s.center;
        b.radius = s.radius;
        return b;
    }

    private static Collider Capsule(GameObject go, ColliderSpec s)
    {
        var b = go.AddComponent<CapsuleCollider>();
        b.center = s.center;
        b.radius = s.radius;
        b.height = s.height;
        b.direction = s.axis;
        return b;
    }
}
