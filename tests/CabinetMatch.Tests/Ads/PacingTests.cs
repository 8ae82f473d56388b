/*
 * Checks the score that decides when an interstitial appears, and the retry timing of failed
 * loads. Game moments call IsShowInterstitial with a weight, which adds to AdvertVar; when the
 * score is high enough and nothing holds the ad back, one is shown and 240 is taken off, down to 0
 * at the lowest. Pausing, a recent interstitial or a recently watched video hold it back while the
 * score goes on changing. Tests set isPauseAD to build up a chosen score without a show.
 */
using CabinetMatch.Platform.Ads;
using CabinetMatch.Platform.Timing;
using Xunit;

namespace CabinetMatch.Tests.Ads;

[Collection("World")]
public sealed class PacingTests
{
    private const string Quick = "\"interstitialSeconds\": 1, \"rewardedSeconds\": 1, \"appOpenSeconds\": 0";

    /// <summary>
    /// Returns a session past its launch ad with an interstitial loaded, so a card that fails to
    /// come is due to pacing and not to an empty slot. Accrual over time is off by default, which
    /// keeps scores exact; the caller disposes the session.
    /// </summary>
    private static AdSession Session(int level, bool timeAccrual = false, string scenario = "fill")
    {
        var s = new AdSession(scenario, level, Quick, timeAccrual);
        s.Started();
        Assert.True(s.Host.StepUntil(() => AdSession.Advert.IsInterstitialReady, 600));
        return s;
    }

    [Fact]
    public void Winning_level_3_adds_nothing_and_the_first_win_of_level_4_shows_an_interstitial()
    {
        using (var s = Session(3))
        {
            AdSession.Advert.IsShowInterstitial(AdvertOdd.AD_GameWinVar);
            s.Host.Step(2);
            Assert.Equal(0f, AdSession.Advert.AdvertVar);
            Assert.Null(AdSession.Card);
        }
        // The first session has to be disposed before this one boots, because both use the same
        // static game state.
        using (var s = Session(4))
        {
            AdSession.Advert.IsShowInterstitial(AdvertOdd.AD_GameWinVar);
            Assert.True(AdSession.Advert.IsShowingAd);
            s.WaitForCard(AdFormat.Interstitial);
            // Zero here means spent, unlike at level 3 where nothing was added: 120 for the win
            // less 240 is floored to 0.
            Assert.Equal(0f, AdSession.Advert.AdvertVar);
            Assert.Equal(1, UserData.GetInterstitialSum());
            s.Host.Step(2);
            Assert.Equal(0f, Time.timeScale);
        }
    }

    [Fact]
    public void A_zero_weight_never_shows_even_above_the_threshold_and_the_next_weighted_moment_does()
    {
        using var s = Session(5);
        var advert = AdSession.Advert;
        advert.isPauseAD = true;
        advert.IsShowInterstitial(200);
        advert.isPauseAD = false;

        advert.IsShowInterstitial(0);
        s.Host.Step(3);
        Assert.Null(AdSession.Card);
        // The score is left as it was, so the next moment with a weight above zero can still use
        // it.
        Assert.Equal(200f, advert.AdvertVar);

        advert.IsShowInterstitial(AdvertOdd.AD_CloseChest);
        s.WaitForCard(AdFormat.Interstitial);
        Assert.Equal(0f, advert.AdvertVar);
    }

    /// <summary>
    /// The weight is added before the 240 comes off: 10 + 120 - 240 = -110 becomes 0, and 180 + 120
    /// - 240 leaves 60.
    /// </summary>
    [Theory]
    [InlineData(10f, 120f, 0f)]
    [InlineData(180f, 120f, 60f)]
    public void A_show_takes_240_off_the_score_floored_at_0(float before, float weight, float after)
    {
        using var s = Session(8);
        var advert = AdSession.Advert;
        advert.isPauseAD = true;
        advert.IsShowInterstitial(before);
        advert.isPauseAD = false;

        advert.IsShowInterstitial(weight);

        s.WaitForCard(AdFormat.Interstitial);
        Assert.Equal(after, advert.AdvertVar);
    }

    [Fact]
    public void Within_40_seconds_of_a_show_moments_only_add_and_the_first_moment_after_shows_again()
    {
        using var s = Session(6);
        var advert = AdSession.Advert;
        advert.IsShowInterstitial(AdvertOdd.AD_GameFailVar);
        s.WaitForCard(AdFormat.Interstitial);
        s.Close();
        // With the next interstitial loaded, only the cooldown can be what keeps the following
        // moments from showing.
        Assert.True(s.Host.StepUntil(() => advert.IsInterstitialReady, 600));

        s.StepGameSeconds(30f);
        advert.IsShowInterstitial(AdvertOdd.AD_GameFailVar);
        advert.IsShowInterstitial(AdvertOdd.AD_GameFailVar);
        s.Host.Step(3);
        Assert.Null(AdSession.Card);
        // The first show left 0, and two failures at 120 each were added during the cooldown.
        Assert.Equal(240f, advert.AdvertVar);
        Assert.True(advert.IsIntersCool);

        s.StepGameSeconds(10f);
        Assert.False(advert.IsIntersCool);
        advert.IsShowInterstitial(AdvertOdd.AD_OpenReliveVar);
        s.WaitForCard(AdFormat.Interstitial);
        // 240 carried over plus 10 for this moment, less 240 for the show.
        Assert.Equal(10f, advert.AdvertVar);
        Assert.Equal(2, UserData.GetInterstitialSum());
    }

