namespace CabinetMatch.Platform.Hosting;

/// <summary>How the host runs: window or headless, how long, what it records.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    public int? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public string? StatsPath { get; set; }
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public string Title { get; set; } = "Cabinet Match";
}
