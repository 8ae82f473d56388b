using System.Globalization;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch;

public static partial class UserData
{
    private const string SignInClaimedKey = "SignIn_Claimed";
    private const string SignInLastDayKey = "SignIn_LastDay";

    /// <summary>The calendar days of the current round of the table already claimed, one bit per day.</summary>
    public static int GetSignInClaimed() => PlayerPrefs.GetInt(SignInClaimedKey, 0);

    public static void SetSignInClaimed(int mask) => PlayerPrefs.SetInt(SignInClaimedKey, mask);

    /// <summary>The local date ("yyyy-MM-dd") of the last claim, or empty before the first.</summary>
    public static string GetSignInLastDay() => PlayerPrefs.GetString(SignInLastDayKey, "");

    public static void SetSignInLastDay(string day) => PlayerPrefs.SetString(SignInLastDayKey, day);

    /// <summary>True when a stored date of the last claim is today or later (a clock set back lands before it).</summary>
    public static bool IsSignInClaimedSince(string today)
    {
        var last = GetSignInLastDay();
        if (last.Length == 0) return false;
        return string.CompareOrdinal(last, today) >= 0;
    }

    /// <summary>
    /// Brings the calendar's keys into range: no negative claimed bits, a last day that is a date. Bits beyond the
    /// table are ignored where they are read, since the table is not known yet when the profile is checked.
    /// </summary>
    private static void ClampSignIn(System.Text.StringBuilder changes)
    {
        ClampInt(changes, SignInClaimedKey, 0, int.MaxValue);
        if (!PlayerPrefs.HasKey(SignInLastDayKey)) return;
        var last = GetSignInLastDay();
        if (last.Length == 0 || DateTime.TryParseExact(last, UI_Config.DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) return;
        SetSignInLastDay("");
        if (changes.Length > 0) changes.Append(", ");
        changes.Append(SignInLastDayKey).Append(" not a date -> none");
    }
}
