using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;
using PropHide.Game.UI;

namespace PropHide.Game.Bot;

/// <summary>
/// Plays stages headless with the autoplayer standing in for the player, one whole game per
/// stage, role and seed, side by side on worker threads, and sums up how each stage plays:
/// how often it is cleared, how often perfectly, how soon the first hider is caught and how many
/// are caught. Used to tune stage content so no stage is trivially won or hopeless.
/// </summary>
public sealed class BalanceSimulator
{
    /// <summary>One played stage.</summary>
    public readonly record struct Match(int Stage, string Role, int Seed, string Result, double FirstCatchSeconds, int Catches, int Hiders);

    /// <summary>One line of the table: a stage in one role over every seed.</summary>
    public readonly record struct Row(int Stage, string Role, int Matches, double ClearRate, double PerfectRate, double MedianFirstCatch, double MedianCatches);

    /// <summary>Game time one match may take before it counts as a stage that never ends.</summary>
    public double matchLimitSeconds = 400;

    public string contentDir;
    public string dataDir;

    /// <summary>Plays one stage in one role with one seed on the calling thread.</summary>
    public Match Play(int stageNo, string role, int seed)
    {
        var dir = Directory.CreateDirectory(Path.Combine(dataDir, $"sim-{stageNo}-{role}-{seed}-{Environment.CurrentManagedThreadId}")).FullName;
        try
        {
            var options = new GameOptions { DataDir = dir, ContentDir = contentDir, Headless = true, Bot = true, Autostart = role, Stage = stageNo, Seed = seed };
            var host = new GameHost(options, new HeadlessPlatform(), null, new Logger(null));
            if (!host.Boot()) return new Match(stageNo, role, seed, "error", double.NaN, 0, 0);
            double start = double.NaN, firstCatch = double.NaN;
            Stage stage = null;
            string screen = "";
            while (host.GameSeconds < matchLimitSeconds && host.FatalError == null)
            {
                host.Frame(GameHost.FixedStep);
                if (!host.BootComplete) continue;
                stage = StageManager.instance.CurrentStage;
                if (stage == null) continue;
                screen = UIManager.instance.Screen;
                bool started = !double.IsNaN(start);
                // The first result screen decides: a revive or extra time after it is a second
                // try. An event stage ends in its wheel rather than the clear screen.
                if (started && (stage.IsStagePlayEnd || screen is "clear" or "failHide" or "failSeek" or "roulette")) break;
                if (!stage.StagePlay) continue;
                if (!started) start = host.GameSeconds;
                if (double.IsNaN(firstCatch) && stage.CaughtCount > 0) firstCatch = host.GameSeconds - start;
            }
            string result = stage == null ? "unfinished"
                : screen is "failHide" or "failSeek" ? "fail"
                : screen == "roulette" ? "clear"
                : stage.IsStagePlayEnd ? StageStatus.Result(stage, screen) : "unfinished";
            var match = new Match(stageNo, role, seed, result, firstCatch, stage?.CaughtCount ?? 0, stage == null ? 0 : Math.Max(0, stage.PlayerCount - 1));
            host.Shutdown();
            return match;
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>Plays every stage in both roles over the seeds; progress(done, total) is called from worker threads.</summary>
    public List<Row> Run(IReadOnlyList<int> stages, int seeds, int threads, Action<int, int> progress = null)
    {
        var jobs = new List<(int stage, string role, int seed)>();
        foreach (var s in stages)
            foreach (var role in new[] { "hide", "seek" })
                for (int seed = 1; seed <= seeds; seed++) jobs.Add((s, role, seed));
        var matches = new Match[jobs.Count];
        int next = -1, done = 0;
        var workers = Enumerable.Range(0, Math.Max(1, threads)).Select(_ => new Thread(() =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < jobs.Count)
            {
                var (stage, role, seed) = jobs[i];
                matches[i] = Play(stage, role, seed);
                progress?.Invoke(Interlocked.Increment(ref done), jobs.Count);
            }
        }) { IsBackground = true }).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        return Summarise(matches);
    }

    public static List<Row> Summarise(IEnumerable<Match> matches)
        => matches.GroupBy(m => (m.Stage, m.Role)).OrderBy(g => g.Key.Stage).ThenBy(g => g.Key.Role).Select(g =>
        {
            var list = g.ToList();
            double n = list.Count;
            return new Row(g.Key.Stage, g.Key.Role, list.Count,
                list.Count(m => m.Result is "clear" or "perfect") / n,
                list.Count(m => m.Result == "perfect") / n,
                Median(list.Where(m => !double.IsNaN(m.FirstCatchSeconds)).Select(m => m.FirstCatchSeconds)),
                Median(list.Select(m => (double)m.Catches)));
        }).ToList();

    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        if (v.Count == 0) return double.NaN;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    /// <summary>The table as CSV: stage, role, clear rate, perfect rate, median time to first catch, median catches.</summary>
    public static string ToCsv(IEnumerable<Row> rows)
    {
        var sb = new System.Text.StringBuilder("stage,role,matches,clear_rate,perfect_rate,median_first_catch_s,median_catches\n");
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        foreach (var r in rows)
            sb.Append(string.Format(inv, "{0},{1},{2},{3:F2},{4:F2},{5:F1},{6:F1}\n", r.Stage, r.Role, r.Matches, r.ClearRate, r.PerfectRate, r.MedianFirstCatch, r.MedianCatches));
        return sb.ToString();
    }

    /// <summary>Null when every stage is in the catalogue, else the line that says which is not.</summary>
    public static string MissingStage(IReadOnlyList<int> stages, int catalogueCount)
    {
        foreach (int s in stages)
            if (s > catalogueCount) return $"--stages: there is no stage {s} (the catalogue has stages 1 to {catalogueCount})";
        return null;
    }

    /// <summary>"1-24", "3", "1,4,7-9" as stage numbers; null when the text is not such a list.</summary>
    public static List<int> ParseStages(string text)
    {
        var list = new List<int>();
        foreach (var part in text.Split(','))
        {
            var ends = part.Split('-');
            if (ends.Length is < 1 or > 2 || !int.TryParse(ends[0], out int a) || a < 1) return null;
            int b = a;
            if (ends.Length == 2 && (!int.TryParse(ends[1], out b) || b < a || b > 10000)) return null;
            for (int i = a; i <= b; i++) if (!list.Contains(i)) list.Add(i);
        }
        return list.Count == 0 ? null : list;
    }
}
