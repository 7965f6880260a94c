using PropHide.Engine;

namespace PropHide.Desktop;

/// <summary>
/// The components of a scene that drawing looks for every frame (mesh renderers, outlines, UI
/// canvases, live model views), in scene order, gathered again only when an object or component
/// was added or destroyed. Whether each one is shown this frame is still asked every frame.
/// </summary>
internal sealed class SceneContents
{
    private Scene _scene;
    private int _epoch;

    public readonly List<MeshRenderer> renderers = new();
    public readonly List<Outline> outlines = new();
    public readonly List<UICanvas> canvases = new();
    public readonly List<UIModelView> modelViews = new();

    /// <summary>Brings the lists up to date with <paramref name="scene"/>; cheap when nothing was added or destroyed.</summary>
    public SceneContents Of(Scene scene)
    {
        if (ReferenceEquals(scene, _scene) && scene.StructureEpoch == _epoch) return this;
        _scene = scene;
        _epoch = scene.StructureEpoch;
        renderers.Clear(); outlines.Clear(); canvases.Clear(); modelViews.Clear();
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed) continue;
            go.GetComponents(renderers);
            if (go.GetComponent<Outline>() is Outline o) outlines.Add(o);
            if (go.GetComponent<UICanvas>() is UICanvas c) canvases.Add(c);
            go.GetComponents(modelViews);
        }
        return this;
    }
}
