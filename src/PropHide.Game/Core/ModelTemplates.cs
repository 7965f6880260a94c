using PropHide.Engine;
using PropHide.Game.Actors;

namespace PropHide.Game.Core;

/// <summary>
/// Registers the model files of content/Models as the templates the game loads by path:
/// "Prefab/Character/{name}", "Prefab/Hammer/{name}", "Prefab/Prop/{name}", "Prefab/Item/{name}"
/// and the markers "Prefab/Effect/{name}". The models carry their own Animator, ClipPlayer,
/// colliders and outline; the behaviours of play (actors, pickups) are added by the game.
/// </summary>
public static class ModelTemplates
{
    public const string CharacterPath = "Prefab/Character/";
    public const string HammerPath = "Prefab/Hammer/";
    public const string PropPath = "Prefab/Prop/";
    public const string ItemPath = "Prefab/Item/";
    public const string MarkerPath = "Prefab/Effect/";
    public const string SharedClips = "Models/Clips";
    /// <summary>Where the model loader of the registered templates is kept, with every model it has read.</summary>
    public const string LoaderPath = "Models/Loader";

    /// <summary>Model folder (below Models/) and the template path prefix its files get.</summary>
    public static readonly (string folder, string prefix)[] Folders =
    {
        ("Characters", CharacterPath),
        ("Hammers", HammerPath),
        ("Props", PropPath),
        ("Items", ItemPath),
        ("Markers", MarkerPath),
    };

    /// <summary>
    /// Reads every model and registers its template (paths already registered are left alone).
    /// A broken file throws a <see cref="ContentError"/> naming the file and the object path.
    /// </summary>
    public static List<string> Register(ResourceLibrary resources)
    {
        var loader = NewLoader(resources);
        // The stages build their props from the same descriptions: each file is read once.
        resources.Register(LoaderPath, loader);
        var paths = new List<string>();
        foreach (var (folder, prefix) in Folders)
            foreach (var model in loader.List(folder))
            {
                var path = prefix + model[(model.IndexOf('/') + 1)..];
                if (resources.IsRegistered(path)) continue;
                var desc = loader.Load(model);
                resources.Register(path, new Template(path, () => ModelBuilder.Build(desc)));
                paths.Add(path);
            }
        return paths;
    }

    /// <summary>Every problem of every model file, one line each (for the content check).</summary>
    public static List<string> Check(ResourceLibrary resources)
    {
        var problems = new List<string>();
        ModelLoader loader;
        try { loader = NewLoader(resources); }
        catch (ContentError e) { problems.Add(e.Message); return problems; }
        foreach (var (folder, _) in Folders)
            foreach (var model in loader.List(folder))
            {
                try { loader.Load(model); }
                catch (ContentError e) { problems.Add(e.Message); }
            }
        return problems;
    }

    private static ModelLoader NewLoader(ResourceLibrary resources)
    {
        HumanoidPoses.Register(resources);
        var clips = resources.FindFile(SharedClips, ".json") != null
            ? ClipReader.ReadFile(resources, SharedClips) : new List<AnimationClip>();
        return new ModelLoader(resources, clips);
    }
}
