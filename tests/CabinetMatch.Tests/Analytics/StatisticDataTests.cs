/*
 * Checks the analytics reporter by driving it in a launched game session and reading back the
 * events it wrote for two clients, event analytics and attribution. A test calls an operation on
 * the shared reporter, or stores user data that the reporter reacts to, and then compares event
 * names, parameter keys and values in the two logs. The session is a field, so xUnit builds a
 * fresh one for each test method case and disposes it afterwards. A second class leaves the game
 * out and exercises the log file and the two clients directly in a temporary folder of its own.
 */
using CabinetMatch.Platform.Ads;
using CabinetMatch.Platform.Analytics;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using CabinetMatch.Tests.Ads;
using Xunit;

namespace CabinetMatch.Tests.Analytics;

/// <summary>The reporter in a launched game (no ads), read back from the two analytics files.</summary>
[Collection("World")]
public sealed class StatisticDataTests : IDisposable
{
    private readonly AdSession _s = new("none");

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The reporter is looked up again on each use, so after a restart a test talks to whichever
    /// instance is then current, not to a kept reference.
    /// </summary>
    private static StatisticData Stats => StatisticData.instance!;

    private List<LoggedEvent> Events() => _s.EventAnalytics();

    private List<LoggedEvent> Attribution() => _s.Attribution();

