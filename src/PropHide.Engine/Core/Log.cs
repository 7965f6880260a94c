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

    /// <summary>How many of the last lines <see cref="Recent"/> keeps.</summary>
    public const int RecentLimit = 200;

    private readonly List<string> _errors = new();
    // The last lines as level and parts, kept in a ring and written out only when read: writing
    // a line builds no text of its own.
    private readonly (LogLevel level, string head, string message)[] _recent = new (LogLevel, string, string)[RecentLimit];
    private int _recentNext, _recentCount;
    // Lines written from a span keep their text here instead of as a string of their own: a ring
    // of characters, each such line remembering where its text starts. Text the ring has since
    // written over reads back as a gap.
    private const int SpanTextRoom = 32 * 1024;
    private readonly char[] _spanText = new char[SpanTextRoom];
    private long _spanWritten;
    private readonly (long start, int length)[] _recentSpan = new (long, int)[RecentLimit];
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
    public IReadOnlyList<string> Recent
    {
        get
        {
            lock (_gate)
            {
                var lines = new string[_recentCount];
                for (int i = 0; i < _recentCount; i++)
                {
                    int slot = (_recentNext - _recentCount + i + RecentLimit) % RecentLimit;
                    var (level, head, message) = _recent[slot];
                    lines[i] = $"{level}: {head}{message ?? SpanTextOf(_recentSpan[slot])}";
                }
                return lines;
            }
        }
    }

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

    public void Write(LogLevel level, string message) => Write(level, null, message, toConsole: true);

    /// <summary>
    /// Writes one line. <paramref name="toConsole"/> false keeps it off the console (the caller
    /// prints it there in its own words) while the file and the error list still get it.
    /// </summary>
    public void Write(LogLevel level, string message, bool toConsole) => Write(level, null, message, toConsole);

    /// <summary>Writes one line made of <paramref name="head"/> followed by <paramref name="message"/>, without joining them first.</summary>
    public void Write(LogLevel level, string head, string message, bool toConsole = true)
    {
        message ??= "";
        Write(level, head, message, message, toConsole);
    }

    /// <summary>
    /// Writes one line made of <paramref name="head"/> followed by a message that is only lent for
    /// the call (a buffer its owner fills again): nothing is built for it except for an error.
    /// </summary>
    public void Write(LogLevel level, string head, ReadOnlySpan<char> message) => Write(level, head, message, null, true);

    // One line: a message given as a string is kept as it is for Recent, a lent one is copied
    // into the ring of kept text.
    private void Write(LogLevel level, string head, ReadOnlySpan<char> message, string messageString, bool toConsole)
    {
        head ??= "";
        lock (_gate)
        {
            if (level == LogLevel.Error) _errors.Add(FirstLine(string.Concat(head, message)));
            _recent[_recentNext] = (level, head, messageString);
            if (messageString == null) _recentSpan[_recentNext] = KeepSpanText(message);
            _recentNext = (_recentNext + 1) % RecentLimit;
            if (_recentCount < RecentLimit) _recentCount++;
            bool console = toConsole && level >= Level && Writer != null;
            bool file = level >= FileLevel && _file != null;
            if (!console && !file) return;
            var t = TimeSource?.Invoke() ?? 0;
            if (console)
            {
                WriteLine(Writer, t, level, head, message);
                Writer.Flush();
                if (level == LogLevel.Error && _consoleErrors.Count < 100) _consoleErrors.Add(string.Concat(head, message));
            }
            if (file) WriteFile(t, level, head, message);
        }
    }

    private (long start, int length) KeepSpanText(ReadOnlySpan<char> text)
    {
        if (text.Length > SpanTextRoom) text = text[..SpanTextRoom];
        long start = _spanWritten;
        for (int done = 0; done < text.Length;)
        {
            int at = (int)((start + done) % SpanTextRoom);
            int n = Math.Min(text.Length - done, SpanTextRoom - at);
            text.Slice(done, n).CopyTo(_spanText.AsSpan(at, n));
            done += n;
        }
        _spanWritten += text.Length;
        return (start, text.Length);
    }

    private string SpanTextOf((long start, int length) kept)
    {
        if (_spanWritten - kept.start > SpanTextRoom) return "(text no longer kept)";
        var chars = new char[kept.length];
        for (int i = 0; i < kept.length; i++) chars[i] = _spanText[(int)((kept.start + i) % SpanTextRoom)];
        return new string(chars);
    }

    // The level names as a line shows them: upper case, padded to one width.
    private static readonly string[] LevelNames = { "DEBUG  ", "INFO   ", "WARNING", "ERROR  ", "NONE   " };

    // One line "[    1.25] INFO    message", written piece by piece.
    private static void WriteLine(TextWriter to, double time, LogLevel level, string head, ReadOnlySpan<char> message)
    {
        Span<char> stamp = stackalloc char[32];
        if (!time.TryFormat(stamp, out int n, "F2")) n = 0;
        to.Write('[');
        for (int i = n; i < 8; i++) to.Write(' ');
        to.Write(stamp[..n]);
        to.Write("] ");
        int li = (int)level;
        to.Write(li >= 0 && li < LevelNames.Length ? LevelNames[li] : level.ToString().ToUpperInvariant().PadRight(7));
        to.Write(' ');
        to.Write(head);
        to.WriteLine(message);
    }

    private void WriteFile(double time, LogLevel level, string head, ReadOnlySpan<char> message)
    {
        try
        {
            if (_fileBytes > MaxFileBytes) return;
            int length = 19 + head.Length + message.Length; // "[" 8 "] " 7 " " and the text
            _fileBytes += length + 1;
            if (_fileBytes > MaxFileBytes) _file.WriteLine($"(the log file reached {MaxFileBytes / (1024 * 1024)} MB; later lines are not kept)");
            else WriteLine(_file, time, level, head, message);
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
        foreach (var line in Recent)
            if (line.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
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
    /// <summary>An Info line of two parts, joined only where it is written.</summary>
    public static void Info(string head, string m) => Current.Write(LogLevel.Info, head, m);
    /// <summary>An Info line whose second part is lent for the call (nothing is built for it).</summary>
    public static void Info(string head, ReadOnlySpan<char> m) => Current.Write(LogLevel.Info, head, m);
    public static void Warning(string m) => Current.Write(LogLevel.Warning, m);
    public static void Error(string m) => Current.Write(LogLevel.Error, m);
}
