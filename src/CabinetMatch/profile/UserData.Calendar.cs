/*
 * Keeps the profile's day and time stamps, plus the counters and switches that sit beside them in
 * the preference store. Day stamps are compared as text with today's date, while the "time_"
 * clocks hold stamps down to the second and serve to measure elapsed time. A daily counter follows
 * a fixed order, as in AddDayLookADSum: test whether the day changed, zero the counters, then
 * stamp the day. Nothing is cached here, so each getter sees the last value set, or its default
 * when the key is absent. Additions go through Sum, which stops at the int limits.
 */
using CabinetMatch.Platform.Storage;

namespace CabinetMatch;

public static partial class UserData
{
    /// <summary>
    /// Returned for a named day that was never stamped; it differs from today's date, so the first
    /// IsPassDay_1 for a new name is true.
    /// </summary>
    private const string DefaultDayStamp = "2017-1-1";

    public static string GetToday() => PlayerPrefs.GetString("today", "");

    /// <summary>True when the stored day of the last daily reset is not today's local date (any change counts).</summary>
    public static bool IsPassDay() => GetToday() != UI_Config.GetToday();

    /// <summary>
    /// Call it after the work guarded by IsPassDay: once stamped, that test stays false until the
    /// date text changes.
    /// </summary>
    public static void SetToday()
    {
        if (IsPassDay()) PlayerPrefs.SetString("today", UI_Config.GetToday());
    }

    public static string GetToday_1(string name) => PlayerPrefs.GetString("today_" + name, DefaultDayStamp);

    public static bool IsPassDay_1(string name) => GetToday_1(name) != UI_Config.GetToday();

    /// <summary>
    /// Each name has its own stamp, so one daily feature can reset without using up the day change
    /// of another.
    /// </summary>
    public static void SetToday_1(string name)
    {
        if (IsPassDay_1(name)) PlayerPrefs.SetString("today_" + name, UI_Config.GetToday());
    }

    public static string GetTodayTime(string name) => PlayerPrefs.GetString("time_" + name, UI_Config.DefaultStamp);

    /// <summary>
    /// Compares down to the second, not by date: it is false only while the clock's stamp equals
    /// the current second.
    /// </summary>
    public static bool IsPassDayTime(string name) => GetTodayTime(name) != UI_Config.GetTodayTime();

    /// <summary>Stamps the named clock with the current second; two calls within one second write once.</summary>
    public static void SetTodayTime(string name) => StampClock("time_" + name);

    /// <summary>
    /// Takes the complete key, not a clock name, so that SetInfinitePower can pass its constant
    /// each frame without building a string.
    /// </summary>
    private static void StampClock(string key)
    {
        // Read once, so the stamp compared and the stamp written are the same even if the second
        // turns in between.
        var now = UI_Config.GetTodayTime();
        if (PlayerPrefs.GetString(key, UI_Config.DefaultStamp) != now) PlayerPrefs.SetString(key, now);
    }

    public static int GetFirstLoginGame() => PlayerPrefs.GetInt("FirstLoginGame", 0);

    public static void SetFirstLoginGame() => PlayerPrefs.SetInt("FirstLoginGame", 1);

    public static int GetLoginDays() => PlayerPrefs.GetInt("LoginDays", 0);

    public static void SetLoginDays(int num) => PlayerPrefs.SetInt("LoginDays", num);

    /// <summary>Counts one more day of play; the 3rd, 5th and 7th day are reported.</summary>
    public static void AddLoginDays()
    {
        var days = Sum(GetLoginDays(), 1);
        SetLoginDays(days);
        // Without a statistics instance the report is skipped, but the day has already been
        // counted.
        if (days is 3 or 5 or 7) StatisticData.instance?.OnStatistic_LoginDays(days, GetRecentLevel());
    }

    public static int GetContinuousLoginDays() => PlayerPrefs.GetInt("ContinuousLoginDays", 1);

