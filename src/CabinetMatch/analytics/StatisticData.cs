using System.Globalization;
using CabinetMatch.Platform.Ads;
using CabinetMatch.Platform.Analytics;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch;

/// <summary>
/// The analytics reporter: one operation per game moment, each sending its event to the event analytics
/// client and the attribution client, and the ad revenue reports with their running total. It decides
/// nothing about when events happen. Every operation the game calls is also kept in <see cref="Reported"/>.
/// </summary>
public sealed class StatisticData : Component
{
    public static StatisticData? instance;

    /// <summary>Developer key of the attribution service (a setting; never logged).</summary>
    private string appKey = "";

    /// <summary>Application id passed to the attribution client (a setting).</summary>
    private string appID_Android = "";

    private const string CacheKey = "TaichiTroasCache";
    private const string FirstEventPrefix = "FirstEvent_";
    private const string Usd = "USD";

    private readonly List<KeyValuePair<string, string?>> _values = new(3);
    private int _depth;

    /// <summary>Folder of the two event files (the data folder's "analytics"); set by the scene before the reporter wakes.</summary>
    public string? AnalyticsFolder;

    /// <summary>The event analytics client; null when no folder is set (then events are only kept in <see cref="Reported"/>).</summary>
    public EventAnalyticsClient? EventAnalytics { get; private set; }

    /// <summary>The attribution client; null when no folder is set.</summary>
    public AttributionClient? Attribution { get; private set; }

    /// <summary>The reporting operations the game called lately, oldest first (not those one operation calls inside another).</summary>
    public List<StatisticReport> Reported { get; } = new();

    /// <summary>How many calls <see cref="Reported"/> keeps, so a long session does not grow it without end.</summary>
    public const int ReportedKept = 1000;

    protected override void Awake()
    {
        instance = this;
        appKey = GameSettings.Current.attribution.devKey;
        appID_Android = GameSettings.Current.attribution.appId;
        if (AnalyticsFolder is { } folder)
        {
            EventAnalytics = new EventAnalyticsClient(folder);
            Attribution = new AttributionClient(folder);
        }
    }

    protected override void Start()
    {
        Attribution?.Init(appKey, appID_Android);
        Attribution?.Start();
        if (UserData.IsFirstGame()) OnStatistic_FirstEvent("Game");
    }

    /// <summary>The event analytics client logs <paramref name="eventName_1"/> with one text parameter.</summary>
    public void OnAddData_EventAnalytics(string eventName_1, string eventName_2, string? info) =>
        EventAnalytics?.LogEvent(eventName_1, eventName_2, info);

    /// <summary>The attribution client sends <paramref name="eventName_1"/> with a one-entry value map.</summary>
    public void OnAddData_Attribution(string eventName_1, string eventName_2, string? info)
    {
        if (Attribution is null) return;
        _values.Clear();
        _values.Add(new KeyValuePair<string, string?>(eventName_2, info));
        Attribution.SendEvent(eventName_1, _values);
    }

    private void Both(string eventName, string key, string? value)
    {
        OnAddData_EventAnalytics(eventName, key, value);
        OnAddData_Attribution(eventName, key, value);
    }

    /// <summary>Records an operation called by the game; one called from inside another is not recorded.</summary>
    private void Enter(string operation, params string?[] arguments)
    {
        if (_depth++ == 0)
        {
            var texts = new string[arguments.Length];
            for (var i = 0; i < arguments.Length; i++) texts[i] = arguments[i] ?? "";
            if (Reported.Count >= ReportedKept) Reported.RemoveAt(0);
            Reported.Add(new StatisticReport(operation, texts));
        }
    }

    private void Leave() => _depth--;

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void OnStatistic_FirstEvent(string name)
    {
        Enter(nameof(OnStatistic_FirstEvent), name);
        if (PlayerPrefs.GetInt(FirstEventPrefix + name, 0) != 1)
        {
            PlayerPrefs.SetInt(FirstEventPrefix + name, 1);
            Both("FirstEvent", name, "1");
        }
        Leave();
    }

