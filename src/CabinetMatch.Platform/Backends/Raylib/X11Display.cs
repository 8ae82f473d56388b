using System.Runtime.InteropServices;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// Asks the X server before raylib does: raylib goes on into its GL set-up after the window system refused it,
/// and dies there, so a missing display must be found first and told in words.
/// </summary>
internal static class X11Display
{
    private const string X11 = "libX11.so.6";

    /// <summary>Why no window can be opened here, or null when the display answers (or this is not an X11 system).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display: DISPLAY is not set";
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return $"the display {name} does not answer";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without Xlib the window system's own check is all there is.
            return null;
        }
    }

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
}
