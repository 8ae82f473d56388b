using System.Text.Json;
using System.Text.Json.Nodes;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch;

/// <summary>
/// Per-build values: ad unit ids, attribution key and app id, ad network name, rating address and the
/// simulated ad network's behaviour. Shipped in "Settings/settings"; a settings.json in the data folder
/// overrides any of them, property by property.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Resource path of the shipped settings.</summary>
    public const string ResourcePath = "Settings/settings";

    /// <summary>File name of the override in the data folder.</summary>
    public const string OverrideFileName = "settings.json";

    public AdUnitSettings adUnits = new();
    public AttributionSettings attribution = new();
    public string adNetworkName = "";
    public string rateUrl = "";
    public SimulatedAdSettings simulatedAds = new();

    /// <summary>The settings in force; the defaults until <see cref="Load"/> succeeds.</summary>
    public static GameSettings Current { get; private set; } = new();

    /// <summary>
    /// Loads the shipped settings and the override of <paramref name="dataFolder"/>, makes them current and
    /// hands the rating address to <see cref="StaticData.rateUrl"/>. A broken override is logged in one line
    /// and ignored; broken shipped settings are an error.
    /// </summary>
    public static ConfigError? Load(string? dataFolder) => Load(dataFolder, ReadShipped());

    /// <summary>As <see cref="Load(string?)"/>, with the shipped settings already read by <see cref="ReadShipped"/>.</summary>
    public static ConfigError? Load(string? dataFolder, ShippedSettings read)
    {
        if (read.Error is { } error) return error;
        var shipped = read.Json!;
        var settings = read.Settings!;

        var overridePath = dataFolder is null ? null : Path.Combine(dataFolder, OverrideFileName);
        if (overridePath is not null && FileKinds.Of(overridePath) != FileKind.Missing)
        {
            var overridden = ReadOverride(shipped, overridePath, out var overrideProblem);
            if (overridden is null)
            {
                Log.Error($"settings override {overridePath}: {overrideProblem}; using the shipped settings");
            }
            else
            {
                settings = overridden;
                Log.Info($"settings: override {overridePath} applied");
            }
        }

        Current = settings;
        StaticData.rateUrl = settings.rateUrl;
        return null;
    }

    /// <summary>Reads and checks the shipped settings without making them current; safe on a worker thread.</summary>
    public static ShippedSettings ReadShipped()
    {
        var asset = Resources.Load<TextAsset>(ResourcePath);
        if (asset is null) return new ShippedSettings(null, null, ConfigLoader.Missing(ResourcePath));
        if (Parse(asset.text, out var shipped) is { } shippedProblem) return new ShippedSettings(null, null, new ConfigError(ResourcePath, shippedProblem));
        var settings = Build(shipped!, out var problem);
        return settings is null ? new ShippedSettings(null, null, new ConfigError(ResourcePath, problem!)) : new ShippedSettings(shipped, settings, null);
    }

    /// <summary>The shipped settings as read: their JSON and values, or why they cannot be used.</summary>
    public sealed record ShippedSettings(JsonObject? Json, GameSettings? Settings, ConfigError? Error);

    private static GameSettings? ReadOverride(JsonObject shipped, string path, out string? problem)
    {
        var text = SafeFile.ReadText(path, FileLimits.Settings, out problem);
        if (text is null)
        {
            problem ??= "it is gone";
            return null;
        }
        problem = Parse(text, out var overrides);
        if (problem is not null) return null;
        var merged = (JsonObject)shipped.DeepClone();
        Merge(merged, overrides!);
        return Build(merged, out problem);
    }

    // A property named twice is refused when read, not later when the tree is walked (which would throw past every check).
    private static readonly JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false };

    /// <summary>Parses a settings text; the message gives the place only, so a secret is never echoed.</summary>
    private static string? Parse(string text, out JsonObject? value)
    {
        value = null;
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, documentOptions: StrictJson);
        }
        catch (JsonException e)
        {
            return $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}";
        }

        if (node is not JsonObject obj) return "the whole file must be one JSON object";
        value = obj;
        return null;
    }

    private static void Merge(JsonObject target, JsonObject overrides)
    {
        foreach (var (name, value) in overrides)
        {
            if (value is JsonObject inner && target[name] is JsonObject existing) Merge(existing, inner);
            else target[name] = value?.DeepClone();
        }
    }

    private static GameSettings? Build(JsonObject json, out string? problem)
    {
        var element = JsonSerializer.SerializeToElement(json);
        problem = RecordShape.Check(element, typeof(GameSettings));
        if (problem is not null) return null;
        var settings = element.Deserialize<GameSettings>(ConfigLoader.JsonOptions)!;
        problem = settings.Check();
        return problem is null ? settings : null;
    }

    private string? Check()
    {
        if (rateUrl.Length > 0
            && !(Uri.TryCreate(rateUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)))
        {
            return "rateUrl must be an http or https address";
        }
        var ads = simulatedAds;
        if (ads.fillRate is < 0 or > 1) return "simulatedAds.fillRate must lie between 0 and 1";
        if (ads.failureRate is < 0 or > 1) return "simulatedAds.failureRate must lie between 0 and 1";
        if (ads.loadDelaySeconds < 0) return "simulatedAds.loadDelaySeconds must not be negative";
        if (ads.interstitialSeconds < 0 || ads.rewardedSeconds < 0 || ads.appOpenSeconds < 0) return "simulatedAds countdown seconds must not be negative";
        if (ads.bannerRefreshSeconds < 1) return "simulatedAds.bannerRefreshSeconds must be 1 or more";
        var r = ads.revenueMicros;
        if (r.banner < 0 || r.interstitial < 0 || r.rewarded < 0 || r.appOpen < 0) return "simulatedAds.revenueMicros values must not be negative";
        if (ads.currency.Length != 3) return "simulatedAds.currency must be a three-letter code";
        if (ads.precision is not ("Unknown" or "Estimated" or "PublisherProvided" or "Precise"))
        {
            return "simulatedAds.precision must be Unknown, Estimated, PublisherProvided or Precise";
        }
        return null;
    }

    /// <summary>A description for logs; the attribution key shows only whether it is set.</summary>
    public override string ToString() =>
        $"ad units (banner {adUnits.banner}, interstitial {adUnits.interstitial}, rewarded {adUnits.rewarded}, app-open {adUnits.appOpen}), "
        + $"attribution app {attribution.appId} key {(attribution.devKey.Length > 0 ? "set" : "not set")}, "
        + $"ad network {adNetworkName}, rateUrl {rateUrl}";
}

