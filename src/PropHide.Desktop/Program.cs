/*
 * Turns the command line into one run mode and returns that mode's exit code; the modes are tested
 * in a fixed order, so the first one set wins.
 */
using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        BootTimeline.MarkMain();
        var options = GameOptions.Parse(args, out var error);
        // Help arrives through error too, so it is tested before the branch that returns 2.
        if (error == "help") { Console.WriteLine(GameOptions.Usage); return 0; }
        if (error != null)
        {
            // One line: the problem, and where the options are listed.
            Console.Error.WriteLine($"prophide: {error} (prophide --help lists the options)");
            return 2;
        }
        if (options.DumpTables) return HeadlessRunner.DumpTables(options);
        if (options.CheckContent) return HeadlessRunner.CheckContent(options);
        if (options.Simulate) return SimulateRunner.Run(options);
        // Reached only by headless and desktop runs, as the modes above have returned.
        StartupWarmUp.Start();
        if (options.Headless) return HeadlessRunner.Run(options);
        return DesktopRunner.Run(options);
    }
}
