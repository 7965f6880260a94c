/*
 * Checks the static Physics queries (overlaps, rays, lines, reach checks) and the layer names and
 * masks that filter them. Each test makes its own scene with NewScene, which also makes it
 * current, so the static calls answer for that scene. Some tests use a few shapes with distances
 * worked out by hand; others fill a scene from a seeded random generator and compare two ways of
 * getting the same answer. Several move or switch colliders between queries, so whether a step or
 * sync comes in between is part of what they test.
 */
using Xunit;
using System.Numerics;
using PropHide.Engine;
using static PropHide.Tests.Colliders.PhysicsTestKit;

namespace PropHide.Tests.Colliders;

public class QueryTests
{
    /// <summary>
    /// Plain layer numbers for the masks. Only the first test gives them names; the rest pass the
    /// numbers straight to the builders, whose default layer is 0.
    /// </summary>
    private const int Wall = 9, Player = 10, Structure = 11;

    [Fact]
    public void Layer_names_and_masks_belong_to_their_scene()
    {
        var other = NewScene();
        // Made second, so it replaces the other scene as the current one and the static LayerMask
        // calls below read and write its table.
        var scene = NewScene();
        Scene.Current = scene;
        Assert.Equal(LayerTable.UI, LayerMask.NameToLayer("UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("Wall"));
        LayerMask.SetLayerName(Wall, "Wall");
        // Names set through the scene's own table and names set through LayerMask must end up in
        // the same place, as the lookups below show.
        scene.Layers.SetName(Player, "Player");
        scene.Layers.SetName(Structure, "Structure");

        Assert.Equal(Wall, LayerMask.NameToLayer("Wall"));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        // An unknown name adds no bit instead of spoiling the mask: layers 9 and 11 give 512 +
        // 2048 = 2560.
        Assert.Equal((1 << Wall) | (1 << Structure), LayerMask.GetMask("Wall", "Structure", "NoSuchLayer"));
        Assert.Equal("Player", LayerMask.LayerToName(Player));
        LayerMask m = LayerMask.GetMask("Player");
        Assert.True(m.Contains(Player));
        Assert.False(m.Contains(Wall));

        // Another scene keeps its own names; a freed name finds nothing.
        Assert.Equal(-1, other.Layers.Find("Wall"));
        Assert.Equal("", other.Layers.NameOf(Player));
        scene.Layers.SetName(Wall, "");
        Assert.Equal(-1, LayerMask.NameToLayer("Wall"));
    }

    [Fact]
    public void Overlap_sphere_filters_by_mask_and_returns_creation_order()
    {
        var scene = NewScene();
        var wall = Box("Wall", new Vector3(1, 0, 0), Vector3.One, layer: Wall);
        // P2 is made before P1 so that sorting by name would give a different order from creation
        // order.
        var p2 = Ball("P2", new Vector3(0, 0, 1), 0.3f, layer: Player);
        var p1 = Ball("P1", new Vector3(0, 0, -1), 0.3f, layer: Player);
        var far = Ball("Far", new Vector3(20, 0, 0), 0.3f, layer: Player);
        var zone = Ball("Zone", Vector3.Zero, 0.3f, layer: Player, trigger: true);

        // Triggers are included unless the caller asks to ignore them, so the zone is listed here
        // and missing from the next result.
        Assert.Equal(new Collider[] { p2, p1, zone }, Physics.OverlapSphere(Vector3.Zero, 1.5f, 1 << Player));
        Assert.Equal(new Collider[] { p2, p1 }, Physics.OverlapSphere(Vector3.Zero, 1.5f, 1 << Player, QueryTriggerInteraction.Ignore));
        Assert.Equal(new Collider[] { wall, p2, p1, zone }, Physics.OverlapSphere(Vector3.Zero, 1.5f));

        var buffer = new Collider[2];
        // Three colliders match, but the result is the number written, 2, not the number found.
        // The two kept are the earliest created.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1.5f, buffer, 1 << Player)); // the rest is dropped
        Assert.Equal(new Collider[] { p2, p1 }, buffer);
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1.5f, buffer, 1 << Structure));
        Assert.NotNull(far);
    }

