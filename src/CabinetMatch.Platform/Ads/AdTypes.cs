namespace CabinetMatch.Platform.Ads;

/// <summary>The four ad formats of the network.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    AppOpen,
}

/// <summary>How exact a revenue value is, as the network names it.</summary>
public enum AdPrecision
{
    Unknown,
    Estimated,
    PublisherProvided,
    Precise,
}

/// <summary>Screen orientation an app-open ad is requested for.</summary>
public enum AdOrientation
{
    AutoRotate,
    Portrait,
    Landscape,
}

/// <summary>Where a banner view sits.</summary>
public enum AdPosition
{
    Bottom,
    Top,
}

/// <summary>Revenue of one ad event: millionths of a currency unit, the currency code and the precision kind.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode, AdPrecision Precision);

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 3;
    public const int ShowFailed = 1;
    public const int NotReady = 4;

    public override string ToString() => $"ad error {Code}: {Message}";
}

/// <summary>A reward granted by a rewarded ad.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>A request for an ad; the simulated network needs nothing in it.</summary>
public sealed class AdRequest;

/// <summary>Size of a banner view in window pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>Height of the adaptive banner as a share of its width (a 1080-wide layout gets 64 units).</summary>
    public const float AdaptiveHeightShare = 64f / 1080f;

    /// <summary>The anchored adaptive banner size for portrait orientation at <paramref name="width"/> pixels.</summary>
    public static AdSize AnchoredAdaptivePortrait(int width) => new(width, Math.Max(1, (int)MathF.Round(width * AdaptiveHeightShare)));
}
