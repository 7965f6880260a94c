/*
 * Times two parts of a frame separately on a randomly furnished stage: the actors' sight scan and
 * the scene's own frame step. A run builds the scene, plays unmeasured frames, clears the
 * counters, then measures 3000 frames of moving, scanning and stepping. The local functions share
 * the actors, goals, collider buffer and counters, and moving comes first so that a scan sees the
 * current positions. The same seeds are used for each run, so the two printed view radii are
 * compared on the same layout.
 */
using System.Diagnostics;
using System.Numerics;
using PropHide.Engine;

namespace PropHide.Bench;

/// <summary>
/// A stage-sized physics load: 300 static colliders (walls, furniture, decoy props) and 8 walking
/// actors, each scanning its view with one sphere query and one sight line per collider found.
/// </summary>
public static class PhysicsBench
{
    private const int Frames = 3000;
    /// <summary>
    /// Bit masks for the queries: bit n selects layer n, so these must agree with the layer numbers
    /// 11, 9 and 10 given to the objects below.
    /// </summary>
    private static readonly int Props = 1 << 11, Walls = 1 << 9, Actors = 1 << 10;

    public static void Run()
    {
        Run(5f, print: false); // warms the JIT so the first figures are not its compile time
        Run(5f);
        Run(8f);
    }

    private static void Run(float viewRadius, bool print = true)
    {
        var scene = new Scene(seed: 5);
        Scene.Current = scene;
        var rng = new System.Random(11);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), 8, 0f);
        for (int i = 0; i < 300; i++)
        {
            // Every fifth box is a wall, giving 60 walls and 240 props.
            bool wall = i % 5 == 0;
            var size = wall ? new Vector3(R(2, 6), 2.5f, 0.3f) : new Vector3(R(0.6f, 1.6f), R(0.6f, 1.4f), R(0.6f, 1.6f));
            // Raising the centre by half the height rests the box on the floor at y = 0.
            Box(scene, (wall ? "Wall" : "Prop") + i, new Vector3(R(-19, 19), size.Y / 2, R(-19, 19)), size, wall ? 9 : 11, R(0, 360));
        }
        var actors = new Transform[8];
        var goals = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject("Actor" + i) { layer = 10 };
            go.transform.position = new Vector3(R(-15, 15), 0, R(-15, 15));
            var cap = go.AddComponent<CapsuleCollider>();
            cap.center = new Vector3(0, 1, 0); cap.radius = 0.4f; cap.height = 2f;
            // The actors are moved by writing their positions, not by forces.
            go.AddComponent<Rigidbody>().isKinematic = true;
            actors[i] = go.transform;
            goals[i] = new Vector3(R(-18, 18), 0, R(-18, 18));
        }
        var pickup = new GameObject("Coin") { layer = 12 };
        var coin = pickup.AddComponent<SphereCollider>();
        // Its layer, 12, is in neither scan mask, so the coin adds to the physics step but not to
        // the sight figures.
        coin.isTrigger = true; coin.radius = 0.5f;

        // Reused by all the scans, so only the first n entries belong to the latest query.
        var buffer = new Collider[64];
        int sightLines = 0, seen = 0, found = 0;
        void MoveActors()
        {
            for (int i = 0; i < 8; i++)
            {
                var t = actors[i];
                var to = goals[i] - t.position;
                // A new goal is drawn within half a unit. A step is 4/60, about 0.07, so an actor
                // cannot jump over that range, and Normalize is not reached with a zero vector.
                if (to.Length() < 0.5f) goals[i] = new Vector3(R(-18, 18), 0, R(-18, 18));
                else t.position += Vector3.Normalize(to) * (4f / 60f);
            }
        }
        void Scan()
        {
            for (int i = 0; i < 8; i++)
            {
                // As the seeker looks: a sphere of the view radius, then a sight line to each
                // collider inside the 120-degree view cone.
                var eye = actors[i].position + new Vector3(0, 1, 0);
                // The small x offset keeps Normalize from dividing by zero when an actor stands
                // exactly on its goal.
                var forward = Vector3.Normalize(goals[i] - actors[i].position + new Vector3(0.001f, 0, 0));
                int n = Physics.OverlapSphereNonAlloc(eye, viewRadius, buffer, Props | Actors);
                found += n;
                for (int k = 0; k < n; k++)
                {
                    var to = buffer[k].transform.position + new Vector3(0, 0.3f, 0) - eye;
                    // 60 degrees to either side makes the 120-degree cone. The height is dropped
                    // from the direction, so low props are not excluded for being below the eye.
                    if (MathUtil.Angle(forward, new Vector3(to.X, 0, to.Z)) >= 60f) continue;
                    sightLines++;
                    // The ray stops at the target point and tests walls alone, so a wall behind
                    // the target or a prop in between does not block the view.
                    if (!Physics.Raycast(eye, to, out _, to.Length(), Walls)) seen++;
                }
            }
        }

        for (int f = 0; f < 1500; f++) { MoveActors(); Scan(); scene.Frame(1 / 60.0); } // past the JIT's tiering
        // The report divides by the measured frames only, so counts from the warm-up must be
        // dropped.
        sightLines = seen = found = 0;

        long scanTicks = 0, frameTicks = 0;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int f = 0; f < Frames; f++)
        {
            // Outside both timers, but inside the span over which allocations are counted.
            MoveActors();
            sw.Restart(); Scan(); scanTicks += sw.ElapsedTicks;
            sw.Restart(); scene.Frame(1 / 60.0); frameTicks += sw.ElapsedTicks;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        // Total ticks to microseconds per frame: 3,000,000 ticks at 10,000,000 a second are 0.3 s,
        // or 100 us over 3000 frames.
        double us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / Frames;
        if (print) Report();
        // Comes after the report, which still reads the scene's collider count.
        scene.DestroyAll();

        void Report()
        {
            Console.WriteLine($"physics: {scene.Physics.ColliderCount} colliders, 8 actors; view radius {viewRadius}: per frame {found / (double)Frames:F1} colliders found, {sightLines / (double)Frames:F1} sight lines in the cones ({seen / (double)Frames:F1} clear)");
            Console.WriteLine($"physics: sight scan (8 sphere queries + their lines) {us(scanTicks):F1} us/frame; scene frame incl. physics step {us(frameTicks):F1} us/frame");
            Console.WriteLine($"physics: allocated {alloc / (double)Frames:F1} bytes/frame over {Frames} frames");
        }
    }

    private static void Box(Scene scene, string name, Vector3 pos, Vector3 size, int layer, float yaw)
    {
        var go = new GameObject(name, scene) { layer = layer };
        go.transform.position = pos;
        go.transform.rotation = MathUtil.Euler(0, yaw, 0);
        go.AddComponent<BoxCollider>().size = size;
    }
}
