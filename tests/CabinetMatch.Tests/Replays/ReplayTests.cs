/*
 * Checks that a recorded session is a faithful and bounded input: it replays to the same profile
 * and picture, and a damaged or overreaching tape is refused. Most tests run the game as a
 * separate process through GameProcess, each in its own TempFolder, and read its exit code, its
 * stderr and the prefs.json it leaves. Exit code 0 means the run finished and 2 means the tape or
 * the data folder was refused. The range tests call SessionTape.Load directly, and
 * FailureTailTests steps a HeadlessHost inside the test process.
 */
using System.Text.Json;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Replay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Tests.Rendering;
using CabinetMatch.Tests.Storage;
using SkiaSharp;
using Xunit;

namespace CabinetMatch.Tests.Replays;

/// <summary>
/// A recorded session plays back frame for frame to the same profile and the same last screen. The fixtures were
/// recorded from play (a person's mouse and keys in the window; the bot headless) with
/// <c>--open UI_Play --level 1 --frames 1500 --record FILE</c> (the bot's without <c>--frames</c>: its run ends a
/// moment after the win); a change to how the game plays or where its buttons sit makes them diverge,
/// and then they are recorded again the same way.
/// </summary>
public sealed class ReplayTests
{
    /// <summary>
    /// The returned element reads from its JsonDocument, so disposing the document here would make
    /// later GetProperty calls throw.
    /// </summary>
    private static JsonElement Profile(string dataDir) => JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json"))).RootElement;

    [Fact]
    public void A_recorded_session_of_several_levels_replays_to_the_same_profile_bytes()
    {
        using var dir = new TempFolder();
        var tape = Path.Combine(dir.Path, "session.replay");
        // From launch: the bot starts levels from the main menu, wins them and goes through the win panels.
        var recorded = GameProcess.Run(["--headless", "--autoplay", "--frames", "6000", "--record", tape, "--data-dir", Path.Combine(dir.Path, "rec")]);
        Assert.True(recorded.ExitCode == 0, recorded.Stderr);

        // The replay gets a data folder of its own, because a folder that already holds a profile
        // is refused.
        var replayed = GameProcess.Run(["--headless", "--replay", tape, "--data-dir", Path.Combine(dir.Path, "rep")]);
        Assert.True(replayed.ExitCode == 0, replayed.Stderr);

        // Comparing bytes also catches a change in key order or number format, which comparing
        // parsed values would miss.
        Assert.Equal(File.ReadAllBytes(Path.Combine(dir.Path, "rec", "prefs.json")), File.ReadAllBytes(Path.Combine(dir.Path, "rep", "prefs.json")));
        // A session that has won nothing stands at level 1 and each win moves it on by one, so 4
        // means three levels won.
        Assert.True(Profile(Path.Combine(dir.Path, "rep")).GetProperty("ints").GetProperty("recentlevel").GetInt32() >= 4, "fewer than three levels were played");
    }

    /// <summary>
    /// The bot's win moves the profile from level 1 to 2 and leaves 12 stars. The mouse and keys
    /// session ends without a win, so it stays at level 1 with none.
    /// </summary>
    [Theory]
    [InlineData("level1-bot-win.replay", 2, 12)]
    [InlineData("level1-mouse-and-keys.replay", 1, 0)]
    public void The_kept_recordings_play_back_to_their_end(string fixture, int level, int stars)
    {
        using var dir = new TempFolder();
        var data = Path.Combine(dir.Path, "data");
        var run = GameProcess.Run(["--headless", "--replay", GameProcess.Fixture(fixture), "--data-dir", data]);
        Assert.True(run.ExitCode == 0, run.Stderr);
        var ints = Profile(data).GetProperty("ints");
        Assert.Equal(level, ints.GetProperty("recentlevel").GetInt32());
        // A profile that never earned stars may have no Star entry, which counts as 0.
        Assert.Equal(stars, ints.TryGetProperty("Star", out var s) ? s.GetInt32() : 0);
    }

