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
        int threads = options.SimulateThreads > 0 ? options.SimulateThreads : Math.Max(1, Environment.ProcessorCount - 1);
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
        Chart(rows, png, EventStages(contentDir));
        Console.Write(BalanceSimulator.ToCsv(rows));
        Console.Error.WriteLine($"simulate: wrote {csv} and {png}");
        return 0;
    }

    /// <summary>Share of matches a stage should be cleared in, for the shaded band of the chart.</summary>
    private const double TargetLow = 35, TargetHigh = 85;

    /// <summary>
    /// Clear rate per stage for each role as bars with their figure on top, the seeker's perfect
    /// rate as a darker bar inside its clear bar, and the band a tuned stage should land in. A
    /// hider never clears perfectly (catching every hider catches the player too), so only the
    /// seeker's perfect rate is drawn. Event stages (cleared whatever happens) are named under
    /// their number.
    /// </summary>
    private static void Chart(List<BalanceSimulator.Row> rows, string path, ISet<int> eventStages)
    {
        var plot = new Plot();
        var colours = new Dictionary<string, ScottPlot.Color> { ["hide"] = new(66, 153, 242), ["seek"] = new(240, 120, 60) };
        int first = rows.Count == 0 ? 1 : rows.Min(r => r.Stage), last = rows.Count == 0 ? 1 : rows.Max(r => r.Stage);
        var band = plot.Add.VerticalSpan(TargetLow, TargetHigh);
        band.FillStyle.Color = new ScottPlot.Color(90, 200, 120, 40);
        band.LineStyle.Width = 0;
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = $"target {TargetLow:0}-{TargetHigh:0} %", FillColor = band.FillStyle.Color });
        foreach (var (role, offset) in new[] { ("hide", -0.21), ("seek", 0.21) })
        {
            var mine = rows.Where(r => r.Role == role).ToList();
            var clear = plot.Add.Bars(mine.Select(r => new Bar
            {
                Position = r.Stage + offset, Value = r.ClearRate * 100, Size = 0.38, FillColor = colours[role],
                Label = (r.ClearRate * 100).ToString("0", System.Globalization.CultureInfo.InvariantCulture),
            }).ToList());
            clear.ValueLabelStyle.FontSize = 9;
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = role + " clear %", FillColor = colours[role] });
            if (role != "seek") continue;
            plot.Add.Bars(mine.Select(r => new Bar
            {
                Position = r.Stage + offset, Value = r.PerfectRate * 100, Size = 0.16, FillColor = colours[role].Darken(0.45),
            }).ToList());
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = "seek perfect % (every hider caught)", FillColor = colours[role].Darken(0.45) });
        }
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        for (int s = first; s <= last; s++) ticks.AddMajor(s, eventStages.Contains(s) ? s + "\nevent" : s.ToString(System.Globalization.CultureInfo.InvariantCulture));
        plot.Axes.Bottom.TickGenerator = ticks;
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(10);
        plot.ShowLegend(Edge.Bottom);
        plot.Legend.Orientation = Orientation.Horizontal;
        plot.Title("Clear and perfect rate per stage (autoplayer as the player)");
        plot.XLabel("stage");
        plot.YLabel("% of matches");
        plot.Axes.SetLimits(first - 0.7, last + 0.7, 0, 108);
        plot.SavePng(path, 1400, 760);
    }

    /// <summary>The event stage numbers of the stage catalogue's scene file; none when it cannot be read.</summary>
    private static HashSet<int> EventStages(string contentDir)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(contentDir, "Scene", "StageManager.json")));
            return doc.RootElement.GetProperty("m_eventStageNoList").EnumerateArray().Select(e => e.GetInt32()).ToHashSet();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return new HashSet<int>();
        }
    }
}
