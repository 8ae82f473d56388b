/*
 * Checks the text and number helpers of UI_Config through rows of input and expected output: dates
 * and stamps, countdowns, durations in words, shortened numbers, and a few score, lookup and angle
 * sums. The constructor boots a session on a fixed clock and then chooses English, so no row
 * depends on the real time or the starting language. Since xUnit builds a new instance per row, a
 * row that changes the language does so for itself only. Many rows sit in pairs on either side of
 * a limit, to pin down where a value is cut off.
 */
using System.Globalization;
using System.Numerics;
using CabinetMatch.Tests.Profile;
using Xunit;

namespace CabinetMatch.Tests.Services;

[Collection("World")]
public sealed class TimeTextTests : IDisposable
{
    /// <summary>
    /// The 900 ms are there to show that fractions of a second are dropped: stamps must say 42, and
    /// differences are cut off, not rounded.
    /// </summary>
    private static readonly DateTime Now = new(2024, 3, 9, 17, 5, 42, 900);
    private readonly ProfileSession _session = new(Now);

    public TimeTextTests()
    {
        _session.Boot();
        UI_Config.SetLang(Lang.English);
    }

    public void Dispose() => _session.Dispose();

    [Theory]
    [InlineData("", "2024-03-09", "2024-03-09-17:05:42")]
    [InlineData("ar-SA", "2024-03-09", "2024-03-09-17:05:42")]
    [InlineData("th-TH", "2024-03-09", "2024-03-09-17:05:42")]
    [InlineData("fi-FI", "2024-03-09", "2024-03-09-17:05:42")]
    public void DaysAndStampsAreGregorianAndInvariantWhateverTheCulture(string culture, string day, string stamp)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // These cultures would change the default output: th-TH counts years in the Buddhist
            // calendar (2567 for 2024), ar-SA uses an Islamic one, and fi-FI writes times with
            // dots.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal(day, UI_Config.GetToday());
            Assert.Equal(stamp, UI_Config.GetTodayTime());
            // Reading must ignore the culture as well; 3600.9 s have passed and 3600 is returned.
            Assert.Equal(3600, UI_Config.GetTimeDifference_Seconds("2024-03-09-16:05:42"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void EarlyHoursAreWrittenWithTwoDigits()
    {
        _session.Clock.Set(new DateTime(2024, 1, 2, 3, 4, 5));
        Assert.Equal("2024-01-02", UI_Config.GetToday());
        Assert.Equal("2024-01-02-03:04:05", UI_Config.GetTodayTime());
    }

    [Theory]
    [InlineData("2024-03-09-17:05:42", 0, 0)]
    [InlineData("2024-03-09-17:05:41", 1, 0)]
    [InlineData("2024-03-09-18:05:42", -3599, 0)]
    [InlineData("2024-03-09-18:05:43", -3600, 0)]
    [InlineData("2024-03-07-17:06:42", 172740, 1)]
    [InlineData("2024-03-07-17:05:42", 172800, 2)]
    [InlineData("2024-03-10-18:05:43", -90000, -1)]
    public void ElapsedTimeIsTruncatedTowardZero(string stamp, int seconds, int days)
    {
        // The clock stands 0.9 s past the second, so a stamp one hour ahead is -3599.1 s away and
        // gives -3599. Days are cut the same way: 172740.9 s is just short of two days and gives
        // 1.
        Assert.Equal(seconds, UI_Config.GetTimeDifference_Seconds(stamp));
        Assert.Equal(seconds, UI_Config.GetTimeDifference(stamp));
        Assert.Equal(days, UI_Config.GetTimeDifference_Days(stamp));
    }

    [Theory]
    [InlineData("2011-11-11-00:00:00")]
    [InlineData("not a stamp")]
    [InlineData("2017-1-1")]
    [InlineData("")]
    [InlineData(null)]
    public void TheDefaultStampAndUnreadableStampsLieFarBack(string? stamp)
    {
        // A stamp that cannot be read counts as 2011-11-11, the same as the default one, so
        // something never stamped looks long overdue. "2017-1-1" is a date but not in the stamp's
        // form, so it falls back too.
        var expected = (int)(Now - new DateTime(2011, 11, 11)).TotalSeconds;
        Assert.Equal(expected, UI_Config.GetTimeDifference_Seconds(stamp!));
        Assert.Equal(4502, UI_Config.GetTimeDifference_Days(stamp!));
    }

    /// <summary>
    /// The fraction is dropped before padding to two digits, and a minus sign comes on top of the
    /// two: -5 gives "-05". Values of 60 and more stay in seconds.
    /// </summary>
    [Theory]
    [InlineData(7.9f, "07")]
    [InlineData(0f, "00")]
    [InlineData(-5f, "-05")]
    [InlineData(125f, "125")]
    public void SecondCountdown(float time, string text) => Assert.Equal(text, UI_Config.GetTimeText_Second(time));

    /// <summary>
    /// 3661 s is 61 * 60 + 1, so the minutes run past 59. Below zero both parts are cut toward zero
    /// and keep their own sign: -90 gives -1 and -30, while -30 gives 0 minutes without a sign.
    /// </summary>
    [Theory]
    [InlineData(299.5f, "04:59")]
    [InlineData(3661f, "61:01")]
    [InlineData(0f, "00:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(-30f, "00:-30")]
    [InlineData(-90f, "-01:-30")]
    public void MinuteCountdownDoesNotWrapMinutes(float time, string text) =>
        Assert.Equal(text, UI_Config.GetTimeText_Minute(time));

    /// <summary>
    /// There is no day part: 90061 s is 25 hours, 1 minute and 1 second. 3599.9 stays at 59:59
    /// because the fraction is cut before the split.
    /// </summary>
    [Theory]
    [InlineData(3723f, "01:02:03")]
    [InlineData(90061f, "25:01:01")]
    [InlineData(600f, "00:10:00")]
    [InlineData(3599.9f, "00:59:59")]
    public void HourCountdownDoesNotWrapHours(float time, string text) =>
        Assert.Equal(text, UI_Config.GetTimeText_Hour(time));

    // The English unit words.
    private const string D = "d", H = "h", M = "m", S = "s";

    /// <summary>
    /// 172859 s is 2 * 86400 + 59, so hours and minutes are zero and left out. Zero has no unit
    /// left to write, and a negative time gives an empty text too.
    /// </summary>
    [Theory]
    [InlineData(3725, "1" + H + "2" + M + "5" + S)]
    [InlineData(86400, "1" + D)]
    [InlineData(90061, "1" + D + "1" + H + "1" + M + "1" + S)]
    [InlineData(172859, "2" + D + "59" + S)]
    [InlineData(60, "1" + M)]
    [InlineData(0, "")]
    [InlineData(-3725, "")]
    public void DurationInWordsLeavesOutEmptyUnits(int time, string text) =>
        Assert.Equal(text, UI_Config.OnTimeText(time));

    [Theory]
    [InlineData(Lang.Chinese, "1小时2分5秒")]
    [InlineData(Lang.French, "1h2min5s")]
    [InlineData(Lang.Arabic, "1س2د5ث")]
    public void UnitWordsFollowTheLanguage(Lang lang, string text)
    {
        // 3725 s is 1 hour, 2 minutes and 5 seconds in each row, so only the words differ. French
        // writes "min", so the English constants above do not fit here.
        UI_Config.SetLang(lang);
        Assert.Equal(text, UI_Config.OnTimeText(3725));
    }

    /// <summary>
    /// The time is cut toward zero to whole units, and the text is empty only if that count is
    /// below zero: -59 s is 0 minutes and shows "0m", -60 s is -1 and shows nothing. The day form
    /// alone puts spaces around its word.
    /// </summary>
    [Theory]
    [InlineData(1, 5, "5" + S)]
    [InlineData(1, 0, "0" + S)]
    [InlineData(1, -1, "")]
    [InlineData(2, 125, "2" + M)]
    [InlineData(2, -30, "0" + M)]
    [InlineData(2, -59, "0" + M)]
    [InlineData(2, -60, "")]
    [InlineData(3, 7200, "2" + H)]
    [InlineData(3, 7199, "1" + H)]
    [InlineData(3, -3599, "0" + H)]
    [InlineData(3, -3600, "")]
    [InlineData(4, 172800, "2 " + D + " ")]
    [InlineData(4, 86399, "0 " + D + " ")]
    [InlineData(4, -86400, "")]
    public void DurationInOneUnit(int form, int time, string text)
    {
        var actual = form switch
        {
            1 => UI_Config.OnTimeText_1(time),
            2 => UI_Config.OnTimeText_2(time),
            3 => UI_Config.OnTimeText_3(time),
            _ => UI_Config.OnTimeText_4(time),
        };
        Assert.Equal(text, actual);
    }

    /// <summary>
    /// Two digits are a minimum and not a limit, so 123 keeps all three.
    /// </summary>
    [Theory]
    [InlineData(7, "07")]
    [InlineData(123, "123")]
    [InlineData(0, "00")]
    public void LevelText(int level, string text) => Assert.Equal(text, UI_Config.GetLevelText(level));

    /// <summary>
    /// Digits are cut, not rounded (1999 gives 1.99K), and missing decimals are not padded (1500
    /// gives 1.5K). The exception is just under a thousand: 999.99 gives "999", but 999.999 already
    /// counts as 1K. Beyond T the text changes to an exponent.
    /// </summary>
    [Theory]
    [InlineData(999, 2, "999")]
    [InlineData(999.99, 2, "999")]
    [InlineData(999.999, 2, "1K")]
    [InlineData(1000, 2, "1K")]
    [InlineData(1234, 2, "1.23K")]
    [InlineData(1500, 2, "1.5K")]
    [InlineData(1999, 2, "1.99K")]
    [InlineData(1999, 0, "1K")]
    [InlineData(1234, 3, "1.234K")]
    [InlineData(1234, 9, "1.234K")]
    [InlineData(12345678, 2, "12.34M")]
    [InlineData(1000000, 2, "1M")]
    [InlineData(1234567.891, 2, "1.23M")]
    [InlineData(-1234, 2, "-1.23K")]
    [InlineData(-12, 2, "-12")]
    [InlineData(0, 2, "0")]
    [InlineData(5.4e9, 2, "5.4B")]
    [InlineData(7.25e12, 2, "7.25T")]
    [InlineData(1234567890123456, 2, "1.23E+15")]
    [InlineData(1e18, 1, "1E+18")]
    public void ShortNumbers(double number, int decimals, string text) =>
        Assert.Equal(text, UI_Config.OnNumConversions(number, decimals));

    /// <summary>
    /// Text may contain thousands separators, and text that is not a number comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("1234", 2, "1.23K")]
    [InlineData("1,500", 2, "1.5K")]
    [InlineData("-999.999", 2, "-1K")]
    [InlineData("12", 2, "12")]
    [InlineData("lots", 2, "lots")]
    [InlineData("", 2, "")]
    public void ShortNumbersFromText(string number, int decimals, string text) =>
        Assert.Equal(text, UI_Config.OnNumConversions(number, decimals));

    /// <summary>
    /// The largest ulong has 20 digits; the exponent goes in steps of three, so up to three digits
    /// stand before the point.
    /// </summary>
    [Theory]
    [InlineData(1234UL, 2, "1.23K")]
    [InlineData(0UL, 2, "0")]
    [InlineData(ulong.MaxValue, 2, "18.44E+18")]
    public void ShortNumbersFromUnsigned(ulong number, int decimals, string text) =>
        Assert.Equal(text, UI_Config.OnNumConversions(number, decimals));

    /// <summary>
    /// Each row fits ten points per star plus 60 minus the time, with that difference cut toward
    /// zero. Two stars at 61.9 s give 20 + (-1) = 19, and three at 59.5 s give 30 + 0.
    /// </summary>
    [Theory]
    [InlineData(3, 30f, 60)]
    [InlineData(3, 100f, -10)]
    [InlineData(0, 100f, -40)]
    [InlineData(3, 45f, 45)]
    [InlineData(3, 59.5f, 30)]
    [InlineData(2, 61.9f, 19)]
    public void LeaderboardScoreGain(int star, float subTime, int gain) =>
        Assert.Equal(gain, UI_Config.GetPlayerAddScore(star, subTime));

    /// <summary>
    /// A limit belongs to the higher result: 9.9 s still gives 1 and 10 s gives 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(9.9f, 1)]
    [InlineData(10f, 2)]
    [InlineData(25f, 3)]
    public void ResultStars(float time, int stars) => Assert.Equal(stars, UI_Config.GetResultStarNum(time));

    [Theory]
    [InlineData(15, 2)]
    [InlineData(5, 5)]
    [InlineData(25, 2)]
    [InlineData(30, -1)]
    public void FirstKeyInInsertionOrderWhoseValueIsAbove(int num, int key)
    {
        // The keys are visited as inserted: 5, 2, 9. For 15 the value 10 is too small and 30 wins,
        // though 20 would be closer. The value must be strictly greater, so 30 finds nothing and
        // gives -1, as an empty table does.
        var table = new Dictionary<int, int> { [5] = 10, [2] = 30, [9] = 20 };
        Assert.Equal(key, UI_Config.GetDicKey(num, table));
        Assert.Equal(-1, UI_Config.GetDicKey(num, new Dictionary<int, int>()));
    }

    /// <summary>
    /// The angle runs counter-clockwise from the first vector to the second, so swapping them turns
    /// 90 into 270. Equal directions give 360 and not 0, and so does a first vector of zero length.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 270f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 360f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 45f)]
    [InlineData(1f, 0f, 0f, 1f, -1f, 0f, 315f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 360f)]
    public void FullCircleAngle(float ax, float ay, float az, float bx, float by, float bz, float degrees) =>
        Assert.Equal(degrees, UI_Config.Angle_360(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);
}
