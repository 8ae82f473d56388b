/*
 * Plays level 1 in a real window through a shell session, then judges the run by what the game
 * left on disk. The script starts the game in the background with recording on, waits for its
 * window, runs the Python driver against it and asks it to close. Only after the game has ended
 * are the replay tape and the saved profile read.
 */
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
            var script = Path.Combine(AppContext.BaseDirectory, "Rendering", "Scripts", "wm_close.py");
            var driver = Path.Combine(AppContext.BaseDirectory, "Rendering", "Scripts", "play_level_1.py");
            // The closing wait makes the game's own exit status that of the script, so exitCode
            // below is the game's.
            var (exitCode, _, stderr) = TestProcess.Session(dir.FullName, $"""
                "{TestProcess.Dotnet}" "{game}" --ads none --open UI_Play --level 1 --record "{tape}" --data-dir "{data}" &
                game=$!
                {TestProcess.WaitForWindow}
                python3 "{driver}" "$w" "{tape}" "{data}/prefs.json"
                python3 "{script}" "$w"
                wait $game
                """, TimeSpan.FromMinutes(5), "The session did not end within five minutes.");
            output.WriteLine(stderr);
            Assert.Equal(0, exitCode);

            var recorded = SessionTape.Load(tape, out var error);
            Assert.True(recorded is not null, error);
            // A press in one frame with its release in the next counts in neither, and two clicks
            // within one frame count once.
            var taps = recorded!.Frames.Count(f => f.Pointer.Any(p => p.Kind == PointerEventKind.Down) && f.Pointer.Any(p => p.Kind == PointerEventKind.Up));
            Assert.True(taps >= 9, $"only {taps} clicks reached the game with both edges in one frame");
            using var profile = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            // Started at level 1, so 2 shows that the win was saved.
            Assert.Equal(2, profile.RootElement.GetProperty("ints").GetProperty("recentlevel").GetInt32());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
