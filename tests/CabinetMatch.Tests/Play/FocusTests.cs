/*
 * Drives a running game through changes of window focus and of background state, and checks what
 * each does to the level, the stored profile and the ads. Most tests build an AdSession, step its
 * host until the wanted screen or state is reached, and then change focus or background. Playing
 * gives several of them the same start: a level in play with an app-open ad ready. Time passes
 * only as the host is stepped, so the seconds given to StepSeconds decide whether a loss is long
 * enough to count. The probe test uses a bare host instead, to see the focus callbacks themselves.
 */
using CabinetMatch.Platform.Ads;
using CabinetMatch.Platform.Storage;
using CabinetMatch.Tests.Ads;
using CabinetMatch.Tests.Screens;
using Xunit;

namespace CabinetMatch.Tests.Play;

/// <summary>Another window taking the focus pauses a level; only minimizing is a trip to the background.</summary>
[Collection("World")]
public sealed class FocusTests
{
    /// <summary>
    /// JSON properties handed to every AdSession here, giving each ad format a length of 1.
    /// </summary>
    private const string Quick = "\"interstitialSeconds\": 1, \"rewardedSeconds\": 1, \"appOpenSeconds\": 1";

    /// <summary>A level in play with an app-open ad loaded and the launch's ad closed.</summary>
    private static AdSession Playing()
    {
        var s = new AdSession("fill", 1, Quick);
        s.Started();
        // The ad has to be loaded before the level starts. Otherwise a later check that no card is
        // up would pass merely because there was nothing to show.
        Assert.True(s.Host.StepUntil(() => AdSession.Advert.IsAdAvailable, 600));
        UIManager.CloseAllUI();
        UIManager.OpenUI(UIID.UI_Play, UIID.UI_None);
        Assert.True(s.Host.StepUntil(() => GameManager.instance!.gameState == GameState.Playing, 600));
        s.Host.StepSeconds(1f);
        return s;
    }

    [Fact]
    public void Ten_seconds_on_another_window_pause_the_level_save_the_profile_and_show_no_ad()
    {
        using var s = Playing();
        var play = UI_Play.instance!;
        // A freeze and a prop cool-down are running when the player looks away.
        play.OnShow_CoolTime();
        var prop = play.m_PropBtnList_Tra.GetChild(1).GetComponent<UI_Prop_Item>()!;
        prop.OnClick_Prop_Btn();
        s.Host.Step();
        // Both timers are read after one step, while they are running, so that the checks at the
        // end can measure how much they lost.
        var freeze = play.coolTime;
        var cool = prop.curTime;
        UserData.AddGold(33);

        s.Host.SetFocus(false);
        // Ten seconds is far beyond the half second a loss must last to be told, so the pause
        // panel must be up by the end of it.
        s.Host.StepSeconds(10f);

        Assert.True(ScreenFixture.IsOpen(UIID.UI_Pause));
        Assert.Equal(GameState.Pause, GameManager.instance!.gameState);
        Assert.Null(AdSession.Card);
        var clock = play.m_LevelTime_Text.text;
        // The file is read while the focus is still away, so the gold added above must have been
        // written on the loss and not on the return.
        var stored = PreferenceFile.InFolder(s.DataDir).Load();
        Assert.Equal(UserData.GetGold(), Convert.ToInt32(stored["Gold"], System.Globalization.CultureInfo.InvariantCulture));

        s.Host.SetFocus(true);
        s.Host.StepSeconds(2f);
        Assert.Null(AdSession.Card);
        // Two seconds have passed with the focus back and the clock text is unchanged: regaining
        // the focus does not resume the level.
        Assert.Equal(clock, play.m_LevelTime_Text.text);
        // Only the half second before the loss counts: a pop-up that short is ignored.
        Assert.InRange(freeze - play.coolTime, 0f, 0.6f);
        Assert.InRange(cool - prop.curTime, 0f, 0.6f);
    }

    /// <summary>
    /// Records each focus callback in order, so a test can check both the values and how often they
    /// came.
    /// </summary>
    private sealed class FocusProbe : Platform.Scene.Component
    {
        public readonly List<bool> Calls = new();
        protected internal override void OnApplicationFocus(bool hasFocus) => Calls.Add(hasFocus);
    }

    [Fact]
    public void A_window_that_never_had_the_focus_has_not_lost_it_and_a_loss_is_told_once_after_half_a_second()
    {
        using var host = new Platform.Hosting.HeadlessHost();
        // An X display without a window manager gives the focus to no window.
        host.Backend.Focused = false;
        var probe = host.World.CreateRoot("Probe").AddComponent<FocusProbe>();
        host.StepSeconds(2f);
        Assert.Empty(probe.Calls);

        // Having the focus first is what makes the next line a loss. The gain itself adds no call,
        // as the empty list below shows.
        host.SetFocus(true);
        host.SetFocus(false);
        host.StepSeconds(0.4f);
        Assert.Empty(probe.Calls);
        // Brings the time away to 0.6 s, past the half second. The 3 s after it would expose a
        // loss told again on later frames.
        host.StepSeconds(0.2f);
        host.StepSeconds(3f);
        Assert.Equal([false], probe.Calls);
        // The regain is reported at once, with no step in between, unlike the delayed loss.
        host.SetFocus(true);
        Assert.Equal([false, true], probe.Calls);
    }