    public void OnStatistic_LevelWin(string level)
    {
        Enter(nameof(OnStatistic_LevelWin), level);
        Both("GameWin", "Win", "level_" + level);
        OnStatistic_AppointLevelWin(UserData.GetRecentLevel());
        Leave();
    }

    /// <summary>"GameLevel_N" for the stored level N up to 20, the even ones up to 100 and every 50th from 101.</summary>
    public void OnStatistic_AppointLevelWin(int level)
    {
        Enter(nameof(OnStatistic_AppointLevelWin), Text(level));
        if (level <= 20 || (level <= 100 && level % 2 == 0) || (level >= 101 && level % 50 == 0))
        {
            OnAddData_EventAnalytics("GameLevel_" + Text(level), "Win", "level");
            OnAddData_Attribution("GameLevel_" + Text(level), "Win", "level_");
        }
        Leave();
    }

    public void OnStatistic_LevelFail(string level)
    {
        Enter(nameof(OnStatistic_LevelFail), level);
        Both("GameFail", "Fail", "level_" + level);
        Leave();
    }

    public void OnStatistic_Interstitial()
    {
        Enter(nameof(OnStatistic_Interstitial));
        Both("Show_Interstitial", "Interstitial", "1");
        OnStatistic_Interstitial_Sum(UserData.GetInterstitialSum());
        Leave();
    }

    /// <summary>Milestones of the interstitials ever shown: every 5th to 100, every 20th to 300, every 50th after.</summary>
    public void OnStatistic_Interstitial_Sum(int num)
    {
        Enter(nameof(OnStatistic_Interstitial_Sum), Text(num));
        if ((num <= 100 && num % 5 == 0) || (num >= 101 && num <= 300 && num % 20 == 0) || (num >= 301 && num % 50 == 0))
        {
            Both("Interstitial_Sum_" + Text(num), "Interstitial", "1");
        }
        Leave();
    }

    public void OnStatistic_Interstitial_FailShow(string name) => Simple(nameof(OnStatistic_Interstitial_FailShow), "Interstitial_FailShow", "Interstitial", name);

    public void OnStatistic_Interstitial_FailLoad(string name) => Simple(nameof(OnStatistic_Interstitial_FailLoad), "Interstitial_FailLoad", "Interstitial", name);

    public void OnStatistic_RewardAd_Show(string name) => Simple(nameof(OnStatistic_RewardAd_Show), "Show_Advert", "Advert", name);

    public void OnStatistic_RewardAd_PlayComplete(string name) => Simple(nameof(OnStatistic_RewardAd_PlayComplete), "Advert_Reward", "Advert", name);

    public void OnStatistic_RewardAd_FailShow(string name) => Simple(nameof(OnStatistic_RewardAd_FailShow), "Advert_FailShow", "Advert", name);

    /// <summary>A rewarded load failed; <paramref name="name"/> is the latest request's reward name, absent before the first.</summary>
    public void OnStatistic_RewardAd_NoAD(string? name) => Simple(nameof(OnStatistic_RewardAd_NoAD), "Advert_NoAD", "Advert", name);

    public void OnStatistic_LookADSum(string name_1, string name_2)
    {
        Enter(nameof(OnStatistic_LookADSum), name_1, name_2);
        Both("LookADSum", name_1, name_2);
        Leave();
    }

    /// <summary>The 3rd, 5th or 7th day of play, with the current level; the day count itself is not sent.</summary>
    public void OnStatistic_LoginDays(int day, int level)
    {
        Enter(nameof(OnStatistic_LoginDays), Text(day), Text(level));
        Both("LoginDays", "PassLevel", Text(level));
        Leave();
    }

    public void OnStatistic_OnClick_Rate() => Simple(nameof(OnStatistic_OnClick_Rate), "OnClick_Rate", "Rate", "Rate");

