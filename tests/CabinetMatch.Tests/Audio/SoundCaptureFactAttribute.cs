using CabinetMatch.Tests.Rendering;
using Xunit;

namespace CabinetMatch.Tests.Audio;

/// <summary>
/// A fact that records the game's real sound output: skipped, with the reason, when no display can be had
/// or a private PulseAudio server cannot start here (tried once per test run).
/// </summary>
public sealed class SoundCaptureFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Problem = new(Probe);

    public SoundCaptureFactAttribute()
    {
        if (WindowFactAttribute.XvfbRun is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: DISPLAY is not set and xvfb-run is not on PATH (install xvfb and xauth).";
        else if (Problem.Value is { } problem)
            Skip = "No private sound server: " + problem;
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "the capture runs on Linux only";
        using var capture = PulseCapture.TryStart(out var reason);
        return capture is null ? reason : null;
    }
}
