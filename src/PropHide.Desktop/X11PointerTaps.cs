using System.Runtime.InteropServices;

namespace PropHide.Desktop;

/// <summary>
/// Left-button presses and releases as events, read from the X server's raw input stream on a
/// connection of our own. The window library only keeps the button's state at each frame, so a
/// press and release that both land between two frames (a touchpad tap, a synthetic click) look
/// like nothing happened; the raw stream still has both. On anything but X11 (or without the
/// input extension) it reports nothing and the held state alone is used.
/// </summary>
internal sealed class X11PointerTaps : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    private IntPtr _display;
    private int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(256); // an XEvent is 192 bytes

    public bool Available => _display != IntPtr.Zero;

    public static X11PointerTaps TryOpen()
    {
        var taps = new X11PointerTaps();
        try { taps.Open(); }
        catch (DllNotFoundException) { taps.Close(); }
        catch (EntryPointNotFoundException) { taps.Close(); }
        return taps;
    }

    private void Open()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero) return;
        if (!XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _)) { Close(); return; }
        int major = 2, minor = 2;
        if (XIQueryVersion(_display, ref major, ref minor) != 0) { Close(); return; }
        var bits = new byte[4];
        bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
        var handle = GCHandle.Alloc(bits, GCHandleType.Pinned);
        try
        {
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = bits.Length, mask = handle.AddrOfPinnedObject() };
            XISelectEvents(_display, XDefaultRootWindow(_display), ref mask, 1);
            XFlush(_display);
        }
        finally { handle.Free(); }
    }

    /// <summary>Counts the left-button presses and releases that arrived since the last call.</summary>
    public (int presses, int releases) Drain()
    {
        int presses = 0, releases = 0;
        if (_display == IntPtr.Zero) return (0, 0);
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent) continue;
            // XGenericEventCookie: type, serial, send_event, display, extension (32), evtype (36), cookie, data
            if (Marshal.ReadInt32(_event, 32) != _opcode) continue;
            if (!XGetEventData(_display, _event)) continue;
            try
            {
                int evtype = Marshal.ReadInt32(_event, 36);
                var data = Marshal.ReadIntPtr(_event, 48);
                // XIRawEvent: ... time (40), deviceid (48), sourceid (52), detail (56)
                int detail = data == IntPtr.Zero ? 0 : Marshal.ReadInt32(data, 56);
                if (detail != LeftButton) continue;
                if (evtype == XI_RawButtonPress) presses++;
                else if (evtype == XI_RawButtonRelease) releases++;
            }
            finally { XFreeEventData(_display, _event); }
        }
        return (presses, releases);
    }

    private void Close()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    public void Dispose()
    {
        Close();
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport("libX11.so.6")] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, ulong window, ref XIEventMask masks, int count);
}
