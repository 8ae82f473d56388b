/*
 * Boots the real game headlessly through AdSession and checks when app-open ads appear, how they
 * freeze the game, and that the banner leaves the screens usable. Each test owns one session,
 * usually calls Started to get the launch ad out of the way, waits until the ads it needs are
 * loaded, and then steps frames and reads the showing flag, the card on screen and the time scale.
 * A return to the game is played by SetBackground(true) followed by SetBackground(false). Waiting
 * for a loaded ad comes first because a missing card proves nothing when no ad was available.
 */
using CabinetMatch.Platform.Ads;
using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Timing;
using CabinetMatch.Tests.Screens;
using Xunit;

namespace CabinetMatch.Tests.Ads;

/// <summary>
/// The session replaces statics such as the clock source and the preferences binding, so these
/// tests share a collection, whose tests xUnit does not run in parallel with each other.
/// </summary>
[Collection("World")]
public sealed class AppOpenAndBannerTests
{
    /// <summary>
    /// JSON members without braces, because AdSession pastes them into its "simulatedAds" object; a
    /// test adds a setting by appending a comma and another member.
    /// </summary>
    private const string Quick = "\"interstitialSeconds\": 1, \"rewardedSeconds\": 1, \"appOpenSeconds\": 1";

    [Fact]
    public void An_app_open_ad_that_loads_within_5_seconds_shows_at_launch_and_freezes_the_game()
    {
        using var s = new AdSession("fill", 1, Quick);
        var card = s.WaitForCard(AdFormat.AppOpen);
        s.Host.Step(2);
        Assert.True(AdSession.Advert.IsShowingAd);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, AudioListener.volume);

