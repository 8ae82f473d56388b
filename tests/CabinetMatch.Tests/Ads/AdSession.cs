using System.Globalization;
using CabinetMatch.Platform.Ads;
using CabinetMatch.Platform.Analytics;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Storage;
using CabinetMatch.Platform.Timing;
using Xunit;

namespace CabinetMatch.Tests.Ads;

/// <summary>
/// The real game booted with a scripted ad network (an --ads scenario plus settings of the data folder), on a
/// wall clock that moves only when told. Ads are closed the way a player does: by tapping their close button.
/// </summary>
public sealed class AdSession : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "cm-ads-" + Guid.NewGuid().ToString("N"));
    private readonly bool _timeAccrual = AdvertOdd.isOpenTimeAD;
    private readonly string[] _args;

    /// <param name="settings">JSON of the "simulatedAds" settings to override, e.g. "\"loadDelaySeconds\": 0".</param>
    public AdSession(string scenario, int level = 1, string settings = "", bool timeAccrual = true, string? dataDir = null, int width = 540, int height = 960, params string[] args)
    {
        _args = args;
        if (dataDir is not null) _dataDir = dataDir;
        Directory.CreateDirectory(_dataDir);
        File.WriteAllText(Path.Combine(_dataDir, GameSettings.OverrideFileName),
            "{ \"attribution\": { \"devKey\": \"" + DevKey + "\" }, \"simulatedAds\": { " + settings + " } }");
        AdvertOdd.isOpenTimeAD = timeAccrual;
        PlayerPrefs.Unbind();
        Clock = new ManualClock(new DateTime(2025, 6, 2, 10, 0, 0));
        GameClock.Source = Clock;
        Host = new HeadlessHost(width, height);
        Boot(scenario, level);
    }

    public const string DevKey = "k3yOfTheAttributi0nSvc";

    public HeadlessHost Host { get; private set; }

    public ManualClock Clock { get; }

    public string DataDir => _dataDir;

    public static GameAdvert Advert => GameAdvert.instance!;

    public static AdCardState? Card => AdNetwork.Showing;

    private void Boot(string scenario, int level)
    {
        var args = new List<string> { "--data-dir", _dataDir, "--ads", scenario, "--seed", "1" };
        if (level > 1) args.AddRange(["--level", level.ToString(CultureInfo.InvariantCulture)]);
        args.AddRange(_args);
        var boot = MainScene.Build(Host.Host, CommandLine.Parse(args, out _)!);
        Assert.True(boot.Ok, boot.Error);
        Host.Step(1);
    }

    /// <summary>Quits (flushing the profile) and launches again over the same data folder.</summary>
    public void Restart(string scenario, int level = 1)
    {
        MainScene.Shutdown(Host.Host);
        Host.Dispose();
        PlayerPrefs.Unbind();
        Host = new HeadlessHost();
        Boot(scenario, level);
    }

    /// <summary>Steps until the network has started and, when <paramref name="closeAppOpen"/>, closes the launch's app-open ad.</summary>
    public void Started(bool closeAppOpen = true)
    {
        Assert.True(Host.StepUntil(() => Advert.IsStarted, 600), "the ad network never started");
        if (!closeAppOpen) return;
        Host.StepUntil(() => Card is { Format: AdFormat.AppOpen }, 120);
        if (Card is { Format: AdFormat.AppOpen }) Close();
        Host.StepSeconds(1.1f);
    }

    /// <summary>Steps until a card is on screen; fails when none comes.</summary>
    public AdCardState WaitForCard(AdFormat format)
    {
        Assert.True(Host.StepUntil(() => Card?.Format == format, 1200), $"no {format} card came");
        return Card!;
    }

    /// <summary>Waits for the close button (and for a rewarded ad, its reward when <paramref name="watch"/>), then taps it.</summary>
    public void Close(bool watch = true)
    {
        var card = Card ?? throw new InvalidOperationException("no card is on screen");
        var format = card.Format;
        Assert.True(Host.StepUntil(() => card.CanClose && (!watch || format != AdFormat.Rewarded || card.RewardEarned), 1200));
        Host.Step(1);
        var at = card.CloseButtonScreenPoint;
        Host.Tap(at.X, at.Y);
        Assert.Null(Card);
    }

    /// <summary>Game seconds: frames until that much scaled time has passed.</summary>
    public void StepGameSeconds(float seconds)
    {
        var until = Time.time + seconds;
        Assert.True(Host.StepUntil(() => Time.time >= until - 1e-4f, 100_000));
    }

    public List<LoggedEvent> EventAnalytics() => EventLogFile.Read(Path.Combine(_dataDir, "analytics", EventAnalyticsClient.FileName));

    public List<LoggedEvent> Attribution() => EventLogFile.Read(Path.Combine(_dataDir, "analytics", AttributionClient.FileName));

    public static List<LoggedEvent> Named(List<LoggedEvent> events, string name) => events.Where(e => e.Name == name).ToList();

    public void Dispose()
    {
        Host.Dispose();
        AdvertOdd.isOpenTimeAD = _timeAccrual;
        GameClock.Source = SystemClock.Instance;
        PlayerPrefs.Unbind();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
