using PropHide.Engine;
using Tmds.DBus.Protocol;
using PropHide.Game.Core;
using PropHide.Game.Services;

namespace PropHide.Desktop;

/// <summary>
/// Shows reminders as desktop notifications through the session bus's notification server
/// (org.freedesktop.Notifications). Without a session bus it is unavailable and shows nothing.
/// Calls go out on a worker and never hold up a frame; a failure is logged once.
/// </summary>
internal sealed class DBusNotifier : IDesktopNotifier, IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = GameSettings.ProductName;
    /// <summary>How long a call may take before it is given up on.</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly string _address;
    private readonly Logger _log;
    private readonly object _gate = new();
    private DBusConnection _connection;
    private Task _connecting;
    private bool _failed, _warned;
    private int _inFlight;

    public bool IsAvailable => _address != null && !_failed;
    public string UnavailableReason => _address == null ? "there is no session bus (DBUS_SESSION_BUS_ADDRESS is not set)" : _failed ? "the session bus could not be reached" : null;

    /// <summary>Notifications shown (answered by the server) so far.</summary>
    public int Delivered { get; private set; }
    public int InFlight => Volatile.Read(ref _inFlight);

    public DBusNotifier(string sessionBusAddress, Logger log)
    {
        _address = string.IsNullOrWhiteSpace(sessionBusAddress) ? null : sessionBusAddress;
        _log = log;
    }

    /// <summary>The notifier of this desktop session, from DBUS_SESSION_BUS_ADDRESS.</summary>
    public static DBusNotifier FromEnvironment(Logger log) => new(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"), log);

    public void Show(DesktopNotice notice)
    {
        if (!IsAvailable) return;
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            try
            {
                var connection = await Connection().ConfigureAwait(false);
                var call = Notify(connection, notice);
                var done = await Task.WhenAny(call, Task.Delay(CallTimeout)).ConfigureAwait(false);
                if (done != call) throw new TimeoutException($"the notification server did not answer within {CallTimeout.TotalSeconds:0} s");
                uint id = await call.ConfigureAwait(false);
                lock (_gate) Delivered++;
                _log?.Write(LogLevel.Info, $"Reminder '{notice.IntentData}' shown on the desktop (notification {id}).");
            }
            catch (Exception e)
            {
                Fail(e);
            }
            finally { Interlocked.Decrement(ref _inFlight); }
        });
    }

    private Task<DBusConnection> Connection()
    {
        lock (_gate)
        {
            if (_connection == null)
            {
                _connection = new DBusConnection(_address);
                _connecting = _connection.ConnectAsync().AsTask();
            }
            var c = _connection;
            return _connecting.ContinueWith(t => { t.GetAwaiter().GetResult(); return c; }, TaskScheduler.Default);
        }
    }

    /// <summary>Notify(app_name, replaces_id, app_icon, summary, body, actions, hints, expire_timeout) → id.</summary>
    private static Task<uint> Notify(DBusConnection connection, DesktopNotice n)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(AppName);
        writer.WriteUInt32(0);
        writer.WriteString(n.Icon ?? "");
        writer.WriteString(n.Title ?? "");
        writer.WriteString(n.Text ?? "");
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(1);
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return connection.CallMethodAsync(writer.CreateMessage(), (m, _) => m.GetBodyReader().ReadUInt32(), null);
    }

    private void Fail(Exception e)
    {
        bool first;
        lock (_gate)
        {
            // A bus that cannot be reached stays unreachable for the run; a server that refused one
            // notice may take the next.
            if (e is DBusConnectFailedException or DBusConnectionClosedException) _failed = true;
            first = !_warned;
            _warned = true;
        }
        if (first) _log?.Write(LogLevel.Warning, $"A reminder could not be shown on the desktop: {e.GetType().Name}: {e.Message}");
    }

    public void Dispose()
    {
        lock (_gate) _connection?.Dispose();
    }
}
