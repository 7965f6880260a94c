/*
 * Builds a walled, furnished stage from seeded random numbers, cuts a navigation grid from its
 * colliders, then times path searches over that grid and prints the figures. The steps depend on
 * each other: the boxes must exist before the grid is built, the grid filters random points down
 * to walkable ones, and both timed loops take their starts and goals from that list. One path list
 * is passed to all the searches, so no list is created per query inside the measured span.
 */
using System.Diagnostics;
using System.Numerics;
using PropHide.Engine;

namespace PropHide.Bench;

/// <summary>Grid cutting and path search on a 40 x 40 stage with furniture and room walls.</summary>
public static class NavigationBench
{
    public static void Run()
    {
        var scene = new Scene(seed: 9);
        Scene.Current = scene;
        var rng = new System.Random(21);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        // Centred half a unit down and one unit thick, so the floor's top lies at y = 0.
        AddBox(new Vector3(20, -0.5f, 20), new Vector3(40, 1, 40), 0f);
        // A 4 x 4 block of 10-unit rooms: every inner wall has a 2-unit doorway per room.
        for (int k = 1; k < 4; k++)
            for (int r = 0; r < 4; r++)
            {
                // The 4-unit pieces centred at 2 and 8 span 0 to 4 and 6 to 10 of the room's side,
                // which leaves 4 to 6 open as the doorway.
                AddBox(new Vector3(k * 10, 1.2f, r * 10 + 2), new Vector3(0.3f, 2.4f, 4), 0f);
                AddBox(new Vector3(k * 10, 1.2f, r * 10 + 8), new Vector3(0.3f, 2.4f, 4), 0f);
                AddBox(new Vector3(r * 10 + 2, 1.2f, k * 10), new Vector3(4, 2.4f, 0.3f), 0f);
                AddBox(new Vector3(r * 10 + 8, 1.2f, k * 10), new Vector3(4, 2.4f, 0.3f), 0f);
            }
        // Furniture, kept out of the doorways.
        int placed = 0;
        while (placed < 120)
        {
            var p = new Vector3(R(1, 39), 0.5f, R(1, 39));
            // Position within the 10-unit room: x = 14 gives fx = 4, inside the rejected 3 to 7
            // strip, so the draw is repeated without counting towards the 120.
            float fx = p.X % 10, fz = p.Z % 10;
            if ((fx > 3 && fx < 7) || (fz > 3 && fz < 7)) continue;
            AddBox(p, new Vector3(R(0.5f, 1.6f), 1f, R(0.5f, 1.6f)), R(0, 360));
            placed++;
        }

        var floors = new[] { new FloorRect(0, 0, 40, 40) };
        var sw = Stopwatch.StartNew();
        var grid = NavGrid.Build(floors, scene.Physics, new NavGridSettings { cellSize = 0.5f, agentRadius = 0.45f });
        double buildMs = sw.Elapsed.TotalMilliseconds;

        var points = new List<Vector3>();
        while (points.Count < 400)
        {
            var p = new Vector3(R(0.5f, 39.5f), 0, R(0.5f, 39.5f));
            if (grid.IsWalkable(p)) points.Add(p);
        }
        var path = new List<Vector3>(128);
        // Unmeasured searches first, so one-time costs of the first calls stay out of the figures.
        for (int i = 0; i < 50; i++) grid.FindPath(points[i], points[i + 1], path);

        int queries = 2000, complete = 0; long totalPoints = 0;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < queries; i++)
        {
            // Both indices repeat after 400, so 2000 queries run the same 400 pairs five times.
            // They differ by 6i + 13, which is odd, so a start is never paired with itself.
            if (grid.FindPath(points[i % 400], points[(i * 7 + 13) % 400], path) == NavPathStatus.Complete) complete++;
            totalPoints += path.Count;
        }
        double secs = sw.Elapsed.TotalSeconds;
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;

        // 8 agents re-planning in the same frame, many frames over.
        var worst = 0.0; var sum = 0.0; int rounds = 200;
        for (int r = 0; r < rounds; r++)
        {
            sw.Restart();
            for (int a = 0; a < 8; a++) grid.FindPath(points[(r * 8 + a) % 400], points[(r * 13 + a * 31 + 7) % 400], path);
            double ms = sw.Elapsed.TotalMilliseconds;
            sum += ms; worst = Math.Max(worst, ms);
        }

        Console.WriteLine($"navigation: grid {grid.width} x {grid.depth} cells ({grid.walkableCount} walkable), cut in {buildMs:F1} ms from {scene.Physics.ColliderCount} colliders");
        // The percentage is integer division and rounds down: 1999 complete of 2000 prints 99.
        Console.WriteLine($"navigation: {queries / secs:F0} path queries/s ({secs * 1e6 / queries:F0} us each, {complete * 100 / queries}% complete, {totalPoints / (double)queries:F1} points per smoothed path), {alloc / (double)queries:F1} bytes allocated per query");
        Console.WriteLine($"navigation: 8 agents re-planning in one frame: {sum / rounds:F2} ms average, {worst:F2} ms worst");
        scene.DestroyAll();

        void AddBox(Vector3 pos, Vector3 size, float yaw)
        {
            var go = new GameObject("Box", scene) { layer = 11 };
            go.transform.position = pos;
            go.transform.rotation = MathUtil.Euler(0, yaw, 0);
            go.AddComponent<BoxCollider>().size = size;
        }
    }
}
