using Xunit;

namespace CabinetMatch.Tests.Rendering;

/// <summary>A fact that needs a display: skipped, with the reason, when neither DISPLAY is set nor xvfb-run is installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XvfbRun is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: DISPLAY is not set and xvfb-run is not on PATH (install xvfb and xauth).";
    }

    /// <summary>Full path of xvfb-run, or null when it is not on PATH.</summary>
    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    private static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
