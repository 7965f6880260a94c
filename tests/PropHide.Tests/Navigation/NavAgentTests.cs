/*
 * Tests how NavAgent plans and walks over the grid of a NavSurface. Most tests build the same
 * walled stage with Stage, place an agent with Agent, and step the scene so that timed planning
 * and movement run as in play. They cover steering, moving targets, the movement and search
 * switches, re-planning after grid changes, unreachable goals, the choice of grid, and buffer
 * reuse between levels. Stage must come before Agent, since it creates the scene that the agent is
 * stepped in.
 */
using System.Numerics;
using PropHide.Engine;
using PropHide.Tests.Colliders;
using Xunit;
using static PropHide.Tests.Colliders.PhysicsTestKit;

namespace PropHide.Tests.Navigation;

public class NavAgentTests
{
    private static (Scene scene, NavSurface surface) Stage()
    {
        var scene = NewScene();
        var root = new GameObject("Stage");
        var surface = root.AddComponent<NavSurface>();
        surface.floors.Add(new FloorRect(0, 0, 20, 20));
        surface.settings.agentRadius = 0.4f;
        // The wall covers x 0 to 16 and z 9.75 to 10.25 on a 20 by 20 floor, so any walk between
        // the two halves has to go through the gap. With the 0.4 radius, an agent's centre passes
        // at about x 16.4 or more.
        Box("Wall", new Vector3(8, 1, 10), new Vector3(16, 2, 0.5f)); // gap at x 16..20
        return (scene, surface);
    }

    private static NavAgent Agent(Vector3 at, float speed = 4f)
    {
        var go = new GameObject("Seeker");
        go.transform.position = at;
        var a = go.AddComponent<NavAgent>();
        a.maxSpeed = speed;
        return a;
    }

    /// <summary>
    /// Distance on the floor plane. Height is ignored because an agent keeps its own Y, which may
    /// differ from the destination's.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z));

    [Fact]
    public void Walks_around_the_wall_to_a_point_facing_the_way_it_goes()
    {
        var (scene, _) = Stage();
        var agent = Agent(new Vector3(2, 0.3f, 2));
        agent.SetDestination(new Vector3(2, 0, 18));
        int moving = 0, facingAhead = 0;
        int frames = 0;
        // The limit of 1200 frames, or 20 s, ends the loop if the agent gets stuck; the assertion
        // after it then reports the failure.
        while (!agent.reachedEndOfPath && frames++ < 60 * 20)
        {
            scene.Step();
            var v = agent.velocity;
            // Slow frames are skipped, because the direction of a very small velocity says little
            // about facing. A dot product above 0.95 means the agent looks within about 18 degrees
            // of its course.
            if (v.LengthSquared() > 1f)
            {
                moving++;
                if (Vector3.Dot(agent.transform.forward, Vector3.Normalize(v)) > 0.95f) facingAhead++;
            }
            // Within half a unit of the wall's centre line, the agent must be beyond x 16.3, which
            // is inside the gap.
            Assert.True(agent.transform.position.Z < 9.5f || agent.transform.position.Z > 10.5f || agent.transform.position.X > 16.3f, "walked through the wall");
        }
        Assert.True(agent.reachedEndOfPath);
        Assert.True(Flat(agent.transform.position, new Vector3(2, 0, 18)) <= agent.endReachedDistance);
        Assert.Equal(0.3f, agent.transform.position.Y, 4); // keeps its own height
        Assert.True(facingAhead > moving * 0.85f, $"faced ahead {facingAhead} of {moving} frames"); // turning at corners takes a few frames
        // The lower bound is 34 units at 4 units a second, or 8.5 s, so an agent that cuts the
        // corner or exceeds its speed arrives too early.
        Assert.InRange(frames / 60f, 2 * 17f / agent.maxSpeed, 60f);
        scene.Step(10); // it finishes the last few centimetres and stands
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(Flat(agent.transform.position, new Vector3(2, 0, 18)) < 0.01f);
    }

