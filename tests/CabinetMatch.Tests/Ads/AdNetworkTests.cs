/*
 * Drives the simulated ad network frame by frame through a headless host and checks what callers
 * see: answers, events, revenue and errors. Start and LoadInterstitial each step the host until a
 * callback arrives; the tests then show ads, tap the screen and compare the recorded events.
 * AdNetwork is static, so the tests share the "World" collection, which keeps them from running in
 * parallel, and each disposes its host. The scenario tests at the end need no host, as they only
 * parse arguments and fill settings.
 */
using CabinetMatch.Platform.Ads;
using CabinetMatch.Platform.Hosting;
using Xunit;
using Time = CabinetMatch.Platform.Timing.Time;

namespace CabinetMatch.Tests.Ads;

/// <summary>The simulated network on its own, in an empty world: what a game sees of it.</summary>
[Collection("World")]
public sealed class AdNetworkTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// xUnit makes a new instance for each test, so this is the thread that the test body then runs
    /// and steps the host on.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public void Dispose() => _host.Dispose();

    private void Start(AdNetworkOptions options)
    {
        var ready = false;
        AdNetwork.Initialize(options, () => ready = true);
        // The step limit turns a callback that never comes into a failed assertion instead of an
        // endless wait.
        Assert.True(_host.StepUntil(() => ready, 600));
    }

    private InterstitialAd? LoadInterstitial(out AdError? error, out int thread)
    {
        // A lambda cannot capture out parameters, so the callback writes to locals that are copied
        // out after the wait.
        InterstitialAd? ad = null;
        AdError? err = null;
        var done = false;
        var t = 0;
        InterstitialAd.Load("unit", new AdRequest(), (a, e) =>
        {
            (ad, err, t) = (a, e, Environment.CurrentManagedThreadId);
            // Set last, because the callback runs on another thread: set earlier, it could end the
            // wait before the results are stored.
            done = true;
        });
        Assert.True(_host.StepUntil(() => done, 600));
        error = err;
        thread = t;
        return ad;
    }

    [Fact]
    public void Loads_answer_after_their_delay_on_the_network_thread_not_the_main_one()
    {
        Start(new AdNetworkOptions { LoadDelaySeconds = 1 });
        var requested = Time.realtimeSinceStartup;
        var ad = LoadInterstitial(out var error, out var thread);

        Assert.NotNull(ad);
        Assert.Null(error);
        Assert.NotEqual(_mainThread, thread);
        // The lower bound proves the delay is kept; the extra 0.05 s allows for the answer being
        // noticed on a later step.
        Assert.InRange(Time.realtimeSinceStartup - requested, 1f, 1.05f);
        Assert.True(ad!.CanShowAd());
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 20)]
    [InlineData(0.5, 10)]
    public void The_fill_rate_decides_the_share_of_loads_that_get_an_ad(double fillRate, int expected)
    {
        Start(new AdNetworkOptions { FillRate = fillRate, LoadDelaySeconds = 0, Seed = 7 });
        var filled = 0;
        for (var i = 0; i < 20; i++)
        {
            var ad = LoadInterstitial(out var error, out _);
            if (ad is not null) filled++;
            else Assert.Equal(AdError.NoFill, error!.Code);
        }
        // Rates 0 and 1 leave nothing to chance, so the count must be exact. At 0.5 the draws
        // vary, and 4 to 16 of 20 is accepted around the expected 10.
        if (fillRate is 0 or 1) Assert.Equal(expected, filled);
        else Assert.InRange(filled, 4, 16);
    }

    [Fact]
    public void A_shown_ad_pays_its_revenue_once_and_cannot_be_shown_again()
    {
        Start(new AdNetworkOptions { LoadDelaySeconds = 0, InterstitialRevenueMicros = 1500, CurrencyCode = "EUR", Precision = AdPrecision.Precise, InterstitialSeconds = 0.5 });
        var ad = LoadInterstitial(out _, out _)!;
        var events = new List<string>();
        var paid = new List<AdValue>();
        ad.FullScreenOpened += () => events.Add("opened");
        ad.ImpressionRecorded += () => events.Add("impression");
        ad.Paid += v => paid.Add(v);
        ad.FullScreenClosed += () => events.Add("closed");

        ad.Show();
        // Checked before any step: calling Show uses the ad up at once, not when its card opens or
        // closes.
        Assert.False(ad.CanShowAd());
        _host.Step(2);
        Assert.Equal(["opened", "impression"], events);
        Assert.Equal([new AdValue(1500, "EUR", AdPrecision.Precise)], paid);
        Assert.False(AdNetwork.Showing!.CanClose);
        // The card refuses to close during its 0.5 s display time, so the close button is tapped
        // only after CanClose turns true.
        Assert.True(_host.StepUntil(() => AdNetwork.Showing!.CanClose, 120));

        var at = AdNetwork.Showing!.CloseButtonScreenPoint;
        _host.Tap(at.X, at.Y);
        _host.Step(1);
        Assert.Equal(["opened", "impression", "closed"], events);
        Assert.Null(AdNetwork.Showing);

        // Subscribed only now, so the list holds failures of the second Show alone, and Single
        // demands exactly one.
        var failed = new List<AdError>();
        ad.FullScreenFailed += failed.Add;
        ad.Show();
        _host.Step(2);
        Assert.Equal(AdError.NotReady, Assert.Single(failed).Code);
        Assert.Null(AdNetwork.Showing);
    }

    [Fact]
    public void With_every_show_failing_no_card_opens_and_the_failure_is_reported()
    {
        Start(new AdNetworkOptions { LoadDelaySeconds = 0, ShowFailureRate = 1 });
        // The load must still succeed here; the failure rate applies to showing, not to loading.
        var ad = LoadInterstitial(out _, out _)!;
        AdError? failure = null;
        var opened = false;
        ad.FullScreenFailed += e => failure = e;
        ad.FullScreenOpened += () => opened = true;
        ad.Show();
        _host.Step(2);

        Assert.Equal(AdError.ShowFailed, failure?.Code);
        Assert.False(opened);
        Assert.Null(AdNetwork.Showing);
    }

    [Fact]
    public void A_click_on_the_banner_opens_its_landing_page_over_the_game_until_it_is_closed()
    {
        Start(new AdNetworkOptions { LoadDelaySeconds = 0 });
        var banner = new BannerView("unit", AdSize.AnchoredAdaptivePortrait(540), AdPosition.Bottom);
        var events = new List<string>();
        banner.Loaded += () => events.Add("loaded");
        banner.Clicked += () => events.Add("clicked");
        banner.FullScreenOpened += () => events.Add("opened");
        banner.FullScreenClosed += () => events.Add("closed");
        banner.LoadAd(new AdRequest());
        Assert.True(_host.StepUntil(() => AdNetwork.VisibleBanner == banner, 60));

        // Taps the middle of the banner: 270 is half of the 540 passed as its width, and the
        // height is measured up from the bottom edge.
        _host.Tap(270, banner.Size.Height * 0.5f);
        _host.Step(1);
        Assert.Equal(AdFormat.Banner, AdNetwork.Showing?.Format);
        var at = AdNetwork.Showing!.CloseButtonScreenPoint;
        _host.Tap(at.X, at.Y);
        _host.Step(1);

        // The order matters: the click is reported before the landing page opens, and the close
        // only after the second tap.
        Assert.Equal(["loaded", "clicked", "opened", "closed"], events);
        Assert.Null(AdNetwork.Showing);
    }
}

