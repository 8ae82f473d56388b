namespace CabinetMatch.Platform.Ads;

/// <summary>A loaded full-screen ad (interstitial, rewarded or app-open): shown at most once, then destroyed.</summary>
public abstract class FullScreenAd
{
    private protected FullScreenAd(AdFormat format, string unitId)
    {
        Format = format;
        UnitId = unitId;
    }

    public AdFormat Format { get; }

    public string UnitId { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>True once <c>Show</c> was called.</summary>
    public bool WasShown { get; private set; }

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenOpened;
    public event Action? FullScreenClosed;
    public event Action<AdError>? FullScreenFailed;

    /// <summary>True when the ad is loaded, unused and nothing else covers the screen.</summary>
    public bool CanShowAd() => !IsDestroyed && !WasShown && AdNetwork.Runner is { } r && !r.Card.IsOpen;

    /// <summary>Releases the ad; one on screen stays until it is closed.</summary>
    public void Destroy() => IsDestroyed = true;

    private protected void ShowCore(Action<AdReward>? rewarded)
    {
        var runner = AdNetwork.RequireRunner();
        var refused = IsDestroyed || WasShown || runner.Card.IsOpen;
        WasShown = true;
        runner.Show(this, rewarded, refused);
    }

    internal void RaisePaid(AdValue value) => Paid?.Invoke(value);
    internal void RaiseImpression() => ImpressionRecorded?.Invoke();
    internal void RaiseClicked() => Clicked?.Invoke();
    internal void RaiseOpened() => FullScreenOpened?.Invoke();
    internal void RaiseClosed() => FullScreenClosed?.Invoke();
    internal void RaiseFailed(AdError error) => FullScreenFailed?.Invoke(error);

    private protected static void LoadCore<T>(AdFormat format, string unitId, Func<T> create, Action<T?, AdError?> completed) where T : FullScreenAd
    {
        ArgumentNullException.ThrowIfNull(completed);
        AdNetwork.RequireRunner().Load(format, filled =>
        {
            if (filled) completed(create(), null);
            else completed(null, new AdError(AdError.NoFill, "No fill."));
        });
    }
}

/// <summary>A full-screen ad between moments of play; its close button appears when its countdown ends.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(string unitId) : base(AdFormat.Interstitial, unitId) { }

    /// <summary>Requests an ad; <paramref name="completed"/> runs on the network's thread with the ad or an error.</summary>
    public static void Load(string unitId, AdRequest request, Action<InterstitialAd?, AdError?> completed) =>
        LoadCore(AdFormat.Interstitial, unitId, () => new InterstitialAd(unitId), completed);

    public void Show() => ShowCore(null);
}

/// <summary>A full-screen ad that grants a reward when watched to the end of its countdown.</summary>
public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(string unitId) : base(AdFormat.Rewarded, unitId) { }

    public static void Load(string unitId, AdRequest request, Action<RewardedAd?, AdError?> completed) =>
        LoadCore(AdFormat.Rewarded, unitId, () => new RewardedAd(unitId), completed);

    /// <summary>Shows the ad; <paramref name="rewarded"/> runs on the network's thread when the reward is earned.</summary>
    public void Show(Action<AdReward> rewarded) => ShowCore(rewarded ?? throw new ArgumentNullException(nameof(rewarded)));
}

/// <summary>A full-screen ad shown when the application starts or comes back to the foreground.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(string unitId) : base(AdFormat.AppOpen, unitId) { }

    public static void Load(string unitId, AdOrientation orientation, AdRequest request, Action<AppOpenAd?, AdError?> completed) =>
        LoadCore(AdFormat.AppOpen, unitId, () => new AppOpenAd(unitId), completed);

    public void Show() => ShowCore(null);
}
