/*
 * Checks the main menu from the loading bar to the hand-over to the play screen, with a fresh
 * MenuFixture for each case. Most tests write the profile through UserData, call Reopen so that
 * the menu reads it again, and then compare the visible nodes and texts. Without that Reopen the
 * menu could still show the values from launch. The start button tests instead press and step the
 * host, since their result depends on how much game time has passed.
 */
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Timing;
using Xunit;

namespace CabinetMatch.Tests.Screens;

/// <summary>
/// xUnit runs the tests of one collection one after another. That is needed here because the
/// fixture replaces static state such as the clock source and the stored preferences.
/// </summary>
[Collection("World")]
public sealed class MainMenuTests
{
    [Fact]
    public void The_loading_bar_fills_in_two_seconds_and_the_main_menu_opens_on_the_next_frame()
    {
        // The fixture is told not to wait for the menu, so the loading screen can still be
        // observed.
        using var f = new MenuFixture(toMenu: false);
        f.Host.Step();
        Assert.True(MenuFixture.IsOpen(UIID.UI_Loading));
        var loading = UIManager.GetUi(UIID.UI_Loading)!.GetComponent<UI_Loading>()!;
        Assert.NotEqual("", loading.m_LoadingInfo_Text.text);

        Assert.True(f.Host.StepUntil(() => loading.curValue >= loading.maxValue, 600));
        Assert.InRange(Time.time, 1.98f, 2.04f);
        // The bar is full on this frame but the menu is not open yet. Only the single step below
        // may switch the panels.
        Assert.False(MenuFixture.IsOpen(UIID.UI_Main));
        f.Host.Step();
        Assert.False(MenuFixture.IsOpen(UIID.UI_Loading));
        Assert.True(MenuFixture.IsOpen(UIID.UI_Main));
        Assert.True(MenuFixture.IsOpen(UIID.UI_Top));
        Assert.False(MenuFixture.IsOpen(UIID.UI_Play));
        Assert.Equal(GameState.Init, GameManager.instance!.gameState);
    }

    /// <summary>
    /// Item i shows level - 2 + i, and items that would fall below 1 are hidden. Level 7 gives 5 to
    /// 9, while level 1 hides the first two items and starts with 1 in the third.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "", "", "1", "2", "3" })]
    [InlineData(2, new[] { "", "1", "2", "3", "4" })]
    [InlineData(7, new[] { "5", "6", "7", "8", "9" })]
    public void The_level_strip_shows_the_current_level_in_its_third_item(int level, string[] shown)
    {
        using var f = new MenuFixture(level);
        var strip = MenuFixture.Main.m_LevelList_Obj;
        for (var i = 0; i < shown.Length; i++)
        {
            var item = strip.GetChild(i);
            if (shown[i] == "")
            {
                Assert.False(item.ActiveSelf, $"item {i}");
                continue;
            }
            Assert.True(item.ActiveSelf, $"item {i}");
            Assert.Equal(shown[i], item.GetComponentInChildren<Text>()!.text);
            Assert.False(item.GetChild(1).ActiveSelf);
        }
    }

    /// <summary>
    /// Both chests are hidden at level 1. The level chest is ready from level 5 and the star chest
    /// at 100 stars: 99 shows its progress, 120 is ready. A null text means the label is not
    /// compared in that case.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, false, null, null)]
    [InlineData(2, 0, true, false, "2 / 5", "0 / 100")]
    [InlineData(4, 0, true, false, "4 / 5", "0 / 100")]
    [InlineData(5, 0, true, false, null, "0 / 100")]
    [InlineData(5, 99, true, false, null, "99 / 100")]
    [InlineData(5, 120, true, true, null, null)]
    public void The_chests_show_their_progress_and_pulse_only_when_ready(int level, int stars, bool shown, bool starReady, string? levelText, string? starText)
    {
        using var f = new MenuFixture(level);
        UserData.SetStar(stars);
        f.Reopen();
        var main = MenuFixture.Main;

        Assert.Equal(shown, main.m_LevelChest_Btn_Obj.Node.ActiveSelf);
        Assert.Equal(shown, main.m_StarChest_Btn_Obj.Node.ActiveSelf);
        if (!shown) return;
        Assert.Equal(level >= 5, main.isDraw_LevelChest);
        Assert.Equal(starReady, main.isDraw_StarChest);
        // The animation must be enabled exactly when the chest can be drawn, so both directions
        // are compared.
        Assert.Equal(main.isDraw_LevelChest, main.m_LevelChest_Btn_Obj.Node.GetComponent<UIAnimation>()!.Enabled);
        Assert.Equal(main.isDraw_StarChest, main.m_StarChest_Btn_Obj.Node.GetComponent<UIAnimation>()!.Enabled);
        Assert.Equal(main.isDraw_LevelChest, main.m_LevelChest_Btn_Obj.Node.GetChild(3).ActiveSelf);
        if (levelText is not null) Assert.Equal(levelText, main.m_LevelChest_Progress_Text.text);
        if (starText is not null) Assert.Equal(starText, main.m_StarChest_Progress_Text.text);
    }

