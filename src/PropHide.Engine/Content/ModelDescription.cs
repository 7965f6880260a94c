using System.Numerics;
using System.Text.Json.Nodes;

namespace PropHide.Engine;

/// <summary>A colour given directly or by a palette name ("$main"), resolved when the model is built.</summary>
public readonly record struct ColorSpec(Color? value, string paletteKey)
{
    public static ColorSpec Of(Color c) => new(c, null);
    public static ColorSpec Ref(string key) => new(null, key);
}

public enum ColliderKind { Box, Sphere, Capsule }

/// <summary>A collision volume of a part: box (size), sphere (radius) or capsule (radius, height, axis 0/1/2).</summary>
public sealed record ColliderSpec(ColliderKind kind, Vector3 center, Vector3 size, float radius, float height, int axis, bool trigger);

/// <summary>One node of a model: an empty node, or a primitive mesh that fits the unit box scaled to <see cref="scale"/>.</summary>
public sealed class PartDescription
{
    public string name = "Part";
    public MeshKind mesh = MeshKind.None;
    public Vector3 position;
    public Vector3 rotation;
    public Vector3 scale = Vector3.One;
    public ColorSpec? color;
    public ShaderKind shader = ShaderKind.Normal;
    public string tag;
    public int? layer;
    public bool active = true;
    public bool castShadows = true;
    public ColliderSpec collider;
    /// <summary>Where in the file it was written (for messages).</summary>
    public string where;
    public List<PartDescription> children = new();

    public PartDescription Clone()
    {
        var p = (PartDescription)MemberwiseClone();
        p.children = children.Select(c => c.Clone()).ToList();
        return p;
    }

    public IEnumerable<PartDescription> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }
}

/// <summary>Which part carries the Animator and how it starts.</summary>
public sealed record AnimatorSpec(string node, PoseLibrary poses, string defaultState, float crossFade);

/// <summary>Which part carries the ClipPlayer, its clips and its idle clip.</summary>
public sealed record ClipSpec(string node, IReadOnlyList<AnimationClip> clips, string defaultClip);

/// <summary>An outline component on the model's root, off until the game switches it on.</summary>
public sealed record OutlineSpec(Color color, float width);

/// <summary>A model read from content: a tree of parts plus its rig, clips and free data values.</summary>
public sealed class ModelDescription
{
    public string name;
    public string file;
    public string tag;
    public int layer;
    public Dictionary<string, Color> palette = new(StringComparer.Ordinal);
    public List<PartDescription> parts = new();
    public AnimatorSpec animator;
    public ClipSpec clips;
    public OutlineSpec outline;
    public ColliderSpec collider;
    /// <summary>Game values of the model (agent radius, sight height, ...), read by the game; never changed.</summary>
    public JsonObject data = new();

    public IEnumerable<PartDescription> AllParts => parts.SelectMany(p => p.SelfAndDescendants());

    public PartDescription FindPart(string partName) => AllParts.FirstOrDefault(p => p.name == partName);
}
