/*
 * Loses a level on the clock and checks what the relive panel then offers: reliving for gold, for
 * a free relive, after a rewarded video, or giving up. Most tests start from LostLevel, which
 * returns with the panel open; the others build their own LevelFixture and run the clock down by
 * writing curLevelTime. Choices are made by tapping real buttons or by calling the reward handlers
 * directly, and the results are read from UserData, the game state and the open panels. Those are
 * reached through static members, so the fixture has to exist before the helpers are used and is
 * disposed at the end of each test.
 */
using CabinetMatch.Platform.Ads;
using CabinetMatch.Tests.Game;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Screens;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because the panels,
/// the profile and the ad settings are reached through statics that parallel tests would overwrite.
/// </summary>
[Collection("World")]
public sealed class ReliveTests
{
    private static UI_Relive Relive => UI_Relive.instance!;
    /// <summary>
    /// An empty slot in Uis fails the pattern just as an inactive panel does, so a panel that was
    /// never opened counts as closed instead of throwing.
    /// </summary>
    private static bool Open(UIID id) => UIManager.Instance.Uis[(int)id] is { ActiveSelf: true };
    /// <summary>
    /// Asks for the whole chain of parents to be active, so a button inside a hidden panel does not
    /// count as shown.
    /// </summary>
    private static bool Shown(CabinetMatch.Platform.Overlay.Button button) => button.Node.ActiveInHierarchy;

    /// <summary>A two-second level lost on the clock with one goods item in the bar; the relive panel is open and grown in.</summary>
    private static LevelFixture LostLevel(int gold, string? ads = null)
    {
        // The ads argument picks how the fixture's ad network behaves. The tests that play a video
        // to its end pass "fill"; the others leave it null.
        var f = new LevelFixture(1, [FixedLevel("1 2 3", time: 2)], [Cabinet(1)], ads: ads);
        UserData.SetGold(gold);
        f.Tap(Goods(0, 0));
        // At 60 frames a second, 200 frames are about 3.3 seconds, enough for the two-second clock
        // to run out and the panel to open.
        Assert.True(f.Host.StepUntil(() => Open(UIID.UI_Relive), 200));
        Assert.Equal(GameState.Result, State);
        // The panel needs this half second to grow in, or a tap would aim at a button that is not
        // yet in its final place.
        f.Wait(0.5f);
        return f;
    }

    [Fact]
    public void A_relive_for_100_gold_gives_60_seconds_and_an_empty_bar()
    {
        using var f = LostLevel(250);
        Assert.Equal("100", Relive.m_RelivePrice_Text.text);
        Assert.Equal("+60", Relive.m_AddGameTime_Text.text);
        Assert.Single(Board.modelList);

        f.TapUi(Relive.m_Relive_Btn_Obj.Node);
        Assert.Equal(150, UserData.GetGold());
        Assert.False(Open(UIID.UI_Relive));
        Assert.True(f.Host.StepUntil(() => State == GameState.Playing, 60));
        f.Settle();

        Assert.Empty(Board.modelList);
        // A few frames are played before this check, so the clock may already be slightly under
        // 60, but not by more than half a second.
        Assert.InRange(PlayScreen.curLevelTime, 59.5f, 60f);
        // The one entry is the loss that opened the panel. Reliving adds no second outcome to it.
        Assert.Equal([false], f.Outcomes);
    }

    [Fact]
    public void With_60_gold_the_relive_is_refused_until_four_gold_videos_have_paid_for_it()
    {
        using var f = LostLevel(60);
        f.TapUi(Relive.m_Relive_Btn_Obj.Node);
        Assert.True(Open(UIID.UI_Relive));
        Assert.True(Open(UIID.UI_Prompt));
        Assert.Equal(60, UserData.GetGold());
        // The refusal must leave the level lost and the relive panel open under the prompt, so the
        // player can still earn the missing gold.
        Assert.Equal(GameState.Result, State);
        Assert.Equal("10", Relive.m_LookNum_Text.text);

        // Each reward adds 10 gold, so four of them lift 60 to exactly the price of 100. The count
        // of videos left falls from 10 to 6 in step, and the number drawn today rises to 4.
        for (var i = 0; i < 4; i++)
        {
            // What the gold video's reward does once the ad has closed.
            Relive.OnAddGold();
            f.Wait(0.75f);
        }
        Assert.Equal(100, UserData.GetGold());
        Assert.Equal("6", Relive.m_LookNum_Text.text);
        Assert.Equal(4, UserData.GetFreeDrawGoldNum());

        f.Wait(1.5f);
        f.TapUi(Relive.m_Relive_Btn_Obj.Node);
        // The price equals the balance here, which proves that having exactly 100 gold is enough.
        Assert.Equal(0, UserData.GetGold());
        Assert.False(Open(UIID.UI_Relive));
    }

