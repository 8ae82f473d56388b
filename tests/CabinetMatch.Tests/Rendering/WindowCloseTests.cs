using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace CabinetMatch.Tests.Rendering;

/// <summary>Closing the window with the window manager's close button ends the game cleanly.</summary>
[Collection(DesktopCollection.Name)]
public sealed class WindowCloseTests(ITestOutputHelper output)
{
    [DesktopToolsFact]
    public void Closing_the_window_exits_with_0_and_leaves_the_profile_written()
    {
        var game = WindowSmokeTests.FindGameAssembly();
        var script = Path.Combine(AppContext.BaseDirectory, "Rendering", "Scripts", "wm_close.py");
        var onlineTime = Path.Combine(AppContext.BaseDirectory, "Rendering", "Scripts", "online_time.py");
        var dir = Directory.CreateTempSubdirectory("cabinet-match-close-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            // The game runs until it is closed: no frame limit.
            var (exitCode, stdout, stderr) = TestProcess.Session(dir.FullName, $"""
                "{TestProcess.Dotnet}" "{game}" --ads none --data-dir "{data}" &
                game=$!
                {TestProcess.WaitForWindow}
                # Wait for a periodic save of the online time rather than a fixed while, so a busy machine cannot outrun it.
                for i in $(seq 1 900); do v=$(python3 "{onlineTime}" "{data}/prefs.json" 2>/dev/null) && break; sleep 0.1; done
                echo "$v" > "{dir.FullName}/seen.txt"
                # The online time is saved in whole seconds: let a few more pass before the close.
                sleep 2.5
                python3 "{script}" "$w"
                wait $game
                """, TimeSpan.FromMinutes(2), "The game did not close within two minutes of being asked to.");
            output.WriteLine(stdout);
            output.WriteLine(stderr);

            Assert.True(exitCode == 0, $"exit {exitCode}: {stderr}");
            Assert.DoesNotContain("X Error", stderr);
            using var profile = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            // The online time grows a second at a time until the close; the profile must hold the seconds played after it was first seen.
            var seen = float.Parse(File.ReadAllText(Path.Combine(dir.FullName, "seen.txt")).Trim(), System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(profile.RootElement.GetProperty("floats").GetProperty("OnlineTime").GetSingle() >= seen + 1f);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

}

/// <summary>A window fact that also needs xdotool (to find the window, click and type) and python3 (to send the close message).</summary>
public sealed class DesktopToolsFactAttribute : FactAttribute
{
    public DesktopToolsFactAttribute()
    {
        // Takes over the display check and its reason first, so a missing display is reported
        // ahead of missing tools. A null Skip means the test runs.
        Skip = new WindowFactAttribute().Skip;
        if (Skip is null && (FindOnPath("python3") is null || FindOnPath("xdotool") is null))
            Skip = "python3 and xdotool are needed to drive the window as a desktop does.";
    }

    /// <summary>
    /// Looks for a file of exactly this name in the PATH folders, in order, and gives the first hit
    /// or null. An unset PATH counts as empty and finds nothing.
    /// </summary>
    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