    /// <summary>
    /// Also restarts the clock that AddContinuousLoginDays measures from, so setting the streak by
    /// hand counts as a login now.
    /// </summary>
    public static void SetContinuousLoginDays(int days)
    {
        SetTodayTime("ContinuousLogin");
        PlayerPrefs.SetInt("ContinuousLoginDays", days);
    }

    /// <summary>
    /// Extends the login streak when less than two whole days passed since the last reset, else restarts it at 1.
    /// The streak follows elapsed time, not calendar dates.
    /// </summary>
    public static void AddContinuousLoginDays()
    {
        // Must be read before the streak is set, because setting it stamps this clock and the
        // elapsed time would then be lost.
        var days = UI_Config.GetTimeDifference_Days(GetTodayTime("ContinuousLogin"));
        // With a streak of 4, a difference of 1 day gives 5 and a difference of 2 gives 1.
        SetContinuousLoginDays(days > 1 ? 1 : Sum(GetContinuousLoginDays(), 1));
    }

    public static int GetFirstGame() => PlayerPrefs.GetInt("firstGame", 0);

    public static void SetFirstGame() => PlayerPrefs.SetInt("firstGame", Sum(GetFirstGame(), 1));

    /// <summary>
    /// True only after exactly one SetFirstGame call; with no call yet the count is 0 and this is
    /// false.
    /// </summary>
    public static bool IsFirstGame() => GetFirstGame() == 1;

    public static int GetSignIndex() => PlayerPrefs.GetInt("signs", 0);

    public static void AddSignIndex()
    {
        PlayerPrefs.SetInt("signs", Sum(GetSignIndex(), 1));
        SetIsSign(1);
    }

    public static void SetIsSign(int isSign) => PlayerPrefs.SetInt("isSign", isSign);

    public static bool IsSign() => PlayerPrefs.GetInt("isSign", 0) == 1;

    public static float GetOnlineTime() => PlayerPrefs.GetFloat("OnlineTime", 0f);

    /// <summary>
    /// A time that is not finite is stored as 0; a negative one is kept as given.
    /// </summary>
    public static void SetOnlineTime(float time) => PlayerPrefs.SetFloat("OnlineTime", Seconds(time));

    public static void ResetOnlineTime() => SetOnlineTime(0f);

    public static int GetFreeDrawGoldNum() => PlayerPrefs.GetInt("FreeDrawGoldNum", 0);

    public static void SetFreeDrawGoldNum(int num) => PlayerPrefs.SetInt("FreeDrawGoldNum", num);

    public static int GetFreeRelive() => PlayerPrefs.GetInt("FreeRelive", StaticData.freeReliveNum);

    public static void SetFreeRelive(int num) => PlayerPrefs.SetInt("FreeRelive", num);

    public static int GetInterstitialSum() => PlayerPrefs.GetInt("InterstitialSum", 0);

    public static void SetInterstitialSum(int num) => PlayerPrefs.SetInt("InterstitialSum", num);

    public static int GetDayLookADSum(string name) => PlayerPrefs.GetInt("DayLookADSum_" + name, 0);

    public static void SetDayLookADSum(string name, int num) => PlayerPrefs.SetInt("DayLookADSum_" + name, num);

    public static int GetIsStatisticADSum(string name) => PlayerPrefs.GetInt("IsStatisticADSum_" + name, 0);

    public static void SetIsStatisticADSum(string name, int isSta) =>
        PlayerPrefs.SetInt("IsStatisticADSum_" + name, isSta);

    public static bool IsStatisticADSum(string name) => GetIsStatisticADSum(name) > 0;

    public static void AddIsStatisticADSum(string name) => SetIsStatisticADSum(name, Sum(GetIsStatisticADSum(name), 1));