    /// <summary>
    /// The limit lies above 4.9 s and no higher than 10 s. A gap of 10 s counts as time away only
    /// when the host is neither headless nor replaying.
    /// </summary>
    [Theory]
    [InlineData(0.1, false, false, false)]
    [InlineData(4.9, false, false, false)]
    [InlineData(10.0, false, false, true)]
    [InlineData(10.0, true, false, false)]
    [InlineData(10.0, false, true, false)]
    public void A_window_whose_frames_stood_still_for_seconds_was_away(double gap, bool headless, bool replaying, bool away) =>
        Assert.Equal(away, Platform.Hosting.GameHost.IsStall(gap, headless, replaying));

    /// <summary>
    /// Closing the pause panel adds 30 to the ad pacing when the pause button opened it, and 0 when
    /// a focus loss did.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 30f)]
    public void Continuing_after_another_window_adds_nothing_to_the_ad_pacing_as_the_pause_button_does(bool byFocus, float added)
    {
        using var s = new AdSession("fill", 8, Quick, timeAccrual: false);
        s.Started();
        Assert.True(s.Host.StepUntil(() => AdSession.Advert.IsAdAvailable, 600));
        UIManager.CloseAllUI();
        UIManager.OpenUI(UIID.UI_Play, UIID.UI_None);
        Assert.True(s.Host.StepUntil(() => GameManager.instance!.gameState == GameState.Playing, 600));
        s.Host.StepSeconds(1f);
        if (byFocus)
        {
            s.Host.SetFocus(false);
            s.Host.StepSeconds(2f);
            s.Host.SetFocus(true);
        }
        else
        {
            UI_Play.instance!.OnClick_Pause_Btn();
        }
        s.Host.Step();
        Assert.True(ScreenFixture.IsOpen(UIID.UI_Pause));
        // Read once the panel is open, so only what closing it adds is compared.
        var before = AdSession.Advert.AdvertVar;

        UI_Pause.instance!.OnClick_Close_Btn();
        s.Host.Step();
        Assert.Equal(before + added, AdSession.Advert.AdvertVar);
    }

    [Fact]
    public void A_focus_loss_of_a_moment_goes_unnoticed()
    {
        using var s = Playing();
        s.Host.SetFocus(false);
        // 0.3 s is under the half second, so the loss must leave the level playing.
        s.Host.StepSeconds(0.3f);
        s.Host.SetFocus(true);
        s.Host.StepSeconds(1f);
        Assert.False(ScreenFixture.IsOpen(UIID.UI_Pause));
        Assert.Equal(GameState.Playing, GameManager.instance!.gameState);
    }

    [Fact]
    public void On_the_menu_a_focus_loss_changes_nothing()
    {
        using var s = new AdSession("fill", 3, Quick);
        s.Started();
        Assert.True(s.Host.StepUntil(() => ScreenFixture.IsOpen(UIID.UI_Main), 600));
        s.Host.SetFocus(false);
        s.Host.StepSeconds(5f);
        s.Host.SetFocus(true);
        s.Host.StepSeconds(1f);
        Assert.True(ScreenFixture.IsOpen(UIID.UI_Main));
        Assert.False(ScreenFixture.IsOpen(UIID.UI_Pause));
        Assert.Null(AdSession.Card);
    }

    [Fact]
    public void Minimized_the_game_runs_no_frames_and_its_return_shows_the_app_open_ad_over_the_paused_level()
    {
        using var s = Playing();
        var play = UI_Play.instance!;
        var frames = Platform.Timing.Time.frameCount;
        var clock = play.curLevelTime;

        s.Host.SetBackground(true);
        // Up to 600 steps are asked for, and the frame count must not move while the game is in
        // the background.
        s.Host.Step(600);
        Assert.Equal(frames, Platform.Timing.Time.frameCount);

        s.Host.SetBackground(false);
        s.WaitForCard(AdFormat.AppOpen);
        Assert.True(ScreenFixture.IsOpen(UIID.UI_Pause));
        // Waiting for the card steps the host, yet the level clock has not moved, since the pause
        // panel holds the level.
        Assert.Equal(clock, play.curLevelTime);
    }

    [Fact]
    public void A_return_from_the_background_on_a_new_day_runs_the_daily_reset_and_a_return_of_the_focus_does_not()
    {
        using var s = new AdSession("none", 3, Quick);
        s.Started(closeAppOpen: false);
        // Zero marks the profile: only the daily reset brings the count back to
        // StaticData.freeReliveNum.
        UserData.SetFreeRelive(0);
        s.Clock.Advance(TimeSpan.FromDays(1));

        s.Host.SetFocus(false);
        // One second is long enough for the loss to be told, so the unchanged zero below covers a
        // full loss and return.
        s.Host.StepSeconds(1f);
        s.Host.SetFocus(true);
        s.Host.Step();
        Assert.Equal(0, UserData.GetFreeRelive());

        s.Host.SetBackground(true);
        s.Host.SetBackground(false);
        s.Host.Step();
        Assert.Equal(StaticData.freeReliveNum, UserData.GetFreeRelive());
    }
}
