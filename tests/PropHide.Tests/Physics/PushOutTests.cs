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
}