/// <summary>
/// Checks that a scenario name from the command line turns into network settings, and that a bad
/// name is refused.
/// </summary>
public sealed class AdScenarioTests
{
    [Theory]
    [InlineData("fill", 1.0, 0.0, true)]
    [InlineData("none", 0.0, 0.0, true)]
    [InlineData("fail-show", 1.0, 1.0, true)]
    [InlineData("reward-after-close", 1.0, 0.0, false)]
    public void Each_scenario_scripts_the_network(string name, double fill, double failures, bool rewardBeforeClose)
    {
        var cmd = CommandLine.Parse(["--ads", name], out var error);
        Assert.Null(error);
        // The starting fill rate of 0.3 matches no expected value, so a scenario that left it
        // untouched would fail. The other two start at the common values, which only fail-show and
        // reward-after-close change.
        var settings = new SimulatedAdSettings { fillRate = 0.3, failureRate = 0, rewardBeforeClose = true };
        Assert.True(AdScenario.Apply(cmd!.Ads!, settings));
        Assert.Equal((fill, failures, rewardBeforeClose), (settings.fillRate, settings.failureRate, settings.rewardBeforeClose));
    }

    [Theory]
    [InlineData("--ads")]
    [InlineData("--ads", "sometimes")]
    public void An_unknown_or_missing_scenario_is_a_clear_error(params string[] args)
    {
        // A missing value and an unknown one take the same route: a null result and a message
        // listing the accepted names, which must change when a scenario is added.
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Equal("--ads needs one of: fill, none, fail-show, reward-after-close", error);
    }
}
