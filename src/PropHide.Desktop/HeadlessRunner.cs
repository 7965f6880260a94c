using PropHide.Engine;
using PropHide.Game.Content;
using PropHide.Game.Core;
using PropHide.Game.Tables;

namespace PropHide.Desktop;

/// <summary>Runs the game without a window: fixed 1/60 s steps, as fast as the machine allows.</summary>
public static class HeadlessRunner
{
    public static int Run(GameOptions options, TextWriter output = null, TextWriter errors = null) => Run(options, output, errors, null);

    /// <param name="afterFrame">called after every frame (tests change the world under a running game with it)</param>
    internal static int Run(GameOptions options, TextWriter output, TextWriter errors, Action<GameHost> afterFrame)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        var host = new GameHost(options, logger: new Logger(errors) { Level = LogLevel.Warning });
        host.Notifier = DBusNotifier.FromEnvironment(host.Logger);
        if (!host.Boot()) return Finish(host, options, output, errors);
        bool timesShown = !options.BootTimes;
        double limit = options.Seconds ?? double.MaxValue;
        while (host.GameSeconds < limit - 1e-9 && host.FatalError == null && !host.Scene.QuitRequested)
        {
            host.Frame(GameHost.FixedStep);
            afterFrame?.Invoke(host);
            if (!timesShown && host.BootComplete)
            {
                timesShown = true;
                errors.WriteLine(host.Timeline.Format());
                errors.WriteLine(BootTimeline.JitLine());
            }
        }
        if (!timesShown) errors.WriteLine(host.Timeline.Format());
        // Shutdown keeps the status of the running game for Finish to print.
        host.Shutdown();
        return Finish(host, options, output, errors);
    }

    /// <summary>Boots far enough to read the tables, then prints every row as a JSON line.</summary>
    public static int DumpTables(GameOptions options, TextWriter output = null, TextWriter errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        // A tool reads content only: no data folder, no log file.
        var host = new GameHost(options, logger: new Logger(errors) { Level = LogLevel.Error }) { UseDataFolder = false };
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
        // Checking content must not touch the player's data folder: the store stays in memory.
        var host = new GameHost(options, logger: new Logger(errors) { Level = LogLevel.Error }) { UseDataFolder = false };
        host.Boot();
        int code = ContentCheck.Run(host, output);
        output.Flush();
        host.Shutdown();
        return code;
    }

    private static int Finish(GameHost host, GameOptions options, TextWriter output, TextWriter errors)
    {
        // Once: an error the log already printed on the console is not printed again.
        if (host.FatalError != null && !host.Logger.ShownOnConsole(host.FatalError)) errors.WriteLine("prophide: " + host.FatalError);
        if (host.FatalError == null && host.ProgressUnsaved)
            errors.WriteLine("prophide: the progress of this run could not all be saved (the error is above and in the log)");
        if (options.Status) output.WriteLine(GameStatus.Build(host));
        output.Flush();
        host.Logger.CloseFile();
        return host.FatalError != null || host.ProgressUnsaved ? 2 : 0;
    }
}
