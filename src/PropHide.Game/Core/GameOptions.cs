/*
 * Turns the command line into one options object that GameHost and the runner read. Parse walks
 * the arguments once, filling fields and checking each value as it is met; Folder and Int do the
 * checks that several options share. A bad value is thrown as an exception inside the loop and
 * caught there, so the caller gets a one-line error text instead of an exception. Checks that need
 * loaded content, such as the highest stage number, are left to GameHost.Boot. Nullable fields and
 * null strings mean the option was not given, and the reader then picks the default.
 */
using System.Globalization;
using PropHide.Game.Bot;
using PropHide.Game.UI;

namespace PropHide.Game.Core;

/// <summary>The executable's options (see the README); parsed once at start.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// Null makes GameHost.Boot use DefaultDataDir; ContentDir works the same way with
    /// GameHost.DefaultContentDir.
    /// </summary>
    public string DataDir;
    public string ContentDir;
    public int Seed = 1;
    /// <summary>
    /// Tells an explicit --seed 1 from the default, which has the same value.
    /// </summary>
    public bool SeedGiven;
    public bool Headless;
    /// <summary>
    /// In game time, not real time; null when no limit was given, which differs from 0.
    /// </summary>
    public double? Seconds;
    public bool Status;
    /// <summary>
    /// Null leaves the normal stage order. Parse checks only the lower bound of 1; the upper one is
    /// the catalogue's size, which GameHost.Boot compares once the content has loaded.
    /// </summary>
    public int? Stage;
    public string Autostart;
    public bool Bot;
    public string Screenshot;
    public bool DumpTables;
    public bool CheckContent;
    /// <summary>--simulate: the balance simulator; --stages picks the stages, --seeds the seeds per stage and role.</summary>
    public bool Simulate;
    /// <summary>
    /// Kept as the text typed, after ParseStages has accepted it; null when --stages was not given.
    /// </summary>
    public string SimulateStages;
    public int SimulateSeeds = 50;
    /// <summary>--threads: worker threads of the simulator; 0 means one fewer than the machine's cores.</summary>
    public int SimulateThreads;
    /// <summary>Downloaded banners and their list (default $XDG_CACHE_HOME/prophide, else ~/.cache/prophide).</summary>
    public string CacheDir;
    /// <summary>--show NAME: the screen or popup opened over the start screen once boot completes.</summary>
    public string Show;
    /// <summary>--verbose: Info lines go to standard error too (the log file always has them).</summary>
    public bool Verbose;
    /// <summary>--boot-times: print when each step of the boot ended, on standard error.</summary>
    public bool BootTimes;
    /// <summary>--window WxH: the window's starting size (the headless view's size too).</summary>
    public int? WindowWidth, WindowHeight;
    /// <summary>--from-notification NAME: the run starts as if the reminder of that name was tapped.</summary>
    public string FromNotification;
    /// <summary>Progress reaches the disk from a writer thread, so a frame never waits on it (on for the executable; tests save in the frame).</summary>
    public bool BackgroundSaves;

    /// <summary>
    /// On success error is null. On failure, or for help, it returns at once with the options read
    /// so far, so the caller must look at error before using the result. An option given twice
    /// keeps its last value.
    /// </summary>
    public static GameOptions Parse(string[] args, out string error)
    {
        var o = new GameOptions { BackgroundSaves = true };
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the argument after the option and moves the loop's own index past it, so the
            // loop does not read it again as an option. The value is not inspected, which lets
            // --seed -5 through. After the call args[i] is the value, and the error messages below
            // rely on that.
            string Next()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            // Inside the loop, so that the handlers can name the option and the value being read.
            try
            {
                switch (a)
                {
                    case "--data-dir": o.DataDir = Folder(a, Next()); break;
                    case "--cache-dir": o.CacheDir = Folder(a, Next()); break;
                    case "--content": o.ContentDir = Folder(a, Next()); break;
                    // The flag is set only after the number has parsed.
                    case "--seed": o.Seed = Int(Next()); o.SeedGiven = true; break;
                    case "--headless": o.Headless = true; break;
                    case "--seconds":
                        // Reads a decimal point whatever the machine's locale, and exponents too:
                        // 1.5 and 1e3 are both accepted.
                        o.Seconds = double.Parse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture);
                        // double.Parse reads "NaN", "Infinity" and 1e400 (as infinity): none is a time limit.
                        if (!double.IsFinite(o.Seconds.Value)) throw new ArgumentException($"--seconds: '{args[i]}' is not a finite number of seconds");
                        // Zero is allowed; only values below it are refused.
                        if (o.Seconds < 0) throw new ArgumentException("--seconds must not be negative");
                        break;
                    case "--status": o.Status = true; break;
                    case "--stage":
                        o.Stage = Int(Next());
                        if (o.Stage < 1) throw new ArgumentException("--stage must be 1 or more");
                        break;
                    case "--autostart":
                        o.Autostart = Next();
                        // The match is exact and case-sensitive, so Hide is refused.
                        if (o.Autostart is not ("hide" or "seek")) throw new ArgumentException("--autostart takes hide or seek");
                        break;
                    case "--bot": o.Bot = true; break;
                    case "--screenshot": o.Screenshot = Next(); break;
                    case "--dump-tables": o.DumpTables = true; break;
                    case "--check-content": o.CheckContent = true; break;
                    case "--simulate": o.Simulate = true; break;
                    case "--stages":
                        o.SimulateStages = Next();
                        // The parsed list is dropped here; a null result is the sign of text that
                        // cannot be read as stages.
                        if (BalanceSimulator.ParseStages(o.SimulateStages) == null) throw new ArgumentException("--stages takes stage numbers such as 1-24 or 1,5,9");
                        break;
                    case "--seeds":
                        o.SimulateSeeds = Int(Next());
                        if (o.SimulateSeeds < 1 || o.SimulateSeeds > 100000) throw new ArgumentException("--seeds must be 1 to 100000");
                        break;
                    case "--threads":
                        o.SimulateThreads = Int(Next());
                        // 0 is refused although it is the field's default, where it means that the
                        // count follows the machine's cores.
                        if (o.SimulateThreads < 1 || o.SimulateThreads > 1024) throw new ArgumentException("--threads must be 1 to 1024");
                        break;
                    case "--verbose": o.Verbose = true; break;
                    case "--boot-times": o.BootTimes = true; break;
                    case "--show":
                        o.Show = Next();
                        // Checked here so that a mistyped name stops the run before anything
                        // boots, with the known names listed.
                        if (!UIShowTargets.IsKnown(o.Show))
                            throw new ArgumentException($"--show takes one of {string.Join(", ", UIShowTargets.Names)} (not '{o.Show}')");
                        break;
                    case "--window":
                    {
                        var v = Next();
                        // Either case of the letter separates the sizes. 960x540 gives two parts;
                        // 960 gives one and 960x540x2 gives three, and both are refused.
                        var parts = v.Split('x', 'X');
                        if (parts.Length != 2) throw new ArgumentException($"--window takes WIDTHxHEIGHT, e.g. 960x540 (not '{v}')");
                        // A part that is not a number, as in 960xabc, ends in the FormatException
                        // handler, which quotes the whole value because args[i] is still 960xabc.
                        int ww = int.Parse(parts[0], CultureInfo.InvariantCulture), wh = int.Parse(parts[1], CultureInfo.InvariantCulture);
                        // Both limits are included and apply to each side. The fields are set only
                        // after this check, so width and height are either both given or both
                        // null.
                        if (ww < 120 || wh < 120 || ww > 8192 || wh > 8192) throw new ArgumentException("--window sizes are 120 to 8192 pixels");
                        o.WindowWidth = ww;
                        o.WindowHeight = wh;
                        break;
                    }
                    case "--from-notification":
                        o.FromNotification = Next();
                        if (string.IsNullOrWhiteSpace(o.FromNotification)) throw new ArgumentException("--from-notification needs a reminder name");
                        break;
                    // The word help in error is a marker, not a message: the caller has to tell it
                    // from a real error. Arguments after it are not read.
                    case "-h": case "--help": error = "help"; return o;
                    default: throw new ArgumentException($"unknown option '{a}'");
                }
            }
            catch (FormatException) { error = $"{a}: '{args[i]}' is not a number"; return o; }
            catch (OverflowException) { error = $"{a}: '{args[i]}' is out of range ({int.MinValue} to {int.MaxValue})"; return o; }
            catch (ArgumentException e) { error = e.Message; return o; }
        }
        return o;
    }

    /// <summary>
    /// Returns the text unchanged, neither trimmed nor made absolute; GameHost.Boot resolves the
    /// data and content folders. Refusing blank text here gives a message that names the option.
    /// </summary>
    static string Folder(string option, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new ArgumentException($"{option} needs a folder, not an empty text");
        if (value.IndexOf('\0') >= 0) throw new ArgumentException($"{option}: the folder name holds a NUL character");
        return value;
    }

    /// <summary>
    /// Allows a leading sign but no spaces, separators or decimals: -5 is read, while 1,000 and 2.0
    /// raise FormatException. 3000000000 does not fit an int and raises OverflowException. Parse
    /// turns both into its error text.
    /// </summary>
    static int Int(string text) => int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>
    /// A verbatim string, so its line breaks and spacing are printed as they stand here. It is
    /// written by hand: an option or default changed in the code above has to be changed here too.
    /// </summary>
    public const string Usage = @"Usage: prophide [options]
  --data-dir DIR      saved data, caches and logs (default $XDG_DATA_HOME/prophide)
  --cache-dir DIR     downloaded banners (default $XDG_CACHE_HOME/prophide)
  --content DIR       content root (default: content/ beside the program)
  --seed N            reproducible random draws
  --headless          no window; fixed 1/60 s steps as fast as possible
  --seconds N         stop after N seconds of game time
  --status            print one JSON status line at exit
  --stage N           every stage change goes to stage N
  --autostart hide|seek  start each stage in that role
  --bot               let the autoplayer play
  --screenshot FILE   save a PNG of the last frame (window only)
  --dump-tables       print every parsed table row as JSON lines and exit
  --check-content     validate all content and exit
  --simulate          balance simulator: play stages in both roles over many seeds and
                      write balance.csv and balance.png into the data folder
  --stages A-B        with --simulate: the stages to play (default 1-24)
  --seeds N           with --simulate: seeds per stage and role (default 50)
  --threads N         with --simulate: worker threads (default one fewer than the cores)
  --verbose           also print Info log lines to standard error
                      (every run logs to prophide.log in the data folder)
  --boot-times        print when each step of the boot ended (ms since the program started)
  --show NAME         once booted, open a screen over the start screen: inventory, keybox,
                      roulette, reward, seekerplay, seekeroffer, settings, debug, consent,
                      consent-settings, consent-partners, consent-confirm or consent-fixit
  --window WxH        the window's size in pixels (default 540x960; resizable while it runs)
  --from-notification NAME  start as if opened from the reminder named NAME";

    /// <summary>
    /// Only builds the path; GameHost creates the folder when it tests that it can write there. An
    /// empty XDG_DATA_HOME counts as unset, and the result is then .local/share/prophide under the
    /// user's home folder. With the variable set to /data it is /data/prophide.
    /// </summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg)) xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "prophide");
    }
}
