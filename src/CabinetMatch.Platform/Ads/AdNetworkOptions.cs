namespace CabinetMatch.Platform.Ads;

/// <summary>How the simulated ad network behaves: fill, timing, failures, rewards and revenue.</summary>
public sealed class AdNetworkOptions
{
    /// <summary>Share of load requests that get an ad, 0 to 1.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Real seconds from a load request to its answer (and from initialising to ready).</summary>
    public double LoadDelaySeconds { get; init; } = 0.5;

    /// <summary>Share of shows that fail to open, 0 to 1.</summary>
    public double ShowFailureRate { get; init; }

    /// <summary>True: a rewarded ad grants its reward when its countdown ends, before the close; false: right after the close.</summary>
    public bool RewardBeforeClose { get; init; } = true;

    /// <summary>Real seconds an interstitial plays before its close button appears.</summary>
    public double InterstitialSeconds { get; init; } = 5;

    /// <summary>Real seconds a rewarded ad must play to earn its reward (it can be skipped earlier, without one).</summary>
    public double RewardedSeconds { get; init; } = 5;

    /// <summary>Real seconds an app-open ad plays before its continue button appears.</summary>
    public double AppOpenSeconds { get; init; } = 2;

    /// <summary>Real seconds between two banner impressions.</summary>
    public double BannerRefreshSeconds { get; init; } = 30;

    /// <summary>Revenue per impression, millionths of <see cref="CurrencyCode"/>, by format.</summary>
    public long BannerRevenueMicros { get; init; }
    public long InterstitialRevenueMicros { get; init; }
    public long RewardedRevenueMicros { get; init; }
    public long AppOpenRevenueMicros { get; init; }

    public string CurrencyCode { get; init; } = "USD";

    public AdPrecision Precision { get; init; } = AdPrecision.Estimated;

    /// <summary>Seed of the network's own random draws (fill and failures), apart from the game's.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Texts the ad cards show, by key ("title", "close", "skip", "reward_in", "reward_done", "continue", "sponsored", "landing"); the key itself when null.</summary>
    public Func<string, string>? Texts { get; init; }

    internal long RevenueOf(AdFormat format) => format switch
    {
        AdFormat.Banner => BannerRevenueMicros,
        AdFormat.Interstitial => InterstitialRevenueMicros,
        AdFormat.Rewarded => RewardedRevenueMicros,
        _ => AppOpenRevenueMicros,
    };

    internal double SecondsOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => InterstitialSeconds,
        AdFormat.Rewarded => RewardedSeconds,
        AdFormat.AppOpen => AppOpenSeconds,
        _ => 0,
    };
}
