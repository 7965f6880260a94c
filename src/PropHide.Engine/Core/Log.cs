namespace PropHide.Engine;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3, None = 4 }

/// <summary>The game's log: levelled lines to a writer, with errors kept for the status report.</summary>
public sealed class Logger
{
    private readonly List<string> _errors = new();
    private readonly List<string> _recent = new();
    private readonly object _gate = new();

    public LogLevel Level = LogLevel.Info;
    public TextWriter Writer;
    public Func<double> TimeSource;
    public IReadOnlyList<string> Errors { get { lock (_gate) return _errors.ToArray(); } }
    /// <summary>The last lines written, newest last (for tests and the debug overlay).</summary>
    public IReadOnlyList<string> Recent { get { lock (_gate) return _recent.ToArray(); } }

    public Logger(TextWriter writer = null) => Writer = writer;

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (level == LogLevel.Error) _errors.Add(FirstLine(message));
            _recent.Add($"{level}: {message}");
            if (_recent.Count > 200) _recent.RemoveAt(0);
            if (level < Level || Writer == null) return;
            var t = TimeSource?.Invoke() ?? 0;
            Writer.WriteLine($"[{t,8:F2}] {level.ToString().ToUpperInvariant(),-7} {message}");
            Writer.Flush();
        }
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
