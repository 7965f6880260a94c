namespace PropHide.Engine;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3, None = 4 }

/// <summary>
/// The game's log: levelled lines to the console writer and to a log file, each with its own
/// level, with errors kept for the status report.
/// </summary>
public sealed class Logger
{
    /// <summary>A log file stops growing here: a run that repeats one warning for hours must not fill the disk.</summary>
    public const long MaxFileBytes = 20L * 1024 * 1024;

    private readonly List<string> _errors = new();
    private readonly List<string> _recent = new();
    private readonly List<string> _consoleErrors = new();
    private readonly object _gate = new();
    private TextWriter _file;
    private long _fileBytes;

    /// <summary>Lowest level written to <see cref="Writer"/> (the console).</summary>
    public LogLevel Level = LogLevel.Info;
    public TextWriter Writer;
    /// <summary>Lowest level written to the log file.</summary>
    public LogLevel FileLevel = LogLevel.Info;
    public Func<double> TimeSource;
    public IReadOnlyList<string> Errors { get { lock (_gate) return _errors.ToArray(); } }
    /// <summary>The last lines written, newest last (for tests and the debug overlay).</summary>
    public IReadOnlyList<string> Recent { get { lock (_gate) return _recent.ToArray(); } }

    public Logger(TextWriter writer = null) => Writer = writer;

    /// <summary>Also writes every line at <see cref="FileLevel"/> or above to <paramref name="file"/> (taken over: closed by <see cref="CloseFile"/>).</summary>
    public void AttachFile(TextWriter file)
    {
        lock (_gate) { _file?.Dispose(); _file = file; _fileBytes = 0; }
    }

    public void CloseFile()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); } catch (IOException) { }
            _file = null;
        }
    }

    public void Write(LogLevel level, string message) => Write(level, message, toConsole: true);

    /// <summary>
    /// Writes one line. <paramref name="toConsole"/> false keeps it off the console (the caller
    /// prints it there in its own words) while the file and the error list still get it.
    /// </summary>
    public void Write(LogLevel level, string message, bool toConsole)
    {
        lock (_gate)
        {
            if (level == LogLevel.Error) _errors.Add(FirstLine(message));
            _recent.Add($"{level}: {message}");
            if (_recent.Count > 200) _recent.RemoveAt(0);
            bool console = toConsole && level >= Level && Writer != null;
            bool file = level >= FileLevel && _file != null;
            if (!console && !file) return;
            var t = TimeSource?.Invoke() ?? 0;
            var line = $"[{t,8:F2}] {level.ToString().ToUpperInvariant(),-7} {message}";
            if (console)
            {
                Writer.WriteLine(line);
                Writer.Flush();
                if (level == LogLevel.Error && _consoleErrors.Count < 100) _consoleErrors.Add(message);
            }
            if (file) WriteFile(line);
        }
    }

    private void WriteFile(string line)
    {
        try
        {
            if (_fileBytes > MaxFileBytes) return;
            _fileBytes += line.Length + 1;
            if (_fileBytes > MaxFileBytes) line = $"(the log file reached {MaxFileBytes / (1024 * 1024)} MB; later lines are not kept)";
            _file.WriteLine(line);
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A log that cannot be written must not stop the game; the console still has it.
            _file = null;
        }
    }

    /// <summary>True when this error text has already been printed on the console.</summary>
    public bool ShownOnConsole(string message)
    {
        lock (_gate) return _consoleErrors.Contains(message);
    }

    public bool Contains(string fragment)
    {
        lock (_gate) return _recent.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    private static string FirstLine(string s) { int i = s.IndexOf('\n'); return i < 0 ? s : s[..i]; }
}

/// <summary>Static log entry points; they write to the active scene's logger (or a fallback).</summary>
public static class Log
{
    [ThreadStatic] private static Logger t_fallback;
    public static Logger Current => Scene.Current?.Logger ?? (t_fallback ??= new Logger(Console.Error) { Level = LogLevel.Warning });

    public static void Debug(string m) => Current.Write(LogLevel.Debug, m);
    public static void Info(string m) => Current.Write(LogLevel.Info, m);
    public static void Warning(string m) => Current.Write(LogLevel.Warning, m);
    public static void Error(string m) => Current.Write(LogLevel.Error, m);
}
