/*
 * Boots one headless game in Setup and runs it until a match is in play, so the benchmarks work on
 * a loaded stage. They share that host, the navigation grid taken from it and reusable buffers.
 * SimulationFrame advances the game, and calls ToPlay again once a match has ended. Cleanup shuts
 * the host down and removes its data folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.Tables;

namespace PropHide.Bench;

/// <summary>
/// Micro-benchmarks of the hot paths on real content: a table parse, the seeker's sight scan
/// (sphere query and sight lines) and a path query on the largest stage, and one whole
/// simulated frame of play there. Run by "micro" through BenchmarkDotNet in this process.
/// </summary>
[MemoryDiagnoser]
public class MicroBenchmarks
{
    private byte[] _table;
    private GameHost _host;
    private NavGrid _grid;
    /// <summary>
    /// Reused by each scan, so results need no new array; 64 is the most hits one scan can hold.
    /// </summary>
    private readonly Collider[] _hits = new Collider[64];
    private readonly List<Vector3> _path = new(256);
    private Vector3 _from, _to, _eye;
    private int _sightMask, _wallMask;

    [GlobalSetup]
    public void Setup()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        _table = File.ReadAllBytes(Path.Combine(content, "Table", "Table_Ch.csv"));
        var data = Directory.CreateTempSubdirectory("prophide-micro").FullName;
        _host = new GameHost(new GameOptions { DataDir = data, ContentDir = content, Headless = true, BackgroundSaves = true, Stage = RenderBench.LargestStage, Autostart = "seek", Bot = true, Seed = 4 },
                             new HeadlessPlatform(), null, new Logger(null));
        if (!_host.Boot()) throw new InvalidOperationException(_host.FatalError);
        ToPlay();
        // Read only after ToPlay, once the stage has been running; later frames do not refresh
        // this reference.
        _grid = NavSurface.CurrentGrid;
        _from = new Vector3(-12, 0, 0.5f);
        _to = new Vector3(12, 0, -9);
        _eye = new Vector3(-1, 1, 2);
        _sightMask = LayerMask.GetMask("Player", "Structure");
        _wallMask = LayerMask.GetMask("Wall");
    }

    private void ToPlay()
    {
        Scene.Current = _host.Scene;
        // The guard stops the wait after 30000 frames, so this can return with no match in play.
        int guard = 0;
        while (StageManager.instance.CurrentStage is not { StagePlay: true, IsStagePlayEnd: false } && guard++ < 30000) _host.Frame(GameHost.FixedStep);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var dir = _host.Options.DataDir;
        _host.Shutdown();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public int CsvTableParse() => CSVReader.Parse(CSVReader.Decode(_table)).Count;

    [Benchmark]
    public int SightScan()
    {
        Scene.Current = _host.Scene;
        int n = Physics.OverlapSphereNonAlloc(_eye, 8f, _hits, _sightMask), seen = 0;
        // A hit counts as seen when no wall lies between the eye and its position: 5 hits with 2
        // blocked give 3.
        for (int i = 0; i < n; i++)
            if (!Physics.Linecast(_eye, _hits[i].transform.position, out _, _wallMask)) seen++;
        return seen;
    }

    /// <summary>
    /// Anything but a complete path gives -1, which no point count can equal.
    /// </summary>
    [Benchmark]
    public int PathQuery() => _grid.FindPath(_from, _to, _path) == NavPathStatus.Complete ? _path.Count : -1;

    [Benchmark]
    public void SimulationFrame()
    {
        if (StageManager.instance.CurrentStage is not { StagePlay: true, IsStagePlayEnd: false }) ToPlay();
        _host.Frame(GameHost.FixedStep);
    }
}
