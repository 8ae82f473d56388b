/*
 * Starts the game in a ProfileSession whose clock the tests move by hand, and checks what time
 * does to the stored player data: the daily reset, login streak, infinite power and online time. A
 * test usually sets values, calls Launch, then steps frames or calls AwayFor, and reads the
 * outcome through the static UserData getters. Since that data is static, the class sits in the
 * World collection, whose tests don't run in parallel with each other.
 */
using System.Globalization;
using CabinetMatch.Platform.Storage;
using CabinetMatch.Platform.Timing;
using CabinetMatch.Tests.Profile;
using Xunit;

namespace CabinetMatch.Tests.Services;

[Collection("World")]
public sealed class ProfileServicesTests : IDisposable
{
    private static readonly DateTime Start = new(2024, 3, 9, 8, 0, 0);
    private readonly ProfileSession _session = new(Start);

    public void Dispose() => _session.Dispose();

    /// <summary>Starts the game and runs its first frame.</summary>
    private UI_Config Launch()
    {
        var config = _session.Boot();
        _session.Host.Step();
        return config;
    }

    /// <summary>
    /// The clock moves only between going to the background and coming back, so the resume is what
    /// notices the elapsed time. A negative time sets the clock back.
    /// </summary>
    private void AwayFor(TimeSpan time)
    {
        _session.Host.SetBackground(true);
        _session.Clock.Advance(time);
        _session.Host.SetBackground(false);
    }

    [Fact]
    public void FirstStartStampsThePowerClockAndRunsTheDailyReset()
    {
        // Boot alone, without Launch's first frame, so the values stamped during start-up can be
        // checked before any frame runs.
        _session.Boot();
        Assert.Equal(1, UserData.GetFirstLoginGame());
        Assert.Equal("2024-03-09-08:00:00", UserData.GetTodayTime("power"));
        Assert.True(UserData.IsPassDay());

        _session.Host.Step();

        Assert.Equal(5, UserData.GetFreeRelive());
        Assert.Equal(1, UserData.GetLoginDays());
        Assert.Equal(1, UserData.GetContinuousLoginDays());
        Assert.Equal(1, UserData.GetFirstGame());
        Assert.True(UserData.IsFirstGame());
        Assert.False(UserData.IsSign());
        Assert.Equal(0, UserData.GetFreeDrawGoldNum());
        Assert.Equal("2024-03-09", UserData.GetToday());
        var stored = PlayerPrefs.Snapshot();
        // A getter may give the same 0 or false for a key that was never written, so the store
        // itself is checked too.
        foreach (var key in new[] { "FreeRelive", "LoginDays", "ContinuousLoginDays", "firstGame", "isSign", "FreeDrawGoldNum" })
            Assert.True(stored.ContainsKey(key), key);
    }

    [Fact]
    public void ASecondStartOnTheSameDayRunsNoReset()
    {
        Launch();
        // These values differ from what a reset leaves (5, 0 and unsigned), so an unwanted reset
        // would show.
        UserData.SetFreeRelive(2);
        UserData.SetFreeDrawGoldNum(7);
        UserData.AddSignIndex();

        _session.Restart();
        // 08:00 plus 15.99 hours is 23:59:24, still the same day.
        _session.Clock.Set(Start.AddHours(15.99));
        Launch();

        Assert.Equal(1, UserData.GetLoginDays());
        Assert.Equal(2, UserData.GetFreeRelive());
        Assert.Equal(7, UserData.GetFreeDrawGoldNum());
        Assert.True(UserData.IsSign());
        Assert.Equal(1, UserData.GetFirstGame());
        Assert.Equal("2024-03-09-08:00:00", UserData.GetTodayTime("power"));
    }

    [Fact]
    public void ResumingAfterMidnightRunsTheResetWithoutARestart()
    {
        Launch();
        UserData.SetFreeRelive(0);
        UserData.SetFreeDrawGoldNum(10);
        UserData.AddSignIndex();

        // 15.9 hours lead to 23:54, before midnight; the 0.2 hours after that lead to 00:06 the
        // next day.
        AwayFor(TimeSpan.FromHours(15.9));
        Assert.Equal(0, UserData.GetFreeRelive());

        AwayFor(TimeSpan.FromHours(0.2));

        Assert.Equal("2024-03-10", UserData.GetToday());
        Assert.Equal(5, UserData.GetFreeRelive());
        Assert.Equal(0, UserData.GetFreeDrawGoldNum());
        Assert.False(UserData.IsSign());
        Assert.Equal(2, UserData.GetLoginDays());
        Assert.Equal(2, UserData.GetContinuousLoginDays());
        Assert.Equal(2, UserData.GetFirstGame());
        Assert.False(UserData.IsFirstGame());
    }

    [Fact]
    public void TheThirdDayOfPlayIsReported()
    {
        Launch();
        AwayFor(TimeSpan.FromDays(1));
        // The second day must stay silent, so the single report below belongs to the third.
        Assert.DoesNotContain(_session.Stats.Reported, r => r.Operation == "OnStatistic_LoginDays");
        AwayFor(TimeSpan.FromDays(1));

        Assert.Equal([new StatisticReport("OnStatistic_LoginDays", "3", "1")],
            _session.Stats.Reported.Where(r => r.Operation == "OnStatistic_LoginDays"));
    }