    [Fact]
    public void A_completed_rewarded_ad_at_20_leaves_minus_40_then_a_win_gives_80_and_a_chest_claim_at_minus_40_floors_to_0()
    {
        using var s = Session(7);
        var advert = AdSession.Advert;
        advert.IsShowInterstitial(20);
        Assert.True(s.Host.StepUntil(() => advert.IsRewardedReady, 600));
        var granted = 0;
        advert.ShowRequestRewardBasedVideo("DoubleDrawStar", () => granted++);
        s.WaitForCard(AdFormat.Rewarded);
        s.Close();
        Assert.True(s.Host.StepUntil(() => granted == 1, 600));
        Assert.True(advert.IsLookAD);
        // The grant takes 60 off and is not floored, so 20 becomes -40.
        Assert.Equal(-40f, advert.AdvertVar);

        advert.IsShowInterstitial(AdvertOdd.AD_GameWinVar);
        Assert.Equal(80f, advert.AdvertVar);
        // IsLookAD is still set after the video, so the win only adds its 120.
        Assert.Null(AdSession.Card);

        // A negative weight brings the score back to -40, to try the chest claim once IsLookAD has
        // lapsed.
        advert.IsShowInterstitial(-120f);
        Assert.Equal(-40f, advert.AdvertVar);
        s.StepGameSeconds(AdvertOdd.AD_ADTimeInterval);
        Assert.False(advert.IsLookAD);
        advert.IsShowInterstitial(AdvertOdd.AD_CloseChest);
        Assert.Equal(0f, advert.AdvertVar);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 10f)]
    [InlineData(3, 10f)]
    [InlineData(12, 10f)]
    public void Game_time_adds_a_point_a_second_from_level_2_on_even_where_moments_add_nothing(int level, float points)
    {
        using var s = Session(level, timeAccrual: true);
        // Points already accrue while Session waits for its ads, so only the difference is
        // compared.
        var start = AdSession.Advert.AdvertVar;
        s.StepGameSeconds(10.01f);
        Assert.Equal(points, AdSession.Advert.AdvertVar - start);
    }

    [Fact]
    public void A_frame_of_1_7_seconds_adds_exactly_one_point_and_drops_the_rest()
    {
        using var s = Session(2, timeAccrual: true);
        s.Host.Step(1);
        var before = AdSession.Advert.AdvertVar;
        var curBefore = AdSession.Advert.CurTime;
        s.Host.Backend.FrameSeconds = 1.7f;
        s.Host.Step(1);
        Assert.Equal(before + 1f, AdSession.Advert.AdvertVar);
        // The accumulator restarts at 0 and does not keep the remainder. With less than 1 second
        // stored beforehand, the frame brings it to between 1.7 and 2.7, and still a single point
        // is given.
        Assert.Equal(0f, AdSession.Advert.CurTime);
        Assert.True(curBefore < 1f);
    }

    [Fact]
    public void With_isPauseAD_no_interstitial_is_ever_shown_while_the_score_grows()
    {
        using var s = Session(9);
        var advert = AdSession.Advert;
        advert.isPauseAD = true;
        for (var i = 0; i < 5; i++)
        {
            advert.IsShowInterstitial(AdvertOdd.AD_GameWinVar);
            s.Host.Step(5);
        }
        Assert.Null(AdSession.Card);
        Assert.Equal(600f, advert.AdvertVar);
        Assert.Equal(0, UserData.GetInterstitialSum());
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    [InlineData(AdFormat.Banner)]
    public void Failed_loads_are_retried_after_2_4_8_16_32_64_then_64_seconds(AdFormat format)
    {
        // Without a load delay a request fails at once, so the gap between two requests is the
        // retry delay alone.
        using var s = new AdSession("none", 1, "\"loadDelaySeconds\": 0");
        s.Started(closeAppOpen: false);
        // Longer frames make the three minutes quick; a retry lands within a frame of its time.
        s.Host.Backend.FrameSeconds = 0.05f;
        // Eight requests give the seven gaps compared below, 190 seconds in all, or about 3800
        // steps of 0.05 seconds.
        Assert.True(s.Host.StepUntil(() => AdNetwork.LoadLog.Count(r => r.Format == format) >= 8, 10_000));
        var times = AdNetwork.LoadLog.Where(r => r.Format == format).Select(r => r.RequestedAt).Take(8).ToArray();
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
        double[] expected = [2, 4, 8, 16, 32, 64, 64];
        // The upper margin covers two frames of 0.05 seconds, the lower one only rounding.
        for (var i = 0; i < expected.Length; i++) Assert.InRange(gaps[i], expected[i] - 1e-3, expected[i] + 0.11);
    }

    [Fact]
    public void Retry_delays_are_capped_at_64_seconds()
    {
        // The delay doubles with the number of failures, 2 to the power n, until the sixth reaches
        // 64; the seventh and eighth stay there.
        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f, 64f], Enumerable.Range(1, 8).Select(GameAdvert.RetryDelay));
    }
}
