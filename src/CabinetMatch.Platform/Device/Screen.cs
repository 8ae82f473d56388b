namespace CabinetMatch.Platform.Device;

/// <summary>Size of the window's drawable area in pixels, set by the backend each frame.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 540;
    public static int height { get; internal set; } = 960;

    /// <summary>Keep the display awake while the game runs: the window resets the X server's screen saver timer every half minute.</summary>
    public static bool NeverSleep { get; set; }

    internal static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
