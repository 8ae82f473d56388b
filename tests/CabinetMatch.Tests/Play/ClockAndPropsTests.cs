/*
 * Tests the level clock and what acts on it: running out, the freeze prop, the pause, and the
 * relive that adds time, together with the stock and cool-down of prop buttons. Each test opens a
 * small fixed level, taps goods or buttons, and advances the game by hand at 60 frames a second.
 * What a test sees comes from the play screen, the stored stock, the game state and the fixture's
 * list of outcomes, where false is a lost level.
 */
using CabinetMatch.Tests.Game;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Play;

[Collection("World")]
public sealed class ClockAndPropsTests
{
    [Theory]
    [InlineData(120, "00:02:00")]
    [InlineData(600, "00:10:00")]
    [InlineData(1, "00:00:01")]
    public void The_clock_starts_at_the_level_time(int seconds, string text)
    {
        using var f = new LevelFixture(1, [FixedLevel("1 2 3", time: seconds)], [Cabinet(1)], open: false);
        // Opened without a step, so the clock is read before a frame can take time off it.
        f.OpenPlay(step: false);

        Assert.Equal(text, PlayScreen.m_LevelTime_Text.text);
        Assert.True(PlayScreen.m_LevelTime_Text.Node.ActiveSelf);
        Assert.Equal(seconds, PlayScreen.curLevelTime);
        Assert.Equal(GameState.Playing, State);
    }

    [Fact]
    public void The_level_is_lost_when_the_clock_reaches_zero()
    {
        using var f = Fixed("1 2 3", time: 1);
        f.Wait(0.95f);
        Assert.Equal(GameState.Playing, State);

        Assert.True(f.Host.StepUntil(() => State == GameState.Result, 10));

        // Exactly one loss is reported, and the clock ends at 0 rather than a little below it,
        // though a frame seldom lands on zero exactly.
        Assert.Equal([false], f.Outcomes);
        Assert.Equal(0f, PlayScreen.curLevelTime);
        Assert.Equal("00:00:00", PlayScreen.m_LevelTime_Text.text);
        Assert.InRange(Stage.subTime, 0.99f, 1.03f);
        // The clock stopped with the state.
        f.Wait(0.5f);
        Assert.Equal([false], f.Outcomes);
    }

    [Fact]
    public void The_freeze_starts_when_its_icon_lands_0_9_s_after_the_tap_and_holds_the_clock_for_10_s()
    {
        using var f = Fixed("1 2 3", time: 5);
        var stock = UserData.GetPropNum(PropType.CoolTime);
        f.TapUi(PropButton(PropType.CoolTime).m_Btn_Obj.Node);
        // The prop is paid for at the tap, not when the freeze begins.
        Assert.Equal(stock - 1, UserData.GetPropNum(PropType.CoolTime));

        var clock = new List<float>();
        var frozen = new List<bool>();
        // One sample per frame, so an index divided by 60 is a time in seconds. The 11.5 s hold
        // the 0.9 s flight, the 10 s freeze and about 0.6 s of running clock afterwards.
        for (var i = 0; i < 60 * 11.5; i++)
        {
            f.Host.Step(1);
            clock.Add(PlayScreen.curLevelTime);
            frozen.Add(PlayScreen.m_CoolTime_Panel.ActiveSelf);
        }

        var start = frozen.IndexOf(true);
        var end = frozen.LastIndexOf(true);
        Assert.InRange(start / 60f, 0.88f, 0.95f);
        // Both the first and the last frozen frame count, hence the + 1.
        Assert.InRange((end - start + 1) / 60f, 9.98f, 10.08f);
        // The clock stands still exactly while the freeze panel shows, then runs on.
        Assert.True(clock[start - 2] > clock[start]);
        Assert.Equal(clock[start], clock[end]);
        Assert.True(clock[^1] < clock[end]);
        Assert.False(PlayScreen.m_CoolTime_Obj.ActiveSelf);
        // Without the freeze the five seconds would be long gone.
        Assert.Empty(f.Outcomes);
        // About 0.9 s passes before the freeze and 0.6 s after it, so some 3.5 of the 5 seconds
        // remain.
        Assert.InRange(clock[^1], 3f, 4.2f);
    }

