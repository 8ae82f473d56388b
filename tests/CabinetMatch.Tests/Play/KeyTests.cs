/*
 * Drives a level or the menu through a headless host's simulated keyboard, wheel and pointer, then
 * reads the outcome from the live scene: the cabinet's yaw, the game state, the open panels and
 * the goods on the bar. Each test builds its own fixture and disposes it at the end, and the
 * helpers look objects up afresh, so they work only while a fixture is alive. PressKey itself runs
 * the frame that sees the key go down, so many results are checked straight after it. Waits are
 * added only where something eases, opens or closes.
 */
using CabinetMatch.Platform.Input;
using CabinetMatch.Tests.Game;
using CabinetMatch.Tests.Screens;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Play;

/// <summary>Every key binding, pressed the way a keyboard sends it (down and up between two frames).</summary>
[Collection("World")]
public sealed class KeyTests
{
    private static float Yaw() => CabinetTurner.Yaw(TM_GameTra.instance!.m_Box_Tra);
    /// <summary>
    /// The property pattern is false for a null entry too, so a pause panel that has no object yet
    /// counts as closed instead of throwing.
    /// </summary>
    private static bool PauseOpen => UIManager.Instance.Uis[(int)UIID.UI_Pause] is { ActiveInHierarchy: true };
    private static PlayKeys Keys => PlayScreen.Node.GetComponent<PlayKeys>()!;

