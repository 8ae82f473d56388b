/*
 * Starts the real game as a separate process with an empty or unreachable DISPLAY and checks its
 * exit code and the sentences it writes to stderr.
 */
using CabinetMatch.Tests.Storage;
using Xunit;

namespace CabinetMatch.Tests.Rendering;

/// <summary>A desktop without a reachable display gets a sentence and an exit code, not a crash.</summary>
public sealed class NoDisplayTests
{
    [Theory]
    [InlineData("", "no display: DISPLAY is not set")]
    [InlineData(":917", "the display :917 does not answer")]
    public void Without_a_display_the_game_says_so_and_exits_3(string display, string reason)
    {
        // On other systems the case returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        var start = TestProcess.Game(["--frames", "5", "--no-audio", "--data-dir", dir.Path], window: false);
        start.Environment["DISPLAY"] = display;
        // Otherwise a Wayland session on the test machine could still offer a display.
        start.Environment.Remove("WAYLAND_DISPLAY");
        var (exitCode, _, stderr) = TestProcess.Run(start, TimeSpan.FromMinutes(1), "The game hung without a display.");
        Assert.Equal(3, exitCode);
        Assert.Contains("cannot open a window: " + reason, stderr);
        Assert.Contains("--headless", stderr);
    }
}
