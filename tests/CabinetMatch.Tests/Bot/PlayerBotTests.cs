/*
 * Lets the bot play whole levels in a headless host and judges it from outside, by the level
 * counters, the game state and the pointer input it produces. Each test builds the main scene from
 * a command line and steps it frame by frame. The game is reached through static instances, so the
 * constructor and Dispose clear the shared state around each test.
 */
using System.Numerics;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using CabinetMatch.Tests.Engine;
using Xunit;
using Input = CabinetMatch.Platform.Input.Input;
using Time = CabinetMatch.Platform.Timing.Time;

namespace CabinetMatch.Tests.Play;

[Collection("World")]
public sealed class PlayerBotTests : IDisposable
{
    private readonly ErrorWatch _errors = new();
    /// <summary>
    /// xUnit creates a new instance per test, so each one starts from an empty profile directory of
    /// its own.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "cm-bot-" + Guid.NewGuid().ToString("N"));

    public PlayerBotTests() => PlayerPrefs.Unbind();

    public void Dispose()
    {
        // Preferences are unbound before their directory is deleted. The directory may not exist
        // if a test failed early.
        PlayerPrefs.Unbind();
        World.Reset();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
        _errors.Dispose();
    }

    /// <summary>
    /// False while there is no game manager yet, because null never equals Result.
    /// </summary>
    private static bool Ended() => GameManager.instance?.gameState == GameState.Result;

    [Fact]
    public void Autoplay_from_a_fresh_profile_wins_the_tutorial_and_then_ends_the_run()
    {
        using var host = new HeadlessHost();
        Assert.True(MainScene.Build(host.Host, CommandLine.Parse(["--headless", "--autoplay", "--data-dir", _dataDir], out _)!).Ok);

        Assert.True(host.StepUntil(Ended, 60 * 60), "the tutorial did not end within a minute");

        Assert.Equal((1, 0), (LevelCounter.Won, LevelCounter.Lost));
        Assert.Equal(1, TM_Game.instance!.levelData!.level);
        Assert.True(TM_Game.instance.IsAllComplete());
        Assert.False(host.Host.QuitRequested);
        // Without --frames the run ends by itself once the outcome has been shown.
        Assert.True(host.StepUntil(() => host.Host.QuitRequested, 60 * 5));
    }

    [Fact]
    public void The_bot_turns_the_cabinet_by_dragging_and_taps_at_a_persons_pace()
    {
        using var host = new HeadlessHost();
        Assert.True(MainScene.Build(host.Host, CommandLine.Parse(["--autoplay", "--level", "6", "--seed", "4", "--data-dir", _dataDir], out _)!).Ok);
        Assert.True(host.StepUntil(() => GameManager.instance?.gameState == GameState.Playing));
        var cabinet = TM_GameTra.instance!.m_Box_Tra;

        // Watch the pointer as the game sees it: a press and release within 5 px is a tap, more is a drag.
        var taps = new List<float>();
        var drags = 0;
        var turnedWhileDragging = false;
        var pressAt = Vector2.Zero;
        var travel = 0f;
        var pressed = false;
        var turnAtPress = Quaternion.Identity;
        // Stops after 7200 frames at the latest; a level still running then fails the won count
        // below.
        for (var frame = 0; frame < 60 * 120 && !Ended(); frame++)
        {
            host.Step();
            if (Input.GetMouseButtonDown(0))
            {
                pressed = true;
                pressAt = Input.mousePosition;
                travel = 0;
                turnAtPress = cabinet.LocalRotation;
            }
            // Keeps the largest distance from the press, not the last one, so a drag that returns
            // to its start is still a drag.
            if (pressed) travel = MathF.Max(travel, Vector2.Distance(pressAt, Input.mousePosition));
            if (pressed && Input.GetMouseButtonUp(0))
            {
                pressed = false;
                if (travel <= StaticData.mouseDistance) taps.Add(Time.unscaledTime);
                else
                {
                    drags++;
                    // For unit quaternions the dot product is the cosine of half the angle between
                    // them, so below 0.9999 means a turn of more than about 1.6 degrees. The
                    // absolute value is needed because q and -q are the same rotation.
                    if (MathF.Abs(Quaternion.Dot(turnAtPress, cabinet.LocalRotation)) < 0.9999f) turnedWhileDragging = true;
                }
            }
        }

        Assert.Equal((1, 0), (LevelCounter.Won, LevelCounter.Lost));
        // Three goods per layer of each shelf, each needing its own tap; 3 shelves of 2 layers
        // would need at least 18.
        var goods = 3 * TM_Game.instance!.boxList.Count * TM_Game.instance.levelData!.modelLayer;
        Assert.True(taps.Count >= goods, $"{taps.Count} taps for {goods} goods");
        for (var i = 1; i < taps.Count; i++)
        {
            // The small allowance absorbs float rounding in the difference of two times.
            Assert.True(taps[i] - taps[i - 1] >= 0.3f - 1e-4f, $"taps {i - 1} and {i} only {taps[i] - taps[i - 1]:F3} s apart");
        }
        Assert.True(drags > 0 && turnedWhileDragging, "the bot never turned the cabinet");
    }
}
