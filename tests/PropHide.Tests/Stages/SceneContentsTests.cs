using PropHide.Desktop;
using PropHide.Engine;
using Xunit;

namespace PropHide.Tests.Stages;

/// <summary>
/// The renderer keeps the scene's renderers, outlines and canvases between frames: whatever is
/// added or destroyed must show in the lists at once, or a new prop would never be drawn.
/// </summary>
public class SceneContentsTests
{
    [Fact]
    public void ListsFollowObjectsAndComponentsAddedAndDestroyed()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var contents = new SceneContents();
        var a = new GameObject("a", scene);
        var ra = a.AddComponent<MeshRenderer>();
        Assert.Equal(new[] { ra }, contents.Of(scene).renderers);

        // A component on an object already listed, and a new object after it, keep scene order.
        var ra2 = a.AddComponent<MeshRenderer>();
        var b = new GameObject("b", scene);
        var rb = b.AddComponent<MeshRenderer>();
        var outline = b.AddComponent<Outline>();
        Assert.Equal(new[] { ra, ra2, rb }, contents.Of(scene).renderers);
        Assert.Equal(new[] { outline }, contents.Of(scene).outlines);

        EngineObject.DestroyImmediate(ra2);
        EngineObject.DestroyImmediate(b);
        Assert.Equal(new[] { ra }, contents.Of(scene).renderers);
        Assert.Empty(contents.Of(scene).outlines);

        // Another scene is listed on its own, not mixed with the last one's.
        var other = new Scene();
        var canvas = new GameObject("canvas", other).AddComponent<UICanvas>();
        Assert.Empty(contents.Of(other).renderers);
        Assert.Equal(new[] { canvas }, contents.Of(other).canvases);
    }
}
