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
    private static JsonElement Profile(string dataDir) => JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json"))).RootElement;

    [Fact]
    public void A_recorded_session_of_several_levels_replays_to_the_same_profile_bytes()
    {
        using var dir = new TempFolder();
        var tape = Path.Combine(dir.Path, "session.replay");
        // From launch: the bot starts levels from the main menu, wins them and goes through the win panels.
        var recorded = GameProcess.Run(["--headless", "--autoplay", "--frames", "6000", "--record", tape, "--data-dir", Path.Combine(dir.Path, "rec")]);
        Assert.True(recorded.ExitCode == 0, recorded.Stderr);

        var replayed = GameProcess.Run(["--headless", "--replay", tape, "--data-dir", Path.Combine(dir.Path, "rep")]);
        Assert.True(replayed.ExitCode == 0, replayed.Stderr);

        Assert.Equal(File.ReadAllBytes(Path.Combine(dir.Path, "rec", "prefs.json")), File.ReadAllBytes(Path.Combine(dir.Path, "rep", "prefs.json")));
        Assert.True(Profile(Path.Combine(dir.Path, "rep")).GetProperty("ints").GetProperty("recentlevel").GetInt32() >= 4, "fewer than three levels were played");
    }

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
        var runs = new[]
        {
            Task.Run(() => GameProcess.Run(["--headless", "--replay", fixture, "--frames", Frames, "--data-dir", headless])),
            Task.Run(() => GameProcess.Run(["--replay", fixture, "--frames", Frames, "--data-dir", window, "--screenshot", first], window: true)),
            Task.Run(() => GameProcess.Run(["--replay", fixture, "--frames", Frames, "--data-dir", Path.Combine(dir.Path, "again"), "--screenshot", second], window: true)),
        };
        Task.WaitAll(runs);
        Assert.All(runs, r => Assert.True(r.Result.ExitCode == 0, r.Result.Stderr));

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

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    [Fact]
    public void A_replay_never_writes_over_a_profile_that_is_already_there()
    {
        using var dir = new TempFolder();
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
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
        using var dir = new TempFolder();
        using var host = new HeadlessHost();
        var cmd = CommandLine.Parse(["--data-dir", dir.Path, "--seed", "3"], out _)!;
        SessionReplay.Attach(host.Host, cmd, ["--data-dir", dir.Path], null);
        Assert.True(MainScene.Build(host.Host, cmd).Ok);
        host.Step(30);
        host.Tap(100, 100);
        host.World.CreateRoot("Faulty").AddComponent<Faulty>();
        host.Step(2);

        var tail = SessionTape.Load(Path.Combine(dir.Path, SessionReplay.TailFileName), out var error);
        Assert.NotNull(tail);
        Assert.Null(error);
        Assert.Equal(3, tail!.Seed);
        Assert.Equal(0, tail.FirstFrame);
        Assert.InRange(tail.Frames.Count, 33, 34);
        Assert.Contains(tail.Frames, f => f.Pointer.Any(p => p.Kind == Platform.Input.PointerEventKind.Down));
    }

    private sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }
}
