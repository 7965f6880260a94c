/*
 * Each test makes a change and then asks again, so an answer kept from before the change would
 * fail it. The early queries matter as much as the later ones, because they give a cache the
 * chance to fill before it goes stale. Hierarchy, camera and type lookups are asked directly,
 * while hook dispatch is checked by running scene.Frame and reading the counters kept by small
 * behaviours. Scene.Current is set first because new objects join it.
 */
using PropHide.Engine;
using Xunit;

namespace PropHide.Tests.Engine;

/// <summary>
/// The per-frame shortcuts (cached active state, cached main camera, calling only the hooks a
/// type has) must answer exactly as the plain walks would, after every kind of change.
/// </summary>
public class FrameCacheTests
{
    [Fact]
    public void ActiveInHierarchyFollowsSwitchingReparentingAndDestroying()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.transform.SetParent(root.transform);
        leaf.transform.SetParent(mid.transform);
        Assert.True(leaf.activeInHierarchy);

        root.SetActive(false);
        Assert.False(leaf.activeInHierarchy);
        root.SetActive(true);
        Assert.True(leaf.activeInHierarchy);

        // Here the answer must change through a move alone: leaf is never switched itself, it only
        // lands under a parent that is off. Its former parent mid must keep its own answer.
        var off = new GameObject("off");
        off.SetActive(false);
        leaf.transform.SetParent(off.transform);
        Assert.False(leaf.activeInHierarchy);
        Assert.True(mid.activeInHierarchy);
        leaf.transform.SetParent(null);
        Assert.True(leaf.activeInHierarchy);