    [Fact]
    public void Follows_a_moving_destination_object_and_the_old_end_is_never_reached_for_a_new_place()
    {
        var (scene, _) = Stage();
        var agent = Agent(new Vector3(18, 0, 2), speed: 5f);
        var target = new GameObject("MoveTarget").transform;
        target.position = new Vector3(18, 0, 4);
        agent.destination = target;
        // The target is 2 units away, which takes about 0.4 s at speed 5, so one second is enough
        // to arrive.
        scene.Step(60);
        Assert.True(agent.reachedEndOfPath);

        target.position = new Vector3(2, 0, 18); // the behaviour moves the destination object
        // No frame has run since the move, so the flag must be checked against where the
        // destination is now, not against the end of the stored path.
        Assert.False(agent.reachedEndOfPath);    // before the agent has even re-planned

        // Then the target keeps walking; the agent catches up and stays with it.
        for (int f = 0; f < 60 * 12; f++)
        {
            // After two seconds the target walks along x at 1 unit a second. The loop ends at
            // frame 719, with x just under 12, so the cap of 12 units is not reached and the
            // target is still moving at the final check.
            if (f > 60 * 2) target.position = new Vector3(2 + MathF.Min(12f, (f - 120) / 60f), 0, 18);
            scene.Step();
        }
        Assert.True(Flat(agent.transform.position, target.position) < 0.7f);
        Assert.True(agent.reachedEndOfPath);
    }

    [Fact]
    public void Switches_stop_walking_and_planning()
    {
        var (scene, _) = Stage();
        var agent = Agent(new Vector3(18, 0, 2));
        agent.SetDestination(new Vector3(18, 0, 8));
        // Stops the walking only: the agent must still plan, which is why hasPath is true while
        // the position has not changed.
        agent.canMove = false;
        scene.Step(30);
        Assert.Equal(new Vector3(18, 0, 2), agent.transform.position);
        Assert.True(agent.hasPath);

        agent.canMove = true;
        agent.canSearch = false;
        agent.SetDestination(new Vector3(2, 0, 2)); // not planned: it keeps walking the old path
        scene.Step(120);
        // The old end is 6 units away, 1.5 s at speed 4, so the agent has arrived there within the
        // two seconds. The flag stays false because the requested destination is elsewhere.
        Assert.True(Flat(agent.transform.position, new Vector3(18, 0, 8)) < 0.25f);
        Assert.False(agent.reachedEndOfPath);
        agent.canSearch = true;
        // The way to the new place is about 17 units, a little over 4 s of walking, so 6 s leaves
        // time for the re-plan as well.
        scene.Step(60 * 6);
        Assert.True(agent.reachedEndOfPath);
    }

    [Fact]
    public void A_standing_agent_plans_again_only_when_the_grid_under_it_changed()
    {
        var (scene, surface) = Stage();
        var agent = Agent(new Vector3(18, 0, 2));
        // Keeps the start of the path fixed, so a changed grid is the only reason left for a new
        // search.
        agent.canMove = false;
        agent.SetDestination(new Vector3(18, 0, 8));
        scene.Step(2);
        // Two points, the start and the end, mean a path with no corners.
        Assert.Equal(2, agent.path.Count); // straight there
        int searches = surface.grid.searchCount;
        scene.Step(60); // two timed re-plans due: nothing moved, so the same path stands unsearched
        Assert.Equal(searches, surface.grid.searchCount);

        var crate = Box("Crate", new Vector3(18, 0.5f, 5), new Vector3(2, 1, 1));
        // The crate spans x 17 to 19 and z 4.5 to 5.5, across the straight walk at x 18.
        // UpdateArea marks its cells; no new destination is set, so the bend must come from a
        // timed re-plan that notices the change.
        surface.grid.UpdateArea(crate.bounds, scene.Physics);
        scene.Step(60);
        Assert.True(agent.path.Count > 2, "kept the straight path through the new crate");
        for (int i = 1; i < agent.path.Count; i++) Assert.True(surface.grid.HasLineOfSight(agent.path[i - 1], agent.path[i]), $"leg {i} crosses the crate");
    }

