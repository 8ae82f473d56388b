namespace CabinetMatch;

/// <summary>
/// The daily sign-in calendar's rules over the profile. Today's day is the login streak's place in the table
/// (day 1 on the streak's first day, round again after the last), so a broken streak starts at day 1 again; the
/// streak and the daily reset are the profile's own. One claim per local date: a claim stamps its date, and a
/// clock set back to an earlier date never claims again.
/// </summary>
public static class SignInCalendar
{
    /// <summary>Days the panel shows at once.</summary>
    public const int PageSize = 7;

    private const string OpenedStamp = "SignIn";

    private static SignInConfig? _source;
    private static List<SignInDay> _days = new();

    /// <summary>The table's sound days, read again when the table is.</summary>
    public static IReadOnlyList<SignInDay> Days
    {
        get
        {
            if (!ReferenceEquals(_source, UI_Config.signInConfig))
            {
                _source = UI_Config.signInConfig;
                _days = SignInDays.From(_source);
            }
            return _days;
        }
    }

    /// <summary>Index of today's day in <see cref="Days"/>, or -1 without days.</summary>
    public static int TodayIndex
    {
        get
        {
            var count = Days.Count;
            if (count == 0) return -1;
            var streak = Math.Max(1, UserData.GetContinuousLoginDays());
            return (streak - 1) % count;
        }
    }

    /// <summary>True when the day at <paramref name="index"/> of the current round has been claimed.</summary>
    public static bool IsClaimed(int index) =>
        index >= 0 && index < Days.Count && index < SignInDays.MaxDays && ((UserData.GetSignInClaimed() >> index) & 1) != 0;

    /// <summary>True when today's day can be claimed now.</summary>
    public static bool CanClaim()
    {
        var today = TodayIndex;
        if (today < 0 || UserData.IsSign() || IsClaimed(today)) return false;
        return !UserData.IsSignInClaimedSince(UI_Config.GetToday());
    }

    /// <summary>Marks today's day claimed and returns it; null (and nothing changes) when it cannot be claimed.</summary>
    public static SignInDay? Claim()
    {
        if (!CanClaim()) return null;
        var today = TodayIndex;
        UserData.SetSignInClaimed(UserData.GetSignInClaimed() | (1 << today));
        UserData.SetSignInLastDay(UI_Config.GetToday());
        UserData.AddSignIndex();
        return Days[today];
    }

    /// <summary>The daily reset's part: a new round of the table, or a restarted streak, starts with nothing claimed.</summary>
    public static void OnNewDay()
    {
        if (Days.Count == 0) return;
        if (UserData.GetContinuousLoginDays() <= 1 || TodayIndex == 0) UserData.SetSignInClaimed(0);
    }

    /// <summary>
    /// True when this arrival at the main menu should open the calendar by itself: once a day, while a claim waits.
    /// On the first day of a new profile it waits until the first level is won, so the guide of the first level
    /// comes first.
    /// </summary>
    public static bool ShouldOpen()
    {
        if (!UserData.IsPassDay_1(OpenedStamp) || !CanClaim()) return false;
        return UserData.GetRecentLevel() > 1 || UserData.GetLoginDays() > 1 || UserData.GetSignIndex() > 0;
    }

    /// <summary>Notes that the calendar opened by itself today.</summary>
    public static void MarkOpened() => UserData.SetToday_1(OpenedStamp);
}
