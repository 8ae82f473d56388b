/*
 * Checks the rating prompt that comes between winning a level and the win screen. OpenRate starts
 * the normal win flow with UIManager.ShowWin on level 4, where the prompt is due, and the tests
 * then tap stars, confirm or close, and look at the reported events, the stored rating and the
 * screen that follows. The browser launcher is replaced by one that only records its arguments, so
 * a confirmed high rating leaves a trace in _opened without starting a browser. The win itself
 * must be stored exactly once, before the prompt is answered.
 */
using System.Diagnostics;
using CabinetMatch.Platform.Device;
using Xunit;

namespace CabinetMatch.Tests.Screens;

[Collection("World")]
public sealed class RateTests : IDisposable
{
    private readonly ScreenFixture _f;
    private readonly List<string> _opened = new();
    /// <summary>
    /// Taken when the test object is created, so Dispose can put the static address back after a
    /// test has replaced it.
    /// </summary>
    private readonly string _rateUrl = StaticData.rateUrl;

    public RateTests()
    {
        _f = new ScreenFixture(level: 4);
        // Returning true reports a successful launch to the caller.
        Browser.Launcher = start =>
        {
            _opened.Add(string.Join(" ", start.ArgumentList));
            return true;
        };
    }

    public void Dispose()
    {
        // The launcher and the address are static and would carry over into later tests if they
        // were not put back here.
        Browser.Launcher = null;
        StaticData.rateUrl = _rateUrl;
        _f.Dispose();
    }

    /// <summary>
    /// The NoClickStar filter is there so that an event sent for closing without a star would also
    /// show up in the list.
    /// </summary>
    private static List<string> RateEvents() =>
        StatisticData.instance!.Reported.Where(r => r.Operation.Contains("Rate") || r.Operation.Contains("NoClickStar")).Select(r => r.ToString()).ToList();

    private float _weightBefore;

    private UI_Rate OpenRate()
    {
        // The weight has to be read before ShowWin, since WinSkippedItsAdWeight measures the
        // growth from here until after the win screen has opened.
        _weightBefore = GameAdvert.instance!.AdvertVar;
        UIManager.ShowWin();
        // The card grows in before it can be tapped.
        _f.Wait(0.5f);
        Assert.True(ScreenFixture.IsOpen(UIID.UI_Rate));
        return UI_Rate.instance!;
    }

    /// <summary>
    /// The index counts from 0, so index 3 is the fourth star and is also the number reported in
    /// the event.
    /// </summary>
    private void TapStar(UI_Rate rate, int index) => _f.Game.TapUi(rate.m_Start_List_Tra.GetChild(index));

    /// <summary>
    /// Child 1 of a star is the part that is active only while the star is lit.
    /// </summary>
    private static bool[] Lit(UI_Rate rate) =>
        Enumerable.Range(0, rate.m_Start_List_Tra.ChildCount).Select(i => rate.m_Start_List_Tra.GetChild(i).GetChild(1).ActiveSelf).ToArray();

    [Fact]
    public void The_fourth_star_confirmed_opens_the_store_once_marks_the_player_rated_and_goes_to_the_win_screen_without_its_ad_weight()
    {
        var rate = OpenRate();
        Assert.False(rate.m_Confirm_Btn_Obj.Node.ActiveInHierarchy);

        TapStar(rate, 3);
        Assert.Equal([true, true, true, true, false], Lit(rate));
        _f.Tap(rate.m_Confirm_Btn_Obj);

        // Two events are expected in this order: the chosen star's index, then the one for going
        // to the store.
        Assert.Equal(["OnStatistic_OnClick_Rate(3)", "OnStatistic_OnClick_Rate(Rate)"], RateEvents());
        Assert.Equal([StaticData.rateUrl], _opened);
        Assert.True(UserData.IsRate());
        Assert.False(ScreenFixture.IsOpen(UIID.UI_Rate));
        Assert.True(ScreenFixture.IsOpen(UIID.UI_Win));
        Assert.True(WinSkippedItsAdWeight());
    }

    [Fact]
    public void The_second_star_confirmed_shows_the_thank_you_page_and_its_close_goes_to_the_win_screen()
    {
        var rate = OpenRate();

        TapStar(rate, 1);
        _f.Tap(rate.m_Confirm_Btn_Obj);

        Assert.Equal(["OnStatistic_OnClick_Rate(1)"], RateEvents());
        // A low rating also counts as rated, so the prompt is settled although no store page was
        // opened.
        Assert.True(UserData.IsRate());
        Assert.Empty(_opened);
        Assert.False(rate.m_UI_Obj_1.ActiveSelf);
        Assert.True(rate.m_UI_Obj_2.ActiveSelf);
        Assert.True(ScreenFixture.IsOpen(UIID.UI_Rate));

        _f.Wait(0.5f);
        _f.Tap(rate.m_Close_Btn_Obj_2);

        Assert.False(ScreenFixture.IsOpen(UIID.UI_Rate));
        Assert.True(ScreenFixture.IsOpen(UIID.UI_Win));
        // Only a confirmed high rating spares the player the ad weight; after a low one the win
        // screen adds it as usual.
        Assert.False(WinSkippedItsAdWeight());
    }

