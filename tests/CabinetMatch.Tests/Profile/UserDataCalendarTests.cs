/*
 * Tests the side of UserData that depends on the calendar, along with its stored flags and
 * counters: day and second stamps, login days, rewarded views, sign-in, settings and free shop
 * rows. ProfileSession gives each test an empty profile and a clock that stands still until moved,
 * so expected stamps are exact. Results are checked through the getters, through the raw
 * PlayerPrefs keys or through the reports gathered by the session's StatisticData. The theory
 * tables hold delegates, which run only in the test body, once the session exists.
 */
using CabinetMatch.Platform.Storage;
using Xunit;

namespace CabinetMatch.Tests.Profile;

[Collection("World")]
public sealed class UserDataCalendarTests : IDisposable
{
    /// <summary>
    /// The extra 100 ms matter to the clock stamp test: 850 ms later it is still second 42, while
    /// 900 ms later second 43 begins exactly.
    /// </summary>
    private readonly ProfileSession _session = new(new DateTime(2024, 3, 9, 17, 5, 42, 100));

    public void Dispose() => _session.Dispose();

    [Fact]
    public void TheStoredDayPassesWhenTheLocalDateChangesEitherWay()
    {
        Assert.Equal("", UserData.GetToday());
        // With no day stored the check already answers true, so a new profile starts on a new day.
        Assert.True(UserData.IsPassDay());

        UserData.SetToday();
        Assert.Equal("2024-03-09", UserData.GetToday());
        Assert.False(UserData.IsPassDay());

        // Dates are compared, not elapsed time: almost seven hours later the same evening has not
        // passed, one second more has, and so has a clock set back by a day.
        _session.Clock.Set(new DateTime(2024, 3, 9, 23, 59, 59));
        Assert.False(UserData.IsPassDay());
        _session.Clock.Set(new DateTime(2024, 3, 10, 0, 0, 0));
        Assert.True(UserData.IsPassDay());
        _session.Clock.Set(new DateTime(2024, 3, 8, 12, 0, 0));
        Assert.True(UserData.IsPassDay());
    }

    [Fact]
    public void ANamedDayNeverStampedHasPassed()
    {
        // A named day falls back to a fixed date in the past, which differs from the session's
        // date and therefore counts as passed.
        Assert.Equal("2017-1-1", UserData.GetToday_1("AD_AddPower"));
        Assert.True(UserData.IsPassDay_1("AD_AddPower"));

        UserData.SetToday_1("AD_AddPower");
        Assert.Equal("2024-03-09", PlayerPrefs.GetString("today_AD_AddPower"));
        Assert.False(UserData.IsPassDay_1("AD_AddPower"));
        // The name is part of the key, so stamping one day leaves another unstamped.
        Assert.True(UserData.IsPassDay_1("AD_Relive_ADs"));
    }

    /// <summary>
    /// The last row adds 6 h 54 min 17 s to 17:05:42.100, which gives 23:59:59.100, and its 900 ms
    /// then reach midnight exactly.
    /// </summary>
    [Theory]
    [InlineData(0, "2024-03-09-17:05:42")]
    [InlineData(850, "2024-03-09-17:05:42")]
    [InlineData(900, "2024-03-09-17:05:43")]
    [InlineData(((6 * 60 + 54) * 60 + 17) * 1000 + 900, "2024-03-10-00:00:00")]
    public void AClockStampMovesOnlyWithTheSecond(int laterMilliseconds, string secondStamp)
    {
        Assert.Equal("2011-11-11-00:00:00", UserData.GetTodayTime("power"));
        Assert.True(UserData.IsPassDayTime("power"));

        UserData.SetTodayTime("power");
        Assert.Equal("2024-03-09-17:05:42", PlayerPrefs.GetString("time_power"));
        Assert.False(UserData.IsPassDayTime("power"));

        _session.Clock.Advance(TimeSpan.FromMilliseconds(laterMilliseconds));
        UserData.SetTodayTime("power");
        Assert.Equal(secondStamp, UserData.GetTodayTime("power"));
    }

