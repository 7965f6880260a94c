/*
 * Checks how overlapping shapes are moved out of walls, with expected positions worked out from
 * wall faces and radii. Some tests call the static Physics methods directly on a point and radius;
 * the others give a capsule a Rigidbody and let scene.Step do the pushing. The tests share no
 * state: each builds its own scene with NewScene before adding a floor and a wall.
 */
using Xunit;
using System.Numerics;
using PropHide.Engine;
using static PropHide.Tests.Colliders.PhysicsTestKit;

namespace PropHide.Tests.Colliders;

public class PushOutTests
{
    [Fact]
    public void A_ball_is_pushed_sideways_out_of_a_wall_but_not_out_of_the_floor()
    {
        var scene = NewScene();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box("Wall", new Vector3(2, 1, 0), new Vector3(1, 2, 10));
        // At x = 1.2 the ball reaches 1.7, so it is 0.2 inside the wall. It also dips 0.1 below
        // the floor top at y = 0, yet the height must stay 0.4.
        var p = Physics.PushOut(new Vector3(1.2f, 0.4f, 0), 0.5f);
        Assert.Equal(1.0f, p.X, 3);   // wall face at x = 1.5, minus the radius
        Assert.Equal(0.4f, p.Y, 5);
        var free = Physics.PushOut(new Vector3(-3, 0.4f, 0), 0.5f);
        Assert.Equal(new Vector3(-3, 0.4f, 0), free);
        // Deep inside the wall it leaves by the nearest side face.
        Assert.Equal(2.5f + 0.5f, Physics.PushOut(new Vector3(2.3f, 1, 0), 0.5f).X, 3);
    }

    [Fact]
    public void A_free_body_is_kept_out_of_walls_each_frame_and_a_kinematic_one_is_not()
    {
        var scene = NewScene();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box("Wall", new Vector3(2, 1, 0), new Vector3(1, 2, 10));
        // The capsule reaches x = 1.8, which is 0.3 into the wall face at 1.5, so a push has to
        // bring it back to 1.0. It stands exactly on the floor, from y = 0 to 2.
        var actor = Capsule("Actor", new Vector3(1.3f, 1, 0), 0.5f, 2f, 1);
        var body = actor.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        scene.Step();
        Assert.Equal(1.3f, actor.transform.position.X, 4);
        body.isKinematic = false;
        scene.Step();
        Assert.Equal(1.0f, actor.transform.position.X, 3);
        Assert.Equal(1f, actor.transform.position.Y, 4);
    }
    [Theory]
    [InlineData("moved")]
    [InlineData("solid")]
    [InlineData("layer")]
    [InlineData("enabled")]
    [InlineData("mask")]
    [InlineData("ignored")]
    public void A_body_long_clear_of_walls_is_pushed_out_as_soon_as_a_wall_reaches_it(string change)
    {
        var scene = NewScene();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Only the "moved" case starts with the wall out of reach. In the other cases it already
        // overlaps the actor, and the switch below keeps it from pushing.
        var wall = Box("Wall", new Vector3(change == "moved" ? 8 : 2, 1, 0), new Vector3(1, 2, 10), layer: 5);
        var actor = Capsule("Actor", new Vector3(1.3f, 1, 0), 0.5f, 2f, 1);
        var body = actor.gameObject.AddComponent<Rigidbody>();
        switch (change)
        {
            case "solid": wall.isTrigger = true; break;
            // The wall waits on layer 6, which the body's mask leaves out. Putting it back on
            // layer 5 later makes it count without touching the body.
            case "layer": wall.gameObject.layer = 6; body.collisionMask = ~(1 << 6); break;
            case "enabled": wall.enabled = false; break;
            case "mask": body.collisionMask = ~(1 << 5); break;
            case "ignored": Physics.IgnoreLayerCollision(0, 5); break;
        }
        scene.Step(40); // long enough for the wall to fall asleep and the body to count as clear
        // Proves that nothing pushed during the wait; otherwise the last assert could pass on an
        // earlier push.
        Assert.Equal(1.3f, actor.transform.position.X, 4);
        switch (change)
        {
            case "moved": wall.transform.position = new Vector3(2, 1, 0); break;
            case "solid": wall.isTrigger = false; break;
            case "layer": wall.gameObject.layer = 5; break;
            case "enabled": wall.enabled = true; break;
            case "mask": body.collisionMask = -1; break;
            case "ignored": Physics.IgnoreLayerCollision(0, 5, false); break;
        }
        // A single frame, so the push may not lag behind the change.
        scene.Step();
        Assert.Equal(1.0f, actor.transform.position.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_moved_past_a_walls_middle_goes_back_the_way_it_came(bool kinematicWhileMoved)
    {
        var scene = NewScene();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box("Wall", new Vector3(2, 1, 0), new Vector3(1, 2, 10));
        var actor = Capsule("Actor", new Vector3(0.5f, 1, 0), 0.5f, 2f, 1);
        var body = actor.gameObject.AddComponent<Rigidbody>();
        // Gives the body one frame clear of the wall, on the near side, before it goes in.
        scene.Step();
        body.isKinematic = kinematicWhileMoved;
        // Walked in a little at a time while kinematic (nothing pushes), or in one long stride.
        for (float x = 0.8f; x <= 2.31f; x += 0.3f)
        {
            actor.transform.position = new Vector3(x, 1, 0);
            // Without these steps the six moves amount to one jump from 0.5 to 2.3. The 2.31 bound
            // leaves room for rounding in the repeated 0.3.
            if (kinematicWhileMoved) scene.Step();
        }
        body.isKinematic = false;
        scene.Step();
        // At 2.3 the far face (2.5) is nearer than the near one (1.5), so the nearest way out
        // would end at 3.0. The body must return to 1.0 or less.
        Assert.True(actor.transform.position.X <= 1.0f + 1e-3f, $"left by the far face: {actor.transform.position}");
    }

    [Fact]
    public void A_slide_move_never_crosses_a_thin_wall_and_slides_along_it()
    {
        var scene = NewScene();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Box("Wall", new Vector3(2, 1, 0), new Vector3(0.2f, 2, 20));
        var end = Physics.SlideMove(Vector3.Zero, new Vector3(8, 0, 3), 0.5f, 0.6f, 1.4f);
        // The wall's near face is at 1.9, and less the radius 0.5 that leaves 1.4. The unhindered
        // move would have ended at x = 8.
        Assert.InRange(end.X, 1.3f, 1.41f);
        Assert.True(end.Z > 2.5f, $"did not slide along the wall: {end}");
        Assert.Equal(0f, end.Y);
    }
}
