using System.Numerics;

namespace CabinetMatch.Platform.Ads;

/// <summary>The full-screen card on screen: which ad, how far its countdown is, and whether it can be closed.</summary>
public sealed class AdCardState
{
    internal FullScreenAd? Ad;
    internal BannerView? Landing;
    internal Action<AdReward>? Reward;
    private bool _rewardSent;

    public bool IsOpen { get; private set; }

    /// <summary>The format of the ad shown; a banner's landing page shows as <see cref="AdFormat.Banner"/>.</summary>
    public AdFormat Format { get; private set; }

    /// <summary>Real seconds the card has been open.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Real seconds the card plays before its countdown ends.</summary>
    public double Seconds { get; private set; }

    public bool IsCountdownDone => Elapsed >= Seconds;

    /// <summary>Whole seconds left on the countdown, rounded up.</summary>
    public int SecondsLeft => IsCountdownDone ? 0 : (int)Math.Ceiling(Seconds - Elapsed - 1e-6);

    /// <summary>True once the rewarded ad has been watched long enough to earn its reward.</summary>
    public bool RewardEarned { get; private set; }

    /// <summary>True while the close button is on the card (a rewarded ad can be skipped at any time, without its reward).</summary>
    public bool CanClose => IsOpen && (Format == AdFormat.Rewarded || IsCountdownDone);

    /// <summary>Centre of the close button in window pixels (origin bottom left), while it is on the card.</summary>
    public Vector2 CloseButtonScreenPoint { get; internal set; }

    internal void Open(FullScreenAd ad, Action<AdReward>? reward, double seconds)
    {
        Ad = ad;
        Landing = null;
        Reward = reward;
        Format = ad.Format;
        Begin(seconds);
    }

    internal void OpenLanding(BannerView banner)
    {
        Ad = null;
        Landing = banner;
        Reward = null;
        Format = AdFormat.Banner;
        Begin(0);
    }

    private void Begin(double seconds)
    {
        IsOpen = true;
        Seconds = seconds;
        Elapsed = 0;
        RewardEarned = false;
        _rewardSent = false;
    }

    /// <summary>Advances the countdown; returns true at the moment a rewarded ad earns its reward.</summary>
    internal bool Tick(double seconds)
    {
        if (!IsOpen) return false;
        Elapsed += seconds;
        if (Format != AdFormat.Rewarded || RewardEarned || !IsCountdownDone) return false;
        RewardEarned = true;
        return true;
    }

    /// <summary>Takes the reward callback for delivery; null once it was taken.</summary>
    internal Action<AdReward>? TakeReward()
    {
        if (_rewardSent || !RewardEarned) return null;
        _rewardSent = true;
        return Reward;
    }

    internal void Close()
    {
        IsOpen = false;
        Ad = null;
        Landing = null;
        Reward = null;
    }
}
