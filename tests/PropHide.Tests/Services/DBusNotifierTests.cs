/*
 * Runs the desktop notifier against a dbus-daemon process started for the test, and against
 * addresses where no bus answers. FakeServer sits behind the notification service name on a second
 * connection, records each Notify call and replies with an id, so a notice can be followed from
 * Show to the logged reply. Delivery may end after Show has returned, so the tests poll the
 * notifier's counters for a limited time. The connections are locals of the test and close first;
 * Dispose then ends the daemon.
 */
using System.Diagnostics;
using PropHide.Desktop;
using PropHide.Engine;
using Tmds.DBus.Protocol;
using Xunit;
using Xunit.Abstractions;
using PropHide.Game.Core;
using PropHide.Game.Services;

namespace PropHide.Tests.Services;

/// <summary>The desktop notifier against a private session bus with a stand-in notification server.</summary>
public sealed class DBusNotifierTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private Process _bus;

    public DBusNotifierTests(ITestOutputHelper output) => _out = output;

    private sealed class FakeServer : IPathMethodHandler
    {
        public readonly List<(string app, string icon, string summary, string body)> Received = new();
        public string Path => DBusNotifier.ObjectPath;
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != DBusNotifier.Service || request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            // The reader only moves forward, so the fields are read in the order of the Notify
            // signature. The UInt32 is the id of a notification to replace; it is dropped, but
            // skipping the read would make the icon come from the wrong bytes. Actions, hints and
            // the time-out come after the body and are left unread.
            var reader = request.GetBodyReader();
            string app = reader.ReadString();
            reader.ReadUInt32();
            string icon = reader.ReadString();
            string summary = reader.ReadString();
            string body = reader.ReadString();
            lock (Received) Received.Add((app, icon, summary, body));
            // The reply's signature "u" is one UInt32, the new notification's id. The test looks
            // for this same 42 in the notifier's log.
            using var writer = context.CreateReplyWriter("u");
            writer.WriteUInt32(42);
            context.Reply(writer.CreateMessage());
            return ValueTask.CompletedTask;
        }
    }

    /// <summary>A session bus of the test's own; null when dbus-daemon is not installed.</summary>
    private string StartBus()
    {
        if (!File.Exists("/usr/bin/dbus-daemon")) return null;
        var psi = new ProcessStartInfo("/usr/bin/dbus-daemon") { UseShellExecute = false, RedirectStandardOutput = true };
        // Without --nofork the daemon could detach, and _bus would no longer be the process to
        // kill. --print-address=1 writes the bus address to standard output, where the ReadLine
        // below waits for it.
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1" }) psi.ArgumentList.Add(a);
        _bus = Process.Start(psi)!;
        return _bus.StandardOutput.ReadLine();
    }

    [Fact]
    public async Task A_reminder_reaches_the_session_bus_notification_server()
    {
        var address = StartBus();
        if (address == null) { _out.WriteLine("dbus-daemon is not installed; .ci/install-deps.sh installs it"); return; }
        using var server = new DBusConnection(address);
        await server.ConnectAsync();
        // The handler is added before the name is requested, so a call sent to the name finds it
        // in place.
        var fake = new FakeServer();
        server.AddMethodHandler(fake);
        await server.RequestNameAsync(DBusNotifier.Service, RequestNameOptions.Default);

        var log = new Logger(null);
        using var notifier = new DBusNotifier(address, log);
        Assert.True(notifier.IsAvailable);
        notifier.Show(new DesktopNotice("Channel_1", "The seeker is counting!", "Hide!", "", "comeback_tomorrow"));
        // At most 100 waits of 20 ms, about 2 s; if nothing is delivered by then, the assertion
        // below fails.
        for (int i = 0; i < 100 && notifier.Delivered == 0; i++) await Task.Delay(20);

        Assert.Equal(1, notifier.Delivered);
        Assert.Equal((GameSettings.ProductName, "", "The seeker is counting!", "Hide!"), Assert.Single(fake.Received));
        Assert.True(log.Contains("notification 42"));
    }

    [Fact]
    public async Task Without_a_session_bus_nothing_is_sent_and_an_unreachable_bus_is_given_up_with_one_warning()
    {
        using var none = new DBusNotifier(null, new Logger(null));
        Assert.False(none.IsAvailable);
        Assert.Contains("no session bus", none.UnavailableReason);

        var log = new Logger(null);
        // A new GUID gives a socket path that does not exist, so connecting fails.
        var missing = "unix:path=" + Path.Combine(Path.GetTempPath(), "prophide-no-bus-" + Guid.NewGuid().ToString("N"));
        using var notifier = new DBusNotifier(missing, log);
        notifier.Show(new DesktopNotice("Channel_1", "a", "b", "", "x"));
        notifier.Show(new DesktopNotice("Channel_1", "a", "b", "", "y"));
        // Waits until nothing is in flight and the notifier has given up. Two notices were sent,
        // yet Assert.Single allows one warning for both.
        for (int i = 0; i < 100 && (notifier.InFlight > 0 || notifier.IsAvailable); i++) await Task.Delay(20);
        Assert.False(notifier.IsAvailable);
        Assert.Single(log.Recent, l => l.StartsWith("Warning: A reminder could not be shown", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // _bus stays null in a test that starts no daemon.
        if (_bus == null) return;
        try { _bus.Kill(); _bus.WaitForExit(2000); } catch (InvalidOperationException) { }
        _bus.Dispose();
    }
}