    [Fact]
    public void A_key_tapped_between_two_frames_is_down_in_one_and_up_in_the_next()
    {
        using var f = Fixed("1 2 3");
        f.Host.PressKey(KeyCode.A);
        Assert.True(Input.GetKeyDown(KeyCode.A));
        Assert.True(Input.GetKey(KeyCode.A));
        Assert.False(Input.GetKeyUp(KeyCode.A));
        f.Host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.A));
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.True(Input.GetKeyUp(KeyCode.A));
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, 120f)]
    [InlineData(KeyCode.D, 120f)]
    [InlineData(KeyCode.LeftArrow, -120f)]
    [InlineData(KeyCode.A, -120f)]
    public void Left_and_right_turn_the_cabinet_by_one_shelf_face_with_the_settle_ease(KeyCode key, float degrees)
    {
        using var f = Fixed("1 2 3");
        f.Host.PressKey(key);
        f.Wait(0.1f);
        // Under way: eased, not jumped.
        Assert.InRange(MathF.Abs(Yaw()), 1f, 119f);
        f.Wait(0.2f);
        Assert.Equal(degrees, Yaw(), 0.01f);

        // A second press while the first is still easing goes one face further.
        f.Host.PressKey(key);
        // One face is already turned, so these two presses make three: 3 * 120 = 360, which
        // normalises to 0. If the press made during the ease were dropped, the cabinet would rest
        // at 240 instead.
        f.Host.PressKey(key);
        f.Wait(0.4f);
        Assert.Equal(NormalDegrees(3 * degrees), NormalDegrees(Yaw()), 0.01f);
    }

    /// <summary>
    /// The C# remainder keeps the sign of its left side, so -120 stays -120; adding 360 and taking
    /// the remainder again gives 240. Poses that differ by whole turns therefore compare equal.
    /// </summary>
    private static float NormalDegrees(float d) => ((d % 360f) + 360f) % 360f;

    [Theory]
    [InlineData(1f, 120f)]
    [InlineData(-1f, -120f)]
    public void The_mouse_wheel_turns_the_cabinet_by_one_face_per_notch(float notches, float degrees)
    {
        using var f = Fixed("1 2 3");
        f.Host.Wheel(notches);
        f.Wait(0.3f);
        Assert.Equal(degrees, Yaw(), 0.01f);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.P)]
    [InlineData(KeyCode.Space)]
    public void Esc_P_and_Space_pause_the_level_and_the_same_key_resumes_it(KeyCode key)
    {
        using var f = Fixed("1 2 3");
        f.Host.PressKey(key);
        f.Wait(0.1f);
        Assert.True(PauseOpen);
        Assert.Equal(GameState.Pause, State);
        // Read only once the pause is open; the exact equality a second later shows that level
        // time stands still rather than slows.
        var clock = PlayScreen.curLevelTime;
        f.Wait(1f);
        Assert.Equal(clock, PlayScreen.curLevelTime);

        f.Host.PressKey(key);
        f.Wait(0.6f);
        Assert.False(PauseOpen);
        Assert.Equal(GameState.Playing, State);
    }

    [Fact]
    public void Esc_is_the_back_button_of_the_topmost_panel_outside_play()
    {
        using var f = new MenuFixture();
        f.Press(MenuFixture.Top.m_Setting_Btn_Obj);
        Assert.True(MenuFixture.IsOpen(UIID.UI_Setting));

        f.Host.PressKey(KeyCode.Escape);
        f.Host.StepSeconds(0.6f);

        Assert.False(MenuFixture.IsOpen(UIID.UI_Setting));
        // Only the panel on top went: the main menu beneath it must survive the same key press.
        Assert.True(MenuFixture.IsOpen(UIID.UI_Main));
        // On the main menu itself there is nothing to go back to: the key changes nothing.
        f.Host.PressKey(KeyCode.Escape);
        f.Host.StepSeconds(0.6f);
        Assert.True(MenuFixture.IsOpen(UIID.UI_Main));
    }

    [Fact]
    public void F11_switches_full_screen_on_and_off()
    {
        using var f = Fixed("1 2 3");
        f.Host.PressKey(KeyCode.F11);
        // The backend counts toggles, not a state, so switching back off shows as 2. No extra step
        // is needed, as PressKey has already run the frame.
        Assert.Equal(1, f.Host.Backend.FullscreenToggles);
        f.Host.PressKey(KeyCode.F11);
        Assert.Equal(2, f.Host.Backend.FullscreenToggles);
    }

    [Fact]
    public void Tab_and_the_arrows_move_a_visible_highlight_over_the_goods_and_Enter_or_Space_picks_it()
    {
        using var f = Fixed("1 2 3 | 4 5 6");
        Assert.False(Keys.m_Focus_Obj!.ActiveSelf);

        f.Host.PressKey(KeyCode.Tab);
        Assert.True(Keys.m_Focus_Obj.ActiveSelf);
        // The first Tab only shows the highlight, on entry 0. The presses after it move it: Right
        // to 1, Tab to 2, Left back to 1.
        Assert.Same(Goods(0, 0), Keys.Focus!.Node);

        f.Host.PressKey(KeyCode.RightArrow);
        Assert.Same(Goods(0, 1), Keys.Focus!.Node);
        f.Host.PressKey(KeyCode.Tab);
        Assert.Same(Goods(0, 2), Keys.Focus!.Node);
        f.Host.PressKey(KeyCode.LeftArrow);
        Assert.Same(Goods(0, 1), Keys.Focus!.Node);
        // With the highlight shown, Left and Right move it; the cabinet stays put.
        Assert.Equal(0f, Yaw());

        // Held before the pick, because picking empties this shelf entry and Goods(0, 1) would no
        // longer give the item.
        var middle = Goods(0, 1);
        f.Host.PressKey(KeyCode.Enter);
        Assert.Contains(middle, Board.modelList);
        // The highlight moves on to a neighbour; Space picks that one.
        var next = Keys.Focus!.Node;
        Assert.NotSame(middle, next);
        f.Host.PressKey(KeyCode.Space);
        Assert.Contains(next, Board.modelList);
        // Space pauses a level when no highlight is shown; still being in play proves that here it
        // picked and did not pause as well.
        Assert.Equal(GameState.Playing, State);

        // A press of the pointer puts the highlight away.
        f.Host.Press(10, 500);
        Assert.False(Keys.m_Focus_Obj.ActiveSelf);
        Assert.Null(Keys.Focus);
    }
    [Theory]
    [InlineData(KeyCode.F, PropType.CoolTime)]
    [InlineData(KeyCode.R, PropType.Reverse)]
    [InlineData(KeyCode.H, PropType.Hint)]
    public void F_R_and_H_press_the_freeze_return_and_hint_buttons(KeyCode key, PropType prop)
    {
        using var f = Fixed("1 2 3 | 4 5 6");
        // One item must lie on the bar first, or the return button would have nothing to send
        // back.
        f.Tap(Goods(0, 0));
        f.Settle();
        var stock = UserData.GetPropNum(prop);

        f.Host.PressKey(key);
        f.Host.Step(1);
        Assert.Equal(stock - 1, UserData.GetPropNum(prop));
        Assert.True(PropButton(prop).m_Cool_Img.Node.ActiveSelf);
        // Only the return empties the bar; freeze and hint leave the picked item there, so the
        // check is limited to it.
        if (prop == PropType.Reverse) Assert.Empty(Board.modelList);
    }

    [Theory]
    [InlineData(KeyCode.Enter)]
    [InlineData(KeyCode.P)]
    public void The_key_that_continues_from_the_pause_panel_picks_nothing_and_the_next_Enter_picks_the_kept_highlight(KeyCode resume)
    {
        using var f = Fixed("1 2 3 | 4 5 6");
        f.Host.PressKey(KeyCode.Tab);
        var highlighted = Keys.Focus!.Node;
        // Another window takes the focus for a second: the pause panel opens.
        f.Host.SetFocus(false);
        f.Wait(1f);
        f.Host.SetFocus(true);
        Assert.True(PauseOpen);

        f.Host.PressKey(resume);
        Assert.Equal(GameState.Playing, State);
        // Enter both confirms the panel and picks a highlighted item. An empty bar shows that the
        // press which closed the panel was not also read by the level.
        Assert.Empty(Board.modelList);
        // The very next frame's Enter is the level's, on the item the highlight waited on.
        f.Host.PressKey(KeyCode.Enter);
        Assert.Contains(highlighted, Board.modelList);
    }
}