    [Fact]
    public void Closing_the_star_page_right_away_sends_nothing_and_the_prompt_comes_back_at_the_next_rating_level()
    {
        var rate = OpenRate();

        _f.Tap(rate.m_Close_Btn_Obj_1);

        Assert.Empty(RateEvents());
        Assert.False(UserData.IsRate());
        Assert.True(ScreenFixture.IsOpen(UIID.UI_Win));
        Assert.Equal(5, UserData.GetRecentLevel());
        // Level 9 is the next rating level, and the prompt is due there because closing it left
        // the player unrated.
        UserData.SetRecentLevel(9);
        Assert.True(UIManager.IsRateLevel());
    }

    [Fact]
    public void A_high_star_tapped_in_an_earlier_showing_does_not_count_as_a_rating()
    {
        var rate = OpenRate();
        TapStar(rate, 4);
        _f.Tap(rate.m_Close_Btn_Obj_1);
        // Closes the win screen too, so that the second showing starts from an empty screen.
        UIManager.CloseAllUI();

        // The next rating level.
        UserData.SetRecentLevel(9);
        rate = OpenRate();
        // The panel object is reused, so its star choice must be cleared on opening; a leftover
        // fifth star would make the close below pass for a high rating.
        Assert.Equal([false, false, false, false, false], Lit(rate));
        _f.Tap(rate.m_Close_Btn_Obj_1);

        Assert.False(WinSkippedItsAdWeight());
        Assert.Empty(_opened);
        Assert.False(UserData.IsRate());
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("apps.example.com/cabinet")]
    public void A_store_address_that_is_not_an_absolute_web_address_is_not_opened_and_the_player_is_not_marked_rated(string url)
    {
        StaticData.rateUrl = url;
        // The refusal is logged as an error, so it is announced to the fixture before the tap that
        // causes it.
        _f.Game.Errors.Expect("refused to open a web address");
        var rate = OpenRate();

        TapStar(rate, 4);
        _f.Tap(rate.m_Confirm_Btn_Obj);

        Assert.Empty(_opened);
        Assert.False(UserData.IsRate());
        // The star's index is still reported, but the second event, Rate, is missing because the
        // store did not open.
        Assert.Equal(["OnStatistic_OnClick_Rate(4)"], RateEvents());
        Assert.True(ScreenFixture.IsOpen(UIID.UI_Win));
    }

    /// <summary>The win screen added no interstitial weight: it was told that a high rating was confirmed.</summary>
    private bool WinSkippedItsAdWeight() => GameAdvert.instance!.AdvertVar - _weightBefore < AdvertOdd.AD_GameWinVar;

    [Fact]
    public void Opening_the_prompt_again_before_it_hands_over_stores_the_win_once()
    {
        UserData.SetStar(20);
        UI_Config.Instance.stageCache.star = 6;
        OpenRate();

        // Opening the panel again runs its opening code a second time; storing the win twice would
        // give level 6 and 32 stars instead of 5 and 26.
        UIManager.OpenUI(UIID.UI_Rate, UIID.UI_None);
        _f.Wait(0.5f);

        Assert.Equal(5, UserData.GetRecentLevel());
        Assert.Equal(26, UserData.GetStar());
    }

    [Fact]
    public void The_won_level_and_its_stars_are_stored_before_the_prompt_and_the_win_screen_does_not_store_them_again()
    {
        UserData.SetStar(20);
        UI_Config.Instance.stageCache.star = 6;

        var rate = OpenRate();

        // A player who quits here keeps the win.
        Assert.Equal(5, UserData.GetRecentLevel());
        Assert.Equal(26, UserData.GetStar());
        _f.Tap(rate.m_Close_Btn_Obj_1);
        _f.Wait(0.5f);

        Assert.True(ScreenFixture.IsOpen(UIID.UI_Win));
        Assert.Equal(5, UserData.GetRecentLevel());
        Assert.Equal(26, UserData.GetStar());
        // The win screen still starts from 20 stars and shows the gain of 6, although the profile
        // already holds 26; isBanked marks that nothing is left to store.
        Assert.Equal(20, UI_Win.instance!.startStar);
        Assert.True(UI_Win.instance.isBanked);
        Assert.Equal("6", UI_Win.instance.m_StarNum_Text.text);
    }
}
