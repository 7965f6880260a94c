/*
 * Checks the life cycle of the two singleton bases, SceneSingleton and Immortal, through the small
 * subclasses Counter and Keeper, which count their initialisations. Each test makes a fresh Scene
 * current before touching an instance, since lookup and creation work on that scene. The two bases
 * part ways at Quit: a SceneSingleton is no longer available, while an Immortal keeps its
 * instance.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Core;

namespace PropHide.Tests.Core;

public class SingletonTests
{
    public sealed class Counter : SceneSingleton<Counter>
    {
        public int inits;
        /// <summary>
        /// Counts only when the object is not a duplicate, so inits shows how often the accepted
        /// instance was initialised.
        /// </summary>
        public override void Init() { base.Init(); if (!IsDuplicate) inits++; }
    }

    public sealed class Keeper : Immortal<Keeper>
    {
        public int onInits;
        protected override void OnInit() => onInits++;
    }

    [Fact]
    public void InstanceIsCreatedOnDemandNamedAfterTheType()
    {
        var scene = new Scene();
        Scene.Current = scene;
        Assert.False(Counter.IsInstance());
        var c = Counter.instance;
        Assert.NotNull(c);
        Assert.Equal(typeof(Counter).FullName, c.gameObject.name);
        Assert.Same(c, Counter.instance);
        Assert.Equal(1, c.inits);
    }

    [Fact]
    public void ObjectAlreadyInTheSceneIsFoundAndInitialisedOnce()
    {
        var scene = new Scene();
        Scene.Current = scene;
        scene.BeginConstruction();
        var placed = new GameObject("placed").AddComponent<Counter>();
        // The lookup happens while construction is still open and inits is read after it has
        // ended, so initialising at both moments would give 2.
        Assert.Same(placed, Counter.instance);
        scene.EndConstruction();
        Assert.Equal(1, placed.inits);
    }

    [Fact]
    public void DuplicateIsDestroyedAtWakeUpAndTheFirstStays()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var first = new GameObject("first").AddComponent<Counter>();
        var secondGo = new GameObject("second");
        var second = secondGo.AddComponent<Counter>();
        // The whole GameObject is gone as soon as AddComponent returns, with no frame run in
        // between.
        Assert.True(secondGo.IsDestroyed);
        Assert.Same(first, Counter.instance);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void DestroyUnregistersAndQuittingStopsCreation()
    {
        var scene = new Scene(logger: new Logger());
        Scene.Current = scene;
        var c = Counter.instance;
        EngineObject.DestroyImmediate(c.gameObject);
        Assert.False(Counter.IsInstance());
        var again = Counter.instance;
        Assert.NotSame(c, again);
        scene.Quit();
        Assert.False(Counter.IsInstance());
        // After Quit the getter returns null and logs an error instead of creating an object, so
        // code running during shutdown must expect null.
        Assert.Null(Counter.instance);
        Assert.Contains(scene.Logger.Errors, e => e == "SceneSingleton Instance Init ERROR - " + typeof(Counter).FullName);
    }

    [Fact]
    public void ImmortalRunsOnInitOnceSurvivesAndKeepsItsInstanceThroughQuit()
    {
        var scene = new Scene(logger: new Logger());
        Scene.Current = scene;
        var k = Keeper.instance;
        Assert.Equal(1, k.onInits);
        Assert.True(k.SurvivesSceneChanges);
        var dup = new GameObject("dup");
        dup.AddComponent<Keeper>();
        Assert.True(dup.IsDestroyed);
        scene.Quit();
        // Unlike Counter above, the instance is still returned after Quit.
        Assert.Same(k, Keeper.instance);
    }
}
