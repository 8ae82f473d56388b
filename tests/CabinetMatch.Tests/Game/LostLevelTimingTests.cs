/*
 * Plays through moments when a level ends, is left or is restarted with goods still flying to the
 * bar, and checks which outcome counts. The level tests tap goods of a fixed deal, leave the last
 * pick unsettled, trigger the event and then run enough frames for a late landing or a wrong
 * result to show in Outcomes. The last test uses an AdSession instead and restarts the game to see
 * whether a video's reward was stored.
 */
using CabinetMatch.Platform.Ads;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Tests.Ads;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Game;

/// <summary>The moments at which a won level or a watched video used to be lost: a flight still under way when the level ends or is left.</summary>
[Collection("World")]
public sealed class LostLevelTimingTests
{
    /// <summary>
    /// A null entry in Uis fails the pattern just as an inactive panel does, so both count as
    /// closed.
    /// </summary>
    private static bool IsOpen(UIID id) => UIManager.Instance.Uis[(int)id] is { ActiveSelf: true };

    /// <summary>
    /// With 1 1 1, two goods land and the third pick would complete the triple. With 1 2 3 and two
    /// slots, one lands and the second pick would fill the bar without a match.
    /// </summary>
    [Theory]
    [InlineData("1 1 1", 7, 2, "the merge of the last triple would win the level")]
    [InlineData("1 2 3", 2, 1, "the landing on a full bar would fail the level")]
    public void Going_home_while_a_pick_flies_to_the_bar_ends_nothing_behind_the_menu(string shelf, int slots, int landed, string why)
    {
        using var f = Fixed(shelf, slots: slots);
        for (var k = 0; k < landed; k++) f.Tap(Goods(0, k));
        f.Settle();
        var stars = UserData.GetStar();
        var gold = UserData.GetGold();

        f.Tap(Goods(0, landed));
        // Confirms the pick is still in the air; had it landed already, the case would not test
        // leaving during a flight.
        Assert.Contains(Board.modelList, g => Model(g).isMoveAnim);
        f.TapUi(PlayScreen.m_Pause_Btn_Obj.Node);
        f.Host.Step(3);
        f.TapUi(UI_Pause.instance!.m_Main_Btn_Obj.Node);
        Assert.True(IsOpen(UIID.UI_Main));
        // Long enough for the flight to have ended, so a late win or failure would be recorded by
        // now.
        f.Wait(3f);

        Assert.True(f.Outcomes.Count == 0, why);
        Assert.False(IsOpen(UIID.UI_Relive));
        Assert.False(IsOpen(UIID.UI_Win));
        Assert.Equal(GameState.Init, State);
        Assert.Equal(1, UserData.GetRecentLevel());
        Assert.Equal((stars, gold), (UserData.GetStar(), UserData.GetGold()));
    }

    [Fact]
    public void Restarting_while_a_pick_flies_leaves_the_new_level_untouched_by_the_old_flight()
    {
        // Two slots make the second pick fill the bar, so an old flight landing in the new level
        // could fail it.
        using var f = Fixed("1 2 3", slots: 2);
        f.Tap(Goods(0, 0));
        f.Settle();
        f.Tap(Goods(0, 1));
        f.TapUi(PlayScreen.m_Pause_Btn_Obj.Node);
        f.Host.Step(3);
        f.TapUi(UI_Pause.instance!.m_Restart_Btn_Obj.Node);
        f.Wait(3f);

        Assert.Empty(f.Outcomes);
        Assert.Equal(GameState.Playing, State);
        Assert.Empty(Board.modelList);
        Assert.False(IsOpen(UIID.UI_Relive));
    }

    [Fact]
    public void The_clock_running_out_while_the_last_goods_fly_to_the_bar_waits_for_them_and_the_level_is_won()
    {
        using var f = Fixed("1 1 1");
        // There is no Settle between the picks: the shelves must be empty while goods are still
        // flying, which the two checks below confirm.
        f.Tap(Goods(0, 0));
        f.Tap(Goods(0, 1));
        f.Tap(Goods(0, 2));
        Assert.True(Controller.ShelvesEmpty());
        Assert.True(Controller.AnyGoodsInFlight());
        // The clock reaches zero in the next fixed step, before the last item lands.
        PlayScreen.curLevelTime = 0.01f;

        Assert.True(f.Host.StepUntil(() => f.Outcomes.Count > 0, 120));
        // Runs on after the first outcome so that a second one, such as a late failure from the
        // clock, would show in the list.
        f.Host.Step(40);

        Assert.Equal([true], f.Outcomes);
        Assert.Equal(3, Stage.star);
        Assert.False(IsOpen(UIID.UI_Relive));
    }

    [Fact]
    public void The_clock_running_out_with_goods_left_on_the_shelves_still_fails_while_a_pick_flies()
    {
        // Six ids make two layers on one shelf. After one pick five goods remain, so its landing
        // cannot win the level.
        using var f = Fixed("1 1 1 2 2 2");
        f.Tap(Goods(0, 0));
        Assert.False(Controller.ShelvesEmpty());
        PlayScreen.curLevelTime = 0.01f;

        Assert.True(f.Host.StepUntil(() => f.Outcomes.Count > 0, 120));

        Assert.Equal([false], f.Outcomes);
    }

    [Fact]
    public void A_power_video_watched_just_before_the_window_closes_is_credited_and_saved()
    {
        using var s = new AdSession("fill", 6, "\"rewardedSeconds\": 1, \"appOpenSeconds\": 0", timeAccrual: false);
        s.Started();
        Assert.True(s.Host.StepUntil(() => UI_Main.instance is { Node.ActiveInHierarchy: true } && AdSession.Advert.IsRewardedReady, 1200));
        // Starting from zero makes the power read at the end equal to the video's credit alone.
        UserData.SetPower(0);
        var panel = UIManager.OpenUI(UIID.UI_AddPower, UIID.UI_None)!.GetComponent<UI_AddPower>()!;
        s.Host.StepSeconds(0.6f);
        var button = panel.m_FreeAddPower_Btn_Obj.Node.GetComponent<RectTransform>()!;
        var at = Canvas.CanvasToScreen(button.LocalToCanvas(button.rect.center));
        s.Host.Tap(at.X, at.Y);
        Assert.True(AdSession.Advert.IsRewardRequestPending, $"power {UserData.GetPower()}, panel open {IsOpen(UIID.UI_AddPower)}, tapped {at}");
        s.WaitForCard(AdFormat.Rewarded);
        s.Close();
        // The window closes a few frames after the video: before the half-second wait and the 0.7 s flight.
        s.Host.Step(3);

        // The values below are read after a new start, so they hold only if the credit and the
        // daily count were saved.
        s.Restart("fill", 6);

        Assert.Equal(StaticData.ADAddPower, UserData.GetPower());
        Assert.Equal(1, UserData.GetDayLookADSum("AddPower"));
    }
}
