/*
 * Copies the simulated ad network's settings into the options that GameAdvert.Start hands to
 * AdNetwork.Initialize.
 */
using CabinetMatch.Platform.Ads;

namespace CabinetMatch;

/// <summary>Turns the simulated network's settings into its options; the cards speak the player's language.</summary>
public static class AdNetworkSetup
{
    /// <summary>
    /// Enum.Parse is case-sensitive here and throws when the precision text names no AdPrecision
    /// member, which would end GameAdvert.Start before its app-open launch routine begins. Texts
    /// looks its key up at each call, so "x" reads txt_ad_x.
    /// </summary>
    public static AdNetworkOptions Options(SimulatedAdSettings s) => new()
    {
        FillRate = s.fillRate,
        LoadDelaySeconds = s.loadDelaySeconds,
        ShowFailureRate = s.failureRate,
        RewardBeforeClose = s.rewardBeforeClose,
        InterstitialSeconds = s.interstitialSeconds,
        RewardedSeconds = s.rewardedSeconds,
        AppOpenSeconds = s.appOpenSeconds,
        BannerRefreshSeconds = s.bannerRefreshSeconds,
        BannerRevenueMicros = s.revenueMicros.banner,
        InterstitialRevenueMicros = s.revenueMicros.interstitial,
        RewardedRevenueMicros = s.revenueMicros.rewarded,
        AppOpenRevenueMicros = s.revenueMicros.appOpen,
        CurrencyCode = s.currency,
        Precision = Enum.Parse<AdPrecision>(s.precision),
        Seed = s.seed,
        Texts = key => UI_Config.GetTxt("txt_ad_" + key),
    };
}
