/*
 * Loads the game tables over and over, each time into a new scene: twenty warm-up loads, the first
 * giving the cold figure, then 200 timed together for the warm averages.
 */
using System.Diagnostics;
using PropHide.Engine;
using PropHide.Game.Tables;

namespace PropHide.Bench;

/// <summary>Time of a full table phase over the shipped content: file reads, decoding, parsing, records.</summary>
public static class TableBench
{
    public static void Run()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        const int warmup = 20, runs = 200;

        double firstMs = 0;
        for (int i = 0; i < warmup; i++)
        {
            var sw = Stopwatch.StartNew();
            // LoadOnce has already printed the reason, so a failed warm-up ends the run without
            // figures.
            if (!LoadOnce(content)) return;
            if (i == 0) firstMs = sw.Elapsed.TotalMilliseconds;
        }

        // Counts this thread's allocations only; work done on other threads would not show.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        for (int i = 0; i < runs; i++) LoadOnce(content);
        total.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Console.WriteLine($"tables: first load {firstMs:F2} ms (cold), {total.Elapsed.TotalMilliseconds / runs:F3} ms per full parse (warm), " +
                          $"{allocated / runs / 1024.0:F1} KiB allocated per parse");
    }

    static bool LoadOnce(string content)
    {
        var scene = new Scene(1, content);
        Scene.Current = scene;
        var tm = TableManager.instance;
        bool done = false;
        tm.LoadGameTable(() => done = true);
        // The flag is read straight after the call, so only a callback run before LoadGameTable
        // returns counts as success.
        if (!done) Console.WriteLine("tables: load failed: " + tm.LoadError);
        Scene.Current = null;
        return done;
    }
}
