/*
 * Loses level 1 in one of two ways, then follows the player from the relive panel to the fail
 * panel and on to Retry. Lost builds the fixture and stops with the relive panel open, and GiveUp
 * closes that panel and stops with the fail panel open, so they have to run in that order. The
 * tests then check the reason shown, the power spent and the state of the replayed level.
 */
using CabinetMatch.Tests.Game;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Screens;

/// <summary>The relive and fail panels say why the level ended, and the fail panel plays it again for one power.</summary>
[Collection("World")]
public sealed class LossAndRetryTests
{
    /// <summary>
    /// An empty slot in Uis fails the pattern, so a panel not yet created counts as closed.
    /// </summary>
    private static bool Open(UIID id) => UIManager.Instance.Uis[(int)id] is { ActiveSelf: true };

    /// <summary>Level 1 lost on the clock (two seconds) or to a bar of three slots filled with three different items.</summary>
    private static LevelFixture Lost(bool onTheClock)
    {
        var f = onTheClock
            ? new LevelFixture(1, [FixedLevel("1 2 3", time: 2)], [Cabinet(1)])
            : new LevelFixture(1, [FixedLevel("1 2 3", "4 5 6", time: 600, slots: 3)], [Cabinet(1)]);
        if (onTheClock)
        {
            // One good of three different ones cannot finish the level, so the two seconds run out
            // during the wait below.
            f.Tap(Goods(0, 0));
        }
        else
        {
            f.Tap(Goods(0, 0));
            f.Tap(Goods(0, 1));
            f.Tap(Goods(0, 2));
        }
        Assert.True(f.Host.StepUntil(() => Open(UIID.UI_Relive), 300));
        f.Wait(0.5f);
        return f;
    }

    /// <summary>
    /// Needs the relive panel open, as Lost leaves it. The half second at the end lets the fail
    /// panel settle before a caller taps it.
    /// </summary>
    private static void GiveUp(LevelFixture f)
    {
        f.TapUi(UI_Relive.instance!.m_Close_Btn_Obj.Node);
        Assert.True(Open(UIID.UI_Fail));
        f.Wait(0.5f);
    }

    [Theory]
    [InlineData(true, "Time's up!")]
    [InlineData(false, "The bar is full!")]
    public void Both_panels_say_why_the_level_was_lost(bool onTheClock, string reason)
    {
        using var f = Lost(onTheClock);
        Assert.Equal(reason, UI_Relive.instance!.m_Reason_Text.text);
        Assert.True(UI_Relive.instance.m_Reason_Text.Node.ActiveInHierarchy);
        GiveUp(f);
        Assert.Equal(reason, UI_Fail.instance!.m_Reason_Text.text);
        Assert.True(UI_Fail.instance.m_Reason_Text.Node.ActiveInHierarchy);
    }

    [Fact]
    public void Retry_plays_the_same_level_again_for_one_power()
    {
        using var f = Lost(onTheClock: false);
        GiveUp(f);
        // Set after the loss so that the count is known: the first Retry takes it from 3 to 2, the
        // second from 2 to 1.
        UserData.SetPower(3);
        var level = UserData.GetRecentLevel();

        f.TapUi(UI_Fail.instance!.m_Retry_Btn_Obj.Node);
        f.Wait(0.2f);

        Assert.False(Open(UIID.UI_Fail));
        Assert.True(Open(UIID.UI_Play));
        Assert.Equal(GameState.Playing, State);
        Assert.Equal(2, UserData.GetPower());
        Assert.Equal(level, UserData.GetRecentLevel());
        Assert.Empty(Board.modelList);
        // Compared with no decimals, so the fraction of a second played since Retry does not
        // matter: 599.8 rounds to 600.
        Assert.Equal(600f, PlayScreen.curLevelTime, 0);
        Assert.Equal([1, 2, 3], ShelfIds(0));

        // The second loss of the same level says so again and Retry works a second time.
        f.Tap(Goods(0, 0));
        f.Tap(Goods(0, 1));
        f.Tap(Goods(0, 2));
        Assert.True(f.Host.StepUntil(() => Open(UIID.UI_Relive), 300));
        f.Wait(0.5f);
        GiveUp(f);
        f.TapUi(UI_Fail.instance.m_Retry_Btn_Obj.Node);
        f.Wait(0.2f);
        Assert.Equal(1, UserData.GetPower());
        Assert.Equal(GameState.Playing, State);
    }

    [Fact]
    public void Retry_without_power_opens_the_add_power_panel_over_the_fail_panel()
    {
        using var f = Lost(onTheClock: true);
        GiveUp(f);
        // Power is emptied only once the fail panel is open, so the level itself could be started
        // and lost normally.
        UserData.SetPower(0);
        f.TapUi(UI_Fail.instance!.m_Retry_Btn_Obj.Node);
        f.Host.Step();
        Assert.True(Open(UIID.UI_AddPower));
        Assert.True(Open(UIID.UI_Fail));
        Assert.Equal(0, UserData.GetPower());
    }
}
