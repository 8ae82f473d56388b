/*
 * Plays level 1 in a real window through a generated shell script, then judges the run by the
 * files it leaves. The script starts the game in the background, waits for its window, lets a
 * Python driver click through the level, sends the close message and waits for the game.
 * Afterwards the recorded tape shows how the clicks arrived, and the profile shows whether the
 * level was won.
 */
using System.Diagnostics;
using System.Text.Json;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Replay;
using Xunit;
using Xunit.Abstractions;

namespace CabinetMatch.Tests.Rendering;

/// <summary>Clicks as a desktop sends them, press and release back to back, reach the game in its window.</summary>
[Collection(DesktopCollection.Name)]
public sealed class WindowClickTests(ITestOutputHelper output)
{
    [DesktopToolsFact]
    public void Level_1_is_won_in_the_window_with_clicks_whose_press_and_release_arrive_between_two_frames()
    {
        var game = WindowSmokeTests.FindGameAssembly();
        var dir = Directory.CreateTempSubdirectory("cabinet-match-click-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var tape = Path.Combine(dir.FullName, "session.replay");
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            var script = Path.Combine(AppContext.BaseDirectory, "Rendering", "Scripts", "wm_close.py");
            var driver = Path.Combine(AppContext.BaseDirectory, "Rendering", "Scripts", "play_level_1.py");
            var session = Path.Combine(dir.FullName, "session.sh");
            // With a single dollar sign only the braces are filled in here; $!, $w and $(...)
            // reach the shell untouched. The final wait makes the script's exit status that of the
            // game, which the exit code check relies on.
            File.WriteAllText(session, $"""
                "{dotnet}" "{game}" --ads none --open UI_Play --level 1 --record "{tape}" --data-dir "{data}" &
                game=$!
                for i in $(seq 1 300); do w=$(xdotool search --name "Cabinet Match" 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.1; done
                python3 "{driver}" "$w" "{tape}" "{data}/prefs.json"
                python3 "{script}" "$w"
                wait $game
                """);
            // The whole script runs inside xvfb-run, not just the game, so xdotool and the Python
            // scripts see the same display as the window.
            var start = WindowFactAttribute.XvfbRun is { } xvfb
                ? new ProcessStartInfo(xvfb) { ArgumentList = { "-a", "sh", session } }
                : new ProcessStartInfo("sh") { ArgumentList = { session } };
            start.RedirectStandardError = true;
            start.RedirectStandardOutput = true;
            using var process = Process.Start(start)!;
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("The session did not end within five minutes.");
            }
            output.WriteLine(stderr.Result);
            Assert.Equal(0, process.ExitCode);

            var recorded = SessionTape.Load(tape, out var error);
            Assert.True(recorded is not null, error);
            // Counts frames rather than clicks: a frame holding two full clicks adds one, and a
            // click whose press and release fall in different frames adds none.
            var taps = recorded!.Frames.Count(f => f.Pointer.Any(p => p.Kind == PointerEventKind.Down) && f.Pointer.Any(p => p.Kind == PointerEventKind.Up));
            Assert.True(taps >= 9, $"only {taps} clicks reached the game with both edges in one frame");
            using var profile = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            // The profile names the level to play next, so winning level 1 leaves 2 here.
            Assert.Equal(2, profile.RootElement.GetProperty("ints").GetProperty("recentlevel").GetInt32());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
