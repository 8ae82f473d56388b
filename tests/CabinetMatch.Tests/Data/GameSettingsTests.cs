/*
 * Tests how GameSettings combines the shipped settings with an optional override file in a data
 * folder. Each instance gets its own temporary folder; a test loads the shipped settings as a
 * baseline, writes the override, loads again and compares GameSettings.Current. Loading also sets
 * StaticData.rateUrl, so that value is checked too. The settings are static, which is why Dispose
 * loads them once more without a folder.
 */
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Data;

[Collection("World")]
public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// A recognisable marker, searched for in the log and in the settings' text form. It is a const
    /// so that the attributes below can build their JSON from it.
    /// </summary>
    private const string Secret = "SECRET-KEY-7f3a";
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "cm-data-" + Guid.NewGuid().ToString("N"));
    private readonly TempResources _res = new();

    public GameSettingsTests() => Directory.CreateDirectory(_dataDir);

    public void Dispose()
    {
        _res.Dispose();
        Directory.Delete(_dataDir, recursive: true);
        // Comes last, so that no override from this test stays in the static settings.
        GameSettings.Load(null);
    }

    private string OverridePath => Path.Combine(_dataDir, GameSettings.OverrideFileName);

    [Fact]
    public void Shipped_settings_load_without_a_data_folder()
    {
        Assert.Null(GameSettings.Load(null));

        var s = GameSettings.Current;
        Assert.NotEmpty(s.adUnits.banner);
        Assert.NotEmpty(s.adUnits.interstitial);
        Assert.NotEmpty(s.adUnits.rewarded);
        Assert.NotEmpty(s.adUnits.appOpen);
        Assert.NotEmpty(s.attribution.appId);
        Assert.NotEmpty(s.adNetworkName);
        Assert.Equal(s.rateUrl, StaticData.rateUrl);
        Assert.InRange(s.simulatedAds.fillRate, 0, 1);
    }

    [Fact]
    public void An_override_replaces_only_the_values_it_names_and_its_key_is_never_logged()
    {
        Assert.Null(GameSettings.Load(null));
        var shipped = GameSettings.Current;
        // The doubled dollar sign keeps single braces as JSON and makes double braces insert a
        // value. The override names one value in each of two sections and one at the top; the
        // asserts below check that their neighbours keep the shipped values.
        File.WriteAllText(OverridePath, $$"""
            { "attribution": { "devKey": "{{Secret}}" }, "simulatedAds": { "fillRate": 0.25 }, "rateUrl": "https://example.org/app" }
            """);

        Assert.Null(GameSettings.Load(_dataDir));

        var s = GameSettings.Current;
        Assert.Equal(Secret, s.attribution.devKey);
        Assert.Equal(shipped.attribution.appId, s.attribution.appId);
        Assert.Equal(0.25, s.simulatedAds.fillRate);
        Assert.Equal(shipped.simulatedAds.loadDelaySeconds, s.simulatedAds.loadDelaySeconds);
        Assert.Equal(shipped.adUnits.banner, s.adUnits.banner);
        Assert.Equal("https://example.org/app", StaticData.rateUrl);
        Assert.DoesNotContain(Secret, s.ToString());
        Assert.DoesNotContain(Log.Recent, l => l.Contains(Secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case pairs a rejected override with part of its message. Names are case-sensitive
    /// (devkey is refused), and a repeated property counts as invalid JSON. Where the text holds
    /// the secret, the message must describe the problem without quoting it.
    /// </summary>
    [Theory]
    [InlineData("{ \"attribution\": { \"devKey\": \"" + Secret + "\" ", "not valid JSON at line 1")]
    [InlineData("{ \"attribution\": { \"devkey\": \"" + Secret + "\" } }", "attribution has the property \"devkey\"")]
    [InlineData("{ \"attribution\": { \"devKey\": 12345 } }", "attribution.devKey must be text, found a number")]
    [InlineData("{ \"simulatedAds\": { \"fillRate\": 2 } }", "fillRate must lie between 0 and 1")]
    [InlineData("{ \"attribution\": { \"devKey\": \"" + Secret + "\", \"devKey\": \"x\" } }", "not valid JSON at line 1")]
    [InlineData("{ \"simulatedAds\": { \"precision\": \"Exact\" } }", "precision must be Unknown, Estimated, PublisherProvided or Precise")]
    [InlineData("{ \"simulatedAds\": { \"revenueMicros\": { \"rewarded\": -5 } } }", "revenueMicros values must not be negative")]
    [InlineData("{ \"rateUrl\": \"file:///etc/passwd\" }", "rateUrl must be an http or https address")]
    [InlineData("[ \"" + Secret + "\" ]", "must be one JSON object")]
    public void A_broken_override_is_logged_once_and_the_shipped_settings_stay(string text, string problem)
    {
        Assert.Null(GameSettings.Load(null));
        var shipped = GameSettings.Current;
        File.WriteAllText(OverridePath, text);

        // Load returns null for a rejected override as well as for an accepted one, so the log and
        // the current values have to tell them apart.
        Assert.Null(GameSettings.Load(_dataDir));

        // The path contains a fresh GUID, so filtering by it leaves out lines logged by other
        // tests.
        var lines = Log.Recent.Where(l => l.Contains(OverridePath, StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(problem, line);
        Assert.Contains("using the shipped settings", line);
        // Compares values from separate parts of the settings, because one bad value must reject
        // the whole override and not just its own section.
        Assert.Equal(shipped.attribution.devKey, GameSettings.Current.attribution.devKey);
        Assert.Equal(shipped.simulatedAds.fillRate, GameSettings.Current.simulatedAds.fillRate);
        Assert.Equal(shipped.rateUrl, StaticData.rateUrl);
        Assert.DoesNotContain(Log.Recent, l => l.Contains(Secret, StringComparison.Ordinal));
    }
}
