using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// Keeps the X server's screen saver and display power saving away while the game asks for it: the screen saver
/// extension is asked to hold the saver off, and the server's idle timer is reset well within its timeout (what a
/// key press would do) for servers without the extension. Nothing happens without X11.
/// </summary>
internal sealed class X11ScreenSaver : IDisposable
{
    /// <summary>Longest wait between two resets; a server with a shorter screen saver timeout gets half its timeout.</summary>
    private const double MaxIntervalSeconds = 30;
    private const string X11 = "libX11.so.6";

    private nint _display;
    private readonly Stopwatch _since = Stopwatch.StartNew();
    private bool _first = true;
    private double _interval = MaxIntervalSeconds;
    private bool _suspended;

    private X11ScreenSaver(nint display) => _display = display;

    /// <summary>Opens a connection of our own to the display, or null without X11.</summary>
    public static X11ScreenSaver? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            return display == 0 ? null : new X11ScreenSaver(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Called every frame: resets the idle timer every half minute while <paramref name="keepAwake"/>.</summary>
    public void Tick(bool keepAwake)
    {
        if (_display == 0) return;
        if (keepAwake != _suspended) Suspend(keepAwake);
        if (!keepAwake || (!_first && _since.Elapsed.TotalSeconds < _interval)) return;
        _first = false;
        _since.Restart();
        XResetScreenSaver(_display);
        XFlush(_display);
        // The timeout can change while the game runs (the desktop's settings), so it is read at every reset.
        XGetScreenSaver(_display, out var timeout, out _, out _, out _);
        _interval = timeout > 0 ? Math.Clamp(timeout / 2.0, 1.0, MaxIntervalSeconds) : MaxIntervalSeconds;
    }

    // The screen saver extension can hold the saver off for as long as we ask; the resets cover servers without it.
    private void Suspend(bool on)
    {
        _suspended = on;
        try
        {
            XScreenSaverSuspend(_display, on ? 1 : 0);
            XFlush(_display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    public void Dispose()
    {
        if (_display != 0 && _suspended) Suspend(false);
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
    }

    [DllImport("libXss.so.1")] private static extern void XScreenSaverSuspend(nint display, int suspend);
    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern int XResetScreenSaver(nint display);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XGetScreenSaver(nint display, out int timeout, out int interval, out int preferBlanking, out int allowExposures);
}