/// <summary>Ad unit ids of the four formats.</summary>
public sealed class AdUnitSettings
{
    public string banner = "";
    public string interstitial = "";
    public string rewarded = "";
    public string appOpen = "";
}

/// <summary>The attribution service's developer key (a secret, never logged) and application id.</summary>
public sealed class AttributionSettings
{
    public string devKey = "";
    public string appId = "";

    public override string ToString() => $"app {appId} key {(devKey.Length > 0 ? "set" : "not set")}";
}

/// <summary>How the simulated ad network behaves, so tests and demos can script every case.</summary>
public sealed class SimulatedAdSettings
{
    /// <summary>Share of load requests that get an ad, 0 to 1.</summary>
    public double fillRate = 1.0;

    /// <summary>Seconds from a load request to its answer.</summary>
    public double loadDelaySeconds = 0.5;

    /// <summary>Share of shows that fail, 0 to 1.</summary>
    public double failureRate = 0.0;

    /// <summary>True: a rewarded ad grants its reward when its countdown ends, before the close; false: right after the close.</summary>
    public bool rewardBeforeClose = true;

    /// <summary>Seconds an interstitial plays before its close button appears.</summary>
    public double interstitialSeconds = 5;

    /// <summary>Seconds a rewarded ad must play to earn its reward.</summary>
    public double rewardedSeconds = 5;

    /// <summary>Seconds an app-open ad plays before its continue button appears.</summary>
    public double appOpenSeconds = 2;

    /// <summary>Seconds between two banner impressions.</summary>
    public double bannerRefreshSeconds = 30;

    /// <summary>Revenue per impression in millionths of <see cref="currency"/>, by format.</summary>
    public AdRevenueSettings revenueMicros = new();

    public string currency = "USD";

    /// <summary>Precision kind of the revenue values: Unknown, Estimated, PublisherProvided or Precise.</summary>
    public string precision = "Estimated";

    /// <summary>Seed of the network's own draws of fill and failures.</summary>
    public int seed = 1;
}

/// <summary>Revenue per impression in millionths of the currency, by format.</summary>
public sealed class AdRevenueSettings
{
    public long banner;
    public long interstitial;
    public long rewarded;
    public long appOpen;
}