    [Fact]
    public void The_last_free_relive_of_the_day_hides_the_free_button_at_the_next_loss()
    {
        using var f = LostLevel(0);
        UserData.SetFreeRelive(1);
        // The panel already opened at the loss, before the count was changed. Opening it again
        // makes it show the one free relive just set.
        UIManager.OpenUI(UIID.UI_Relive, UIID.UI_None);
        Assert.True(Shown(Relive.m_FreeRelive_Btn_Obj));
        Assert.Equal("1", Relive.m_FreeReliveNum_Text.text);

        Relive.OnFreeRelive();
        Assert.Equal(0, UserData.GetFreeRelive());
        Assert.False(Open(UIID.UI_Relive));
        Assert.True(f.Host.StepUntil(() => State == GameState.Playing, 60));

        // The relive gives 60 seconds, so the second loss needs about 3600 frames; 62 seconds'
        // worth leaves room for the panel to open.
        Assert.True(f.Host.StepUntil(() => Open(UIID.UI_Relive), 60 * 62));
        Assert.False(Shown(Relive.m_FreeRelive_Btn_Obj));
    }

    [Fact]
    public void Giving_up_on_level_7_reports_the_loss_and_returns_to_the_menu_on_level_7()
    {
        using var f = new LevelFixture(7, RandomLevels(8), [Cabinet(1)]);
        f.Tap(Goods(0, 0));
        // Less than one frame of time is left (a frame is about 0.017 seconds), so the level is
        // lost almost at once without playing out its real clock.
        PlayScreen.curLevelTime = 0.01f;
        Assert.True(f.Host.StepUntil(() => Open(UIID.UI_Relive), 60));
        f.Wait(0.5f);

        f.TapUi(Relive.m_Close_Btn_Obj.Node);
        Assert.True(Open(UIID.UI_Fail));
        Assert.False(Open(UIID.UI_Relive));
        Assert.Equal(GameState.Result, State);
        // The report carries the number of the level that was lost, as text. Giving up must not
        // move the player on, which the last check confirms with the recent level still at 7.
        Assert.Contains(new StatisticReport(nameof(StatisticData.OnStatistic_LevelFail), "7"), StatisticData.instance!.Reported);
        f.Wait(0.5f);

        f.TapUi(UI_Fail.instance!.m_ReturnMain_Btn_Obj.Node);
        Assert.True(Open(UIID.UI_Main));
        Assert.False(Open(UIID.UI_Fail));
        Assert.Equal(7, UserData.GetRecentLevel());
    }

    [Fact]
    public void A_late_free_relive_reward_after_giving_up_relives_nothing()
    {
        using var f = LostLevel(0);
        var free = UserData.GetFreeRelive();
        f.TapUi(Relive.m_Close_Btn_Obj.Node);
        Assert.True(Open(UIID.UI_Fail));

        // Calls the reward handler after the panel has closed, as a slow video would. The handler
        // has to notice this and neither spend a free relive nor restart the level.
        Relive.OnFreeRelive();
        f.Wait(1f);

        Assert.Equal(free, UserData.GetFreeRelive());
        Assert.Equal(GameState.Result, State);
        Assert.True(Open(UIID.UI_Fail));
        Assert.False(Open(UIID.UI_Relive));
    }

    [Fact]
    public void While_a_free_relive_video_is_on_its_way_the_panel_takes_no_other_choice()
    {
        // This setting is static and outlives the fixture, so its old value is kept and put back
        // in the finally block even when an assertion fails.
        var appOpen = AdvertOdd.startAppOpenAD_Level;
        AdvertOdd.startAppOpenAD_Level = int.MaxValue;
        try
        {
            using var f = LostLevel(250, ads: "fill");
            var advert = GameAdvert.instance!;
            // The video button can only start a request once an ad has loaded, so the test waits
            // for that before tapping.
            Assert.True(f.Host.StepUntil(() => advert.IsRewardedReady, 300));
            var free = UserData.GetFreeRelive();

            f.TapUi(Relive.m_FreeRelive_Btn_Obj.Node);
            Assert.True(advert.IsRewardRequestPending);
            // The ad cannot be closed before its countdown is done. The close button's position is
            // read from the showing ad, since it belongs to no game panel.
            Assert.True(f.Host.StepUntil(() => AdNetwork.Showing is { IsCountdownDone: true }, 600));
            var close = AdNetwork.Showing!.CloseButtonScreenPoint;
            f.Host.Tap(close.X, close.Y);
            Assert.Null(AdNetwork.Showing);

            // In the half second before the reward, a gold relive or giving up would relive twice or not at all.
            f.TapUi(Relive.m_Relive_Btn_Obj.Node);
            f.TapUi(Relive.m_Close_Btn_Obj.Node);
            Assert.Equal(250, UserData.GetGold());
            Assert.True(Open(UIID.UI_Relive));
            Assert.False(Open(UIID.UI_Fail));

            Assert.True(f.Host.StepUntil(() => !Open(UIID.UI_Relive), 60));
            // Exactly one free relive is spent and the gold is untouched, so the two taps made in
            // between had no effect.
            Assert.Equal(free - 1, UserData.GetFreeRelive());
            Assert.True(f.Host.StepUntil(() => State == GameState.Playing, 60));
            Assert.False(advert.IsRewardRequestPending);
        }
        finally
        {
            AdvertOdd.startAppOpenAD_Level = appOpen;
        }
    }

