/*
 * Opens a private connection to the X server, asks for raw button events on the root window, and
 * turns those of button 1 into a list of +1 and -1 edges. TryOpen does the whole setup and yields
 * null when a step of it is unavailable, so an instance holds an open display and the extension's
 * opcode. Drain is then called repeatedly and empties Xlib's queue without waiting, reusing one
 * unmanaged event buffer. Dispose closes the connection and frees that buffer, after which Drain
 * does nothing.
 */
using System.Runtime.InteropServices;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// Counts presses and releases of the primary mouse button as the X server sends them (XInput 2 raw events on a
/// connection of our own). raylib only compares the button's state between frames, so a click whose press and
/// release both arrive between two frames (a touchpad tap) never shows there; these counts reveal it.
/// Unavailable (and harmless) without X11 or XInput 2.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    /// <summary>
    /// Selecting master devices only gives one event per click; selecting all devices would report
    /// the physical device's event as well.
    /// </summary>
    private const int XIAllMasterDevices = 1;
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    private nint _display;
    /// <summary>
    /// The server assigns this number at run time; Drain needs it to tell XInput events from other
    /// extensions' generic events.
    /// </summary>
    private readonly int _opcode;
    /// <summary>
    /// XNextEvent writes a whole XEvent, 192 bytes on 64-bit Linux, so the buffer must not shrink
    /// below that. Unmanaged memory keeps its address without pinning.
    /// </summary>
    private readonly byte* _event = (byte*)NativeMemory.AllocZeroed(256);

    private X11RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Opens the reader, or null when the display has no XInput 2.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            // A null name makes Xlib take the display from the DISPLAY variable checked above.
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                XCloseDisplay(display);
                return null;
            }
            int major = 2, minor = 2;
            // The version must be announced before events are selected; zero is Xlib's Success.
            if (XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[4];
            // One bit per event type: 15 sets bit 7 of byte 1, and 16 sets bit 0 of byte 2.
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads the events since the last call: presses and releases of button 1, in order, as +1 and -1.</summary>
    public void Drain(List<int> edges)
    {
        if (_display == 0) return;
        // XNextEvent blocks on an empty queue, so XPending is asked before each read.
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            var cookie = (XGenericEventCookie*)_event;
            if (cookie->type != GenericEvent || cookie->extension != _opcode) continue;
            // Zero means no data was fetched, so there is nothing to free and the try block is not
            // entered.
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                // Xlib owns this data until XFreeEventData, which the finally block reaches even
                // through the continue below.
                var raw = (XIRawEvent*)cookie->data;
                if (raw->detail != 1) continue;
                if (cookie->evtype == XI_RawButtonPress) edges.Add(1);
                else if (cookie->evtype == XI_RawButtonRelease) edges.Add(-1);
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
        // Drain tests for zero, so it returns before touching the freed buffer.
        _display = 0;
        NativeMemory.Free(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    /// <summary>
    /// Field order and widths must match Xlib's; nuint stands for C's unsigned long, which is
    /// pointer-sized on Linux.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    /// <summary>
    /// Declares only the leading fields of the native struct, so use it through Xlib's pointer and
    /// not for its size.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