    // The streak follows the time between daily resets: under two whole days extends it, two or more restart it.
    [Theory]
    [InlineData("2024-03-09 20:00", "2024-03-10 09:00", 2)]
    [InlineData("2024-03-09 08:00", "2024-03-11 07:59", 2)]
    [InlineData("2024-03-09 08:00", "2024-03-11 08:00", 1)]
    [InlineData("2024-03-09 08:00", "2024-03-20 08:00", 1)]
    [InlineData("2024-03-09 08:00", "2024-03-08 08:00", 2)]
    public void LoginStreakAcrossTwoDailyResets(string first, string second, int streak)
    {
        var firstTime = DateTime.Parse(first, CultureInfo.InvariantCulture);
        _session.Clock.Set(firstTime);
        Launch();
        Assert.Equal(1, UserData.GetContinuousLoginDays());

        // 47 h 59 min is still under two whole days and gives 2, while exactly 48 h gives 1. The
        // last row goes back a day: the date differs, so a reset runs, and the streak still grows.
        AwayFor(DateTime.Parse(second, CultureInfo.InvariantCulture) - firstTime);

        Assert.Equal(streak, UserData.GetContinuousLoginDays());
        Assert.Equal(2, UserData.GetLoginDays());
        Assert.Equal(second.Replace(' ', '-') + ":00", UserData.GetTodayTime("ContinuousLogin"));
    }

    [Theory]
    [InlineData(250, 350f)]
    [InlineData(900, 0f)]
    [InlineData(600, 0f)]
    [InlineData(0, 600f)]
    [InlineData(-3600, 600f)]
    public void InfinitePowerCountsTheTimeAwayAtTheNextStart(int secondsAway, float left)
    {
        // Set before the first boot, so start-up itself has to subtract the time away: 600 - 250
        // leaves 350, 900 stops at 0, and a clock set back an hour adds nothing to the 600.
        UserData.SetInfinitePower(600);
        _session.Clock.Advance(TimeSpan.FromSeconds(secondsAway));

        Launch();

        // The first frame also counts down by its own 1/60 s.
        Assert.Equal(left, UserData.GetInfinitePower(), 0.02f);
        Assert.Equal(UI_Config.GetTodayTime(), UserData.GetTodayTime("InfinitePower"));
    }

    [Fact]
    public void InfinitePowerCountsDownWithGameTimeEveryFrame()
    {
        UserData.SetInfinitePower(2);
        Launch();

        // Launch has already run one frame, so this makes 60 frames of 1/60 s and takes 1 s off
        // the 2.
        _session.Host.Step(59);
        Assert.Equal(1f, UserData.GetInfinitePower(), 3);

        // With game time stopped, 30 frames must take nothing off. The scale is static, so it is
        // put back before the next steps.
        Time.timeScale = 0f;
        _session.Host.Step(30);
        Assert.Equal(1f, UserData.GetInfinitePower(), 3);
        Time.timeScale = 1f;

        // Two seconds of frames against the one second left: the count stops at exactly 0, and
        // SubPower then spends ordinary power.
        _session.Host.Step(120);
        Assert.Equal(0f, UserData.GetInfinitePower());
        Assert.True(UserData.SubPower(1));
        Assert.Equal(4, UserData.GetPower());

        // The time stamp keeps following the clock after the count has run out.
        _session.Clock.Advance(TimeSpan.FromSeconds(5));
        _session.Host.Step();
        Assert.Equal("2024-03-09-08:00:05", UserData.GetTodayTime("InfinitePower"));
        Assert.Equal(0f, UserData.GetInfinitePower());
    }

    [Fact]
    public void OnlineTimeGrowsByAboutASecondEveryFiftyTwoFixedSteps()
    {
        var world = _session.Host.World;
        // Read before Launch, so fixed steps made during its first frame are counted too.
        var before = world.FixedStepCount;
        var config = Launch();

        Assert.True(_session.Host.StepUntil(() => world.FixedStepCount - before == 51));
        Assert.Equal(0f, UserData.GetOnlineTime());

        Assert.True(_session.Host.StepUntil(() => world.FixedStepCount - before == 52));
        // Adding 0.02f 51 times rounds differently from writing 1.02f, so the sum is rebuilt the
        // same way for an exact comparison. The 52nd step hands over what 51 steps gathered and
        // leaves config.time at 0.
        var sum = 0f;
        for (var i = 0; i < 51; i++) sum += 0.02f;
        Assert.Equal(sum, UserData.GetOnlineTime());
        Assert.Equal(1.02f, UserData.GetOnlineTime(), 4);
        Assert.Equal(0f, config.time);

        Assert.True(_session.Host.StepUntil(() => world.FixedStepCount - before == 104));
        Assert.Equal(2 * sum, UserData.GetOnlineTime());
    }
}
