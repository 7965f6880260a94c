using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Desktop;

/// <summary>The game's own entry into the window: boots a GameHost with the desktop's services.</summary>
public static partial class DesktopRunner
{
    public const string FixedStepVariable = "PROPHIDE_FIXED_STEP";

    /// <summary>
    /// PROPHIDE_FIXED_STEP=1: every frame one fixed step of game time, for screenshots to compare.
    /// Any other value but 0 is named on <paramref name="errors"/>, so a mistyped one is not taken
    /// for a fixed step while the frames follow the clock.
    /// </summary>
    internal static double? FixedStepFrom(string value, TextWriter errors)
    {
        if (value == "1") return GameHost.FixedStep;
        if (!string.IsNullOrEmpty(value) && value != "0")
            errors.WriteLine($"prophide: {FixedStepVariable} is '{value}', not 1 or 0: frames follow the clock");
        return null;
    }

    /// <summary>The game in a window: boots a <see cref="GameHost"/> with the desktop's services and runs it.</summary>
    public static int Run(GameOptions options)
    {
        var opts = new DesktopOptions
        {
            Seconds = options.Seconds,
            ScreenshotPath = options.Screenshot,
            ContentRoot = Path.GetFullPath(options.ContentDir ?? GameHost.DefaultContentDir()),
            FixedStep = FixedStepFrom(Environment.GetEnvironmentVariable(FixedStepVariable), Console.Error),
        };
        if (options.WindowWidth is int ww && options.WindowHeight is int wh)
        {
            opts.Width = ww;
            opts.Height = wh;
        }
        GameHost host = null;
        opts.ErrorMessage = _ => host?.FatalError;
        opts.WarningMessage = _ => host?.SaveProblem;
        bool timesShown = !options.BootTimes;
        opts.AfterFrame = _ =>
        {
            // The first call follows the first frame on screen.
            host.Timeline.MarkOnce("first frame");
            if (timesShown || !host.BootComplete) return;
            timesShown = true;
            Console.Error.WriteLine(host.Timeline.Format());
        };
        int status = Run(opts, services =>
        {
            host = new GameHost(options, services.Platform, services.Audio, new Logger(Console.Error) { Level = LogLevel.Warning });
            host.Timeline.Mark("window open");
            host.Notifier = DBusNotifier.FromEnvironment(host.Logger);
            if (!host.Boot()) throw new BootFailed(host.FatalError);
            return host.Scene;
        }, (dt, render) => host.Frame(dt, render), () => host.Shutdown());
        if (host?.FatalError != null && status == 0)
        {
            if (!host.Logger.ShownOnConsole(host.FatalError)) Console.Error.WriteLine("prophide: " + host.FatalError);
            status = 2;
        }
        else if (host != null && status == 0 && host.ProgressUnsaved)
        {
            Console.Error.WriteLine("prophide: the progress of this run could not all be saved (the error is above and in the log)");
            status = 2;
        }
        host?.Logger.CloseFile();
        if (options.Status && host != null) Console.WriteLine(GameStatus.Build(host));
        return status;
    }
}