    /// <summary>The rating panel was confirmed with the star of index <paramref name="star"/> (0 the lowest).</summary>
    public void OnStatistic_OnClick_Rate(int star)
    {
        Enter(nameof(OnStatistic_OnClick_Rate), Text(star));
        Both("OnClick_Rate", "Rate", "Rate_" + Text(star));
        Leave();
    }

    public void OnStatistic_NoClickStar() => Simple(nameof(OnStatistic_NoClickStar), "OnClick_Rate", "Rate", "NoClickStar");

    public void OnStatistic_OnClick(string name) => Simple(nameof(OnStatistic_OnClick), "OnClick", "OpenUI", name);

    public void OnStatistic_OnClick_Button(string name) => Simple(nameof(OnStatistic_OnClick_Button), "OnClick", "Button", name);

    public void OnStatistic_Newbie(int step)
    {
        Enter(nameof(OnStatistic_Newbie), Text(step));
        Both("Newbie_Step_" + Text(step), "step", "1");
        Leave();
    }

    public void OnStatistic_BannerView() => Simple(nameof(OnStatistic_BannerView), "Show_BannerView", "BannerView", "1");

    /// <summary>An event for the event analytics client only.</summary>
    public void OnStatistic_Event(string name_1, string name_2)
    {
        Enter(nameof(OnStatistic_Event), name_1, name_2);
        OnAddData_EventAnalytics("Event", name_1, name_2);
        Leave();
    }

    private void Simple(string operation, string eventName, string key, string? value)
    {
        Enter(operation, value);
        Both(eventName, key, value);
        Leave();
    }

    /// <summary>
    /// Reports one ad revenue value to both clients and adds it to the stored total; once the total reaches
    /// a cent it is reported and starts again. The value's own currency is not used: reports say USD.
    /// </summary>
    public void OnAdRevenuePaid(AdValue value)
    {
        Enter(nameof(OnAdRevenuePaid), value.ValueMicros.ToString(CultureInfo.InvariantCulture), value.CurrencyCode, value.Precision.ToString());
        var revenue = value.ValueMicros * 0.000001;
        EventAnalytics?.LogEvent("Ad_Impression_Revenue",
            AnalyticsParameter.Of("ad_platform", GameSettings.Current.adNetworkName),
            AnalyticsParameter.Of("precisionType", value.Precision.ToString()),
            AnalyticsParameter.Of("value", revenue),
            AnalyticsParameter.Of("currency", Usd));
        if (Attribution is not null)
        {
            _values.Clear();
            _values.Add(new KeyValuePair<string, string?>("af_revenue", RevenueText(revenue)));
            _values.Add(new KeyValuePair<string, string?>("af_currency", Usd));
            _values.Add(new KeyValuePair<string, string?>("af_content_type", "Ad"));
            Attribution.SendEvent("af_revenue", _values);
        }
        var total = (float)(revenue + PlayerPrefs.GetFloat(CacheKey, 0f));
        if (total >= 0.01f)
        {
            EventAnalytics?.LogEvent("Total_Ads_Revenue_001", AnalyticsParameter.Of("value", (double)total), AnalyticsParameter.Of("currency", Usd));
            total = 0f;
        }
        PlayerPrefs.SetFloat(CacheKey, total);
        Leave();
    }

    private static readonly string RevenuePattern = "0." + new string('#', 339);

    /// <summary>Plain decimal text: at least one integer digit, no exponent, no trailing zeros, no point when whole.</summary>
    public static string RevenueText(double revenue) => revenue.ToString(RevenuePattern, CultureInfo.InvariantCulture);
}

/// <summary>One call of a reporting operation with its arguments as invariant texts.</summary>
public sealed record StatisticReport(string Operation, params string[] Arguments)
{
    public bool Equals(StatisticReport? other) =>
        other is not null && Operation == other.Operation && Arguments.AsSpan().SequenceEqual(other.Arguments);

    public override int GetHashCode() => Operation.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => Operation + "(" + string.Join(", ", Arguments) + ")";
}
