using System.Diagnostics;
using System.Globalization;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Bench;

/// <summary>
/// The boot in fresh processes against the runtime's own start, and the cost of an idle game
/// frame afterwards. The runtime's start is that of startprobe, a program that does nothing,
/// built and configured as the game is: what the game adds on top of it is its boot.
/// </summary>
public static class BootBench
{
    public static void Run() { Processes(5); IdleFrame(); }

    /// <summary>Spawns startprobe and the headless game <paramref name="runs"/> times each and prints the spread.</summary>
    public static void Processes(int runs)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "startprobe");
        string game = Path.Combine(AppContext.BaseDirectory, "prophide");
        Spawn(probe, "", false, out _, out _); // the first start pays for the disk cache
        var runtime = new List<double>();
        var gameMain = new List<double>();
        var complete = new List<double>();
        var steps = new Dictionary<string, List<double>>();
        var order = new List<string>();
        for (int i = 0; i < runs; i++)
        {
            if (Spawn(probe, "", false, out var probeOut, out var probeSpawn)) runtime.Add(MsToFirstLine(probeOut, probeSpawn));
            var data = Directory.CreateTempSubdirectory("prophide-boot").FullName;
            try
            {
                // A first start in a fresh data folder, nobody tapping: the 3 s start-up routine, then the start screen.
                var args = $"--headless --seconds 3.5 --boot-times --data-dir \"{data}\"";
                if (!Spawn(game, args, true, out var text, out var spawned)) continue;
                var line = text.Split('\n').FirstOrDefault(l => l.StartsWith("boot-times:", StringComparison.Ordinal));
                if (line == null) { Console.WriteLine("boot: the game printed no boot times:\n" + text); return; }
                var parts = line.Split(" | ");
                double mainAt = MsToFirstLine(parts[0], spawned);
                gameMain.Add(mainAt);
                foreach (var part in parts.Skip(1))
                {
                    int cut = part.LastIndexOf(' ');
                    var name = part[..cut];
                    double ms = double.Parse(part[(cut + 1)..], CultureInfo.InvariantCulture);
                    if (!steps.TryGetValue(name, out var list)) { steps[name] = list = new(); order.Add(name); }
                    list.Add(ms);
                    if (name == "boot complete") complete.Add(mainAt + ms);
                }
            }
            finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        }
        if (runtime.Count == 0 || complete.Count == 0) { Console.WriteLine("boot: no figures (startprobe or the game did not run)"); return; }
        double over = MacroBench.Median(complete) - MacroBench.Median(runtime);
        Console.WriteLine($"boot: runtime's own start (startprobe, process start to its first line) {MacroBench.Spread(runtime, "F0")} ms");
        Console.WriteLine($"boot: game's process start to its first line {MacroBench.Spread(gameMain, "F0")} ms, to boot complete {MacroBench.Spread(complete, "F0")} ms");
        Console.WriteLine($"boot: {over:F0} ms over the runtime's own start (medians; min / median / max of {runs} runs each)");
        Console.WriteLine("boot: steps, median ms since the game's first line: " +
                          string.Join(" | ", order.Select(s => $"{s} {MacroBench.Median(steps[s]):F0}")));
    }

    // Milliseconds from the spawn to the program's first line: the line holds the wall-clock
    // ticks of that moment, the caller took its own just before the spawn.
    private static double MsToFirstLine(string text, long spawnTicks)
    {
        var at = text.IndexOf("main-utc-ticks ", StringComparison.Ordinal);
        if (at < 0) return double.NaN;
        var digits = new string(text[(at + 15)..].TakeWhile(char.IsDigit).ToArray());
        return (long.Parse(digits, CultureInfo.InvariantCulture) - spawnTicks) / 10_000.0;
    }

    /// <summary>Runs a program to its end and hands back its standard output (or error); false when it could not start.</summary>
    private static bool Spawn(string exe, string args, bool stderr, out string output, out long spawnTicks)
    {
        var psi = new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        spawnTicks = DateTime.UtcNow.Ticks;
        Process p;
        try { p = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception e) { output = e.Message; Console.WriteLine($"boot: {exe} cannot start ({e.Message})"); return false; }
        using (p)
        {
            var err = p.StandardError.ReadToEndAsync();
            var outText = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            output = stderr ? err.Result : outText;
        }
        return true;
    }

    /// <summary>The cost of an idle game frame after boot, in this process.</summary>
    public static void IdleFrame()
    {
        var dataDir = Directory.CreateTempSubdirectory("prophide-bench").FullName;
        try
        {
            var host = new GameHost(new GameOptions { DataDir = dataDir, ContentDir = Path.Combine(AppContext.BaseDirectory, "content"), Headless = true }, new HeadlessPlatform(), null, new Logger(null));
            if (!host.Boot()) { Console.WriteLine("boot failed: " + host.FatalError); return; }
            int frames = 0;
            while (!host.BootComplete && host.FatalError == null && frames++ < 1000) host.Frame(GameHost.FixedStep);
            for (int i = 0; i < 2000; i++) host.Frame(GameHost.FixedStep);
            const int n = 20000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var loop = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) host.Frame(GameHost.FixedStep);
            loop.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"idle frame: {loop.Elapsed.TotalMilliseconds * 1000 / n:F2} µs per frame, {bytes / (double)n:F1} bytes allocated per frame " +
                              $"({host.Scene.Objects.Count} objects, {host.Scene.BehaviourCount} behaviours)");
            host.Shutdown();
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