    [Fact]
    public void An_unreachable_destination_ends_at_the_closest_spot_and_reports_it()
    {
        var scene = NewScene();
        var root = new GameObject("Stage");
        var surface = root.AddComponent<NavSurface>();
        surface.floors.Add(new FloorRect(0, 0, 10, 10));
        surface.floors.Add(new FloorRect(14, 0, 18, 4)); // an island nobody can walk to
        var agent = Agent(new Vector3(2, 0, 2));
        agent.SetDestination(new Vector3(16, 0, 2));
        scene.Step(60 * 5);
        Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
        // The two flags differ here: the agent has walked its partial path to the end, near the
        // floor's edge at x 10, but the destination on the island is still out of reach.
        Assert.True(agent.reachedEndOfPath);
        Assert.False(agent.reachedDestination);
        Assert.True(agent.transform.position.X > 9.4f);
    }

    [Fact]
    public void Agents_use_the_scene_surface_while_it_is_enabled()
    {
        var (scene, surface) = Stage();
        Assert.Same(surface, NavSurface.ActiveIn(scene));
        Assert.Same(surface.grid, NavSurface.CurrentGrid);
        var agent = Agent(new Vector3(2, 0, 2));
        agent.SetDestination(new Vector3(4, 0, 2));
        // The destination is already set, but without an enabled surface there is no grid to plan
        // on, so the agent stands still and has no path.
        surface.enabled = false;
        Assert.Null(NavSurface.ActiveIn(scene));
        scene.Step(30);
        Assert.Equal(new Vector3(2, 0, 2), agent.transform.position);
        Assert.False(agent.hasPath);

        var own = NavGrid.Build(new[] { new FloorRect(0, 0, 5, 5) }, scene.Physics);
        // A grid given to the agent is used even though the scene's surface is off. The earlier
        // destination still holds, so it is not set again.
        agent.grid = own;
        scene.Step(60);
        Assert.True(agent.reachedEndOfPath);
    }

    [Fact]
    public void A_new_levels_grid_and_agents_plan_in_the_last_levels_buffers()
    {
        // Level one: an agent plans the long walk round the wall, growing its path and the search buffers.
        var (scene, _) = Stage();
        var first = Agent(new Vector3(2, 0, 2));
        first.SetDestination(new Vector3(2, 0, 18));
        scene.Step(30);
        Assert.True(first.hasPath);
        // Destroying the agent ends its level, so that later agents can take over the buffers it
        // grew.
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.False(first.hasPath); // a look at the gone agent keeps nothing of the pool

        // Level two (and three, four: each a round): a fresh grid of the same ground and a fresh
        // agent; once both exist, planning makes nothing.
        var ends = new[] { new Vector3(2, 0, 18), new Vector3(4, 0, 17), new Vector3(1, 0, 19) };
        NavAgent second = null;
        // Each round builds its level and agent first and returns the planning as a separate
        // action, so only the planning is held to zero bytes and the set-up is not.
        long bytes = Allocations.BestOfFreshRounds(() =>
        {
            if (second != null) EngineObject.DestroyImmediate(second.gameObject); // that level is over
            var (_, surface) = Stage();
            Assert.NotNull(surface.grid);
            second = Agent(new Vector3(2, 0, 2));
            // SearchPath plans at once, so no scene steps are needed and their allocations cannot
            // mix with the result.
            return () => { foreach (var end in ends) { second.SetDestination(end); second.SearchPath(); } };
        });
        // Shows that a path with corners was really planned; a search that did nothing would also
        // allocate nothing.
        Assert.True(second.path.Count > 2, "the walk bends round the wall");
        Assert.Equal(0, bytes);
    }
}
