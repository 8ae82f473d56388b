/*
 * Plays one continuous session through a single LevelFixture that starts with no level open:
 * loading screen, menu, a won level, the menu again, a level lost twice with a relive between, and
 * back to the menu. The steps are order-dependent, since power, gold, recent level and the outcome
 * list carry over from one to the next. Press waits and then taps a button, StepUntil bounds each
 * wait for a screen, and FillTheBar loses a level by picking from FrontGoods.
 */
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Timing;
using CabinetMatch.Tests.Game;
using Xunit;

namespace CabinetMatch.Tests.Screens;

/// <summary>One session from launch, pressing only what a player presses: a won level, then a lost one with a relive.</summary>
[Collection("World")]
public sealed class LaunchToLevelTests
{
    private static bool Open(UIID id) => MenuFixture.IsOpen(id);

    private static void Press(LevelFixture f, Button button)
    {
        // Let the panel finish opening, as a player would before reaching for a button.
        f.Wait(0.6f);
        // The centre is read after the wait, because a panel still opening may move the button
        // away from a point taken earlier.
        var at = MenuFixture.Centre(button.Node);
        f.Host.Tap(at.X, at.Y);
    }

    [Fact]
    public void Launch_win_level_1_lose_level_2_twice_with_a_relive_and_return_to_the_menu()
    {
        // Level 1: one triple. Level 2: a bar of four, filled by two pairs before any triple.
        var second = LevelFixture.Level(2, 0, "1/2/3/4/5/6/7/8/9", layers: 2, slots: 4);
        var levels = new[] { LevelFixture.FixedLevel("1 1 1"), second };
        using var f = new LevelFixture(1, levels, [LevelFixture.Cabinet(1)], open: false);

        Assert.True(Open(UIID.UI_Loading));
        Assert.True(f.Host.StepUntil(() => Open(UIID.UI_Main), 200));
        // Loading has to take about two seconds of game time; the extra 0.1 leaves room for the
        // step that notices the menu.
        Assert.InRange(Time.time, 2f, 2.1f);
        Assert.False(Open(UIID.UI_Loading));
        Assert.True(Open(UIID.UI_Top));
        Assert.Equal(5, UserData.GetPower());

        Press(f, MenuFixture.Main.m_StartGame_Btn_Obj);
        Assert.Equal(4, UserData.GetPower());
        Assert.True(f.Host.StepUntil(() => Open(UIID.UI_Play), 90));
        Assert.False(Open(UIID.UI_Main));
        // The play screen being open is not enough: the state is checked one step later, when the
        // level is running.
        f.Host.Step();
        Assert.Equal(GameState.Playing, LevelFixture.State);

        for (var i = 0; i < 3; i++)
        {
            f.TapId(0, 1);
            f.Wait(0.35f);
        }
        Assert.True(f.Host.StepUntil(() => Open(UIID.UI_Win), 120));
        Assert.Equal([true], f.Outcomes);
        Assert.Equal(2, UserData.GetRecentLevel());
        var win = UIManager.GetUi(UIID.UI_Win)!.GetComponent<UI_Win>()!;
        // Both conditions matter: the button has to be on screen and the win banked before the tap
        // that leaves the screen.
        Assert.True(f.Host.StepUntil(() => win.m_DrawStar_Btn_Obj.Node.ActiveInHierarchy && win.isBanked, 300));
        Press(f, win.m_DrawStar_Btn_Obj);
        Assert.True(f.Host.StepUntil(() => Open(UIID.UI_Main), 600), "the win screen did not return to the main menu");
        Assert.False(Open(UIID.UI_Win));
        Assert.True(Open(UIID.UI_Top));
        // The first level won, the daily calendar comes up on the menu; this player closes it.
        Assert.True(Open(UIID.UI_SignIn));
        Press(f, UIManager.GetUi(UIID.UI_SignIn)!.GetComponent<UI_SignIn>()!.m_Close_Btn_Obj);
        Assert.True(f.Host.StepUntil(() => !Open(UIID.UI_SignIn), 60));

        // A known balance for the relive below, which costs 100 and so leaves 150.
        UserData.SetGold(250);
        Press(f, MenuFixture.Main.m_StartGame_Btn_Obj);
        Assert.True(f.Host.StepUntil(() => Open(UIID.UI_Play), 90));
        f.Host.Step();
        Assert.Equal(2, LevelFixture.Controller.levelData!.level);

        FillTheBar(f);
        Assert.True(f.Host.StepUntil(() => Open(UIID.UI_Relive), 120));
        Assert.Equal([true, false], f.Outcomes);
        var relive = UIManager.GetUi(UIID.UI_Relive)!.GetComponent<UI_Relive>()!;
        Press(f, relive.m_Relive_Btn_Obj);
        Assert.Equal(150, UserData.GetGold());
        Assert.False(Open(UIID.UI_Relive));
        // The relive has to empty the bar as well as resume play, otherwise the second FillTheBar
        // would start from a full bar and tap nothing.
        Assert.True(f.Host.StepUntil(() => LevelFixture.State == GameState.Playing && LevelFixture.Board.modelList.Count == 0, 120));

        FillTheBar(f);
        Assert.True(f.Host.StepUntil(() => Open(UIID.UI_Relive), 120));
        // The component found at the first loss is pressed again here, so this relies on the panel
        // being reused when it reopens.
        Press(f, relive.m_Close_Btn_Obj);
        Assert.True(Open(UIID.UI_Fail));
        var fail = UIManager.GetUi(UIID.UI_Fail)!.GetComponent<UI_Fail>()!;
        Press(f, fail.m_ReturnMain_Btn_Obj);

        Assert.True(f.Host.StepUntil(() => Open(UIID.UI_Main), 60));
        Assert.False(Open(UIID.UI_Fail));
        Assert.True(MenuFixture.Main.Node.SiblingIndex > UIManager.GetUi(UIID.UI_Play)!.SiblingIndex, "the menu is drawn over the lost level");
        Assert.Equal(GameState.Init, LevelFixture.State);
        Assert.Equal(2, UserData.GetRecentLevel());
        // Starting level 1 and level 2 took one power each, 5 to 3; the relive was paid in gold
        // and took none.
        Assert.Equal(3, UserData.GetPower());
        Assert.Equal("2", MenuFixture.Main.m_LevelList_Obj.GetChild(2).GetComponentInChildren<Text>()!.text);
    }

