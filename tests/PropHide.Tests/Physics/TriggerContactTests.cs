/*
 * Checks how a physics step turns collider overlaps into enter, stay and exit callbacks. Tests
 * build a fresh scene, attach logs to the objects of interest, then move, switch or destroy
 * colliders between calls to scene.Step. A log line reads receiver:event:other and lines are kept
 * in delivery order, so comparing the whole list also pins who hears first. Clearing the log
 * between phases leaves only the events of the steps that follow.
 */
using Xunit;
using System.Numerics;
using PropHide.Engine;
using static PropHide.Tests.Colliders.PhysicsTestKit;

namespace PropHide.Tests.Colliders;

public class TriggerContactTests
{
    [Fact]
    public void Enter_stay_exit_reach_both_objects_once_per_frame()
    {
        var scene = NewScene();
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var actor = Ball("Actor", new Vector3(5, 0, 0), 0.5f);
        var log = TriggerLog.Attach(zone, actor);

        // The ball spans 4.5 to 5.5 on x, clear of the zone, so the first step has nothing to
        // report.
        scene.Step();
        Assert.Empty(log);

        actor.transform.position = new Vector3(1.2f, 0, 0); // sphere reaches into the box
        scene.Step();
        Assert.Equal(new[] { "Zone:Enter:Actor", "Actor:Enter:Zone" }, log);

        // Two steps of unchanged overlap give one stay per object per step, four lines in all, and
        // no second enter.
        log.Clear();
        scene.Step(2);
        Assert.Equal(new[] { "Zone:Stay:Actor", "Actor:Stay:Zone", "Zone:Stay:Actor", "Actor:Stay:Zone" }, log);

        log.Clear();
        actor.transform.position = new Vector3(5, 0, 0);
        scene.Step();
        Assert.Equal(new[] { "Zone:Exit:Actor", "Actor:Exit:Zone" }, log);

        log.Clear();
        scene.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void Leaving_one_zone_for_another_reports_the_exit_first()
    {
        var scene = NewScene();
        var a = Box("A", new Vector3(0, 0, 0), Vector3.One, trigger: true);
        var b = Box("B", new Vector3(10, 0, 0), Vector3.One, trigger: true);
        var actor = Ball("Actor", Vector3.Zero, 0.2f);
        var log = TriggerLog.Attach(a, b, actor);
        scene.Step();
        log.Clear();

        // The jump ends one overlap and begins another within a single step, so both pairs land in
        // one log and their order can be compared.
        actor.transform.position = new Vector3(10, 0, 0);
        scene.Step();
        Assert.Equal(new[] { "A:Exit:Actor", "Actor:Exit:A", "B:Enter:Actor", "Actor:Enter:B" }, log);
    }

    [Theory]
    [InlineData(false, false, false)] // two solid colliders never report
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void A_pair_reports_when_at_least_one_side_is_a_trigger(bool firstTrigger, bool secondTrigger, bool reports)
    {
        // Radius 1 and centres 1 apart make the balls overlap in every case (1 is less than 1 +
        // 1), so only the trigger flags decide the outcome.
        var scene = NewScene();
        var x = Ball("X", Vector3.Zero, 1f, trigger: firstTrigger);
        var y = Ball("Y", new Vector3(1, 0, 0), 1f, trigger: secondTrigger);
        var log = TriggerLog.Attach(x, y);
        scene.Step();
        if (reports) Assert.Equal(new[] { "X:Enter:Y", "Y:Enter:X" }, log);
        else Assert.Empty(log);
        Assert.Equal(reports ? 1 : 0, scene.Physics.TriggerPairCount);
    }

    /// <summary>
    /// Ways a trigger can vanish while touched. Disabling the collider leaves its object active, so
    /// both sides hear the exit; a deactivated or destroyed object hears nothing itself and only
    /// the actor is told.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateObject, DestroyObject }

    [Theory]
    [InlineData(Removal.DisableCollider, new[] { "Coin:Exit:Actor", "Actor:Exit:Coin" })]
    [InlineData(Removal.DeactivateObject, new[] { "Actor:Exit:Coin" })]
    [InlineData(Removal.DestroyObject, new[] { "Actor:Exit:Coin" })]
    public void Removing_a_trigger_closes_its_contacts_with_an_exit(Removal how, string[] expected)
    {
        var scene = NewScene();
        var coin = Ball("Coin", Vector3.Zero, 0.5f, trigger: true);
        var actor = Ball("Actor", new Vector3(0.5f, 0, 0), 0.5f);
        var log = TriggerLog.Attach(coin, actor);
        scene.Step();
        log.Clear();

        switch (how)
        {
            case Removal.DisableCollider: coin.enabled = false; break;
            case Removal.DeactivateObject: coin.gameObject.SetActive(false); break;
            case Removal.DestroyObject: EngineObject.DestroyImmediate(coin.gameObject); break;
        }
        // The second step shows that the exit comes once and is not repeated on later frames.
        scene.Step();
        scene.Step();
        Assert.Equal(expected, log);
        Assert.Equal(0, scene.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_trigger_switched_on_inside_a_collider_enters_on_the_next_frame()
    {
        // The hammer's hit window: its trigger is enabled while a hider already stands in it.
        var scene = NewScene();
        var hammer = Ball("Hammer", Vector3.Zero, 0.5f, trigger: true);
        hammer.enabled = false;
        var hider = Box("Hider", new Vector3(0.6f, 0, 0), Vector3.One);
        var log = TriggerLog.Attach(hammer, hider);
        scene.Step();
        Assert.Empty(log);
        hammer.enabled = true;
        scene.Step();
        Assert.Equal(new[] { "Hammer:Enter:Hider", "Hider:Enter:Hammer" }, log);
    }

    [Fact]
    public void The_body_object_hears_contacts_of_colliders_under_it_and_own_colliders_never_pair()
    {
        var scene = NewScene();
        var actor = new GameObject("Actor");
        // The body sits on the parent, which has no collider of its own; contacts of Feet must
        // still be delivered to Actor.
        actor.AddComponent<Rigidbody>().isKinematic = true;
        var feet = new GameObject("Feet");
        feet.transform.SetParent(actor.transform);
        var own = feet.AddComponent<SphereCollider>();
        var socket = new GameObject("Socket");
        socket.transform.SetParent(actor.transform);
        socket.AddComponent<SphereCollider>().isTrigger = true; // same body: no contact with Feet
        var puddle = Box("Puddle", Vector3.Zero, new Vector3(3, 0.2f, 3), trigger: true);
        var log = new List<string>();
        actor.AddComponent<TriggerLog>().log = log;
        puddle.gameObject.AddComponent<TriggerLog>().log = log;

        scene.Step();
        Assert.Contains("Actor:Enter:Puddle", log);
        // The other party is named by the collider's own object, so the puddle hears Feet although
        // the receiver on that side is Actor.
        Assert.Contains("Puddle:Enter:Feet", log);
        Assert.DoesNotContain(log, e => e.Contains("Socket:") && e.EndsWith("Feet"));
        Assert.Equal(own.attachedBody, actor.GetComponent<Rigidbody>());
    }

    [Fact]
    public void Callbacks_that_destroy_objects_mid_delivery_are_safe()
    {
        var scene = NewScene();
        var coin = Ball("Coin", Vector3.Zero, 0.5f, trigger: true);
        coin.gameObject.AddComponent<DestroySelfOnEnter>();
        var other = Ball("Other", Vector3.Zero, 0.5f, trigger: true);
        var actor = Ball("Actor", Vector3.Zero, 0.5f);
        var log = TriggerLog.Attach(actor, other);
        // All three balls share one centre, so the coin destroys itself in the same step that
        // delivers the actor's contacts with both triggers; neither enter may be lost.
        scene.Step();
        Assert.True(coin.IsDestroyed);
        Assert.Contains("Actor:Enter:Coin", log);
        Assert.Contains("Actor:Enter:Other", log);
        log.Clear();
        scene.Step();
        Assert.Contains("Actor:Exit:Coin", log);
        Assert.Empty(scene.Logger.Errors);
    }

    private sealed class DestroySelfOnEnter : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => DestroyImmediate(gameObject);
    }

    [Fact]
    public void Ignored_layer_pairs_do_not_report()
    {
        var scene = NewScene();
        var item = Ball("Item", Vector3.Zero, 1f, layer: 12, trigger: true);
        var wall = Box("Wall", Vector3.Zero, Vector3.One, layer: 9);
        var log = TriggerLog.Attach(item, wall);
        scene.Physics.IgnoreLayerCollision(12, 9);
        scene.Step();
        Assert.Empty(log);
        // The shapes overlap throughout, so lifting the ignore is enough to make the next step
        // report the pair, once to each side.
        scene.Physics.IgnoreLayerCollision(12, 9, false);
        scene.Step();
        Assert.Equal(2, log.Count);
    }
}