    [Fact]
    public void LoginDaysReportTheThirdFifthAndSeventhDay()
    {
        UserData.SetRecentLevel(12);
        // Storing the level sends a level-win report of its own, which would otherwise stand first
        // in the list compared below.
        _session.Stats.Reported.Clear();

        // The clock does not move here, yet eight calls count eight days: AddLoginDays does not
        // check the date, so its caller decides when a day begins. The level stored above, 12,
        // goes along with each report.
        for (var day = 1; day <= 8; day++) UserData.AddLoginDays();

        Assert.Equal(8, UserData.GetLoginDays());
        Assert.Equal(
            new[]
            {
                new StatisticReport("OnStatistic_LoginDays", "3", "12"),
                new StatisticReport("OnStatistic_LoginDays", "5", "12"),
                new StatisticReport("OnStatistic_LoginDays", "7", "12"),
            },
            _session.Stats.Reported);
    }

    [Fact]
    public void RewardedViewsReportAtThreeFiveAndTenThenStopForTheDay()
    {
        for (var view = 1; view <= 10; view++) UserData.AddDayLookADSum("AddPower");

        Assert.Equal(
            new[]
            {
                new StatisticReport("OnStatistic_LookADSum", "LookADSum", "AddPower_3"),
                new StatisticReport("OnStatistic_LookADSum", "LookADSum", "AddPower_5"),
                new StatisticReport("OnStatistic_LookADSum", "LookADSum", "AddPower_10"),
            },
            _session.Stats.Reported);
        Assert.Equal(10, UserData.GetDayLookADSum("AddPower"));
        // This counts the reports sent, not the views. At 3 the last threshold is behind, and
        // IsStatisticADSum answers true.
        Assert.Equal(3, UserData.GetIsStatisticADSum("AddPower"));
        Assert.True(UserData.IsStatisticADSum("AddPower"));

        // The whole store is compared because the eleventh view must write nothing at all, neither
        // the counter nor a stamp.
        var tenth = PlayerPrefs.Snapshot();
        UserData.AddDayLookADSum("AddPower");
        Assert.Equal(tenth, PlayerPrefs.Snapshot());
        Assert.Equal(3, _session.Stats.Reported.Count);

        UserData.AddDayLookADSum("Relive_ADs");
        Assert.Equal(1, UserData.GetDayLookADSum("Relive_ADs"));

        // One second into the next day, the first view clears the old counts before adding itself.
        // The view count reads 1, the report count 0, and the name is stamped with the new day.
        _session.Clock.Set(new DateTime(2024, 3, 10, 0, 0, 1));
        UserData.AddDayLookADSum("AddPower");
        Assert.Equal(1, UserData.GetDayLookADSum("AddPower"));
        Assert.Equal(0, UserData.GetIsStatisticADSum("AddPower"));
        Assert.Equal("2024-03-10", UserData.GetToday_1("AD_AddPower"));
        Assert.Equal(3, _session.Stats.Reported.Count);
    }

    [Fact]
    public void SignInCountsAndMarksTheDay()
    {
        Assert.False(UserData.IsSign());
        // AddSignIndex raises the index and sets the signed mark together, without looking at the
        // mark first, so two calls on one day give 2.
        UserData.AddSignIndex();
        UserData.AddSignIndex();

        Assert.Equal(2, UserData.GetSignIndex());
        Assert.True(UserData.IsSign());
        UserData.SetIsSign(0);
        Assert.False(UserData.IsSign());
    }