    [WindowFact]
    public void A_session_recorded_in_the_window_replays_headless_and_in_the_window_to_the_same_profile_and_screen()
    {
        using var dir = new TempFolder();
        var fixture = GameProcess.Fixture("level1-mouse-and-keys.replay");
        var headless = Path.Combine(dir.Path, "headless");
        var window = Path.Combine(dir.Path, "window");
        var first = Path.Combine(dir.Path, "first.png");
        var second = Path.Combine(dir.Path, "second.png");

        // The first seconds hold the mouse picks, the drag, the keyboard picks and the pause.
        const string Frames = "420";
        // The three runs go side by side to save time, which works because each has its own data
        // folder and its own screenshot file.
        var runs = new[]
        {
            Task.Run(() => GameProcess.Run(["--headless", "--replay", fixture, "--frames", Frames, "--data-dir", headless])),
            Task.Run(() => GameProcess.Run(["--replay", fixture, "--frames", Frames, "--data-dir", window, "--screenshot", first], window: true)),
            Task.Run(() => GameProcess.Run(["--replay", fixture, "--frames", Frames, "--data-dir", Path.Combine(dir.Path, "again"), "--screenshot", second], window: true)),
        };
        // Wait for all three before reading any file; a run that throws surfaces here as an
        // AggregateException.
        Task.WaitAll(runs);
        Assert.All(runs, r => Assert.True(r.Result.ExitCode == 0, r.Result.Stderr));

        // The headless run and the first window run are compared by profile; the third run is
        // there for its picture.
        Assert.Equal(File.ReadAllBytes(Path.Combine(headless, "prefs.json")), File.ReadAllBytes(Path.Combine(window, "prefs.json")));
        // Two replays in the window end on the same picture, pixel for pixel: the same goods merged, the same cabinet turn.
        using var a = SKBitmap.Decode(first);
        using var b = SKBitmap.Decode(second);
        Assert.Equal(a.Bytes, b.Bytes);
    }

