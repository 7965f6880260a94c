/*
 * Pins down when the engine calls a behaviour's hooks and who is called after objects are
 * switched, moved, built or destroyed. The tests set Scene.Current, add recording behaviours, step
 * time with scene.Frame and compare the recorded calls. Awake and OnEnable come while a component
 * is added or its object activated, whereas Start, Update and LateUpdate need a frame. Several
 * tests therefore check the list both before and after a frame, and the order of creation decides
 * who updates first.
 */
using System.Collections;
using PropHide.Engine;
using Xunit;

namespace PropHide.Tests.Engine;

public class LifecycleTests
{
    /// <summary>
    /// Records the name of each hook as it runs, so a test can compare both order and count. A hook
    /// called twice shows up as a second entry.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Optional action run inside Awake, after the call is recorded. It lets a test look at the
        /// state of other components at that very moment.
        /// </summary>
        public Action OnAwake;
        protected internal override void Awake() { Calls.Add("Awake"); OnAwake?.Invoke(); }
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void ActiveObjectRunsAwakeEnableStartUpdateLateUpdateInOrder()
    {
        var scene = new Scene();
        Scene.Current = scene;
        // AddComponent on an active object runs Awake and OnEnable before it returns, so both are
        // in the list before any frame.
        var p = new GameObject("a").AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        scene.Frame(1 / 60.0);
        scene.Frame(1 / 60.0);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate" }, p.Calls);
    }

    [Fact]
    public void MakingASceneLeavesTheCurrentOneAloneAndEachSceneKeepsItsOwnHierarchyCounter()
    {
        var running = new Scene();
        Scene.Current = running;
        var child = new GameObject("child");
        var parent = new GameObject("parent");
        child.transform.SetParent(parent.transform);

        var other = new Scene();
        // Constructing a scene must not make it current, or the next object made by name would
        // land in the wrong one.
        Assert.Same(running, Scene.Current);
        Assert.Same(running, new GameObject("made after").scene);
        // The template's factory names no scene, yet the object must land in the scene asked to
        // instantiate it. The current scene must be the running one again afterwards.
        var built = other.Instantiate(new Template("Thing", () => new GameObject("thing")), null, null, null);
        Assert.Same(other, built.scene);
        Assert.Same(running, Scene.Current);

        // Switching in one scene is seen in that scene, whatever happens in another.
        Assert.True(child.activeInHierarchy);
        parent.SetActive(false);
        // The scene is passed in, so this switch happens in the other scene, between the parent's
        // switch and the child's query.
        new GameObject("elsewhere", other).SetActive(false);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        Assert.True(child.activeInHierarchy);
    }

    [Fact]
    public void InactiveObjectWakesOnlyWhenActivatedAndDeactivationDisables()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var go = new GameObject("a");
        go.SetActive(false);
        // Added to an inactive object, so even Awake waits for activation, and frames in between
        // change nothing.
        var p = go.AddComponent<Probe>();
        scene.Frame(0.016);
        Assert.Empty(p.Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        // Switching off and on again repeats OnDisable and OnEnable but not Awake. Start is
        // missing because no frame runs after activation.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable" }, p.Calls);
    }

