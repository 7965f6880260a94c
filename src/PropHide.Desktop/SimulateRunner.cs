using ScottPlot;
using PropHide.Game.Bot;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Desktop;

/// <summary>
/// --simulate: the balance simulator. Plays the chosen stages in both roles over many seeds
/// headless and in parallel, with a progress bar on the terminal, then writes balance.csv and a
/// chart, balance.png, into the data folder.
/// </summary>
public static class SimulateRunner
{
    public static int Run(GameOptions options)
    {
        var dataDir = Path.GetFullPath(options.DataDir ?? GameOptions.DefaultDataDir());
        var contentDir = Path.GetFullPath(options.ContentDir ?? GameHost.DefaultContentDir());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"prophide: {dataDir}: the data folder cannot be written ({e.Message})");
            return 2;
        }
        var stages = BalanceSimulator.ParseStages(options.SimulateStages ?? "1-24");
        // A stage the catalogue lacks would only show as never cleared: refuse it instead.
        var missing = BalanceSimulator.MissingStage(stages, StageContentLoader.List(new PropHide.Engine.ResourceLibrary(contentDir)).Count);
        if (missing != null)
        {
            Console.Error.WriteLine("prophide: " + missing);
            return 2;
        }
        int threads = Math.Max(1, Environment.ProcessorCount - 1);
        var sim = new BalanceSimulator { contentDir = contentDir, dataDir = dataDir };
        var started = DateTime.UtcNow;
        object gate = new();
        int shown = -1;
        var rows = sim.Run(stages, options.SimulateSeeds, threads, (done, total) =>
        {
            int bar = done * 30 / total;
            lock (gate)
            {
                // Redrawn only when the bar grows, so a long run does not flood a log.
                if (bar == shown && done != total) return;
                shown = bar;
                Console.Error.Write($"{(Console.IsErrorRedirected ? "" : "\r")}simulate: [{new string('#', bar)}{new string('.', 30 - bar)}] {done}/{total} matches, {(DateTime.UtcNow - started).TotalSeconds:F0} s{(Console.IsErrorRedirected ? "\n" : "")}");
            }
        });
        if (!Console.IsErrorRedirected) Console.Error.WriteLine();
        string csv = Path.Combine(dataDir, "balance.csv"), png = Path.Combine(dataDir, "balance.png");
        File.WriteAllText(csv, BalanceSimulator.ToCsv(rows));
        Chart(rows, png);
        Console.Write(BalanceSimulator.ToCsv(rows));
        Console.Error.WriteLine($"simulate: wrote {csv} and {png}");
        return 0;
    }

    /// <summary>Clear rate per stage for each role as bars, and the perfect rate as markers over them.</summary>
    private static void Chart(List<BalanceSimulator.Row> rows, string path)
    {
        var plot = new Plot();
        var colours = new Dictionary<string, ScottPlot.Color> { ["hide"] = new(66, 153, 242), ["seek"] = new(240, 120, 60) };
        int stageCount = rows.Count == 0 ? 0 : rows.Max(r => r.Stage);
        foreach (var (role, offset) in new[] { ("hide", -0.2), ("seek", 0.2) })
        {
            var mine = rows.Where(r => r.Role == role).ToList();
            var bars = mine.Select(r => new Bar { Position = r.Stage + offset, Value = r.ClearRate * 100, Size = 0.38, FillColor = colours[role] }).ToList();
            plot.Add.Bars(bars);
            var perfect = plot.Add.ScatterPoints(mine.Select(r => r.Stage + offset).ToArray(), mine.Select(r => r.PerfectRate * 100).ToArray());
            perfect.Color = colours[role].Darken(0.5);
            perfect.MarkerSize = 7;
            perfect.LegendText = role + " perfect %";
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = role + " clear %", FillColor = colours[role] });
        }
        plot.ShowLegend(Alignment.UpperRight);
        plot.Title("Clear and perfect rate per stage (autoplayer as the player)");
        plot.XLabel("stage");
        plot.YLabel("% of matches");
        plot.Axes.SetLimits(0.3, stageCount + 0.7, 0, 110);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(10);
        plot.SavePng(path, 1400, 700);
    }
}