        s.Close();
        s.Host.Step(2);
        Assert.Equal(1f, Time.timeScale);
        // Time runs again right after the close, but the showing flag outlives it by about one
        // game second: still set after two frames, cleared by 1.05 seconds.
        Assert.True(AdSession.Advert.IsShowingAd);
        s.StepGameSeconds(1.05f);
        Assert.False(AdSession.Advert.IsShowingAd);
    }

    [Fact]
    public void An_app_open_ad_on_a_return_mid_level_stops_the_level_clock_until_it_closes()
    {
        using var s = new AdSession("fill", 1, "\"appOpenSeconds\": 3");
        s.Started();
        Assert.True(s.Host.StepUntil(() => AdSession.Advert.IsAdAvailable, 600));
        UIManager.CloseAllUI();
        UIManager.OpenUI(UIID.UI_Play, UIID.UI_None);
        Assert.True(s.Host.StepUntil(() => GameManager.instance!.gameState == GameState.Playing, 600));
        s.Host.StepSeconds(1f);

        s.Host.SetBackground(true);
        s.Host.SetBackground(false);
        s.WaitForCard(AdFormat.AppOpen);
        s.Host.Step(2);
        // Read only after two frames with the card up, so that the freeze has taken hold before
        // the value is compared.
        var clock = UI_Play.instance!.curLevelTime;
        // Host seconds are needed here: game time stands still under the ad, so StepGameSeconds
        // would run out of frames.
        s.Host.StepSeconds(3f);
        Assert.Equal(clock, UI_Play.instance.curLevelTime);

        // The trip away also paused the level, so the clock runs again once the player continues.
        s.Close();
        s.Host.StepSeconds(1f);
        Assert.Equal(clock, UI_Play.instance.curLevelTime);
        Assert.True(ScreenFixture.IsOpen(UIID.UI_Pause));
        UI_Pause.instance!.OnClick_Close_Btn();
        s.Host.StepSeconds(1f);
        // The level time counts down. One second after continuing it must have dropped by more
        // than 0.9, so from 100 it has to be below 99.1.
        Assert.True(UI_Play.instance.curLevelTime < clock - 0.9f);
    }

    [Fact]
    public void An_app_open_ad_later_than_5_seconds_of_wall_clock_is_not_shown_at_launch_but_on_the_next_resume()
    {
        using var s = new AdSession("fill", 1, Quick + ", \"loadDelaySeconds\": 3");
        s.Host.StepSeconds(1f);
        // Stepping frames does not move the wall clock, so it is pushed 6 seconds ahead while the
        // 3 second load is still under way. The ad then arrives past the 5 second limit.
        s.Clock.Advance(TimeSpan.FromSeconds(6));
        Assert.True(s.Host.StepUntil(() => AdSession.Advert.IsAdAvailable, 600));
        s.Host.StepSeconds(1f);
        // The ad is loaded and has had another second to appear, so an empty screen means it was
        // held back.
        Assert.Null(AdSession.Card);

        s.Host.SetBackground(true);
        s.Host.SetBackground(false);
        s.WaitForCard(AdFormat.AppOpen);
    }

    [Fact]
    public void After_two_failed_loads_the_launch_shows_nothing_and_a_resume_shows_the_ad_once_it_has_loaded()
    {
        using var s = new AdSession("none", 1, Quick);
        Assert.True(s.Host.StepUntil(() => AdNetwork.LoadLog.Count(r => r.Format == AdFormat.AppOpen && r.Filled == false) >= 2, 1200));
        // The network fills from here on. The test asks for no load itself, so the ad awaited next
        // comes from the game's own retry.
        AdNetwork.Reconfigure(new AdNetworkOptions { FillRate = 1, AppOpenSeconds = 1 });
        Assert.True(s.Host.StepUntil(() => AdSession.Advert.IsAdAvailable, 1200));
        s.Host.StepSeconds(1f);
        Assert.Null(AdSession.Card);

        s.Host.SetBackground(true);
        s.Host.SetBackground(false);
        s.WaitForCard(AdFormat.AppOpen);
    }

    [Fact]
    public void A_resume_within_a_second_of_an_interstitial_closing_shows_no_app_open_ad_and_a_later_one_does()
    {
        using var s = new AdSession("fill", 6, Quick, timeAccrual: false);
        s.Started();
        // Both ads must be loaded: without a ready app-open ad the empty screen after the first
        // resume would pass for the wrong reason.
        Assert.True(s.Host.StepUntil(() => AdSession.Advert.IsInterstitialReady && AdSession.Advert.IsAdAvailable, 600));
        AdSession.Advert.IsShowInterstitial(AdvertOdd.AD_GameWinVar);
        s.WaitForCard(AdFormat.Interstitial);
        s.Close();

        s.Host.SetBackground(true);
        s.Host.SetBackground(false);
        s.Host.Step(3);
        Assert.Null(AdSession.Card);

        // Carries game time past the second in which a closed ad still blocks an app-open ad.
        s.StepGameSeconds(1.1f);
        s.Host.SetBackground(true);
        s.Host.SetBackground(false);
        s.WaitForCard(AdFormat.AppOpen);
    }

    [Fact]
    public void The_release_of_an_earlier_ad_leaves_the_flag_of_one_shown_within_its_second()
    {
        using var s = new AdSession("fill", 6, Quick, timeAccrual: false);
        s.Started();
        var advert = AdSession.Advert;
        Assert.True(s.Host.StepUntil(() => advert.IsInterstitialReady && advert.IsRewardedReady && advert.IsAdAvailable, 600));
        advert.IsShowInterstitial(AdvertOdd.AD_GameWinVar);
        s.WaitForCard(AdFormat.Interstitial);
        s.Close();
        s.StepGameSeconds(0.3f);
        advert.ShowRequestRewardBasedVideo("AddPower", () => { });
        s.WaitForCard(AdFormat.Rewarded);
        s.Close();

        // At least 0.3 + 0.85 = 1.15 game seconds have passed since the interstitial closed, so
        // its release is over, but only 0.85 since the rewarded ad closed. The flag must therefore
        // still be held for the second ad.
        s.StepGameSeconds(0.85f);
        Assert.True(advert.IsShowingAd);
        s.Host.SetBackground(true);
        s.Host.SetBackground(false);
        s.Host.Step(3);
        Assert.Null(AdSession.Card);
        // Now 1.15 seconds after the rewarded ad closed, its own release has come due too.
        s.StepGameSeconds(0.3f);
        Assert.False(advert.IsShowingAd);
    }

    [Fact]
    public void The_showing_flag_is_set_when_the_ad_is_asked_to_show_so_the_resume_it_causes_shows_no_app_open_ad()
    {
        using var s = new AdSession("fill", 6, Quick, timeAccrual: false);
        s.Started();
        Assert.True(s.Host.StepUntil(() => AdSession.Advert.IsInterstitialReady && AdSession.Advert.IsAdAvailable, 600));
        AdSession.Advert.IsShowInterstitial(AdvertOdd.AD_GameWinVar);
        // No frame is stepped between the request and this check, so the flag has to be set within
        // the call itself.
        Assert.True(AdSession.Advert.IsShowingAd);
        AdSession.Advert.OnShow_AppOpenAD();
        s.Host.Step(2);
        Assert.Equal(AdFormat.Interstitial, AdSession.Card?.Format);
    }

    [Theory]
    [InlineData(UIID.UI_Main, 540, 960, Lang.English)]
    [InlineData(UIID.UI_Play, 540, 960, Lang.English)]
    [InlineData(UIID.UI_Play, 540, 960, Lang.Japanese)]
    [InlineData(UIID.UI_Play, 540, 960, Lang.Arabic)]
    [InlineData(UIID.UI_Main, 1280, 720, Lang.English)]
    [InlineData(UIID.UI_Play, 1280, 720, Lang.English)]
    [InlineData(UIID.UI_Play, 600, 1300, Lang.English)]
    public void The_banner_spans_the_bottom_of_the_window_and_hides_no_button_no_label_and_not_the_bar(UIID screen, int width, int height, Lang lang)
    {
        using var s = new AdSession("fill", 1, Quick, width: width, height: height);
        s.Started();
        // Labels take their language text when shown, so the language is set before the screens
        // are closed and opened again.
        UI_Config.SetLang(lang);
        Assert.True(s.Host.StepUntil(() => AdNetwork.VisibleBanner is not null, 600));
        UIManager.CloseAllUI();
        UIManager.OpenUI(screen, UIID.UI_None);
        if (screen == UIID.UI_Main) UIManager.OpenUI(UIID.UI_Top, UIID.UI_None);
        s.Host.StepSeconds(1.5f);

        var strip = s.Host.World.Find("AdNetwork/Banner")!;
        Assert.True(strip.ActiveInHierarchy);
        var rect = ScreenRect(strip.GetComponent<RectTransform>()!);
        Assert.Equal(0f, rect.x, 0.5f);
        Assert.Equal(width, rect.width, 0.5f);
        // Screen y grows upwards from the bottom of the window, so the banner's upper edge is y
        // plus height. With a banner from 0 to 60, a button whose lower edge is at 60 passes and
        // one at 59 fails.
        Assert.Equal(0f, rect.y, 0.5f);
        Assert.True(rect.height >= 20f);

        var buttons = s.Host.World.Find("Canvas")!.GetComponentsInChildren<Button>().Where(b => b.Node.ActiveInHierarchy).ToList();
        // Keeps the loop below from passing on an empty list.
        Assert.True(buttons.Count >= 2);
        foreach (var b in buttons)
        {
            var r = ScreenRect(b.Node.GetComponent<RectTransform>()!);
            Assert.True(r.y >= rect.y + rect.height, $"the banner covers the button {b.Node.Path}");
        }
        // The labels beside the buttons (a prop's name under it) too, by the letters they draw.
        var texts = s.Host.World.Find("Canvas")!.GetComponentsInChildren<Text>().Where(t => t.IsActiveAndEnabled && t.text.Length > 0).ToList();
        foreach (var t in texts)
        {
            // The box of a text may reach below its letters, so the drawn area is measured, taken
            // from the text's local space to the canvas and then to the screen.
            var ink = t.inkRect;
            var bottom = Canvas.CanvasToScreen(t.rectTransform.LocalToCanvas(ink.min)).Y;
            Assert.True(bottom >= rect.y + rect.height, $"the banner covers the label {t.Node.Path} \"{t.text}\" ({bottom:0} below {rect.y + rect.height:0})");
        }
        if (screen != UIID.UI_Play) return;
        // The board is an object in the 3D scene, so its position goes through the main camera to
        // be compared with the banner in screen pixels, with 20 to spare.
        var bar = UI_Config.Instance.MainCamera!.WorldToScreenPoint(LevelFixtureBar());
        Assert.True(bar.Y > rect.y + rect.height + 20f, "the banner covers the bar");
    }

    private static System.Numerics.Vector3 LevelFixtureBar() => TM_Game.instance!.boardObj!.Position;

    /// <summary>
    /// Turns a canvas element into a screen rectangle from two opposite corners. Min and Max order
    /// them, so width and height do not come out negative; a rotated element would not be described
    /// correctly.
    /// </summary>
    private static Rect ScreenRect(RectTransform rt)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        Assert.True(rt.GetWorldCorners(c));
        var min = Canvas.CanvasToScreen(System.Numerics.Vector2.Min(c[0], c[2]));
        var max = Canvas.CanvasToScreen(System.Numerics.Vector2.Max(c[0], c[2]));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
