/*
 * Picks benchmarks by the first argument and runs them one after another in this process; no
 * argument means "all". Further arguments are parsed inside the lambdas, so they are read only
 * when that bench runs, and a missing or unparsable number falls back to a default. The exit code
 * is 0 once something has run and 2 for an unknown name.
 */
using System.Diagnostics;

namespace PropHide.Bench;

/// <summary>Performance figures; prints, asserts nothing. Usage: PropHide.Bench [boot|tables|physics|navigation|stage [hide|seek] [matches]|stage-alloc [hide|seek]|render [runs] [stage]|render-parts [runs] [stage]|text|alloc|scale|micro|macro [runs] [stage] [hide|seek]|all], or the harness: crash [kills], soak [seconds] [threads]</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        // Table order is both the running order under "all" and the order of names in the error
        // message. The arguments keep their positions under "all", so "all 5" gives stage 5
        // matches and render 5 runs. The stage bench reads its count from the last argument, so
        // "stage 5" and "stage seek 5" both measure 5.
        var benches = new (string name, Action run)[]
        {
            ("boot", BootBench.Run),
            ("tables", TableBench.Run),
            ("physics", PhysicsBench.Run),
            ("navigation", NavigationBench.Run),
            ("stage", () => StageBench.Run(args.Length > 1 && args[1] is "hide" or "seek" ? args[1] : null, measured: args.Length > 1 && int.TryParse(args[^1], out var m) ? m : 3)),
            ("stage-alloc", () => StageBench.Run(args.Length > 1 ? args[1] : null, allocations: true)),
            ("render", () => RenderBench.Run(args.Length > 1 && int.TryParse(args[1], out var rr) ? rr : 3,
                                             args.Length > 2 && int.TryParse(args[2], out var rs) ? rs : null)),
            ("render-parts", () => RenderPartsBench.Run(args.Length > 1 && int.TryParse(args[1], out var pr) ? pr : 3,
                                                        args.Length > 2 && int.TryParse(args[2], out var ps) ? ps : null)),
            ("text", TextBench.Run),
            ("alloc", AllocBench.Run),
            ("micro", MicroRun.Run),
            ("macro", () => MacroBench.Run(args.Length > 1 && int.TryParse(args[1], out var r) ? r : 3,
                                           args.Length > 2 && int.TryParse(args[2], out var ms) ? ms : null,
                                           args.Length > 3 && args[3] is "hide" or "seek" ? args[3] : null)),
            ("scale", ScaleBench.Run),
            ("crash", () => CrashBench.Run(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 200)),
            ("soak", () => SoakBench.Run(args.Length > 1 && double.TryParse(args[1], out var s) ? s : 60,
                                         args.Length > 2 && int.TryParse(args[2], out var t) ? t : Math.Max(1, Environment.ProcessorCount / 2))),
        };
        bool any = false;
        // Names are compared exactly, including case. An exception from one bench ends the loop,
        // so the later ones do not run.
        foreach (var (name, run) in benches)
        {
            // Harnesses that run for minutes are asked for by name only.
            if (which != "all" ? which != name : name is "stage-alloc" or "render-parts" or "crash" or "soak" or "micro" or "macro") continue;
            any = true;
            run();
        }
        // Reached with nothing run only when the name matched no entry, since "all" always runs
        // some.
        if (!any) { Console.Error.WriteLine("unknown bench '" + which + "'; choose " + string.Join(", ", benches.Select(b => b.name)) + " or all"); return 2; }
        return 0;
    }
}