    [Theory]
    [InlineData("not a replay\n", "is not a replay")]
    [InlineData("cabinet-match-replay 1\nseed x\nframes\n", "line 2")]
    [InlineData("cabinet-match-replay 1\nseed 1\nframes\nf zz\n", "line 4")]
    public void A_broken_recording_is_refused_with_one_clear_line(string content, string expected)
    {
        using var dir = new TempFolder();
        var tape = Path.Combine(dir.Path, "broken.replay");
        File.WriteAllText(tape, content);

        var run = GameProcess.Run(["--headless", "--replay", tape, "--data-dir", Path.Combine(dir.Path, "data")]);

        // 2 is the code for refused input, which sets it apart from a crash.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.Stderr);
        // Lines of a .NET stack trace begin with this text, so its absence shows that the error
        // was reported and not thrown out of the program.
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    [Theory]
    [InlineData("--stats")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir")]
    public void A_tape_that_carries_an_option_beyond_the_session_is_refused_and_writes_nothing(string option)
    {
        using var dir = new TempFolder();
        var target = Path.Combine(dir.Path, "overwritten.json");
        var lines = File.ReadAllLines(GameProcess.Fixture("level1-bot-win.replay")).ToList();
        // The two arg lines go in just before the profile line, among the header lines. The
        // fixture must hold exactly "profile -": without it IndexOf gives -1 and InsertRange
        // throws.
        lines.InsertRange(lines.IndexOf("profile -"), ["arg " + option, "arg " + target]);
        var tape = Path.Combine(dir.Path, "shared.replay");
        File.WriteAllLines(tape, lines);

        var run = GameProcess.Run(["--headless", "--replay", tape, "--data-dir", Path.Combine(dir.Path, "data")]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"carries {option}, which a replay does not take", run.Stderr);
        // Both kinds are checked because --data-dir would make a folder at the target, while the
        // other two options would write a file.
        Assert.False(File.Exists(target) || Directory.Exists(target));
        // Even the data folder named on the command line is not created, so the refusal has to
        // come before storage is opened.
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "data")));
    }

    public static TheoryData<string, string> OutOfRangeTapes()
    {
        const string Head = "cabinet-match-replay 1\nseed 1\n";
        // A reading well inside the accepted years, so a case fails only for the field it changes.
        var now = new DateTime(2026, 5, 1).Ticks;
        // The defaults make up a frame with nothing out of range, and each case overrides one of
        // them. The clock is nullable so that -1 can be passed as a bad reading, while null falls
        // back to now.
        string Frame(string dt = "3c888889", string size = "540 960", long? clock = null, string wheel = "00000000", string events = "0 0") =>
            $"{Head}clock {now} 0\nscreen 540 960\nframes\nf {dt} {size} 1 {clock ?? now} {wheel} {events}\nend\n";
        return new TheoryData<string, string>
        {
            { $"{Head}clock -1 0\nframes\n", "line 3: a clock reading outside the years 2000 to 2200" },
            { $"{Head}clock {long.MaxValue} 0\nframes\n", "line 3: a clock reading outside" },
            { $"{Head}clock {now} {TimeSpan.FromHours(15).Ticks}\nframes\n", "more than 14 hours" },
            { $"{Head}screen 0 960\nframes\n", "a window side outside 1 to 16384" },
            { $"{Head}first-frame -3\nframes\n", "the first frame is negative" },
            { Frame(clock: -1), "line 6: a clock reading outside" },
            { Frame(clock: long.MaxValue), "line 6: a clock reading outside" },
            { Frame(dt: "7f800000"), "a frame length outside 0 to 1 s" },
            { Frame(dt: "bf800000"), "a frame length outside 0 to 1 s" },
            { Frame(size: "540 99999"), "a window side outside" },
            { Frame(wheel: "7fc00000"), "a wheel turn outside" },
            { Frame(events: "2000000000 0"), "an event count outside 0 to 256" },
            { Frame(events: "3 0 0 0"), "shorter than its event counts say" },
            { Frame(events: "-1 0"), "an event count outside" },
        };
    }

    [Theory]
    [MemberData(nameof(OutOfRangeTapes))]
    public void A_tape_with_a_number_out_of_range_is_refused_with_a_line_that_names_it(string content, string expected)
    {
        using var dir = new TempFolder();
        var tape = Path.Combine(dir.Path, "odd.replay");
        File.WriteAllText(tape, content);

        // Load reports a refusal by returning null and filling in the error, without throwing.
        Assert.Null(SessionTape.Load(tape, out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void A_tape_of_random_bytes_after_its_first_line_prints_none_of_them()
    {
        using var dir = new TempFolder();
        var tape = Path.Combine(dir.Path, "noise.replay");
        var noise = new byte[4096];
        // The fixed seed gives the same noise on every run, so a failure can be repeated.
        new Random(7).NextBytes(noise);
        // The escape and bell bytes a terminal acts on, in a header key, a version and a frame.
        var text = "cabinet-match-replay 1\nversion \u001b[2J\u0007\n\u001b]0;owned\u0007 1\nframes\n";
        // The noise is appended as raw bytes, since passing it through a string would replace the
        // sequences that are not valid UTF-8.
        File.WriteAllBytes(tape, [.. System.Text.Encoding.UTF8.GetBytes(text), .. noise]);

        var run = GameProcess.Run(["--headless", "--replay", tape, "--data-dir", Path.Combine(dir.Path, "data")]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("line 3: an unknown header line", run.Stderr);
        // The strings are searched character by character. Anything below a space fails, except
        // the line breaks and tabs of ordinary output.
        Assert.DoesNotContain(run.Stderr + run.Stdout, c => c is < ' ' and not ('\n' or '\r' or '\t'));
    }

    [Fact]
    public void A_replay_never_writes_over_a_profile_that_is_already_there()
    {
        using var dir = new TempFolder();
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        // The content only has to be recognisable afterwards; the game is expected to stop because
        // the file exists.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"keep\": true}");

        var run = GameProcess.Run(["--headless", "--replay", GameProcess.Fixture("level1-bot-win.replay"), "--data-dir", data]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("already holds a profile", run.Stderr);
        Assert.Equal("{\"keep\": true}", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

}

/// <summary>After a failure the input that led there is one file beside the log.</summary>
[Collection("World")]
public sealed class FailureTailTests
{
    [Fact]
    public void A_component_that_fails_leaves_the_input_of_the_last_minutes_beside_the_log()
    {
        // Locals are disposed in reverse order, so the host shuts down before its folder is
        // deleted.
        using var dir = new TempFolder();
        using var host = new HeadlessHost();
        var cmd = CommandLine.Parse(["--data-dir", dir.Path, "--seed", "3"], out _)!;
        // The recorder is attached before the scene is built and before the first step, which is
        // why the tail can start at frame 0 below.
        SessionReplay.Attach(host.Host, cmd, ["--data-dir", dir.Path], null);
        Assert.True(MainScene.Build(host.Host, cmd).Ok);
        host.Step(30);
        host.Tap(100, 100);
        // The component is added only after the tap, so the tap is already part of the input when
        // the failure comes.
        host.World.CreateRoot("Faulty").AddComponent<Faulty>();
        host.Step(2);

        var tail = SessionTape.Load(Path.Combine(dir.Path, SessionReplay.TailFileName), out var error);
        Assert.NotNull(tail);
        Assert.Null(error);
        Assert.Equal(3, tail!.Seed);
        Assert.Equal(0, tail.FirstFrame);
        // The range covers the 30 steps, the tap's own frames and the step or two that run once
        // the faulty component is in the world.
        Assert.InRange(tail.Frames.Count, 33, 34);
        Assert.Contains(tail.Frames, f => f.Pointer.Any(p => p.Kind == Platform.Input.PointerEventKind.Down));
    }

    private sealed class Faulty : Component
    {
        /// <summary>
        /// Throws on each update, so the first step after it is added triggers the failure.
        /// </summary>
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }
}
