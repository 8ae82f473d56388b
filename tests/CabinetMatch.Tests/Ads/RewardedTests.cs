/*
 * Follows a rewarded ad from the request, through the card and its close, to the award, and checks
 * the cases where no award may come. A test waits for a loaded video, requests it with a name and
 * a callback, and closes the card through AdSession. It then judges the result by the callback,
 * the pending flag, the day's count per name and the logged events. The award comes half a game
 * second after the close, so the tests step game time before they count grants.
 */
using CabinetMatch.Platform.Ads;
using CabinetMatch.Platform.Timing;
using Xunit;

namespace CabinetMatch.Tests.Ads;

[Collection("World")]
public sealed class RewardedTests
{
    private const string Quick = "\"interstitialSeconds\": 1, \"rewardedSeconds\": 1, \"appOpenSeconds\": 0";

    /// <summary>
    /// Hands over a started session with the launch ad already dealt with; the caller owns it and
    /// disposes it with using.
    /// </summary>
    private static AdSession Session(string scenario, int level = 6)
    {
        var s = new AdSession(scenario, level, Quick, timeAccrual: false);
        s.Started();
        return s;
    }

    /// <summary>
    /// Has to precede a request that should show, since a request without a loaded video is
    /// dropped.
    /// </summary>
    private static void Ready(AdSession s) => Assert.True(s.Host.StepUntil(() => AdSession.Advert.IsRewardedReady, 600));

    [Theory]
    [InlineData("fill")]
    [InlineData("reward-after-close")]
    public void Reward_before_or_after_the_close_gives_exactly_one_award_half_a_second_after_the_second(string scenario)
    {
        using var s = Session(scenario);
        Ready(s);
        var advert = AdSession.Advert;
        var granted = new List<float>();
        // Storing the time of each call lets one list answer both when the award came and how
        // often.
        advert.ShowRequestRewardBasedVideo("Relive_ADs", () => granted.Add(Time.time));
        Assert.True(advert.IsRewardRequestPending);
        var card = s.WaitForCard(AdFormat.Rewarded);
        s.Close();
        var closedAt = Time.time;

        Assert.True(s.Host.StepUntil(() => granted.Count > 0, 600));
        // The lower bound is the half second itself; the extra 0.06 leaves room for the frame
        // steps in which the wait is measured.
        Assert.InRange(granted[0] - closedAt, 0.5f, 0.56f);
        // Ten further game seconds give a second, mistaken award time to turn up before the count
        // is checked.
        s.StepGameSeconds(10f);

        Assert.Single(granted);
        Assert.False(advert.IsRewardRequestPending);
        Assert.Equal(1, UserData.GetDayLookADSum("Relive_ADs"));
        Assert.Single(AdSession.Named(s.EventAnalytics(), "Advert_Reward"));
        Assert.Equal("Relive_ADs", AdSession.Named(s.Attribution(), "Advert_Reward")[0]["Advert"]);
        Assert.Equal(AdvertOdd.AD_ShowAD, advert.AdvertVar);
    }

    [Fact]
    public void A_rewarded_ad_closed_before_its_reward_grants_nothing()
    {
        using var s = Session("fill");
        Ready(s);
        var advert = AdSession.Advert;
        var granted = 0;
        advert.ShowRequestRewardBasedVideo("AddPower", () => granted++);
        s.WaitForCard(AdFormat.Rewarded);
        // Without watching, the tap comes as soon as the card can be closed, not waiting for the
        // reward to be earned.
        s.Close(watch: false);
        s.StepGameSeconds(3f);

        Assert.Equal(0, granted);
        Assert.Equal(0f, advert.AdvertVar);
        Assert.Equal(0, UserData.GetDayLookADSum("AddPower"));
        var events = s.EventAnalytics();
        // The show is logged even though the reward is missed; only the reward and milestone
        // events stay out.
        Assert.Single(AdSession.Named(events, "Show_Advert"));
        Assert.Empty(AdSession.Named(events, "Advert_Reward"));
        Assert.Empty(AdSession.Named(events, "LookADSum"));
        Assert.False(advert.IsRewardRequestPending);
    }

    [Fact]
    public void A_request_while_one_is_under_way_is_ignored_and_the_award_keeps_the_first_name_and_callback()
    {
        using var s = Session("fill", level: 2);
        Ready(s);
        var advert = AdSession.Advert;
        var first = 0;
        var second = 0;
        advert.ShowRequestRewardBasedVideo("Shop_FreeDraw", () => first++);
        s.WaitForCard(AdFormat.Rewarded);
        s.Close();
        // The result is deliberately not asserted: the wait ends at a ready video, at a second
        // filled load or after 600 frames, and the request that follows must be ignored in each
        // case.
        s.Host.StepUntil(() => advert.IsRewardedReady || AdNetwork.LoadLog.Count(r => r.Format == AdFormat.Rewarded && r.Filled == true) >= 2, 600);
        advert.ShowRequestRewardBasedVideo("AddPower", () => second++);
        s.Host.Step(2);
        Assert.Null(AdSession.Card);

        s.StepGameSeconds(1f);
        Assert.Equal((1, 0), (first, second));
        Assert.Equal(1, UserData.GetDayLookADSum("Shop_FreeDraw"));
        Assert.Equal(0, UserData.GetDayLookADSum("AddPower"));
        // An ignored request leaves no show event, so the first name stands alone in the log.
        Assert.Equal(["Shop_FreeDraw"], AdSession.Named(s.EventAnalytics(), "Show_Advert").Select(e => e["Advert"]));
    }