    [Fact]
    public void A_claimed_level_chest_counts_towards_the_next_one()
    {
        using var f = new MenuFixture(7);
        // With chest 0 marked as drawn the goal moves from 5 to 10, so level 7 is no longer ready.
        UserData.SetIsDrawLevelChest(0, 1);
        f.Reopen();
        Assert.False(MenuFixture.Main.isDraw_LevelChest);
        Assert.Equal("7 / 10", MenuFixture.Main.m_LevelChest_Progress_Text.text);
    }

    [Fact]
    public void A_ready_level_chest_opens_the_chest_panel_when_pressed()
    {
        using var f = new MenuFixture(5);
        var opened = new List<string>();
        // The chest panel's prefab is replaced by a probe that writes its opening to the list. It
        // has to be in place before the press, and the single entry shows that the panel opened
        // once.
        UIManager.Instance.m_UI_Prefabs[(int)UIID.UI_OpenChest] = Tests.Game.ProbePanel.Template(UIID.UI_OpenChest, opened);
        f.Press(MenuFixture.Main.m_LevelChest_Btn_Obj);
        Assert.Equal(["open UI_OpenChest"], opened);
    }

    [Fact]
    public void Without_power_the_start_button_opens_the_add_power_panel_and_nothing_else_changes()
    {
        using var f = new MenuFixture();
        UserData.SetPower(0);
        // The stamp is only 100 seconds old, so recovery grants nothing and power stays at 0 for
        // the press.
        f.StampPower(100);
        f.Reopen();

        f.Press(MenuFixture.Main.m_StartGame_Btn_Obj);

        Assert.True(MenuFixture.IsOpen(UIID.UI_AddPower));
        Assert.True(MenuFixture.IsOpen(UIID.UI_Main));
        // The covering panel belongs to the start transition and must stay off when the start is
        // refused.
        Assert.False(MenuFixture.Main.m_Panel_Obj.ActiveSelf);
        Assert.Equal(0, UserData.GetPower());
        Assert.False(MenuFixture.IsOpen(UIID.UI_Play));
    }

    [Fact]
    public void Start_takes_one_power_flies_a_bolt_and_opens_the_play_screen_a_second_later()
    {
        using var f = new MenuFixture();
        UserData.SetPower(3);
        f.Reopen();
        var main = MenuFixture.Main;

        f.Press(main.m_StartGame_Btn_Obj);

        // Power is taken at the press, not when the play screen opens.
        Assert.Equal(2, UserData.GetPower());
        Assert.True(main.m_Panel_Obj.ActiveSelf);
        Assert.NotNull(main.Node.GetComponentInChildren<AddItem_Anim>());
        // The two waits bracket the one-second delay: nothing has switched after 0.9 s, and all of
        // it has after 1.05 s.
        f.Host.StepSeconds(0.9f);
        Assert.True(MenuFixture.IsOpen(UIID.UI_Main));
        Assert.False(MenuFixture.IsOpen(UIID.UI_Play));
        f.Host.StepSeconds(0.15f);
        Assert.False(MenuFixture.IsOpen(UIID.UI_Main));
        Assert.False(MenuFixture.IsOpen(UIID.UI_Top));
        Assert.True(MenuFixture.IsOpen(UIID.UI_Play));
        Assert.Equal(GameState.Playing, GameManager.instance!.gameState);
    }

    [Fact]
    public void Settings_opened_from_the_top_bar_during_the_start_transition_close_with_the_menu()
    {
        using var f = new MenuFixture();
        f.Press(MenuFixture.Main.m_StartGame_Btn_Obj);
        // The short settle time puts this press well inside the one-second transition, while the
        // top bar is still open.
        f.Press(MenuFixture.Top.m_Setting_Btn_Obj, settle: 0.1f);
        Assert.True(MenuFixture.IsOpen(UIID.UI_Setting));

        f.Host.StepSeconds(1f);
        Assert.True(MenuFixture.IsOpen(UIID.UI_Play));
        // Settings left open here would cover the level that has just started.
        Assert.False(MenuFixture.IsOpen(UIID.UI_Setting));
        Assert.Equal(GameState.Playing, GameManager.instance!.gameState);
    }
}
