/*
 * Opens the pause panel over short levels and checks how each way out leaves the game state, the
 * clock, the bar and the other panels. PressPause goes through the real button and waits for the
 * window to grow in, while two tests call OnClick_Pause_Btn directly so that the pause falls while
 * a picked item is still on its way. Panels named to ProbePanels log their calls in f.Opened, and
 * f.Outcomes receives true for a won level and false for a lost one.
 */
using CabinetMatch.Tests.Game;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Play;

[Collection("World")]
public sealed class PauseTests
{
    private static UI_Pause Pause => UI_Pause.instance!;
    /// <summary>
    /// A panel that was never opened may be null in the table and then counts as closed.
    /// </summary>
    private static bool PauseOpen => UIManager.Instance.Uis[(int)UIID.UI_Pause] is { ActiveSelf: true };

    /// <summary>Opens the pause panel through the play screen's pause button.</summary>
    private static void PressPause(LevelFixture f)
    {
        f.TapUi(PlayScreen.m_Pause_Btn_Obj.Node);
        Assert.True(PauseOpen);
        Assert.Equal(GameState.Pause, State);
        // The window grows in before its buttons are where the player sees them.
        f.Wait(0.5f);
    }

    [Fact]
    public void The_first_pause_continues_on_a_backdrop_press_and_the_press_picks_nothing_behind_it()
    {
        using var f = Fixed("1 1 1");
        f.ProbePanels(UIID.UI_Main);
        PressPause(f);
        var clock = PlayScreen.curLevelTime;
        f.Wait(1f);
        // An exact match after a second of waiting shows that the clock stands still, not merely
        // that it runs slower.
        Assert.Equal(clock, PlayScreen.curLevelTime);

        // Whichever of the two sees the press first, the play screen must not take it as a pick: here the
        // play screen is re-enabled, so it sees the press after the pause panel has closed.
        PlayScreen.Node.SetActive(false);
        PlayScreen.Node.SetActive(true);
        // The press lands on the dimmed backdrop and the finger lifts over a goods item.
        var goods = Goods(0, 0);
        var at = ScreenOf(goods);
        f.Host.Press(at.X, 40);
        f.Host.Release(at.X, at.Y);

        Assert.False(PauseOpen);
        Assert.Equal(GameState.Playing, State);
        Assert.Empty(Board.modelList);
        Assert.Empty(f.Opened);
        // A backdrop press repeats the last choice. With none made before, it acts as the close
        // button and play goes on.
        Assert.Equal(UI_Pause.BtnType.m_Close_Btn_Obj, Pause.LastChoice);
        f.Wait(0.5f);
        // The clock counts down, so a smaller value means that it runs again.
        Assert.True(PlayScreen.curLevelTime < clock);
    }

    [Fact]
    public void After_the_main_menu_was_chosen_once_a_backdrop_press_goes_to_the_main_menu_again()
    {
        using var f = Fixed("1 1 1");
        f.ProbePanels(UIID.UI_Main);
        PressPause(f);
        // This choice is remembered, and the later press on the backdrop must repeat it.
        f.TapUi(Pause.m_Main_Btn_Obj.Node);
        Assert.False(PauseOpen);
        Assert.Equal(["open UI_Main"], f.Opened);

        // Choosing the main menu left the play screen, so it has to be opened again before it can
        // be paused a second time.
        f.OpenPlay();
        PressPause(f);
        var p = ScreenOfUi(Pause.m_Panel_Obj);
        f.Host.Tap(p.X, 40);

        Assert.False(PauseOpen);
        // Only the opens are compared, since the probe for the main menu may log closes as well.
        Assert.Equal(["open UI_Main", "open UI_Main"], f.Opened.Where(c => c.StartsWith("open", StringComparison.Ordinal)));
    }