        // Leaf goes back under mid first, so that destroying root takes down two levels of
        // descendants.
        leaf.transform.SetParent(mid.transform);
        EngineObject.DestroyImmediate(root);
        Assert.False(leaf.activeInHierarchy);
        Assert.False(mid.activeInHierarchy);
    }

    [Fact]
    public void AChildKeptInAnotherSceneFollowsItsParentsSwitch()
    {
        var home = new Scene();
        Scene.Current = home;
        var parent = new GameObject("parent");
        var middle = new GameObject("middle");
        middle.transform.SetParent(parent.transform, false);
        // The child is made while this second scene is current, so it belongs there although its
        // parents belong to the first. A change noted only in the parent's scene would leave the
        // child with an old answer.
        var away = new Scene();
        Scene.Current = away;
        var child = new GameObject("child");
        child.transform.SetParent(middle.transform, false);
        Assert.True(child.activeInHierarchy);

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        Assert.True(child.activeInHierarchy);
    }

    [Fact]
    public void MainCameraIsFoundAgainWhenTheCachedOneStopsQualifying()
    {
        var scene = new Scene();
        Scene.Current = scene;
        Assert.Null(Camera.main);
        var first = new GameObject("first") { tag = "MainCamera" }.AddComponent<Camera>();
        var second = new GameObject("second") { tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(first, Camera.main);

        // Both cameras carry the tag, so disabling the first leaves the second as the one that
        // qualifies.
        first.enabled = false;
        Assert.Same(second, Camera.main);
        first.enabled = true;
        Assert.Same(second, Camera.main); // still qualifies, so it stays the answer

        second.gameObject.tag = "Untagged";
        Assert.Same(first, Camera.main);
        // Now neither qualifies: the second lost its tag and the first is inactive, so the answer
        // must be null and not the last camera found.
        first.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        first.gameObject.SetActive(true);
        Assert.Same(first, Camera.main);
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.Null(Camera.main);

        var other = new Scene();
        Scene.Current = other;
        Assert.Null(Camera.main); // a cache belongs to its own scene
        Scene.Current = scene;
        // The last answer in this scene was null. Giving the tag back must end that too, so
        // finding nothing may not be remembered past a tag change.
        second.gameObject.tag = "MainCamera";
        Assert.Same(second, Camera.main);
    }

    /// <summary>
    /// Counts hook calls. It overrides Update and OnTriggerStay but not LateUpdate, so its lates
    /// field stays 0 unless a subclass counts it.
    /// </summary>
    private class Counter : Behaviour
    {
        public int updates, lates, stays;
        protected internal override void Update() => updates++;
        protected internal override void OnTriggerStay(Collider other) => stays++;
    }

    /// <summary>
    /// Adds only LateUpdate. Its Update and OnTriggerStay come from the base class, so a check for
    /// hooks that looked just at methods declared on the type itself would miss them.
    /// </summary>
    private sealed class LateCounter : Counter
    {
        protected internal override void LateUpdate() => lates++;
    }

    private sealed class Idle : Behaviour { }

    [Fact]
    public void InheritedHooksRunAndTypesWithoutThemAreSkipped()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var go = new GameObject("a");
        var idle = go.AddComponent<Idle>();
        var late = go.AddComponent<LateCounter>();
        var plain = go.AddComponent<Counter>();
        // Neither collider's object is moved, so the sphere and the box share the same place and
        // overlap from the start.
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        var wall = new GameObject("b").AddComponent<BoxCollider>();
        for (int i = 0; i < 3; i++) scene.Frame(1 / 60.0);
        Assert.Equal(3, late.updates);  // Update inherited from Counter
        Assert.Equal(3, late.lates);
        Assert.Equal(3, plain.updates);
        Assert.Equal(0, plain.lates);
        // Three frames need not give three stays, so the test asks for two or more. The equality
        // shows that the inherited hook is called as often as the one on the declaring type.
        Assert.True(late.stays >= 2 && late.stays == plain.stays);
        Assert.NotNull(idle);
        Assert.NotNull(wall);
    }

    [Fact]
    public void ABehaviourSwitchedBackOnRunsAgainThoughNothingElseChanged()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var go = new GameObject("a");
        var keeps = go.AddComponent<LateCounter>();
        var paused = go.AddComponent<LateCounter>();
        scene.Frame(1 / 60.0);
        paused.enabled = false;
        new GameObject("b"); // a frame is walked afresh without the switched-off one
        scene.Frame(1 / 60.0);
        scene.Frame(1 / 60.0);
        // Both counts come from the first frame; the two frames after the switch add nothing.
        Assert.Equal((1, 1), (paused.updates, paused.lates));

        paused.enabled = true; // the only change since the last walk
        scene.Frame(1 / 60.0);
        Assert.Equal((2, 2), (paused.updates, paused.lates));
        // This one ran in all four frames, so switching its neighbour neither skipped nor doubled
        // a call.
        Assert.Equal((4, 4), (keeps.updates, keeps.lates));
    }

    [Fact]
    public void FindObjectOfTypeSeesEveryAddSwitchAndDestroy()
    {
        var scene = new Scene();
        Scene.Current = scene;
        Assert.Null(scene.FindObjectOfType<Camera>());
        var a = new GameObject("a");
        var b = new GameObject("b").AddComponent<Camera>();
        Assert.Same(b, scene.FindObjectOfType<Camera>());
        var first = a.AddComponent<Camera>(); // earlier object wins once it has one
        Assert.Same(first, scene.FindObjectOfType<Camera>());
        a.SetActive(false);
        Assert.Same(b, scene.FindObjectOfType<Camera>());
        // Passing true counts inactive objects as well, which puts the camera on the earlier
        // object first again.
        Assert.Same(first, scene.FindObjectOfType<Camera>(true));
        // Only the camera component is destroyed here. The other camera sits on an inactive
        // object, so the plain search has nothing left to return.
        EngineObject.DestroyImmediate(b);
        Assert.Null(scene.FindObjectOfType<Camera>());
        a.SetActive(true);
        Assert.Same(first, scene.FindObjectOfType<Camera>());
        EngineObject.DestroyImmediate(a);
        Assert.Null(scene.FindObjectOfType<Camera>(true));
    }
}
