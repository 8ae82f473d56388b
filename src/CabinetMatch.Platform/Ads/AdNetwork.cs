using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Ads;

/// <summary>
/// Entry point of the simulated ad network: initialise it once, then load and show ads through
/// <see cref="BannerView"/>, <see cref="InterstitialAd"/>, <see cref="RewardedAd"/> and <see cref="AppOpenAd"/>.
/// Every callback arrives on the network's own thread, as a real SDK's would.
/// </summary>
public static class AdNetwork
{
    /// <summary>The behaviour in force; set by <see cref="Initialize"/>.</summary>
    public static AdNetworkOptions Options { get; private set; } = new();

    internal static AdNetworkRunner? Runner => AdNetworkRunner.instance is { IsDestroyed: false } r ? r : null;

    /// <summary>True once initialisation has completed in the current world.</summary>
    public static bool IsInitialized => Runner?.Ready ?? false;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public static AdCardState? Showing => Runner?.Card.IsOpen == true ? Runner.Card : null;

    /// <summary>The banner view on screen, or null.</summary>
    public static BannerView? VisibleBanner => Runner?.VisibleBanner;

    /// <summary>True while the calling code runs on the network's callback thread.</summary>
    public static bool OnCallbackThread => Runner?.OnCallbackThread ?? false;

    /// <summary>Sets the network up in the current world; <paramref name="completed"/> runs on the network's thread when it is ready.</summary>
    public static void Initialize(AdNetworkOptions options, Action completed)
    {
        Options = options;
        var runner = Runner ?? World.Current.CreateRoot("AdNetwork").AddComponent<AdNetworkRunner>();
        runner.Initialize(completed);
    }

    /// <summary>Changes the behaviour from the next request on (scripts and tests change fill or failures mid-run).</summary>
    public static void Reconfigure(AdNetworkOptions options) => Options = options;

    /// <summary>Load requests of the current world, oldest first (bounded), for diagnostics and tests.</summary>
    public static IReadOnlyList<AdLoadRecord> LoadLog => (IReadOnlyList<AdLoadRecord>?)Runner?.LoadLog ?? [];

    internal static AdNetworkRunner RequireRunner() =>
        Runner ?? throw new InvalidOperationException("The ad network has not been initialised.");
}

/// <summary>One load request: its format, the real time it was made at and whether it filled (null while pending).</summary>
public sealed record AdLoadRecord(AdFormat Format, double RequestedAt)
{
    public bool? Filled { get; internal set; }
}