    [Fact]
    public void Presses_on_the_card_or_while_another_panel_is_on_top_choose_nothing()
    {
        using var f = Fixed("1 1 1");
        f.ProbePanels(UIID.UI_Main, UIID.UI_AddPower);
        PressPause(f);
        var card = ScreenOfUi(Pause.m_UI_Obj);
        // A point 150 pixels above the card's own screen point still lies on the card, so the
        // press must not count as one on the backdrop.
        f.Host.Tap(card.X, card.Y + 150);
        Assert.True(PauseOpen);

        // A panel opened over the pause (the add-power panel after a refused restart) takes the presses.
        UIManager.OpenUI(UIID.UI_AddPower, UIID.UI_None);
        // Tries the backdrop and then the close button, either of which would end the pause if the
        // upper panel let the press through.
        f.Host.Tap(card.X, 40);
        f.TapUi(Pause.m_Close_Btn_Obj.Node);
        Assert.True(PauseOpen);
        Assert.Equal(GameState.Pause, State);
        Assert.Equal(["open UI_AddPower"], f.Opened);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void Restart_takes_one_power_and_builds_the_level_anew_or_offers_power(int power, bool restarts)
    {
        using var f = Fixed("1 1 1", "2 2 2");
        f.ProbePanels(UIID.UI_AddPower);
        UserData.SetPower(power);
        // Moves one item from the second shelf to the bar, so that a restart has something to
        // undo.
        f.Tap(Goods(1, 0));
        f.Settle();
        PressPause(f);
        var before = PlayScreen.curLevelTime;

        f.TapUi(Pause.m_Restart_Btn_Obj.Node);
        f.Host.Step(2);

        // A restart with 3 power leaves 2; a refused one leaves 0 and does not go below it.
        Assert.Equal(restarts ? power - 1 : 0, UserData.GetPower());
        Assert.Equal(!restarts, PauseOpen);
        Assert.Equal(restarts ? GameState.Playing : GameState.Pause, State);
        Assert.Equal(restarts ? [] : ["open UI_AddPower"], f.Opened);
        // A restart empties the bar, while a refused one leaves the picked item in it.
        Assert.Equal(restarts ? 0 : 1, Board.modelList.Count);
        if (restarts)
        {
            // The level starts again with 600 s, less the few frames played since the restart.
            Assert.InRange(PlayScreen.curLevelTime, 599.5f, 600f);
            Assert.Equal(0, Stage.star);
            // The item picked earlier is back, so the second shelf holds all three of its kind
            // again.
            Assert.Equal(3, ShelfIds(1).Count(id => id == 2));
        }
        else
        {
            Assert.Equal(before, PlayScreen.curLevelTime);
        }
    }

    [Fact]
    public void A_merge_that_wins_while_paused_closes_the_pause_and_play_is_not_resumed()
    {
        using var f = Fixed("1 1 1");
        f.ProbePanels(UIID.UI_Main, UIID.UI_Top);
        f.Tap(Goods(0, 0));
        f.Tap(Goods(0, 1));
        f.Tap(Goods(0, 2));
        // Called directly after the third tap, without the half second PressPause waits, so the
        // merge is still to come when the pause begins.
        PlayScreen.OnClick_Pause_Btn();
        Assert.Equal(GameState.Pause, State);

        // Items in flight go on moving during the pause, so the merge and the win happen while the
        // panel is open.
        f.Settle();
        f.Host.Step(2);

        Assert.Equal([true], f.Outcomes);
        Assert.False(PauseOpen);
        // Closing the pause must not set the state back to Playing, because the level is already
        // decided.
        Assert.Equal(GameState.Result, State);
        Assert.True(UIManager.Instance.Uis[(int)UIID.UI_Win]!.ActiveSelf);
    }

    [Fact]
    public void A_press_on_the_top_bar_above_the_pause_opens_the_settings_and_chooses_nothing()
    {
        using var f = Fixed("1 1 1");
        PressPause(f);
        var top = UI_Top.instance!;
        Assert.True(top.Node.ActiveInHierarchy);

        f.TapUi(top.m_Setting_Btn_Obj.Node);

        Assert.True(UIManager.Instance.Uis[(int)UIID.UI_Setting] is { ActiveSelf: true });
        Assert.True(PauseOpen);
        Assert.Equal(GameState.Pause, State);
    }

    [Fact]
    public void A_landing_that_fills_the_bar_while_paused_leaves_the_relive_panel_with_its_top_bar()
    {
        // With only three slots, three different items fill the bar without a merge, which loses
        // the level.
        using var f = Fixed("1 2 3", slots: 3);
        f.Tap(Goods(0, 0));
        f.Tap(Goods(0, 1));
        // The first two items land before the pause, so the third alone is in flight and fills the
        // bar during it.
        f.Settle();
        f.Tap(Goods(0, 2));
        PlayScreen.OnClick_Pause_Btn();

        Assert.True(f.Host.StepUntil(() => f.Outcomes.Count > 0, 120));
        // Two more frames let the panels change after the outcome has been reported.
        f.Host.Step(2);

        Assert.Equal([false], f.Outcomes);
        Assert.False(PauseOpen);
        Assert.True(UIManager.Instance.Uis[(int)UIID.UI_Relive] is { ActiveSelf: true });
        Assert.True(UI_Top.instance!.Node.ActiveSelf);
        Assert.Equal(GameState.Result, State);
    }

    [Theory]
    [InlineData("continue", 30)]
    [InlineData("home", 120)]
    [InlineData("restart", 120)]
    public void Each_pause_choice_adds_its_weight_to_the_ad_pacing(string choice, float weight)
    {
        using var f = new LevelFixture(5, RandomLevels(8), [Cabinet(1)]);
        PressPause(f);
        var advert = GameAdvert.instance!;
        // Read after the pause has opened, so the points gained in play before it do not enter the
        // difference.
        var before = advert.AdvertVar;

        // Any name other than continue and home falls through to the restart button.
        f.TapUi(choice switch
        {
            "continue" => Pause.m_Close_Btn_Obj.Node,
            "home" => Pause.m_Main_Btn_Obj.Node,
            _ => Pause.m_Restart_Btn_Obj.Node,
        });

        // The score also grows by a point per second of play; a tap lasts two frames.
        Assert.InRange(advert.AdvertVar - before, weight, weight + 0.1f);
    }
}