    [Fact]
    public void ParentDeactivationReachesChildrenAndActiveInHierarchy()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var p = child.AddComponent<Probe>();
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // The child's own switch is untouched. Only the combined answer changes, and OnDisable
        // still reaches its behaviour.
        Assert.True(child.activeSelf);
        Assert.Equal("OnDisable", p.Calls[^1]);
    }

    [Fact]
    public void DestroyTakesEffectAtEndOfFrameAndImmediateAtOnce()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        scene.Frame(0.016);
        // Destroy only marks the object: it counts as alive until the next frame has run, and then
        // gets OnDisable before OnDestroy, the same order DestroyImmediate gives at once.
        EngineObject.Destroy(a.gameObject);
        Assert.False(a.IsDestroyed);
        EngineObject.DestroyImmediate(b.gameObject);
        Assert.True(b.IsDestroyed);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, b.Calls.TakeLast(2));
        scene.Frame(0.016);
        Assert.True(a.IsDestroyed);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, a.Calls.TakeLast(2));
        Assert.Null(scene.FindByName("a"));
    }

    [Fact]
    public void ConstructionDefersAwakeUntilTheTreeIsBuilt()
    {
        var scene = new Scene();
        Scene.Current = scene;
        // Stays -1 if Awake runs too early. Inside AddComponent the action is not yet assigned and
        // the holder not yet made, so 42 can be seen only when Awake waits until the factory has
        // returned.
        int seenValue = -1;
        var template = new Template("T", () =>
        {
            var go = new GameObject("t");
            var p = go.AddComponent<Probe>();
            var holder = go.AddComponent<ValueHolder>();
            p.OnAwake = () => seenValue = holder.value;
            holder.value = 42;
            return go;
        });
        var made = scene.Instantiate(template, null, null, null);
        Assert.Equal(42, seenValue);
        Assert.Equal(new[] { "Awake", "OnEnable" }, made.GetComponent<Probe>().Calls);
    }

    private sealed class ValueHolder : Component { public int value; }

    /// <summary>Runs an action from its Update, once, on the frame it is armed.</summary>
    private sealed class Trigger : Behaviour
    {
        public Action OnUpdate;
        /// <summary>
        /// The field is cleared before the action is called, so it runs once even if it throws or
        /// arms the trigger again.
        /// </summary>
        protected internal override void Update() { var a = OnUpdate; OnUpdate = null; a?.Invoke(); }
    }

    [Theory]
    [InlineData("activate", true)]
    [InlineData("enable", true)]
    [InlineData("deactivate", false)]
    [InlineData("disable", false)]
    [InlineData("destroy", false)]
    public void ABehaviourSwitchedByAnEarlierUpdateOfTheSameFrameRunsAsItStandsThen(string change, bool runs)
    {
        var scene = new Scene();
        Scene.Current = scene;
        // The trigger is made first so that its Update comes before the others. The target p is
        // made after the fillers and before the last probe, so a wrong step in the walk would show
        // on either side of it.
        var trigger = new GameObject("trigger").AddComponent<Trigger>();
        var filler = new List<Probe>();
        for (int i = 0; i < 3; i++) filler.Add(new GameObject("f" + i).AddComponent<Probe>());
        var p = new GameObject("p").AddComponent<Probe>();
        var after = new GameObject("after").AddComponent<Probe>();
        scene.Frame(0.016); // everyone has started
        // The cases that switch p off need it running beforehand, while the other two need it
        // already off when the quiet frames pass.
        bool startsOn = change is "deactivate" or "disable" or "destroy";
        if (!startsOn && change == "activate") p.gameObject.SetActive(false);
        if (!startsOn && change == "enable") p.enabled = false;
        scene.Frame(0.016);
        scene.Frame(0.016); // a quiet frame: who runs is as it was
        trigger.OnUpdate = change switch
        {
            "activate" => () => p.gameObject.SetActive(true),
            "enable" => () => p.enabled = true,
            "deactivate" => () => p.gameObject.SetActive(false),
            "disable" => () => p.enabled = false,
            _ => () => EngineObject.DestroyImmediate(p.gameObject),
        };
        // Counts are taken before the frame in question, because p has run a different number of
        // updates depending on the case.
        int before = p.Calls.Count(c => c == "Update"), afterBefore = after.Calls.Count(c => c == "Update");
        scene.Frame(0.016);
        Assert.Equal(runs ? 1 : 0, p.Calls.Count(c => c == "Update") - before);
        // The ones behind it keep running, this frame and after the destroyed are cleared away.
        scene.Frame(0.016);
        scene.Frame(0.016);
        // One update for the frame of the change and one for each of the two after it, so removing
        // p neither skips nor repeats its neighbour.
        Assert.Equal(3, after.Calls.Count(c => c == "Update") - afterBefore);
        // Six frames in all: one to start everyone, two before the change, the frame of the change
        // and two after it.
        Assert.All(filler, f => Assert.Equal(6, f.Calls.Count(c => c == "Update")));
    }

    [Theory]
    [InlineData("switched off and on")]
    [InlineData("enabled")]
    [InlineData("moved under an active parent")]
    [InlineData("switched on while objects are being built")]
    public void AWaitingBehaviourStartsOnTheFirstFrameItMayRun(string how)
    {
        var scene = new Scene();
        Scene.Current = scene;
        var off = new GameObject("off");
        off.SetActive(false);
        // Added while active and enabled, so Awake and OnEnable have already run. Only Start is
        // still owed when p is switched off below.
        var p = new GameObject("p").AddComponent<Probe>();
        switch (how)
        {
            case "switched off and on": p.gameObject.SetActive(false); break;
            case "enabled": p.enabled = false; break;
            // Serves two cases: p is put under an inactive parent, and is later either moved out
            // or has that parent switched on.
            default: p.transform.SetParent(off.transform); break;
        }
        scene.Frame(0.016);
        scene.Frame(0.016); // quiet frames: it waits
        Assert.DoesNotContain("Start", p.Calls);
        switch (how)
        {
            case "switched off and on": p.gameObject.SetActive(true); break;
            case "enabled": p.enabled = true; break;
            case "moved under an active parent": p.transform.SetParent(null); break;
            // Activation inside the construction bracket may be deferred, but once the bracket
            // closes p must not be forgotten, and the next frame starts it.
            default: scene.BeginConstruction(); off.SetActive(true); scene.EndConstruction(); break;
        }
        scene.Frame(0.016);
        Assert.Contains("Start", p.Calls);
        Assert.Contains("Update", p.Calls);
    }

    [Fact]
    public void DisabledBehaviourIsNotStartedOrUpdatedUntilEnabled()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        p.enabled = false;
        scene.Frame(0.016);
        // Enabled while being added and disabled just after, so one enable and disable pair is
        // recorded. The frame adds no Start.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, p.Calls);
        p.enabled = true;
        scene.Frame(0.016);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "LateUpdate" }, p.Calls);
    }

    [Fact]
    public void ExceptionInUpdateIsLoggedAndOthersKeepRunning()
    {
        var scene = new Scene();
        Scene.Current = scene;
        // Made before the healthy probe, so the exception is thrown before the probe's turn comes
        // and would stop it if it escaped the loop.
        new GameObject("bad").AddComponent<Thrower>();
        var ok = new GameObject("ok").AddComponent<Probe>();
        scene.Frame(0.016);
        Assert.Contains("Update", ok.Calls);
        Assert.Single(scene.Logger.Errors);
        // The message names the type and the hook, which lets a reader of the log find the failing
        // code.
        Assert.Contains("Thrower.Update", scene.Logger.Errors[0]);
    }

    private sealed class Thrower : Behaviour { protected internal override void Update() => throw new InvalidOperationException("boom"); }

    [Fact]
    public void FindingByTypeTagAndChildren()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var root = new GameObject("root") { tag = "Player" };
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var p = child.AddComponent<Probe>();
        Assert.Same(p, root.GetComponentInChildren<Probe>());
        Assert.Same(p, EngineObject.FindObjectOfType<Probe>());
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        child.SetActive(false);
        // An inactive child is left out by default, both in the search below an object and in the
        // search of the scene. Passing true brings it back in each.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(p, root.GetComponentInChildren<Probe>(true));
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
        Assert.Same(p, EngineObject.FindObjectOfType<Probe>(true));
    }
}