    [Fact]
    public void A_prop_button_spends_one_prop_per_use_and_cools_down_for_2_s_of_play()
    {
        using var f = Fixed("1 2 3");
        var button = PropButton(PropType.Reverse);
        var face = button.m_Btn_Obj.Node;
        // Puts one goods in the bar, so that the first use has something to take back.
        f.Tap(Goods(0, 0));
        f.Settle();
        Assert.Equal(3, UserData.GetPropNum(PropType.Reverse));

        f.TapUi(face);
        Assert.Equal(2, UserData.GetPropNum(PropType.Reverse));
        Assert.Empty(Board.modelList);
        Assert.Equal("2", button.m_PropNum_Text.text);
        Assert.True(button.m_Cool_Img.Node.ActiveSelf);

        f.Wait(1f);
        f.TapUi(face);
        Assert.Equal(2, UserData.GetPropNum(PropType.Reverse));
        // Half of the 2 s has passed and the tap in between changed nothing. The image shows the
        // share still to wait, a little under one half.
        Assert.InRange(button.m_Cool_Img.fillAmount, 0.4f, 0.5f);

        // A pause holds the cool-down.
        GameManager.instance!.gameState = GameState.Pause;
        // Longer than the second that is left, so the tap after it would spend a prop if the pause
        // counted.
        f.Wait(2f);
        GameManager.instance.gameState = GameState.Playing;
        f.TapUi(face);
        Assert.Equal(2, UserData.GetPropNum(PropType.Reverse));

        // With the 1 s before the pause this makes 2.1 s of play, just past the cool-down.
        f.Wait(1.1f);
        Assert.False(button.m_Cool_Img.Node.ActiveSelf);
        // With the bar empty the prop does nothing and still costs one.
        f.TapUi(face);
        Assert.Equal(1, UserData.GetPropNum(PropType.Reverse));
        Assert.False(button.m_AddProp_Obj.ActiveSelf);
    }

    [Fact]
    public void A_prop_button_with_no_stock_offers_the_prop_instead_of_using_it()
    {
        using var f = Fixed("1 2 3");
        // Makes the fixture note the opening of this panel in f.Opened, which is checked below.
        f.ProbePanels(UIID.UI_BuyProp);
        UserData.SetPropNum(PropType.Reverse, 0);
        PlayScreen.Init();
        var button = PropButton(PropType.Reverse);
        Assert.True(button.m_AddProp_Obj.ActiveSelf);
        f.Tap(Goods(0, 0));
        f.Settle();

        f.TapUi(button.m_Btn_Obj.Node);

        Assert.Equal(["open UI_BuyProp"], f.Opened);
        Assert.Equal(0, UserData.GetPropNum(PropType.Reverse));
        // The goods is still in the bar: the tap led to the offer and the prop did not act.
        Assert.Equal([1], BarIds());
        Assert.False(button.isCool);
    }

    [Theory]
    [InlineData(-0.01f, 60f)]
    [InlineData(0f, 60f)]
    [InlineData(12.5f, 72.5f)]
    public void A_relive_adds_60_s_to_a_clock_of_at_least_zero_and_empties_the_bar(float left, float after)
    {
        // With two slots, two goods of different kinds fill the bar without a match, which loses
        // the level.
        using var f = Fixed("1 2 3", slots: 2);
        f.Tap(Goods(0, 0));
        f.Tap(Goods(0, 1));
        Assert.True(f.Host.StepUntil(() => State == GameState.Result, 40));
        f.Settle();
        // Every landing on a full bar fails again.
        Assert.Equal([false, false], f.Outcomes);
        // Set by hand after the loss, to try a clock just below zero, at zero and with time left.
        PlayScreen.curLevelTime = left;

        Controller.OnGame_Relive();
        // The relive is not immediate: after 0.45 s the bar is still full and the state unchanged,
        // and play resumes within the next few frames.
        f.Wait(0.45f);
        Assert.Equal(GameState.Result, State);
        Assert.Equal(2, Board.modelList.Count);
        Assert.True(f.Host.StepUntil(() => State == GameState.Playing, 10));

        // A negative rest counts as zero, so -0.01 gives 60 and not 59.99, while 12.5 gives 72.5.
        Assert.Equal(after, PlayScreen.curLevelTime);
        Assert.Empty(Board.modelList);
        f.Wait(0.35f);
        // Their own entries were empty, so both went behind the stack.
        Assert.Equal([-1, -1, 3, 1, 2], ShelfIds(0));
        Assert.All([Goods(0, 3), Goods(0, 4)], g => Assert.Equal(ModelState.Locked, Model(g).modelState));
        // The clock runs again after the relive, and the count below shows that no further outcome
        // was reported.
        Assert.True(PlayScreen.curLevelTime < after);
        Assert.Equal(2, f.Outcomes.Count);
    }
}
