using PropHide.Engine;
using PropHide.Game;

namespace PropHide.Desktop;

/// <summary>Runs the game without a window: fixed 1/60 s steps, as fast as the machine allows.</summary>
public static class HeadlessRunner
{
    public static int Run(GameOptions options, TextWriter output = null, TextWriter errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        var host = new GameHost(options, logger: new Logger(errors) { Level = LogLevel.Warning });
        if (!host.Boot()) return Finish(host, options, output, errors);
        double limit = options.Seconds ?? double.MaxValue;
        while (host.GameSeconds < limit - 1e-9 && host.FatalError == null && !host.Scene.QuitRequested)
            host.Frame(GameHost.FixedStep);
        // Shutdown keeps the status of the running game for Finish to print.
        host.Shutdown();
        return Finish(host, options, output, errors);
    }

    /// <summary>Boots far enough to read the tables, then prints every row as a JSON line.</summary>
    public static int DumpTables(GameOptions options, TextWriter output = null, TextWriter errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        var host = new GameHost(options, logger: new Logger(errors) { Level = LogLevel.Error });
        if (!host.Boot()) return Finish(host, options, output, errors);
        for (int i = 0; i < 600 && host.FatalError == null && LoadingManager.instance.Phase < 2; i++)
            host.Frame(GameHost.FixedStep);
        if (host.FatalError != null || LoadingManager.instance.Phase < 2) return Finish(host, options, output, errors);
        TableDump.Write(TableManager.instance, output);
        output.Flush();
        return 0;
    }

    /// <summary>Validates every content file; exit 0 only when nothing is wrong.</summary>
    public static int CheckContent(GameOptions options, TextWriter output = null, TextWriter errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        // Checking content must not touch the player's saved progress.
        string scratch = null;
        if (options.DataDir == null) options.DataDir = scratch = Directory.CreateTempSubdirectory("prophide-check").FullName;
        try
        {
            var host = new GameHost(options, logger: new Logger(errors) { Level = LogLevel.Error });
            host.Boot();
            int code = ContentCheck.Run(host, output);
            output.Flush();
            host.Shutdown();
            return code;
        }
        finally { if (scratch != null) Directory.Delete(scratch, true); }
    }

    private static int Finish(GameHost host, GameOptions options, TextWriter output, TextWriter errors)
    {
        if (host.FatalError != null) errors.WriteLine("prophide: " + host.FatalError);
        if (options.Status) output.WriteLine(GameStatus.Build(host));
        output.Flush();
        return host.FatalError != null ? 2 : 0;
    }
}
