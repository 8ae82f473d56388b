/*
 * Checks how GameSettings combines the shipped settings with an optional override file in a data
 * folder. Most tests load the shipped settings first, keep that object for comparison, write an
 * override into a temporary folder, load again and inspect GameSettings.Current and the log. They
 * separate two outcomes: a malformed override is refused as a whole, while a number outside its
 * range is refused alone and its neighbours still apply. The last test runs the game itself twice
 * and compares the statistics it writes.
 */
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Data;

[Collection("World")]
public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// Planted as the key in override files, then searched for in the log, so it must be text that
    /// nothing else would write.
    /// </summary>
    private const string Secret = "SECRET-KEY-7f3a";
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "cm-data-" + Guid.NewGuid().ToString("N"));
    private readonly TempResources _res = new();

    public GameSettingsTests() => Directory.CreateDirectory(_dataDir);

    /// <summary>
    /// The settings are static and outlive the test. Loading without a data folder drops this
    /// test's override, so the next test starts from the shipped values.
    /// </summary>
    public void Dispose()
    {
        _res.Dispose();
        Directory.Delete(_dataDir, recursive: true);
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
        // Held across the second load. The comparisons below mean something only while Load puts a
        // new object in Current; if it edited this one, they would compare it with itself.
        var shipped = GameSettings.Current;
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

    [Theory]
    [InlineData("{ \"attribution\": { \"devKey\": \"" + Secret + "\" ", "not valid JSON at line 1")]
    [InlineData("{ \"attribution\": { \"devkey\": \"" + Secret + "\" } }", "attribution has the property \"devkey\"")]
    [InlineData("{ \"attribution\": { \"devKey\": 12345 } }", "attribution.devKey must be text, found a number")]
    [InlineData("{ \"attribution\": {\n \"devKey\": \"" + Secret + "\",\n \"devKey\": \"x\" } }", "the key \"devKey\" appears twice in one object (line 3)")]
    [InlineData("{ \"simulatedAds\": { \"precision\": \"Exact\" } }", "precision must be Unknown, Estimated, PublisherProvided or Precise")]
    [InlineData("{ \"rateUrl\": \"file:///etc/passwd\" }", "rateUrl must be an http or https address")]
    [InlineData("[ \"" + Secret + "\" ]", "must be one JSON object")]
    public void A_broken_override_is_logged_once_and_the_shipped_settings_stay(string text, string problem)
    {
        Assert.Null(GameSettings.Load(null));
        var shipped = GameSettings.Current;
        File.WriteAllText(OverridePath, text);

        // Null comes back here as well, so the return value does not tell whether an override was
        // accepted. Only the log line does.
        Assert.Null(GameSettings.Load(_dataDir));

        var lines = Log.Recent.Where(l => l.Contains(OverridePath, StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(problem, line);
        Assert.Contains("using the shipped settings", line);
        Assert.Equal(shipped.attribution.devKey, GameSettings.Current.attribution.devKey);
        Assert.Equal(shipped.simulatedAds.fillRate, GameSettings.Current.simulatedAds.fillRate);
        Assert.Equal(shipped.rateUrl, StaticData.rateUrl);
        Assert.DoesNotContain(Log.Recent, l => l.Contains(Secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// The last column is the shipped value as the message prints it, so a change to the shipped
    /// settings has to be repeated here. The value 61 lies just past its limit, and 1e308 is still
    /// a finite double.
    /// </summary>
    [Theory]
    [InlineData("rewardedSeconds", "1e9", "0 to 60 s", "5")]
    [InlineData("interstitialSeconds", "1e308", "0 to 60 s", "5")]
    [InlineData("appOpenSeconds", "61", "0 to 60 s", "2")]
    [InlineData("loadDelaySeconds", "-0.5", "0 to 3600 s", "0.5")]
    [InlineData("fillRate", "2", "0 to 1", "1.0")]
    [InlineData("bannerRefreshSeconds", "0", "1 to 300 s", "30")]
    public void A_number_outside_its_range_is_refused_by_name_and_range_and_the_other_overrides_stay(string key, string value, string range, string kept)
    {
        Assert.Null(GameSettings.Load(null));
        var shipped = GameSettings.Current;
        // The valid failureRate beside the refused number shows that one bad value does not
        // discard the rest of the file.
        File.WriteAllText(OverridePath, $$"""{ "simulatedAds": { "{{key}}": {{value}}, "failureRate": 0.5 } }""");

        Assert.Null(GameSettings.Load(_dataDir));

        var line = Assert.Single(Log.Recent, l => l.StartsWith("error:", StringComparison.Ordinal) && l.Contains(OverridePath, StringComparison.Ordinal));
        Assert.Contains($"simulatedAds.{key} {value} is outside {range}; the shipped {kept} is kept", line);
        var ads = GameSettings.Current.simulatedAds;
        Assert.Equal(0.5, ads.failureRate);
        // The field is looked up by the name in the test row, so renaming a field of
        // SimulatedAdSettings breaks this at run time, not at compile time.
        Assert.Equal(typeof(SimulatedAdSettings).GetField(key)!.GetValue(shipped.simulatedAds), typeof(SimulatedAdSettings).GetField(key)!.GetValue(ads));
    }

    [Fact]
    public void With_ad_countdowns_of_a_billion_seconds_refused_the_bot_plays_as_with_the_shipped_settings()
    {
        File.WriteAllText(OverridePath, """{ "simulatedAds": { "rewardedSeconds": 1e9, "interstitialSeconds": 1e9, "appOpenSeconds": 1e9 } }""");
        var plain = Path.Combine(_dataDir, "plain");

        // Both runs share the seed and options and differ only in data folder and statistics file,
        // so any difference in play comes from the override.
        var overridden = Replays.GameProcess.Run(["--headless", "--autoplay", "--seed", "5", "--data-dir", _dataDir, "--stats", Path.Combine(_dataDir, "a.json")]);
        var shipped = Replays.GameProcess.Run(["--headless", "--autoplay", "--seed", "5", "--data-dir", plain, "--stats", Path.Combine(_dataDir, "b.json")]);

        Assert.Equal(0, overridden.ExitCode);
        Assert.Equal(0, shipped.ExitCode);
        // One refusal for each of the three countdowns in the file.
        Assert.Equal(3, overridden.Stderr.Split('\n').Count(l => l.Contains("is outside 0 to 60 s; the shipped", StringComparison.Ordinal)));
        using var a = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, "a.json")));
        using var b = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, "b.json")));
        Assert.Equal(1, a.RootElement.GetProperty("levelsWon").GetInt32() + a.RootElement.GetProperty("levelsLost").GetInt32());
        // Equal frame counts show that both runs lasted equally long, not merely that they ended
        // with the same result.
        foreach (var key in new[] { "frames", "levelsWon", "levelsLost", "level" })
        {
            Assert.Equal(b.RootElement.GetProperty(key).GetInt32(), a.RootElement.GetProperty(key).GetInt32());
        }
    }
}
