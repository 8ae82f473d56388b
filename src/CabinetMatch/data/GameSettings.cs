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
        // A number out of its range would freeze the game (an ad that never closes): that value alone is refused.
        foreach (var range in Ranges)
        {
            if (At(overrides!, range.Path) is not JsonValue given || given.GetValueKind() != JsonValueKind.Number) continue;
            if (given.TryGetValue<double>(out var value) && range.Holds(value)) continue;
            var kept = At(shipped, range.Path)!;
            Log.Error($"settings override {path}: {range.Path} {given.ToJsonString()} is outside {range.Describe()}; the shipped {kept.ToJsonString()} is kept");
            Put(merged, range.Path, kept.DeepClone());
        }
        return Build(merged, out problem);
    }

    /// <summary>The range of each number of the settings; a shipped value outside it is an error.</summary>
    internal static readonly SettingRange[] Ranges =
    [
        new("simulatedAds.fillRate", 0, 1, ""),
        new("simulatedAds.failureRate", 0, 1, ""),
        // A load that never answers only leaves the ad out; an hour keeps tests that need a late answer possible.
        new("simulatedAds.loadDelaySeconds", 0, 3600, " s"),
        new("simulatedAds.interstitialSeconds", 0, 60, " s"),
        new("simulatedAds.rewardedSeconds", 0, 60, " s"),
        new("simulatedAds.appOpenSeconds", 0, 60, " s"),
        new("simulatedAds.bannerRefreshSeconds", 1, 300, " s"),
        new("simulatedAds.revenueMicros.banner", 0, 100_000_000, " micros"),
        new("simulatedAds.revenueMicros.interstitial", 0, 100_000_000, " micros"),
        new("simulatedAds.revenueMicros.rewarded", 0, 100_000_000, " micros"),
        new("simulatedAds.revenueMicros.appOpen", 0, 100_000_000, " micros"),
        new("simulatedAds.seed", int.MinValue, int.MaxValue, ""),
    ];

    /// <summary>A settings number's place, bounds and unit.</summary>
    internal sealed record SettingRange(string Path, double Min, double Max, string Unit)
    {
        public bool Holds(double value) => value >= Min && value <= Max;

        public string Describe() => FormattableString.Invariant($"{Min} to {Max}{Unit}");
    }

    private static JsonNode? At(JsonObject root, string path)
    {
        JsonNode? node = root;
        foreach (var name in path.Split('.'))
        {
            if (node is not JsonObject obj || !obj.TryGetPropertyValue(name, out node)) return null;
        }
        return node;
    }

    private static void Put(JsonObject root, string path, JsonNode value)
    {
        var names = path.Split('.');
        var obj = root;
        for (var i = 0; i < names.Length - 1; i++) obj = (JsonObject)obj[names[i]]!;
        obj[names[^1]] = value;
    }

    // A property named twice is refused when read, not later when the tree is walked (which would throw past every check).
    private static readonly JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false };

    /// <summary>Parses a settings text; the message gives the place only, so a secret is never echoed.</summary>
    private static string? Parse(string text, out JsonObject? value)
    {
        value = null;
        if (DuplicateKey(text) is { } duplicate) return duplicate;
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

    /// <summary>The first key named twice in one object, with its line; null when there is none or the text is no JSON.</summary>
    private static string? DuplicateKey(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        var seen = new Stack<HashSet<string>>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject: seen.Push(new HashSet<string>(StringComparer.Ordinal)); break;
                    case JsonTokenType.EndObject: seen.Pop(); break;
                    case JsonTokenType.PropertyName:
                        var name = reader.GetString()!;
                        if (!seen.Peek().Add(name))
                        {
                            var line = 1 + bytes.AsSpan(0, (int)reader.TokenStartIndex).Count((byte)'\n');
                            return $"the key \"{name}\" appears twice in one object (line {line})";
                        }
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // The parse that follows names the fault and its place.
        }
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
        var element = JsonSerializer.SerializeToElement(json, GameJsonContext.Default.JsonObject);
        problem = RecordShape.Check(element, GameJsonContext.Default.GameSettings);
        if (problem is not null) return null;
        foreach (var range in Ranges)
        {
            if (At(json, range.Path) is JsonValue v && v.GetValueKind() == JsonValueKind.Number && !(v.TryGetValue<double>(out var d) && range.Holds(d)))
            {
                problem = $"{range.Path} must lie within {range.Describe()}";
                return null;
            }
        }
        var settings = element.Deserialize(GameJsonContext.Default.GameSettings)!;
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
