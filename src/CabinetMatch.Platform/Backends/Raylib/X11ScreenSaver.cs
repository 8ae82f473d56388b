using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// Keeps the X server's screen saver and display power saving away while the game asks for it, by resetting
/// the server's idle timer now and then (what a key press would do). Nothing happens without X11.
/// </summary>
internal sealed class X11ScreenSaver : IDisposable
{
    /// <summary>Screen savers start after a minute at the least; resetting twice as often is enough.</summary>
    private const double IntervalSeconds = 30;
    private const string X11 = "libX11.so.6";

    private nint _display;
    private readonly Stopwatch _since = Stopwatch.StartNew();
    private bool _first = true;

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
        if (_display == 0 || !keepAwake || (!_first && _since.Elapsed.TotalSeconds < IntervalSeconds)) return;
        _first = false;
        _since.Restart();
        XResetScreenSaver(_display);
        XFlush(_display);
    }

    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
    }

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern int XResetScreenSaver(nint display);
    [DllImport(X11)] private static extern int XFlush(nint display);
}
