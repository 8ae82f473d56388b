namespace CabinetMatch.Platform.Hosting;

/// <summary>How the host runs: window or headless, how long, what it records.</summary>
public sealed class HostOptions
{
    /// <summary>Run without a window.</summary>
    public bool Headless { get; set; }
    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; set; }
    /// <summary>Save the last frame here as PNG.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Write frame figures here as JSON.</summary>
    public string? StatsPath { get; set; }
    /// <summary>Play silently: the sound device is not opened.</summary>
    public bool NoAudio { get; set; }
    /// <summary>Most frames a second the window draws; 0 draws as fast as it can (vsync off).</summary>
    public int MaxFps { get; set; } = 60;
    /// <summary>
    /// Samples per pixel of the 3D scene (4 or 2); 0 draws it single-sampled through the edge-smoothing pass; -1
    /// chooses: 4 on a graphics card, 0 on a software GL, where multisampling costs half a frame more.
    /// </summary>
    public int Multisample { get; set; } = -1;
    /// <summary>Window width in pixels.</summary>
    public int WindowWidth { get; set; } = 540;
    /// <summary>Window height in pixels.</summary>
    public int WindowHeight { get; set; } = 960;
    /// <summary>Window title.</summary>
    public string Title { get; set; } = "Cabinet Match";
    /// <summary>Picture of the window's icon (drawn at the sizes desktops ask for); none keeps the system's.</summary>
    public Overlay.VectorPicture? Icon { get; set; }
}