    [Fact]
    public void Fault_the_gold_video_path_was_never_run_its_gold_arrives_and_every_button_works_again_after_it()
    {
        var appOpen = AdvertOdd.startAppOpenAD_Level;
        AdvertOdd.startAppOpenAD_Level = int.MaxValue;
        try
        {
            using var f = LostLevel(60, ads: "fill");
            var advert = GameAdvert.instance!;
            Assert.True(f.Host.StepUntil(() => advert.IsRewardedReady, 300));
            Assert.True(Shown(Relive.m_AddGold_Btn_Obj));

            f.TapUi(Relive.m_AddGold_Btn_Obj.Node);
            Assert.True(advert.IsRewardRequestPending);
            // While the request is pending the panel locks its buttons. The rest of the test
            // proves that the lock is released once the gold has arrived.
            Assert.False(Relive.m_Close_Btn_Obj.interactable);
            Assert.True(f.Host.StepUntil(() => AdNetwork.Showing is { IsCountdownDone: true }, 600));
            var close = AdNetwork.Showing!.CloseButtonScreenPoint;
            f.Host.Tap(close.X, close.Y);
            Assert.True(f.Host.StepUntil(() => UserData.GetGold() == 60 + StaticData.lookAD_AddGoldNum, 120));

            Assert.False(advert.IsRewardRequestPending);
            Assert.Equal(1, UserData.GetFreeDrawGoldNum());
            Assert.Equal(1, UserData.GetDayLookADSum("Relive_AddGold"));
            Assert.True(Open(UIID.UI_Relive));
            // The buttons are checked one frame after the reward, which gives the panel time to
            // unlock them.
            f.Host.Step(1);
            Assert.True(Relive.m_Close_Btn_Obj.interactable);
            Assert.True(Relive.m_Relive_Btn_Obj.interactable);
            // Giving up works again: the lock the video set is gone.
            f.TapUi(Relive.m_Close_Btn_Obj.Node);
            Assert.False(Open(UIID.UI_Relive));
            Assert.True(Open(UIID.UI_Fail));
        }
        finally
        {
            AdvertOdd.startAppOpenAD_Level = appOpen;
        }
    }

    [Fact]
    public void A_clock_that_runs_out_while_the_last_triple_flies_to_its_merge_wins_the_level()
    {
        using var f = Fixed("1 1 1");
        // Records openings of the relive panel, so the empty list further down proves that it did
        // not open even for a moment.
        f.ProbePanels(UIID.UI_Relive);
        f.Tap(Goods(0, 0));
        f.Tap(Goods(0, 1));
        f.Tap(Goods(0, 2));
        // Catches the narrow moment in which the bar is already empty but the merged goods are
        // still in the air and the win has not been declared.
        Assert.True(f.Host.StepUntil(() => Board.modelList.Count == 0 && UI_Win.IsMergeFlying(), 120));
        Assert.Equal(GameState.Playing, State);

        PlayScreen.curLevelTime = 0.01f;
        // With 0.01 seconds left the clock passes zero in the first of these two frames. The level
        // must end as a single win, not as a loss.
        f.Host.Step(2);

        Assert.Equal([true], f.Outcomes);
        Assert.Empty(f.Opened);
        Assert.True(Open(UIID.UI_Win));
        Assert.True(f.Host.StepUntil(() => UI_Win.instance!.isBanked, 60));
        Assert.Equal(3, UserData.GetStar());
    }

    [Fact]
    public void The_relive_panel_adds_10_on_opening_and_giving_up_adds_10_and_the_fail_weight_of_120()
    {
        using var f = new LevelFixture(5, RandomLevels(8), [Cabinet(1)]);
        var advert = GameAdvert.instance!;
        PlayScreen.curLevelTime = 0.01f;
        var before = advert.AdvertVar;
        Assert.True(f.Host.StepUntil(() => Open(UIID.UI_Relive), 60));
        // The range starts at exactly 10 and allows 0.1 more, because frames pass between the two
        // readings.
        Assert.InRange(advert.AdvertVar - before, 10f, 10.1f);
        f.Wait(0.5f);

        // Read afresh after the wait, so that the 10 for opening the panel is not counted again.
        // Giving up must then add 10 + 120 = 130 by itself.
        before = advert.AdvertVar;
        f.TapUi(Relive.m_Close_Btn_Obj.Node);

        Assert.True(Open(UIID.UI_Fail));
        Assert.InRange(advert.AdvertVar - before, 130f, 130.1f);
    }
}