    /// <summary>Taps front goods, never a third of a kind, until the bar is full.</summary>
    private static void FillTheBar(LevelFixture f)
    {
        // The limit of 20 taps ends the loop if goods stop reaching the bar; a full bar of itemSum
        // goods ends it normally.
        for (var taps = 0; taps < 20 && LevelFixture.Board.modelList.Count < LevelFixture.Board.itemSum; taps++)
        {
            var bar = LevelFixture.BarIds();
            // Goods whose id is already in the bar twice are passed over. With 1,1 in the bar
            // another 1 is refused and a 2 is taken, so four slots can fill as 1,1,2,2 without a
            // triple clearing them.
            var next = FrontGoods().FirstOrDefault(g => bar.Count(id => id == LevelFixture.Model(g).modelID) < 2);
            Assert.True(next is not null, $"bar {string.Join(",", bar)} shelves {string.Join(" / ", Enumerable.Range(0, LevelFixture.Controller.boxList.Count).Select(k => string.Join(",", LevelFixture.ShelfIds(k))))}");
            f.Tap(next);
            // Each lands before the next leaves, so only the last landing finds the bar full.
            f.Settle();
        }
        f.Settle();
    }

    /// <summary>
    /// Yields the goods among the first three entries of each shelf, skipping empty places; a
    /// shorter list is read only to its end. It is evaluated lazily, so each call in FillTheBar
    /// sees the shelves as the last landing left them.
    /// </summary>
    private static IEnumerable<CabinetMatch.Platform.Scene.Node> FrontGoods()
    {
        for (var shelf = 0; shelf < LevelFixture.Controller.boxList.Count; shelf++)
        {
            var goods = LevelFixture.Shelf(shelf).modelList;
            for (var i = 0; i < Math.Min(3, goods.Count); i++)
            {
                if (goods[i] is { } g) yield return g;
            }
        }
    }
}
