using System.Numerics;
using PropHide.Engine;
using PropHide.Tests.Colliders;
using Xunit;
using static PropHide.Tests.Colliders.PhysicsTestKit;

namespace PropHide.Tests.Navigation;

public class NavGridTests
{
    private static readonly FloorRect[] Room = { new(0, 0, 10, 10) };

    private static NavGrid Grid(Scene scene, params FloorRect[] floors)
        => NavGrid.Build(floors.Length > 0 ? floors : Room, scene.Physics, new NavGridSettings { agentRadius = 0.4f });

    /// <summary>Every leg of the path is a clear straight walk on the grid.</summary>
    private static void AssertWalkable(NavGrid grid, List<Vector3> path)
    {
        for (int i = 1; i < path.Count; i++) Assert.True(grid.HasLineOfSight(path[i - 1], path[i]), $"leg {i} crosses blocked cells");
    }

    [Fact]
    public void Path_goes_around_a_wall_through_its_gap_and_is_smoothed()
    {
        var scene = NewScene();
        Box("Floor", new Vector3(5, -0.5f, 5), new Vector3(10, 1, 10));
        Box("Wall", new Vector3(4, 1, 5), new Vector3(8, 2, 0.5f)); // x 0..8 at z = 5: gap at x 8..10
        var grid = Grid(scene);
        var path = new List<Vector3>();

        var status = grid.FindPath(new Vector3(1, 0, 1), new Vector3(1, 0, 9), path);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(new Vector3(1, 0, 1), path[0]);
        Assert.Equal(new Vector3(1, 0, 9), path[^1]);
        Assert.Contains(path, p => p.X > 8.4f);       // through the gap, clear of the wall end plus the radius
        Assert.InRange(path.Count, 3, 5);             // corners only, not one point per cell
        AssertWalkable(grid, path);
        float length = 0; for (int i = 1; i < path.Count; i++) length += Vector3.Distance(path[i - 1], path[i]);
        Assert.InRange(length, 2 * MathF.Sqrt(8.5f * 8.5f + 4 * 4) - 0.5f, 20f);
    }

    [Fact]
    public void Equal_length_ways_round_are_chosen_the_same_way_every_time()
    {
        // Pillars in a symmetric room leave many routes of the same length: which one a search
        // takes depends on the order it opens cells in, and that order must never change, or
        // a recorded game would play out differently.
        var scene = NewScene();
        Box("Middle", new Vector3(5, 1, 5), new Vector3(2, 2, 2));
        Box("North", new Vector3(5, 1, 8.5f), new Vector3(1, 2, 1));
        Box("South", new Vector3(5, 1, 1.5f), new Vector3(1, 2, 1));
        var grid = Grid(scene);
        var path = new List<Vector3>();
        string Walk(Vector3 a, Vector3 b)
        {
            grid.FindPath(a, b, path);
            return string.Join(" ", path.Select(p => $"{p.X:0.##},{p.Z:0.##}"));
        }
        Assert.Equal("1,5 3.75,6.75 7.75,6.75 9,5", Walk(new Vector3(1, 0, 5), new Vector3(9, 0, 5)));
        Assert.Equal("9,5 6.25,6.75 3.25,6.75 1,5", Walk(new Vector3(9, 0, 5), new Vector3(1, 0, 5)));
        Assert.Equal("5,0.4 6.25,0.25 6.75,6.25 6.25,9.75 5,9.6", Walk(new Vector3(5, 0, 0.4f), new Vector3(5, 0, 9.6f)));
        Assert.Equal("3.1,3.1 6.75,3.25 6.9,6.9", Walk(new Vector3(3.1f, 0, 3.1f), new Vector3(6.9f, 0, 6.9f)));
    }

    [Fact]
    public void Diagonal_pinch_between_two_blocks_is_not_squeezed_through()
    {
        // Two blocks touching only at a corner close the room: a diagonal step there would cut it.
        var scene = NewScene();
        var s = new NavGridSettings { agentRadius = 0.01f, cellSize = 1f };
        Box("A", new Vector3(2.5f, 1, 1), new Vector3(0.9f, 2, 3f)); // cells x = 2, z = 0..2
        Box("B", new Vector3(3.5f, 1, 4), new Vector3(0.9f, 2, 2.9f)); // cells x = 3, z = 3..4
        var grid = NavGrid.Build(new[] { new FloorRect(0, 0, 6, 5) }, scene.Physics, s);
        var path = new List<Vector3>();
        Assert.False(grid.IsWalkable(new Vector3(2.5f, 0, 2.5f)));
        Assert.True(grid.IsWalkable(new Vector3(3.5f, 0, 2.5f)));
        Assert.Equal(NavPathStatus.Partial, grid.FindPath(new Vector3(0.5f, 0, 4.5f), new Vector3(5.5f, 0, 0.5f), path));
        AssertWalkable(grid, path);
        Assert.True(path[^1].X < 3.5f); // stayed on the near side of the pinch
    }