    /// <summary>
    /// Storing level N means level N-1 was won, so 2 reports level_1. The second column says
    /// whether N also gets its own GameLevel event: in these samples the even levels up to 100 do
    /// and the odd ones don't, while above 100 the levels 150 and 200 do and 101 and 175 don't.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(20, true)]
    [InlineData(21, false)]
    [InlineData(22, true)]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(101, false)]
    [InlineData(150, true)]
    [InlineData(175, false)]
    [InlineData(200, true)]
    public void Storing_a_new_current_level_sends_GameWin_and_on_the_chosen_levels_GameLevel(int stored, bool appointed)
    {
        UserData.SetRecentLevel(stored);

        // The prefix filter drops what the launch itself sends, such as FirstEvent, so index 0 is
        // the first event caused by the stored level.
        var events = Events().Where(e => e.Name.StartsWith("Game", StringComparison.Ordinal) && e.Name != "GameFail").ToList();
        var won = "level_" + (stored - 1);
        Assert.Equal("GameWin", events[0].Name);
        Assert.Equal(won, events[0]["Win"]);
        var attribution = Attribution().Where(e => e.Name.StartsWith("Game", StringComparison.Ordinal)).ToList();
        Assert.Equal(won, attribution[0]["Win"]);
        if (appointed)
        {
            // GameWin has to come first and GameLevel second. The marker text differs between the
            // clients: event analytics gets "level" and attribution gets "level_".
            Assert.Equal(2, events.Count);
            Assert.Equal("GameLevel_" + stored, events[1].Name);
            Assert.Equal("level", events[1]["Win"]);
            Assert.Equal("level_", attribution[1]["Win"]);
        }
        else
        {
            Assert.Single(events);
            Assert.Single(attribution);
        }
    }

    /// <summary>
    /// The samples show the milestones thinning out as the sum grows: 5 and 10 count, but 105 and
    /// 110 don't, 120 does, and 310 doesn't while 350 and 400 do.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(10, true)]
    [InlineData(100, true)]
    [InlineData(103, false)]
    [InlineData(105, false)]
    [InlineData(110, false)]
    [InlineData(120, true)]
    [InlineData(300, true)]
    [InlineData(310, false)]
    [InlineData(350, true)]
    [InlineData(400, true)]
    public void Interstitial_sums_report_their_milestones(int sum, bool milestone)
    {
        // The sum is stored first because the reporting call takes no argument and has to find the
        // count in the user data.
        UserData.SetInterstitialSum(sum);
        Stats.OnStatistic_Interstitial();

        var names = Events().Select(e => e.Name).Where(n => n.Contains("Interstitial", StringComparison.Ordinal)).ToList();
        // The plain event is expected on each showing, with the milestone event after it; the next
        // check wants the same names in the same order from attribution.
        Assert.Equal(milestone ? ["Show_Interstitial", "Interstitial_Sum_" + sum] : ["Show_Interstitial"], names);
        Assert.Equal(names, Attribution().Select(e => e.Name).Where(n => n.Contains("Interstitial", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Micros are millionths, so 1500 is 0.0015. Six payments make 0.009, still under the 0.01
    /// limit, and the seventh makes 0.0105, which sends the total and sets the cached sum back to
    /// zero.
    /// </summary>
    [Fact]
    public void Revenue_of_1500_micros_reports_0_0015_and_the_seventh_reaches_the_cent_and_empties_the_cache()
    {
        var value = new AdValue(1500, "EUR", AdPrecision.Precise);
        Stats.OnAdRevenuePaid(value);

        var impression = Assert.Single(AdSession.Named(Events(), "Ad_Impression_Revenue"));
        Assert.Equal(["ad_platform", "precisionType", "value", "currency"], impression.Params.Select(p => p.Key));
        Assert.Equal(GameSettings.Current.adNetworkName, impression["ad_platform"]);
        Assert.Equal("Precise", impression["precisionType"]);
        Assert.Equal(0.0015, impression["value"]);
        // The payment was given in EUR, but both clients are expected to receive USD with the
        // figure still at 0.0015.
        Assert.Equal("USD", impression["currency"]);
        var af = Assert.Single(AdSession.Named(Attribution(), "af_revenue"));
        Assert.Equal(["af_revenue", "af_currency", "af_content_type"], af.Params.Select(p => p.Key));
        Assert.Equal("0.0015", af["af_revenue"]);
        Assert.Equal("USD", af["af_currency"]);
        Assert.Equal("Ad", af["af_content_type"]);
        // The default of -1 tells a stored value from a missing key. It matters most for the later
        // check of 0, which passes only if the key exists and holds zero.
        Assert.Equal(0.0015f, PlayerPrefs.GetFloat("TaichiTroasCache", -1f), 6);

        // Five more payments bring the count to six and the sum to 0.009, so no total may have
        // been sent yet.
        for (var i = 0; i < 5; i++) Stats.OnAdRevenuePaid(value);
        Assert.Empty(AdSession.Named(Events(), "Total_Ads_Revenue_001"));
        Stats.OnAdRevenuePaid(value);

        var total = Assert.Single(AdSession.Named(Events(), "Total_Ads_Revenue_001"));
        Assert.Equal(["value", "currency"], total.Params.Select(p => p.Key));
        // The total carries the whole sum of 0.0105, not just the 0.01 that triggered it. The
        // comparison stops at six decimals because the running sum is kept as a float.
        Assert.Equal(0.0105, (double)total["value"]!, 6);
        Assert.Equal(0f, PlayerPrefs.GetFloat("TaichiTroasCache", -1f));
        Assert.Empty(AdSession.Named(Attribution(), "Total_Ads_Revenue_001"));
    }

    /// <summary>
    /// Attribution takes the amount as text. One micro is the telling case: the default formatting
    /// of a double would give 1E-06 instead of 0.000001. Whole amounts carry no decimal point, so
    /// 2,000,000 micros is "2".
    /// </summary>
    [Theory]
    [InlineData(2_000_000, "2")]
    [InlineData(1500, "0.0015")]
    [InlineData(1, "0.000001")]
    [InlineData(12_340_000, "12.34")]
    public void The_attribution_revenue_text_is_plain_decimal(long micros, string text)
    {
        Stats.OnAdRevenuePaid(new AdValue(micros, "USD", AdPrecision.Estimated));
        Assert.Equal(text, AdSession.Named(Attribution(), "af_revenue")[0]["af_revenue"]);
    }

    /// <summary>
    /// Two payments of 0.004 make 0.008, below the limit. The third comes after a restart and
    /// reaches 0.012, which is possible only if the cached sum was saved and read back.
    /// </summary>
    [Fact]
    public void Revenue_below_a_cent_is_carried_across_a_restart()
    {
        var value = new AdValue(4000, "USD", AdPrecision.Estimated);
        Stats.OnAdRevenuePaid(value);
        Stats.OnAdRevenuePaid(value);
        _s.Restart("none");
        Stats.OnAdRevenuePaid(value);

        var total = Assert.Single(AdSession.Named(Events(), "Total_Ads_Revenue_001"));
        Assert.Equal(0.012, (double)total["value"]!, 6);
    }

    [Fact]
    public void FirstEvent_is_sent_once_per_installation_over_several_launches_on_the_first_day()
    {
        // The reporter's first frame runs before the daily reset that makes this the first game day: the reset sends it.
        Assert.Single(AdSession.Named(Events(), "FirstEvent"));
        // One restart happens at the same clock time and one three hours later; neither may send
        // the event again. The log spans the launches, so a repeat would show up as a second
        // entry.
        _s.Restart("none");
        _s.Clock.Advance(TimeSpan.FromHours(3));
        _s.Restart("none");

        var first = Assert.Single(AdSession.Named(Events(), "FirstEvent"));
        Assert.Equal("1", first["Game"]);
        Assert.Single(AdSession.Named(Attribution(), "FirstEvent"));
        // The stored flag is what lasts from one launch to the next and marks the event as already
        // sent.
        Assert.Equal(1, PlayerPrefs.GetInt("FirstEvent_Game", 0));
    }

    [Fact]
    public void Every_simple_operation_sends_its_event_key_and_value_to_both_clients_in_order()
    {
        Stats.OnStatistic_LevelFail("7");
        Stats.OnStatistic_RewardAd_Show("AddPower");
        Stats.OnStatistic_OnClick_Rate(0);
        Stats.OnStatistic_NoClickStar();
        Stats.OnStatistic_OnClick_Rate();
        Stats.OnStatistic_Newbie(3);
        // The second argument, 12, is the one expected as the PassLevel value; the 5 doesn't
        // appear in the first parameter, which is the one compared here.
        Stats.OnStatistic_LoginDays(5, 12);
        Stats.OnStatistic_Event("a", "b");

        (string, string, string)[] expected =
        [
            ("GameFail", "Fail", "level_7"), ("Show_Advert", "Advert", "AddPower"), ("OnClick_Rate", "Rate", "Rate_0"),
            ("OnClick_Rate", "Rate", "NoClickStar"), ("OnClick_Rate", "Rate", "Rate"), ("Newbie_Step_3", "step", "1"),
            ("LoginDays", "PassLevel", "12"), ("Event", "a", "b"),
        ];
        // The launch sends FirstEvent by itself, so it is left out to keep only what the calls
        // above caused.
        var skip = new HashSet<string> { "FirstEvent" };
        Assert.Equal(expected, Events().Where(e => !skip.Contains(e.Name)).Select(e => (e.Name, e.Params[0].Key, (string)e.Params[0].Value!)));
        // Attribution gets the same list without its last entry: the free-form OnStatistic_Event
        // goes to event analytics only.
        Assert.Equal(expected[..^1], Attribution().Where(e => !skip.Contains(e.Name)).Select(e => (e.Name, e.Params[0].Key, (string)e.Params[0].Value!)));
    }

    [Fact]
    public void A_rewarded_load_failure_before_any_request_sends_an_absent_name()
    {
        // With no ad name known, the event must still go out and keep its Advert key with a null
        // value, rather than being dropped or throwing.
        Stats.OnStatistic_RewardAd_NoAD(null);

        var e = Assert.Single(AdSession.Named(Events(), "Advert_NoAD"));
        Assert.Equal("Advert", e.Params[0].Key);
        Assert.Null(e["Advert"]);
        Assert.Null(Assert.Single(AdSession.Named(Attribution(), "Advert_NoAD"))["Advert"]);
    }

    [Fact]
    public void The_developer_key_is_never_written_to_a_file_or_the_log()
    {
        Stats.OnStatistic_LevelFail("3");
        // The frames and the shutdown come before the scan so that anything written late, during
        // play or on exit, is already in the files when they are searched.
        _s.Host.Step(5);
        MainScene.Shutdown(_s.Host.Host);

        // Without a key actually set, finding no trace of it would prove nothing.
        Assert.True(Stats.Attribution!.HasDevKey);
        foreach (var file in Directory.GetFiles(_s.DataDir, "*", SearchOption.AllDirectories))
        {
            // The settings override file is the one file exempt from the search.
            if (Path.GetFileName(file) == GameSettings.OverrideFileName) continue;
            Assert.DoesNotContain(AdSession.DevKey, File.ReadAllText(file));
        }
        Assert.DoesNotContain(Log.Recent, l => l.Contains(AdSession.DevKey, StringComparison.Ordinal));
    }
}

/// <summary>The event file on its own: types kept, a torn last line skipped and mended.</summary>
public sealed class EventLogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cm-events-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never created the folder ends here in a DirectoryNotFoundException, which is
        // an IOException and is ignored, so cleanup can't fail a test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Parameters_keep_their_types_and_a_torn_last_line_is_skipped_and_never_swallows_the_next_event()
    {
        var client = new EventAnalyticsClient(_dir);
        client.LogEvent("a", AnalyticsParameter.Of("text", "x\"y"), AnalyticsParameter.Of("number", 0.25));
        // The appended text stops in the middle of a record and has no line end, like a write cut
        // short when a process dies.
        File.AppendAllText(client.FilePath, "{\"time\":\"2025-01-01T00:00:00.000Z\",\"name\":\"torn\",\"par");

        var read = EventLogFile.Read(client.FilePath);
        var a = Assert.Single(read);
        Assert.Equal("x\"y", a["text"]);
        Assert.Equal(0.25, a["number"]);

        // A new client opens the same file, as a relaunch would. It has to begin its event on a
        // fresh line; written straight after the torn text, "b" would become part of that broken
        // line and be lost with it.
        new EventAnalyticsClient(_dir).LogEvent("b", "k", "v");
        Assert.Equal(["a", "b"], EventLogFile.Read(client.FilePath).Select(e => e.Name));
    }

    [Fact]
    public async Task Events_written_in_a_burst_all_land_in_order_and_their_flush_to_the_disk_ends()
    {
        var client = new EventAnalyticsClient(_dir);
        for (var i = 0; i < 200; i++) client.LogEvent("e" + i, "k", "v");

        // Times out when the flush never ends.
        await Task.Run(EventLogFile.WaitForDisk).WaitAsync(TimeSpan.FromSeconds(30));
        // The blocking wait above runs on a pool thread so that a hang becomes a timeout after 30
        // seconds. After it, the 200 events must be in the file in the order sent, with none lost
        // or doubled.
        Assert.Equal(Enumerable.Range(0, 200).Select(i => "e" + i), EventLogFile.Read(client.FilePath).Select(e => e.Name));
    }

    /// <summary>
    /// Events sent between Init and Start are held in memory: the file is empty until Start, which
    /// writes them out ahead of anything sent later.
    /// </summary>
    [Fact]
    public void Attribution_events_sent_before_the_start_go_out_at_the_start_in_order()
    {
        var client = new AttributionClient(_dir);
        client.Init("", "app");
        client.SendEvent("early", [new("k", "1")]);
        Assert.Empty(EventLogFile.Read(client.FilePath));
        client.Start();
        client.SendEvent("late", [new("k", "2")]);
        Assert.Equal(["early", "late"], EventLogFile.Read(client.FilePath).Select(e => e.Name));
    }
}
