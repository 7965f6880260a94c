using System.Numerics;
using PropHide.Engine;
using Xunit;
using static PropHide.Tests.Colliders.PhysicsTestKit;

namespace PropHide.Tests.Colliders;

public class BroadPhaseRoomTests
{
    [Fact]
    public void ActorsWalkingIntoGroundNobodyHasStoodOnFindItsCellsReadyAndStillMeetWhatIsThere()
    {
        Scene scene = null;
        BoxCollider crate = null;
        Action SetUp()
        {
            scene = NewScene();
            // A level set up: walls at its corners make the grid cover the whole ground.
            foreach (var (x, z) in new[] { (-30f, -30f), (30f, -30f), (-30f, 30f), (30f, 30f) }) Box("wall", new Vector3(x, 1, z), new Vector3(1, 2, 1), 9);
            crate = Box("crate", new Vector3(20, 0.5f, 20), Vector3.One, 11);
            var walkers = new List<SphereCollider>();
            for (int i = 0; i < 6; i++) walkers.Add(Ball("walker" + i, new Vector3(-25 + i * 0.2f, 1, -25), 0.4f, 10));
            scene.Step(2);
            // One move from cell to cell first, elsewhere: the runtime's own first-use work is done.
            var warm = Ball("warm", new Vector3(25, 1, -25), 0.4f, 10);
            scene.Step();
            warm.transform.position += new Vector3(0, 0, 8);
            scene.Step();
            // Six actors crowd along a diagonal over fresh cells, one step a frame.
            return () =>
            {
                for (int step = 0; step < 180; step++)
                {
                    foreach (var w in walkers) w.transform.position += new Vector3(0.25f, 0, 0.25f);
                    scene.Step();
                }
            };
        }
        Assert.Equal(0, Allocations.BestOfFreshRounds(SetUp));

        // The cells they reached still list them and what stood there.
        var hits = new Collider[16];
        int n = scene.Physics.OverlapSphereNonAlloc(new Vector3(20, 1, 20), 3f, hits, ~0, QueryTriggerInteraction.Collide);
        var found = hits.Take(n).ToList();
        Assert.Contains(crate, found);
        Assert.Equal(6, found.Count(c => c.gameObject.name.StartsWith("walker")));
    }

    [Fact]
    public void TheLargestQueryOfACrowdedLevelGathersWithoutGrowingAnything()
    {
        var scene = NewScene();
        // Tables and shelves over several cells each, as a big stage has them.
        for (int x = 0; x < 8; x++)
            for (int z = 0; z < 7; z++)
                Box("table", new Vector3(x * 6 - 27, 0.5f, z * 6 - 21), new Vector3(5, 1, 5), 11);
        scene.Step(2);
        var hits = new Collider[128];
        int small = scene.Physics.OverlapSphereNonAlloc(new Vector3(0, 0.5f, 0), 2f, hits, ~0, QueryTriggerInteraction.Collide);
        Assert.True(small > 0);

        int all = 0;
        Assert.Equal(0, Allocations.BestOfRounds(() => all = scene.Physics.OverlapSphereNonAlloc(new Vector3(0, 0.5f, 0), 60f, hits, ~0, QueryTriggerInteraction.Collide)));
        Assert.Equal(56, all);
    }
}
