/*
 * Checks how failing output paths are reported, from two sides. The first two tests start the
 * whole game through GameProcess.Run and judge it by exit code, stderr and what is left on disk.
 * The last two drive GameHost and SessionRecorder inside the test process and read the lines Log
 * gained after a mark taken beforehand. Except for the device and /proc paths, files live in a
 * temp folder that is new for each case, since xUnit builds and disposes one class instance per
 * case.
 */
using System.Diagnostics;
using CabinetMatch.Platform.Backends.Headless;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Replay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Tests.Replays;
using CabinetMatch.Tests.Storage;
using Xunit;

namespace CabinetMatch.Tests.Hosting;

/// <summary>
/// The options that write files are tried before the session, so a path that cannot be written stops the program
/// at once with one line; a write the disk refuses at the end is one line too, never a stack trace.
/// </summary>
[Collection("World")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OutputOptionTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("--stats", "folder", "it is a folder, not a file it can write")]
    [InlineData("--stats", "unwritable", "cannot write there")]
    [InlineData("--screenshot", "folder", "it is a folder, not a file it can write")]
    [InlineData("--screenshot", "unwritable", "cannot write there")]
    [InlineData("--record", "named pipe", "it is a named pipe, not a file it can write")]
    [InlineData("--record", "unwritable", "cannot write there")]
    [InlineData("--export-audio", "file", "it is a file, not a folder")]
    [InlineData("--export-audio", "unwritable", "cannot write there")]
    public void An_output_that_cannot_be_written_stops_the_program_before_the_session_with_one_line(string option, string thing, string expected)
    {
        // The "unwritable" case replaces this path in the default branch below.
        var path = _dir.File("out");
        switch (thing)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "file": File.WriteAllText(path, "mine"); break;
            case "named pipe":
                // Waiting for mkfifo to exit makes sure the pipe is there before the game looks at
                // the path.
                using (var p = Process.Start("mkfifo", path)) p.WaitForExit();
                break;
            // /proc takes no new files or folders, whoever asks.
            default: path = "/proc/cabinet-match-nowhere/out"; break;
        }
        // This folder is not created here, so finding it after the run would mean that a session
        // had begun.
        var data = _dir.File("data");

        var run = GameProcess.Run([option, path, "--headless", "--frames", "5", "--data-dir", data]);

        Assert.Equal(2, run.ExitCode);
        // Single fails on no line as well as on two, so both silence and a stack trace are caught.
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"{option} {path}: {expected}", line);
        Assert.False(Directory.Exists(data), "the session must not have started");
        // Trying a path out must not truncate or replace what the user already has there.
        if (thing == "file") Assert.Equal("mine", File.ReadAllText(path));
    }

    [Fact]
    public void Outputs_in_a_folder_that_does_not_exist_yet_are_written_there()
    {
        var stats = _dir.File("new/deeper/stats.json");
        var tape = _dir.File("other/session.replay");

        var run = GameProcess.Run(["--stats", stats, "--record", tape, "--headless", "--frames", "5", "--data-dir", _dir.File("data")]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("\"frames\": 5", File.ReadAllText(stats));
        // Looking at the tail, not just at existence, requires the tape to be written through to
        // its closing line.
        Assert.EndsWith("end\n", File.ReadAllText(tape));
    }

    [Fact]
    public void Figures_the_disk_refuses_at_the_end_of_the_session_are_one_line_and_the_loop_ends_normally()
    {
        var stats = _dir.File("stats.json");
        World.Reset();
        var host = new GameHost(new HeadlessBackend(540, 960), new HostOptions { Headless = true, Frames = 3, StatsPath = stats });
        // Something takes the file's place while the session runs.
        host.Stopping += () => Directory.CreateDirectory(stats);
        // Marked after the host is built, so only lines logged by the run count.
        var before = Log.Written;

        // Run has to return, not throw, although a folder now stands where the figures should go.
        host.Run();

        var line = Assert.Single(Log.Since(before), l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains($"the figures could not be written to {stats}", line);
        World.Reset();
    }

    [Fact]
    public void A_recording_the_disk_refuses_mid_session_stops_with_one_line_and_play_goes_on()
    {
        using var recorder = new SessionRecorder(new SessionTape { Version = "test", Width = 540, Height = 960 });
        // The full device takes the open but refuses every write.
        recorder.StreamTo("/dev/full");
        var before = Log.Written;

        // Whichever write fails first, the later frames must not log again, yet all five must
        // still be counted.
        for (var i = 0; i < 5; i++) recorder.Record(1 / 60f, 540, 960, true, false, SessionTape.MinClockTicks, [], [], 0f);

        var line = Assert.Single(Log.Since(before), l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains("the recording stopped", line);
        Assert.Equal(5, recorder.Frames);
    }
}