    [Fact]
    public void Unreachable_target_gives_a_partial_path_to_the_closest_spot()
    {
        var scene = NewScene();
        // A closed box room in the corner: 7..10 x 7..10 walled on the open sides.
        Box("WallW", new Vector3(6.8f, 1, 8.5f), new Vector3(0.4f, 2, 3.4f));
        Box("WallS", new Vector3(8.5f, 1, 6.8f), new Vector3(3.4f, 2, 0.4f));
        var grid = Grid(scene);
        var path = new List<Vector3>();
        var status = grid.FindPath(new Vector3(1, 0, 1), new Vector3(9, 0, 9), path);
        Assert.Equal(NavPathStatus.Partial, status);
        Assert.True(Vector3.Distance(path[^1], new Vector3(9, 0, 9)) < 4f);
        Assert.False(grid.IsWalkable(path[^1] + new Vector3(0.6f, 0, 0.6f)) && path[^1].X > 7f);
        AssertWalkable(grid, path);

        // Cut off entirely: a floor island far away.
        var islands = Grid(scene, new FloorRect(0, 0, 10, 10), new FloorRect(20, 0, 22, 2));
        Assert.Equal(NavPathStatus.Partial, islands.FindPath(new Vector3(1, 0, 1), new Vector3(21, 0, 1), path));
    }

    [Fact]
    public void Targets_inside_obstacles_or_off_the_floor_move_to_the_nearest_walkable_cell()
    {
        var scene = NewScene();
        Box("Sofa", new Vector3(5, 0.5f, 5), new Vector3(2, 1, 2));
        var grid = Grid(scene);
        var path = new List<Vector3>();

        Assert.Equal(NavPathStatus.Complete, grid.FindPath(new Vector3(1, 0, 5), new Vector3(5, 0, 5), path));
        var end = path[^1];
        Assert.True(grid.IsWalkable(end));
        Assert.InRange(Vector3.Distance(end, new Vector3(5, 0, 5)), 1.3f, 2.2f); // just off the sofa's side

        Assert.Equal(NavPathStatus.Complete, grid.FindPath(new Vector3(1, 0, 5), new Vector3(30, 0, 5), path));
        Assert.True(path[^1].X > 9.4f);

        // Starting inside an obstacle: the path first steps out onto walkable ground.
        Assert.Equal(NavPathStatus.Complete, grid.FindPath(new Vector3(5, 0, 5), new Vector3(9, 0, 9), path));
        Assert.Equal(new Vector3(5, 0, 5), path[0]);
        Assert.True(grid.IsWalkable(path[1]));
    }

    [Fact]
    public void Floor_band_and_mask_decide_what_blocks()
    {
        var scene = NewScene();
        Box("Floor", new Vector3(5, -0.5f, 5), new Vector3(10, 1, 10));
        Box("Rug", new Vector3(2, 0.05f, 2), new Vector3(2, 0.1f, 2));
        Box("Lamp", new Vector3(8, 3, 8), new Vector3(1, 0.5f, 1));              // hangs above the agent
        const int walkers = 10;
        Ball("Hider", new Vector3(5, 0.5f, 2), 0.5f, layer: walkers);
        Ball("Zone", new Vector3(5, 0.5f, 8), 1f, trigger: true);
        var grid = NavGrid.Build(Room, scene.Physics, new NavGridSettings { agentRadius = 0.4f, obstacleMask = Physics.DefaultRaycastLayers & ~(1 << walkers) });
        Assert.Equal(grid.width * grid.depth, grid.walkableCount);

        var crate = Box("Crate", new Vector3(2, 0.5f, 8), Vector3.One);
        grid.UpdateArea(crate.bounds, scene.Physics);
        Assert.False(grid.IsWalkable(new Vector3(2, 0, 8)));
        // Searches see the change too: the walk past the crate bends round it, then runs straight again.
        var path = new List<Vector3>();
        grid.FindPath(new Vector3(0.3f, 0, 8), new Vector3(3.8f, 0, 8), path);
        Assert.True(path.Count > 2);
        for (int i = 1; i < path.Count; i++) Assert.True(grid.HasLineOfSight(path[i - 1], path[i]), $"leg {i} crosses the crate");
        EngineObject.DestroyImmediate(crate.gameObject);
        grid.UpdateArea(new Bounds(new Vector3(2, 0.5f, 8), Vector3.One), scene.Physics);
        Assert.True(grid.IsWalkable(new Vector3(2, 0, 8)));
        grid.FindPath(new Vector3(0.3f, 0, 8), new Vector3(3.8f, 0, 8), path);
        Assert.Equal(2, path.Count);
    }

    [Fact]
    public void Searches_reuse_their_buffers()
    {
        var scene = NewScene();
        for (int i = 0; i < 8; i++) Box("w" + i, new Vector3(1 + i * 1.1f, 1, 2 + (i % 2) * 5), new Vector3(0.4f, 2, 5));
        var grid = Grid(scene);
        var path = new List<Vector3>(64);
        grid.FindPath(new Vector3(0.5f, 0, 0.5f), new Vector3(9.5f, 0, 9.5f), path);
        Assert.Equal(0, Allocations.BestOfRounds(() =>
        {
            for (int i = 0; i < 20; i++) grid.FindPath(new Vector3(0.5f, 0, 0.5f), new Vector3(9.5f, 0, 9.5f - i * 0.1f), path);
        }));
    }
}