    [Fact]
    public void Queries_see_a_moved_or_removed_collider_at_once()
    {
        var scene = NewScene();
        var c = Ball("Mover", Vector3.Zero, 0.5f);
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 0.1f));
        // No step or sync follows any of the changes in this test, so each query has to notice the
        // move, the disabling or the deactivation by itself.
        c.transform.position = new Vector3(30, 0, 30);
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.Single(Physics.OverlapSphere(new Vector3(30, 0, 30), 0.1f));
        c.enabled = false;
        Assert.Empty(Physics.OverlapSphere(new Vector3(30, 0, 30), 0.1f));
        c.enabled = true;
        c.gameObject.SetActive(false);
        Assert.Empty(Physics.OverlapSphere(new Vector3(30, 0, 30), 0.1f));
    }

    [Fact]
    public void A_long_still_wall_moved_by_code_is_seen_after_the_next_step_or_a_sync()
    {
        var scene = NewScene();
        var wall = Box("Wall", Vector3.Zero, Vector3.One);
        scene.Step(40); // still long enough to be left out of per-query checks
        // Once the wall has rested this long, the test expects a plain move to be seen only after
        // SyncTransforms or a step, and claims nothing about a query made straight after the move.
        wall.transform.position = new Vector3(5, 0, 0);
        Physics.SyncTransforms();
        Assert.Single(Physics.OverlapSphere(new Vector3(5, 0, 0), 0.1f));
        // Lets the wall come to rest again, so that the step is tried from the same state as the
        // sync was.
        scene.Step(40);
        wall.transform.position = new Vector3(9, 0, 0);
        scene.Step();
        Assert.Single(Physics.OverlapSphere(new Vector3(9, 0, 0), 0.1f));
        // Widening to 4 makes the wall reach x = 11, so a query at 10.8 finds it; at the old width
        // it ended at 9.5. No step or sync comes between.
        wall.size = new Vector3(4, 1, 1); // touching a shape value wakes it at once
        Assert.Single(Physics.OverlapSphere(new Vector3(10.8f, 0, 0), 0.1f));
    }

    /// <summary>
    /// The box faces lie at -1 and 1, so a ray from x = -5 travels 4. A ray exactly on the top face
    /// still hits, while one 0.001 above it misses.
    /// </summary>
    public static IEnumerable<object[]> RayCases() => new[]
    {
        // origin, direction, max distance, expected hit distance (NaN: miss). Box: centre 0, size 2.
        new object[] { new Vector3(-5, 0, 0), Vector3.UnitX, 100f, 4f },
        new object[] { new Vector3(-5, 1, 0), Vector3.UnitX, 100f, 4f },           // slides along the top face
        new object[] { new Vector3(-5, 1, 1), Vector3.UnitX, 100f, 4f },           // along the top edge
        new object[] { new Vector3(-5, 1.001f, 0), Vector3.UnitX, 100f, float.NaN },
        new object[] { new Vector3(-5, 0, 0), Vector3.UnitX, 4f, 4f },             // hit exactly at the limit counts
        new object[] { new Vector3(-5, 0, 0), Vector3.UnitX, 3.99f, float.NaN },
        new object[] { new Vector3(-5, 0, 0), -Vector3.UnitX, 100f, float.NaN },   // pointing away
        new object[] { new Vector3(0, 0, 0), Vector3.UnitX, 100f, float.NaN },     // starts inside
        new object[] { new Vector3(-3, -3, 0), new Vector3(1, 1, 0), 100f, 2.828427f }, // into the corner edge
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Ray_against_a_box_edges_limits_and_inside(Vector3 origin, Vector3 dir, float max, float expected)
    {
        var scene = NewScene();
        var box = Box("Crate", Vector3.Zero, new Vector3(2, 2, 2));
        bool hit = Physics.Raycast(origin, dir, out var h, max);
        // NaN never equals anything, itself included, so a miss has to be recognised with IsNaN.
        Assert.Equal(!float.IsNaN(expected), hit);
        Assert.Equal(hit, Physics.Raycast(origin, dir, max)); // the yes-or-no form stops at the first hit
        if (hit)
        {
            Assert.Same(box, h.collider);
            Assert.Equal(expected, h.distance, 3);
            // Distance is measured in world units even when the direction is not of unit length.
            // From (-3, -3) along (1, 1) the corner at (-1, -1) is 2.828 away, not 2, so the
            // direction is normalised here as well.
            Assert.Equal(origin + Vector3.Normalize(dir) * expected, h.point);
        }
    }

    [Fact]
    public void Yes_or_no_rays_and_lines_agree_with_the_nearest_hit_among_many_colliders()
    {
        var scene = NewScene();
        // The fixed seed makes each run build the same scene and the same rays. The values are
        // drawn in sequence, so one extra draw changes everything after it.
        var rng = new System.Random(5);
        for (int i = 0; i < 60; i++)
        {
            var at = new Vector3(rng.NextSingle() * 40 - 20, rng.NextSingle() * 2, rng.NextSingle() * 40 - 20);
            // Layers repeat every 3 and shapes every 4, so balls and boxes both turn up on all
            // three layers. Every other ball is a trigger.
            int layer = i % 3 == 0 ? Wall : i % 3 == 1 ? Structure : Player;
            if (i % 4 == 0) Ball("b" + i, at, 0.3f + rng.NextSingle(), layer, trigger: i % 8 == 0);
            else Box("x" + i, at, new Vector3(0.5f + rng.NextSingle() * 3, 1 + rng.NextSingle(), 0.5f + rng.NextSingle() * 3), layer, yawDeg: rng.NextSingle() * 90);
        }
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), Wall); // big enough to be seen by every query
        int hits = 0;
        for (int i = 0; i < 400; i++)
        {
            var a = new Vector3(rng.NextSingle() * 44 - 22, rng.NextSingle() * 2.5f, rng.NextSingle() * 44 - 22);
            var b = new Vector3(rng.NextSingle() * 44 - 22, rng.NextSingle() * 2.5f, rng.NextSingle() * 44 - 22);
            // Mask, trigger rule and range repeat every 3, 2 and 5 rays, so their combinations all
            // come round within 30 rays.
            int mask = i % 3 == 0 ? Physics.AllLayers : i % 3 == 1 ? 1 << Structure : (1 << Wall) | (1 << Player);
            var q = i % 2 == 0 ? QueryTriggerInteraction.Ignore : QueryTriggerInteraction.Collide;
            float max = i % 5 == 0 ? float.PositiveInfinity : rng.NextSingle() * 30;
            // The direction b - a is not normalised, and the range is drawn separately, so this
            // ray may stop before b or run past it. The line check below covers exactly a to b.
            bool nearest = Physics.Raycast(a, b - a, out _, max, mask, q);
            Assert.Equal(nearest, Physics.Raycast(a, b - a, max, mask, q));
            Assert.Equal(Physics.Linecast(a, b, out _, mask, q), Physics.Linecast(a, b, mask, q));
            if (nearest) hits++;
        }
        // Guards the comparison itself: if nearly all rays hit, or nearly all missed, agreement
        // between the two forms would prove little.
        Assert.InRange(hits, 40, 360); // both answers are common
    }

    [Fact]
    public void Ray_from_inside_a_collider_passes_it_and_stops_at_the_next_and_masks_skip_layers()
    {
        var scene = NewScene();
        Ball("Self", Vector3.Zero, 1f, layer: Player);
        var prop = Box("Prop", new Vector3(3, 0, 0), Vector3.One, layer: Structure);
        var wall = Box("Wall", new Vector3(6, 0, 0), new Vector3(1, 4, 4), layer: Wall);

        // The ray starts at the centre of Self, which is therefore not reported. The next surface
        // is the prop's near face at 3 - 0.5 = 2.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h, 50f));
        Assert.Same(prop, h.collider);
        Assert.Equal(2.5f, h.distance, 4);
        Assert.Equal(-Vector3.UnitX, h.normal);

        // With only the wall layer in the mask, the prop in front no longer blocks and the hit
        // moves on to 6 - 0.5 = 5.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out h, 50f, 1 << Wall));
        Assert.Same(wall, h.collider);
        Assert.Equal(5.5f, h.distance, 4);

        // The prop's face is at 2.5, so a line ending at 2.6 touches it and one ending at 2.4
        // falls short.
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(2.6f, 0, 0), out h, 1 << Structure));
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(2.4f, 0, 0), 1 << Structure));
        // A line of no length hits nothing, even though its point lies inside Self.
        Assert.False(Physics.Linecast(Vector3.Zero, Vector3.Zero));
    }

    [Fact]
    public void Rays_and_overlaps_follow_rotation_and_scale()
    {
        var scene = NewScene();
        // A 2 x 2 x 2 box turned 45 degrees: its corner points at -X, 1.414 from the centre.
        var box = Box("Turned", Vector3.Zero, new Vector3(2, 2, 2), yawDeg: 45f);
        Assert.True(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var h));
        Assert.Equal(5f - MathF.Sqrt(2f), h.distance, 3);
        // (1.2, 0, 1.2) is inside the unturned box's footprint but outside the turned one.
        Assert.Empty(Physics.OverlapSphere(new Vector3(1.2f, 0, 1.2f), 0.1f));
        // Only the turned box reaches this sphere: its corner points out to 1.414, while the
        // unturned box would end at 1, short of the sphere's edge at 1.25.
        Assert.Single(Physics.OverlapSphere(new Vector3(1.35f, 0, 0), 0.1f));

        var parent = new GameObject("Parent");
        parent.transform.localScale = new Vector3(2, 2, 2);
        parent.transform.position = new Vector3(10, 0, 0);
        var ball = new GameObject("Ball");
        // Passing false keeps the local values, so the parent's scale and position apply to the
        // child: 10 + 2 * 1 = 12.
        ball.transform.SetParent(parent.transform, false);
        ball.transform.localPosition = new Vector3(1, 0, 0); // world (12, 0, 0)
        var sc = ball.AddComponent<SphereCollider>();
        sc.radius = 0.5f; // world radius 1
        Assert.True(Physics.Raycast(new Vector3(12, 5, 0), -Vector3.UnitY, out h));
        Assert.Same(sc, h.collider);
        // The ray starts at y = 5 and meets the sphere at y = 1, which holds only if the parent's
        // scale doubles the radius as well as the offset.
        Assert.Equal(4f, h.distance, 3);
        Assert.Equal(Vector3.UnitY, h.normal);
        Assert.Equal(new Vector3(12, 0, 0), sc.bounds.center);
    }

    [Theory]
    [InlineData(0, 2.2f, 0f, true)]    // capsule along X, length 5: reaches x = 2.5
    [InlineData(0, 3.1f, 0f, false)]
    [InlineData(0, 0f, 0.9f, true)]    // beside the middle, within radius 0.5 + 0.5
    [InlineData(1, 2.2f, 0f, false)]   // the same capsule upright does not reach sideways
    [InlineData(1, 0f, 0.9f, true)]
    public void Capsule_overlaps_along_its_axis(int direction, float x, float z, bool overlaps)
    {
        var scene = NewScene();
        Capsule("Pill", Vector3.Zero, 0.5f, 5f, direction);
        // The height of 5 includes the round ends. Lying along X, the capsule ends at 2.5, so a
        // sphere at 3.1 with radius 0.5 stops 0.1 short. Upright it reaches only 0.5 sideways, far
        // from a sphere at 2.2.
        Assert.Equal(overlaps, Physics.CheckSphere(new Vector3(x, 0, z), 0.5f));
    }

    [Fact]
    public void Capsule_against_a_turned_box_and_a_capsule()
    {
        var scene = NewScene();
        var wall = Box("Wall", new Vector3(0, 1, 0), new Vector3(4, 2, 0.2f), yawDeg: 90f); // runs along Z, thin in X
        // The turned wall fills x from -0.1 to 0.1 and z from -2 to 2. A capsule at 0.55 reaches
        // in to 0.05 and touches it; at 0.65 it stops at 0.15. At z = 2.6 it stops at 2.1, past
        // the wall's end.
        var hits = Physics.OverlapCapsule(new Vector3(0.55f, 0.5f, 1.5f), new Vector3(0.55f, 1.5f, 1.5f), 0.5f);
        Assert.Equal(new Collider[] { wall }, hits);
        Assert.Empty(Physics.OverlapCapsule(new Vector3(0.65f, 0.5f, 1.5f), new Vector3(0.65f, 1.5f, 1.5f), 0.5f));
        Assert.Empty(Physics.OverlapCapsule(new Vector3(0, 0.5f, 2.6f), new Vector3(0, 1.5f, 2.6f), 0.5f));
        var other = Capsule("Other", new Vector3(5, 1, 0), 0.5f, 3f, 1);
        // The two axes are 0.9 apart and the radii add up to 1, so the capsules overlap by 0.1.
        Assert.Contains(other, Physics.OverlapCapsule(new Vector3(4.1f, 0, 0), new Vector3(4.1f, 2, 0), 0.5f));
        Assert.True(Physics.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, out var h));
        Assert.Equal(10f - 2.5f, h.distance, 3); // top of the capsule: centre 1 + half height 1.5
    }

    [Fact]
    public void Grid_queries_match_a_brute_force_check_over_hundreds_of_colliders()
    {
        var scene = NewScene();
        var rng = new System.Random(3);
        var all = new List<Collider>();
        // Gives a point with x and z within half of s on either side of zero and y from 0 to 2. It
        // draws from the shared generator, so the order of calls decides the whole scene.
        Vector3 R(float s) => new((float)rng.NextDouble() * s - s / 2, (float)rng.NextDouble() * 2, (float)rng.NextDouble() * s - s / 2);
        for (int i = 0; i < 300; i++)
        {
            switch (i % 3)
            {
                case 0: all.Add(Box("b" + i, R(60), new Vector3(0.5f + (float)rng.NextDouble() * 3, 1, 0.5f + (float)rng.NextDouble() * 3), yawDeg: rng.Next(360))); break;
                case 1: all.Add(Ball("s" + i, R(60), 0.2f + (float)rng.NextDouble())); break;
                default: all.Add(Capsule("c" + i, R(60), 0.3f, 1 + (float)rng.NextDouble() * 4, rng.Next(3))); break;
            }
        }
        all.Add(Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80))); // large: lives outside the cells
        // A second cluster far off (beyond what the flat cell array spans), then colliders moved
        // between the two: cells in the side table and cells moved into the array stay right.
        var far = new Vector3(6000, 0, -6000);
        for (int i = 0; i < 30; i++) all.Add(Ball("f" + i, far + R(30), 0.5f));
        for (int q = 0; q < 400; q++)
        {
            // Halfway through, every seventh of the first 300 colliders moves, with no step
            // afterwards: even ones by the full distance to the far cluster, odd ones by a
            // fiftieth of it, 120 along each axis. The floor at index 300 stays where it is.
            if (q == 200)
                for (int i = 0; i < 300; i += 7) all[i].transform.position = all[i].transform.position + far * (i % 2 == 0 ? 1 : 0.02f);
            var c = R(70) + (q % 3 == 0 ? far : Vector3.Zero); float r = 0.5f + (float)rng.NextDouble() * 5;
            // The slow answer measures the distance to each collider in turn. The list is in
            // creation order, so the comparison below checks the order of the results as well as
            // their content.
            var expect = all.Where(k => k.ClosestPoint(c) is var p && (p - c).Length() <= r).ToList();
            Assert.Equal(expect, Physics.OverlapSphere(c, r));

            var o = R(70) + new Vector3(0, 0.5f, 0) + (q % 3 == 0 ? far : Vector3.Zero);
            // R(2) gives y from 0 to 2, and taking 1 away centres it on zero, so rays go up as
            // well as down.
            var d = Vector3.Normalize(R(2) - new Vector3(0, 1, 0));
            float best = float.PositiveInfinity; Collider bestC = null;
            // Tries each collider on its own and keeps the shortest distance. Only distances are
            // compared afterwards, because two colliders hit at the same distance could be picked
            // in a different order.
            foreach (var k in all)
                if (k.Raycast(o, d, out var kh, 40f) && kh.distance < best) { best = kh.distance; bestC = k; }
            bool hit = Physics.Raycast(o, d, out var h, 40f);
            // bestC serves only to tell a hit from a miss.
            Assert.Equal(bestC != null, hit);
            if (hit) Assert.Equal(best, h.distance, 4);
        }
    }

    [Fact]
    public void A_collider_under_an_object_of_another_scene_is_seen_where_that_object_moves_it()
    {
        var other = new Scene(seed: 3);
        var scene = NewScene();
        // The holder belongs to the other scene while the ball is made in the current one, so the
        // ball's parent lies outside the scene being queried.
        var holder = new GameObject("Holder", other);
        var ball = Ball("Ball", Vector3.Zero, 0.5f);
        ball.transform.SetParent(holder.transform, false);
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 0.1f));
        // Neither scene is stepped after this move, so the query has to pick up the parent's new
        // position by itself.
        holder.transform.position = new Vector3(5, 0, 0);
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.Single(Physics.OverlapSphere(new Vector3(5, 0, 0), 0.1f));
    }

    [Fact]
    public void The_reach_check_finds_colliders_anywhere_under_an_object_as_it_is_rebuilt()
    {
        var scene = NewScene();
        var actor = new GameObject("Actor");
        var arm = new GameObject("Arm"); arm.transform.SetParent(actor.transform, false);
        arm.transform.localPosition = new Vector3(1, 1, 0);
        var hand = Ball("Hand", new Vector3(1, 1, 0), 0.3f);
        var other = new GameObject("Other");
        bool Reaches() => Physics.MayReachSphere(actor, new Vector3(2, 1, 0), 1.5f);
        // The hand is already within range, 1 away from the centre with a reach of 1.5, but it is
        // not under the actor yet. Position alone must not count.
        Assert.False(Reaches());
        hand.transform.SetParent(arm.transform, true);
        Assert.True(Reaches());
        // Passing true keeps the world position, so the hand does not move and only its place in
        // the tree changes the answer.
        arm.transform.SetParent(other.transform, true);  // the branch moves away with its collider
        Assert.False(Reaches());
        arm.transform.SetParent(actor.transform, true);
        Assert.True(Reaches());
        // The hand is on the default layer 0, the one layer this mask leaves out.
        Assert.False(Physics.MayReachSphere(actor, new Vector3(2, 1, 0), 1.5f, ~(1 << 0))); // not on the mask
        hand.enabled = false;
        Assert.False(Reaches());
        // Enabled again first, so that the destruction alone explains the next false.
        hand.enabled = true;
        EngineObject.DestroyImmediate(hand);
        Assert.False(Reaches());
        Assert.Equal(0, actor.transform.collidersBelow); // a bare branch is skipped, not walked
        // This time the collider sits on the arm itself, and destroying the arm must take it out
        // of the count as well.
        arm.AddComponent<SphereCollider>().radius = 0.3f;
        Assert.True(Reaches());
        EngineObject.DestroyImmediate(arm);
        Assert.False(Reaches());
        Assert.Equal(0, actor.transform.collidersBelow);
    }

    [Fact]
    public void A_query_for_one_object_lists_what_the_full_query_lists_of_it_or_refuses()
    {
        var scene = NewScene();
        var actor = new GameObject("Actor") { layer = Player };
        var body = actor.AddComponent<CapsuleCollider>(); body.radius = 0.4f; body.height = 2f; body.direction = 1;
        var hand = Ball("Hand", new Vector3(1.5f, 1, 0), 0.3f, Player);
        hand.transform.SetParent(actor.transform, true);
        var grip = Ball("Grip", new Vector3(1.5f, 1, 0), 0.2f, Player, trigger: true); // a trigger the query ignores
        grip.transform.SetParent(hand.transform, true);
        for (int i = 0; i < 6; i++) Box("prop" + i, new Vector3(i - 3, 0.5f, 1.5f), Vector3.One, Structure);
        // Eight slots exactly fit what the mask and trigger rule accept in this scene: the body,
        // the hand and six props. The grip is a trigger and does not count.
        var buffer = new Collider[8];
        int mask = (1 << Player) | (1 << Structure);
        var cases = new (Vector3 at, float radius)[] { (new(0, 1, 0), 3f), (new(2.5f, 1, 0), 1.3f), (new(-3, 1, 3), 2f), (new(0.6f, 1, -0.6f), 0.4f), (new(9, 1, 9), 1f) };
        foreach (var (at, radius) in cases)
        {
            // The expected list is the full query cut down to the actor's own branch, so the order
            // has to match too.
            var full = Physics.OverlapSphere(at, radius, mask, QueryTriggerInteraction.Ignore).Where(c => c.transform.IsChildOf(actor.transform)).ToArray();
            int n = Physics.OverlapSphereUnderNonAlloc(actor, at, radius, buffer, mask, QueryTriggerInteraction.Ignore);
            Assert.Equal(full, buffer.Take(n).ToArray());
        }
        actor.transform.position = new Vector3(5, 0, 5); // the query sees where the object is now
        Assert.Equal(0, Physics.OverlapSphereUnderNonAlloc(actor, new Vector3(0, 1, 0), 1f, buffer, mask, QueryTriggerInteraction.Ignore));
        // The hand has moved along with its parent to x = 6.5, so both it and the body are in
        // range; the grip is ignored as a trigger.
        Assert.Equal(2, Physics.OverlapSphereUnderNonAlloc(actor, new Vector3(6, 1, 5), 1.2f, buffer, mask, QueryTriggerInteraction.Ignore));

        // More accepted colliders than the buffer holds: only the full query can say which it keeps.
        for (int i = 0; i < 4; i++) Box("more" + i, new Vector3(i, 0.5f, -4), Vector3.One, Structure);
        // The sphere still touches only two colliders, but the scene now has 12 that the mask
        // accepts, against 8 slots. The refusal, -1, goes by that total and not by what is in
        // range, so a caller must tell it apart from 0.
        Assert.Equal(-1, Physics.OverlapSphereUnderNonAlloc(actor, new Vector3(6, 1, 5), 1.2f, buffer, mask, QueryTriggerInteraction.Ignore));
        // With only the player layer asked for, two colliders are accepted, the buffer is large
        // enough again and the query answers.
        Assert.Equal(2, Physics.OverlapSphereUnderNonAlloc(actor, new Vector3(6, 1, 5), 1.2f, buffer, 1 << Player, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void Non_allocating_sight_queries_allocate_nothing_once_warm()
    {
        var scene = NewScene();
        // Lays the boxes out in 5 rows of 10, 3 apart, so x runs from 0 to 27 and z from 0 to 12.
        for (int i = 0; i < 50; i++) Box("b" + i, new Vector3(i % 10 * 3, 0, i / 10 * 3), Vector3.One, layer: Structure);
        var buffer = new Collider[32];
        void Scan()
        {
            int n = Physics.OverlapSphereNonAlloc(new Vector3(10, 0, 6), 8f, buffer, 1 << Structure);
            // No box is on the wall layer, so none of these lines is cut short by a hit.
            for (int i = 0; i < n; i++) Physics.Linecast(new Vector3(10, 0.2f, 6), buffer[i].transform.position, out _, 1 << Wall);
        }
        Scan(); scene.Step();
        // Warm well past the first calls, so one-time set-up (grown buffers, rejitted code) is done.
        for (int i = 0; i < 200; i++) Scan();
        // Each round makes 100 scans, so even an allocation that happens only now and then within
        // a round would show. The buffer is made beforehand and stays out of the measurement.
        Assert.Equal(0, Allocations.BestOfRounds(() => { for (int i = 0; i < 100; i++) Scan(); }, rounds: 5));
    }
}