    /// <summary>
    /// Each row holds a write, the flag read afterwards and the expected answer; an empty write
    /// tests the default. IsRate is true for 1 but not for 2. IsFirstGame is true after exactly one
    /// SetFirstGame: a fresh profile reads false, and a second call turns it false again.
    /// </summary>
    public static TheoryData<Action, Func<bool>, bool> Settings => new()
    {
        { () => { }, UserData.IsOpenSound, true },
        { UserData.CloseSound, UserData.IsOpenSound, false },
        { () => { UserData.CloseSound(); UserData.OpenSound(); }, UserData.IsOpenSound, true },
        { () => { }, UserData.IsOpenShake, true },
        { UserData.CloseShake, UserData.IsOpenShake, false },
        { () => { UserData.CloseShake(); UserData.OpenShake(); }, UserData.IsOpenShake, true },
        { () => { }, UserData.IsRate, false },
        { () => UserData.SetIsRate(1), UserData.IsRate, true },
        { () => UserData.SetIsRate(2), UserData.IsRate, false },
        { () => { }, UserData.IsFirstGame, false },
        { UserData.SetFirstGame, UserData.IsFirstGame, true },
        { () => { UserData.SetFirstGame(); UserData.SetFirstGame(); }, UserData.IsFirstGame, false },
        { () => { }, () => UserData.IsFirstGameEvent("Game"), false },
        { () => UserData.SetIsFirstGameEvent("Game", 1), () => UserData.IsFirstGameEvent("Game"), true },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void FlagsReadWhatWasWritten(Action write, Func<bool> read, bool expected)
    {
        write();
        Assert.Equal(expected, read());
    }

    /// <summary>
    /// Each row pairs a write with the raw key and value it must leave behind, so a renamed key
    /// that would lose players' saved values fails here. Shop rows carry their id at the end of the
    /// key, and ResetOnlineTime stores 0 instead of removing the entry.
    /// </summary>
    public static TheoryData<Action, string, object> CounterWrites => new()
    {
        { () => UserData.SetFreeRelive(4), "FreeRelive", 4 },
        { () => UserData.SetFreeDrawGoldNum(2), "FreeDrawGoldNum", 2 },
        { () => UserData.SetInterstitialSum(6), "InterstitialSum", 6 },
        { () => UserData.SetLang(4), "lang", 4 },
        { () => UserData.SetOnlineTime(12.5f), "OnlineTime", 12.5f },
        { () => { UserData.SetOnlineTime(12.5f); UserData.ResetOnlineTime(); }, "OnlineTime", 0f },
        { () => UserData.SetLoginDays(9), "LoginDays", 9 },
        { UserData.SetFirstLoginGame, "FirstLoginGame", 1 },
        { () => UserData.SetContinuousLoginDays(4), "ContinuousLoginDays", 4 },
        { () => UserData.SetShop_FreeBuy_Gold(2, 1), "Shop_FreeBuy_Gold_2", 1 },
        { () => UserData.SetShop_FreeBuy_Jewel(0, 1), "Shop_FreeBuy_Jewel_0", 1 },
    };

    [Theory]
    [MemberData(nameof(CounterWrites))]
    public void CountersAreStoredUnderTheirKeys(Action write, string key, object stored)
    {
        write();
        Assert.Equal(stored, PlayerPrefs.Snapshot()[key]);
    }

    [Fact]
    public void FreshCountersReadTheirDefaults()
    {
        Assert.Equal(5, UserData.GetFreeRelive());
        Assert.Equal(1, UserData.GetContinuousLoginDays());
        Assert.Equal(0, UserData.GetLoginDays());
        Assert.Equal(0, UserData.GetFirstLoginGame());
        Assert.Equal(1, UserData.GetLang());
        Assert.Equal(0f, UserData.GetOnlineTime());
        Assert.Equal(0, UserData.GetShop_FreeBuy_Gold(0));
        // A getter that stored its own default would leave a key here.
        Assert.Empty(PlayerPrefs.Snapshot());
    }

    [Fact]
    public void FreeBuyRefreshClearsEveryShopRowAndNoOther()
    {
        // Start-up loads the shop table, and its row counts decide which ids a refresh clears.
        _session.Boot();
        var jewels = UI_Config.shopConfig.freejewel.Length;
        var golds = UI_Config.shopConfig.freegold.Length;
        Assert.True(jewels > 0 && golds > 0);
        // The loop runs one past the last row: with n rows it sets ids 0 to n, and the extra id n
        // shows below that clearing stops at the end of the table.
        for (var id = 0; id <= jewels; id++) UserData.SetShop_FreeBuy_Jewel(id, 1);
        for (var id = 0; id <= golds; id++) UserData.SetShop_FreeBuy_Gold(id, 1);

        UserData.RefreshShop_FreeBuy_Jewel();
        for (var id = 0; id < jewels; id++) Assert.Equal(0, UserData.GetShop_FreeBuy_Jewel(id));
        Assert.Equal(1, UserData.GetShop_FreeBuy_Jewel(jewels));
        // Gold rows must survive the jewel refresh, since the two are cleared separately.
        Assert.Equal(1, UserData.GetShop_FreeBuy_Gold(0));

        UserData.RefreshShop_FreeBuy_Gold();
        for (var id = 0; id < golds; id++) Assert.Equal(0, UserData.GetShop_FreeBuy_Gold(id));
        Assert.Equal(1, UserData.GetShop_FreeBuy_Gold(golds));
    }

    [Fact]
    public void SettingTheStreakStampsItsClock()
    {
        // The setter also stamps a clock, whose name is ContinuousLogin and not the value's own
        // key, ContinuousLoginDays.
        UserData.SetContinuousLoginDays(3);
        Assert.Equal("2024-03-09-17:05:42", UserData.GetTodayTime("ContinuousLogin"));
    }
}