    [Fact]
    public void Fault_a_second_request_in_the_half_second_before_the_award_was_shown_it_is_refused_and_the_award_keeps_its_name()
    {
        // Loads answer at once, so a fresh video is ready during the half second between the close and the award.
        using var s = new AdSession("fill", 2, Quick + ", \"loadDelaySeconds\": 0", timeAccrual: false);
        s.Started();
        Ready(s);
        var advert = AdSession.Advert;
        var first = 0;
        var second = 0;
        advert.ShowRequestRewardBasedVideo("Shop_FreeDraw", () => first++);
        s.WaitForCard(AdFormat.Rewarded);
        s.Close();
        s.Host.Step(3);
        // Three frames after the close the award is still outstanding. Without this check the
        // refusal below could be tested after the request had already ended.
        Assert.True(advert.IsRewardRequestPending);

        advert.ShowRequestRewardBasedVideo("AddPower", () => second++);
        s.Host.Step(2);

        Assert.Null(AdSession.Card);
        s.StepGameSeconds(1f);
        Assert.Equal((1, 0), (first, second));
        Assert.Equal(1, UserData.GetDayLookADSum("Shop_FreeDraw"));
        Assert.Equal(0, UserData.GetDayLookADSum("AddPower"));
        Assert.False(advert.IsRewardRequestPending);
    }

    [Fact]
    public void With_no_ad_ready_a_request_does_nothing_at_all()
    {
        using var s = new AdSession("none", 6, Quick, timeAccrual: false);
        // Nothing fills in this scenario, so waiting only for the network to start spares the
        // search for a launch ad.
        s.Started(closeAppOpen: false);
        var granted = 0;
        AdSession.Advert.ShowRequestRewardBasedVideo("AddPower", () => granted++);
        s.StepGameSeconds(2f);

        Assert.Equal(0, granted);
        Assert.Null(AdSession.Card);
        Assert.False(AdSession.Advert.IsRewardRequestPending);
        Assert.False(AdSession.Advert.IsLookAD);
        Assert.Empty(AdSession.Named(s.EventAnalytics(), "Show_Advert"));
    }

    [Fact]
    public void A_show_failure_reports_the_name_grants_nothing_and_unlocks_the_buttons()
    {
        using var s = Session("fail-show");
        // Loading works in this scenario and only showing fails, so a video does become ready.
        Ready(s);
        var granted = 0;
        AdSession.Advert.ShowRequestRewardBasedVideo("BuyProp_AddGold", () => granted++);
        s.Host.Step(3);
        Assert.Null(AdSession.Card);
        s.StepGameSeconds(2f);

        Assert.Equal(0, granted);
        Assert.False(AdSession.Advert.IsRewardRequestPending);
        // Assert.Single returns the one event it finds, so this checks both that the failure was
        // logged once and that it carries the requested name.
        Assert.Equal("BuyProp_AddGold", Assert.Single(AdSession.Named(s.EventAnalytics(), "Advert_FailShow"))["Advert"]);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void Fault_a_failed_full_screen_show_kept_the_ad_state_it_is_released_a_second_later(string format)
    {
        using var s = Session("fail-show");
        if (format == "interstitial")
        {
            Assert.True(s.Host.StepUntil(() => AdSession.Advert.IsInterstitialReady, 600));
            AdSession.Advert.ShowInterstitial();
        }
        else
        {
            Ready(s);
            AdSession.Advert.ShowRequestRewardBasedVideo("AddPower", () => { });
        }
        // The flag goes up with the request, before the network has answered, so a failed show has
        // to take it down again.
        Assert.True(AdSession.Advert.IsShowingAd);
        s.Host.Step(3);
        Assert.Null(AdSession.Card);

        // Passes the one second release with half a second to spare. It also needs game time to
        // run, so a game left frozen would fail here.
        s.StepGameSeconds(1.5f);

        Assert.False(AdSession.Advert.IsShowingAd);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Twelve_grants_of_one_name_in_a_day_report_three_milestones()
    {
        using var s = Session("fill");
        var granted = 0;
        // Stepping frames leaves the wall clock where it is, so all twelve grants fall on the same
        // day.
        for (var i = 0; i < 12; i++)
        {
            Ready(s);
            AdSession.Advert.ShowRequestRewardBasedVideo("AddPower", () => granted++);
            s.WaitForCard(AdFormat.Rewarded);
            s.Close();
            // The next request would be refused while this award is pending, so each round ends
            // only when its own grant has arrived.
            Assert.True(s.Host.StepUntil(() => granted == i + 1, 600));
        }
        // Grants 3, 5 and 10 each report the name with the count attached; the other nine,
        // including 11 and 12, report nothing.
        Assert.Equal(["AddPower_3", "AddPower_5", "AddPower_10"],
            AdSession.Named(s.EventAnalytics(), "LookADSum").Select(e => e["LookADSum"]));
        Assert.Equal(3, AdSession.Named(s.Attribution(), "LookADSum").Count);
    }

    [Fact]
    public void A_rewarded_load_failure_reports_the_latest_request_name()
    {
        using var s = Session("fill");
        Ready(s);
        AdSession.Advert.ShowRequestRewardBasedVideo("Relive_AddGold", () => { });
        s.WaitForCard(AdFormat.Rewarded);
        // Switched while the card is still up: the first video had to fill to be shown, and the
        // load after it must fail.
        AdNetwork.Reconfigure(new AdNetworkOptions { FillRate = 0, RewardedSeconds = 1 });
        s.Close();
        Assert.True(s.Host.StepUntil(() => AdSession.Named(s.EventAnalytics(), "Advert_NoAD").Count > 0, 600));
        // The failed load was not requested under any name, so the event carries the name of the
        // last request.
        Assert.Equal("Relive_AddGold", AdSession.Named(s.EventAnalytics(), "Advert_NoAD")[0]["Advert"]);
    }
}