    /// <summary>
    /// Counts one watched rewarded ad of that name today; the 3rd, 5th and 10th of a day are reported,
    /// and after the 10th nothing more is counted that day.
    /// </summary>
    public static void AddDayLookADSum(string name)
    {
        var day = "AD_" + name;
        if (IsPassDay_1(day))
        {
            // The stage and the count are zeroed together because the reports below match exact
            // pairs. Stamping the day ends the reset; without it every call would start again and
            // the count would never pass 1.
            SetIsStatisticADSum(name, 0);
            SetDayLookADSum(name, 0);
            SetToday_1(day);
        }

        // The stage is the number of reports already made today, from 0 to 3.
        var stage = GetIsStatisticADSum(name);
        if (stage >= 3) return;
        var count = Sum(GetDayLookADSum(name), 1);
        // The third ad meets (0, 3) and moves the stage to 1, the fifth meets (1, 5), the tenth
        // meets (2, 10) and leaves stage 3, which stops counting. Any other pair, such as (1, 4),
        // only counts.
        var suffix = (stage, count) switch
        {
            (0, 3) => "_3",
            (1, 5) => "_5",
            (2, 10) => "_10",
            _ => null,
        };
        if (suffix is not null)
        {
            StatisticData.instance?.OnStatistic_LookADSum("LookADSum", name + suffix);
            AddIsStatisticADSum(name);
        }
        SetDayLookADSum(name, count);
    }

    /// <summary>
    /// Stored inverted: 0 means on, so a profile without the key starts with sound.
    /// </summary>
    public static bool IsOpenSound() => PlayerPrefs.GetInt("sound", 0) == 0;

    public static void OpenSound() => PlayerPrefs.SetInt("sound", 0);

    public static void CloseSound() => PlayerPrefs.SetInt("sound", 1);

    public static bool IsOpenShake() => PlayerPrefs.GetInt("Shake", 0) == 0;

    public static void OpenShake() => PlayerPrefs.SetInt("Shake", 0);

    public static void CloseShake() => PlayerPrefs.SetInt("Shake", 1);

    public static int GetLang() => PlayerPrefs.GetInt("lang", StaticData.defaultLang);

    public static void SetLang(int langid) => PlayerPrefs.SetInt("lang", langid);

    public static bool IsRate() => PlayerPrefs.GetInt("IsRate", 0) == 1;

    public static void SetIsRate(int isRate) => PlayerPrefs.SetInt("IsRate", isRate);

    public static int GetShop_FreeBuy_Jewel(int id) => PlayerPrefs.GetInt(Key("Shop_FreeBuy_Jewel_", id), 0);

    public static void SetShop_FreeBuy_Jewel(int id, int isBuy) =>
        PlayerPrefs.SetInt(Key("Shop_FreeBuy_Jewel_", id), isBuy);

    public static void RefreshShop_FreeBuy_Jewel()
    {
        // A missing config or list gives 0 rows and resets nothing; otherwise ids 0 to rows - 1
        // are cleared, so ids must match positions in the list.
        var rows = UI_Config.shopConfig?.freejewel?.Length ?? 0;
        for (var id = 0; id < rows; id++) SetShop_FreeBuy_Jewel(id, 0);
    }

    public static int GetShop_FreeBuy_Gold(int id) => PlayerPrefs.GetInt(Key("Shop_FreeBuy_Gold_", id), 0);

    public static void SetShop_FreeBuy_Gold(int id, int isBuy) =>
        PlayerPrefs.SetInt(Key("Shop_FreeBuy_Gold_", id), isBuy);

    public static void RefreshShop_FreeBuy_Gold()
    {
        var rows = UI_Config.shopConfig?.freegold?.Length ?? 0;
        for (var id = 0; id < rows; id++) SetShop_FreeBuy_Gold(id, 0);
    }

    public static bool IsFirstGameEvent(string name) => PlayerPrefs.GetInt("FirstGameEvent_" + name, 0) == 1;

    public static void SetIsFirstGameEvent(string name, int isFirst) =>
        PlayerPrefs.SetInt("FirstGameEvent_" + name, isFirst);
}
