/*
 * Lets the autoplay bot drive the whole game in a headless host, from launch through menus and
 * levels, on a simulated clock. Launch builds the scene with a fixed seed and a data folder of its
 * own. Clock, preferences and world are static state shared with other tests, so Dispose puts them
 * back.
 */
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using Xunit;

namespace CabinetMatch.Tests.Screens;

/// <summary>The bot of a --frames run plays on from level to level through the menus, and waits for power.</summary>
[Collection("World")]
public sealed class BotSessionTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "cm-session-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameClock.Source = SystemClock.Instance;
        PlayerPrefs.Unbind();
        World.Reset();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private HeadlessHost Launch()
    {
        PlayerPrefs.Unbind();
        var host = new HeadlessHost();
        // As --headless does: the calendar follows the simulated frames.
        GameClock.Source = new SimulatedClock(new DateTime(2026, 12, 24, 20, 0, 0));
        host.Host.Options.Frames = int.MaxValue;
        Assert.True(MainScene.Build(host.Host, CommandLine.Parse(["--autoplay", "--seed", "5", "--data-dir", _dataDir], out _)!).Ok);
        return host;
    }

    private static PlayerBot Bot(HeadlessHost host) => host.World.Find("PlayerBot")!.GetComponent<PlayerBot>()!;

    [Fact]
    public void From_launch_the_bot_wins_two_levels_returning_to_the_menu_between_them()
    {
        using var host = Launch();
        // Recent level 3 means that levels 1 and 2 are won. Waiting for the main menu as well
        // proves that the bot came back after the second win. The limit is 21,600 steps.
        Assert.True(host.StepUntil(() => UserData.GetRecentLevel() >= 3 && MenuFixture.IsOpen(UIID.UI_Main), 60 * 60 * 6), "two levels were not won");

        Assert.Equal(2, Bot(host).Starts);
        Assert.Equal(2, LevelCounter.Won);
        Assert.Empty(World.ComponentFailures);
    }

    [Fact]
    public void Without_power_the_bot_waits_on_the_menu_until_one_power_has_recovered()
    {
        using var host = Launch();
        Assert.True(host.StepUntil(() => MenuFixture.IsOpen(UIID.UI_Main), 600));
        UserData.SetPower(0);
        var now = GameClock.Now;
        // Sets the clock back 1780 seconds just while the power stamp is taken, so recovery looks
        // almost complete once the clock returns to now. Ten seconds later, at 1790, the bot must
        // still wait; the next 1200 steps must bring the power.
        GameClock.Source = new SimulatedClock(now.AddSeconds(-1780));
        UserData.SetTodayTime(UI_Top.PowerClock);
        GameClock.Source = new SimulatedClock(now);
        UIManager.OpenUI(UIID.UI_Main, UIID.UI_None);

        host.StepSeconds(10f);
        Assert.Equal(0, Bot(host).Starts);
        Assert.False(MenuFixture.IsOpen(UIID.UI_Play));

        Assert.True(host.StepUntil(() => MenuFixture.IsOpen(UIID.UI_Play), 60 * 20), "the bot did not start once power came back");
        Assert.Equal(1, Bot(host).Starts);
        // The one recovered power was spent on starting the level, so none is left.
        Assert.Equal(0, UserData.GetPower());
    }
}
