/*
 * Keeps channels and pending reminders in two in-memory lists and mirrors them to a JSON file. The
 * constructor loads the file once; after that the lists are the truth, and CancelAll, Schedule and
 * a TakeDue that finds something each rewrite the whole file through Save. RegisterChannel changes
 * memory only, so its caller registers channels before scheduling on them. Nothing here runs a
 * timer: NotificationManager polls TakeDue with its own clock and shows what comes back.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using PropHide.Engine;

namespace PropHide.Game.Services;

/// <summary>
/// The game's local-notification service: the registered channels and the scheduled reminders,
/// kept in notifications.json in the data folder (written whole to a temporary file, then moved
/// over the old one, so a crash never leaves half a file). A damaged file is set aside and the
/// schedule starts empty.
/// </summary>
public sealed class NotificationSchedule
{
    public const string FileName = "notifications.json";

    public sealed class Channel
    {
        public string id = "";
        public string name = "";
        public string description = "";
        public int importance;
        public bool badge, lights, vibration, bypassDnd;
        public int lockScreenVisibility;
    }

    public sealed class Scheduled
    {
        public string channel = "";
        public string title = "";
        public string text = "";
        public string smallIcon = "";
        public string largeIcon = "";
        public string intentData = "";
        public DateTimeOffset fireTime;
        public string color = "#FFFFFFFF";
    }

    /// <summary>
    /// The root object of the file. Its property names become the JSON keys, so renaming one makes
    /// Load pass over that list in files already written.
    /// </summary>
    internal sealed class FileShape
    {
        public List<Channel> channels { get; set; } = new();
        public List<Scheduled> scheduled { get; set; } = new();
    }

    /// <summary>
    /// IncludeFields is needed because Channel and Scheduled hold their data in public fields,
    /// which the serializer skips by default. NotificationScheduleJson is asked for type data
    /// first, the reflection resolver after it.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true, WriteIndented = true,
        TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(
            NotificationScheduleJson.Default, new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver()),
    };

    private readonly string _path;
    private readonly List<Channel> _channels = new();
    private readonly List<Scheduled> _scheduled = new();
    private bool _warnedWrite;

    public IReadOnlyList<Channel> Channels => _channels;
    public IReadOnlyList<Scheduled> Pending => _scheduled;

    /// <summary>The file a damaged schedule was moved to, when it was (this run).</summary>
    public string SetAsidePath { get; private set; }

    /// <summary>Opens the schedule kept in <paramref name="dataDir"/> (none: kept in memory only).</summary>
    public NotificationSchedule(string dataDir)
    {
        _path = string.IsNullOrEmpty(dataDir) ? null : Path.Combine(dataDir, FileName);
        Load();
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var shape = JsonSerializer.Deserialize<FileShape>(File.ReadAllText(_path, Encoding.UTF8), Json)
                ?? throw new JsonException("the file holds no schedule");
            // Valid JSON can still carry an explicit null for a list or an entry, despite the
            // initializers. Throwing JsonException sends it down the same path as malformed text,
            // before later lambdas read c.id or s.fireTime.
            if (shape.channels == null || shape.scheduled == null || shape.channels.Contains(null) || shape.scheduled.Contains(null))
                throw new JsonException("a channel or reminder entry is missing");
            _channels.AddRange(shape.channels);
            _scheduled.AddRange(shape.scheduled);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _channels.Clear();
            _scheduled.Clear();
            SetAside(e.Message);
        }
    }

    private void SetAside(string why)
    {
        var aside = _path + ".damaged";
        try
        {
            // Only the latest damaged file is kept: File.Move without overwrite would throw if an
            // earlier one were still there.
            if (File.Exists(aside)) File.Delete(aside);
            File.Move(_path, aside);
            SetAsidePath = aside;
            Log.Warning($"{FileName} could not be read ({why}); it was moved to {Path.GetFileName(aside)} and the reminders start empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} could not be read ({why}) nor set aside ({e.Message}); the reminders start empty.");
        }
    }

    /// <summary>Registers (or updates) a channel by its id; it is written with the next change to the reminders.</summary>
    public void RegisterChannel(Channel channel)
    {
        // FindIndex gives -1 for an unknown id. A known one is replaced in place, so registering
        // again at each start adds no duplicates.
        int i = _channels.FindIndex(c => c.id == channel.id);
        if (i >= 0) _channels[i] = channel;
        else _channels.Add(channel);
    }

    public void CancelAll()
    {
        _scheduled.Clear();
        Save();
    }

    public void Schedule(Scheduled reminder)
    {
        // An unknown channel only earns a warning; the reminder is still added and saved.
        if (!_channels.Exists(c => c.id == reminder.channel))
            Log.Warning($"Reminder '{reminder.title}' is scheduled on the unregistered channel {reminder.channel}.");
        _scheduled.Add(reminder);
        Save();
    }

    /// <summary>Takes the reminders whose time has come out of the schedule, earliest first.</summary>
    public List<Scheduled> TakeDue(DateTimeOffset now)
    {
        // ToList must run before RemoveAll, as the lazy query would otherwise find the due entries
        // already gone. Both use the same test, so what is returned is exactly what is removed;
        // equal times keep their scheduling order.
        var due = _scheduled.Where(s => s.fireTime <= now).OrderBy(s => s.fireTime).ToList();
        if (due.Count == 0) return due;
        _scheduled.RemoveAll(s => s.fireTime <= now);
        Save();
        return due;
    }

    private void Save()
    {
        if (_path == null) return;
        var temp = _path + ".tmp";
        try
        {
            var text = JsonSerializer.Serialize(new FileShape { channels = _channels, scheduled = _scheduled }, Json);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                fs.Write(bytes);
                // Forces the bytes to disk before the move below puts them under the real name.
                // The using block also closes the exclusive handle first.
                fs.Flush(true);
            }
            File.Move(temp, _path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Warns once per instance, but each later change tries the full write again.
            if (_warnedWrite) return;
            _warnedWrite = true;
            Log.Warning($"Reminders could not be written to {FileName}: {e.Message}");
        }
    }

    /// <summary>
    /// Channel order is red, green, blue, alpha: (1, 0.5, 0, 1) gives 255, 128, 0, 255 and so
    /// "#FF8000FF".
    /// </summary>
    public static string ColorText(Color c) => string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}{3:X2}",
        To255(c.r), To255(c.g), To255(c.b), To255(c.a));

    /// <summary>
    /// Clamping first keeps the result within 0 to 255, hence two hex digits.
    /// </summary>
    private static int To255(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
