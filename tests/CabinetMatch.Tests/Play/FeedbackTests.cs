/*
 * Plays small levels on the headless host and checks what the player gets back: item outline and
 * scale, clock colour, prop button contents and win confetti. Each test builds a level with Fixed,
 * sends pointer events or sets play-screen fields, steps some frames and only then asserts,
 * because the reactions are read from the scene after those frames. The helpers reach the running
 * level through the static members of LevelFixture, so they need a live fixture.
 */
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Tests.Game;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Play;

/// <summary>What the screen answers to the hand and to the clock: hover glow, press squeeze, warning clock, buy offer, win party.</summary>
[Collection("World")]
public sealed class FeedbackTests
{
    private static GoodsPointerFeedback Pointer => PlayScreen.Node.GetComponent<GoodsPointerFeedback>()!;

    /// <summary>
    /// Reads the first mesh of the model only; a width of 0 means that it has no glow.
    /// </summary>
    private static float Outline(Node goods) => Model(goods).meshs[0].material!.GetFloat(Material.OutlineProperty);

    /// <summary>
    /// Moves the pointer with no button pressed, then runs enough frames for the outline to reach
    /// its full width before it is compared.
    /// </summary>
    private static void MoveTo(LevelFixture f, Node goods, int frames = 10)
    {
        var p = ScreenOf(goods);
        f.Host.Backend.Inject(PointerEventKind.Move, p);
        f.Host.Step(frames);
    }

    [Fact]
    public void The_pickable_item_under_the_pointer_glows_and_a_locked_one_behind_it_does_not()
    {
        // The bar separates two layers of one shelf: indices 0 to 2 stand in front and 3 to 5
        // behind, so Goods(0, 4) is right behind Goods(0, 1).
        using var f = Fixed("1 2 3 | 4 5 6");
        FaceCamera(0);
        var front = Goods(0, 1);
        var locked = Goods(0, 4);

        // Saved before the tap, because the front item then leaves for the bar and its own
        // position no longer marks this spot.
        var spot = ScreenOf(front);
        MoveTo(f, front);
        Assert.Same(Model(front), Pointer.Hovered);
        Assert.Equal(GoodsPointerFeedback.OutlineWidth, Outline(front), 4);

        // With the front item gone, the same spot shows the locked item behind it: nothing to pick, no glow.
        f.Tap(front);
        f.Host.Backend.Inject(PointerEventKind.Move, spot + new System.Numerics.Vector2(1, 0));
        f.Host.Step(10);
        Assert.Null(Pointer.Hovered);
        Assert.Equal(0f, Outline(front));
        Assert.Equal(0f, Outline(locked));
        Assert.Equal(ModelState.Locked, Model(locked).modelState);
    }

    [Fact]
    public void A_press_squeezes_the_item_and_the_release_sends_it_to_the_bar_at_its_own_size_without_glow()
    {
        using var f = Fixed("1 2 3");
        FaceCamera(0);
        var goods = Goods(0, 0);
        // The size at rest is read before the press, as the reference for both the squeeze and the
        // return to full size.
        var size = goods.LocalScale;
        var p = ScreenOf(goods);

        f.Host.Press(p.X, p.Y);
        f.Host.Step(6);
        Assert.Equal(size.X * GoodsPointerFeedback.PressScale, goods.LocalScale.X, 3);

        f.Host.Release(p.X, p.Y);
        // A single frame after the release the item must be in the bar list at its full size, so
        // it does not travel squeezed.
        f.Host.Step(1);
        Assert.Contains(goods, Board.modelList);
        Assert.Equal(size, goods.LocalScale);
        Assert.Equal(0f, Outline(goods));
    }

    [Fact]
    public void Turning_the_cabinet_lets_go_of_a_pressed_item()
    {
        using var f = Fixed("1 2 3");
        FaceCamera(0);
        var goods = Goods(0, 1);
        var size = goods.LocalScale;
        var p = ScreenOf(goods);

        f.Host.Press(p.X, p.Y);
        f.Host.Step(3);
        // The pointer moves 150 pixels sideways while still held, which makes the gesture a turn
        // instead of a pick.
        f.Host.DragTo(p.X + 150, p.Y, 8);

        // Checked before the release, so it is the turn that restores the size, not the letting
        // go.
        Assert.True(PlayScreen.isRotate);
        Assert.Equal(size, goods.LocalScale);
        Assert.Null(Pointer.Hovered);
        f.Host.Release(p.X + 150, p.Y);
    }

    /// <summary>
    /// 30 s lies outside the last ten seconds, 9.5 s inside; the third case shows that a frozen
    /// clock stays calm even at 9.5 s.
    /// </summary>
    [Theory]
    [InlineData(30f, false, false)]
    [InlineData(9.5f, false, true)]
    [InlineData(9.5f, true, false)]
    public void The_clock_beats_and_warms_only_in_its_last_ten_running_seconds(float left, bool frozen, bool warns)
    {
        using var f = Fixed("1 2 3");
        var pulse = PlayScreen.Node.GetComponentsInChildren<LevelClockPulse>(true)[0];
        var rest = PlayScreen.m_LevelTime_Text.color;
        PlayScreen.curLevelTime = left;
        PlayScreen.isCoolTime = frozen;
        PlayScreen.coolTime = frozen ? 5f : 0f;

        f.Host.Step(20);

        Assert.Equal(warns, pulse.IsWarning);
        Assert.Equal(warns, PlayScreen.m_LevelTime_Text.color != rest);
        // The scale is compared only for the calm clock, since a beating one may be at any point
        // of its beat after 20 frames.
        if (!warns) Assert.Equal(1f, pulse.m_Clock_Tra.LocalScale.X);
    }

    [Fact]
    public void An_empty_prop_button_shows_the_buy_offer_and_a_stocked_one_its_count()
    {
        using var f = Fixed("1 2 3");
        var hint = PropButton(PropType.CoolTime).Node.GetComponent<PropEmptyHint>()!;
        f.Host.Step(1);
        Assert.False(hint.IsOffer);
        Assert.True(hint.m_Num_Obj.ActiveSelf);

        UserData.SetPropNum(PropType.CoolTime, 0);
        // Sets the buttons up again after the stored count has changed to 0, so that the hint has
        // the new count to show.
        PlayScreen.OnInit_PropBtnList();
        f.Host.Step(1);

        Assert.True(hint.IsOffer);
        Assert.False(hint.m_Num_Obj.ActiveSelf);
        Assert.True(PropButton(PropType.CoolTime).m_AddProp_Obj.ActiveSelf);
    }

    [Fact]
    public void A_win_throws_confetti_above_the_win_panel_for_under_two_seconds()
    {
        using var f = Fixed("1 1 1");
        var party = UI_Config.Instance.Node.GetComponentsInChildren<WinCelebration>(true)[0];
        // The level holds just these three equal items, so picking them makes the merge that wins
        // it.
        foreach (var k in new[] { 0, 1, 2 }) f.Tap(Goods(0, k));
        Assert.True(f.Host.StepUntil(() => f.Outcomes.Count > 0, 120));

        Assert.True(party.IsPlaying);
        var canvas = party.Node.Parent!;
        // Later children are drawn over earlier ones, so being last puts the confetti above its
        // sibling panels.
        Assert.Same(party.Node, canvas.GetChild(canvas.ChildCount - 1));

        f.Wait(WinCelebration.Seconds + 0.1f);
        Assert.False(party.IsPlaying);
    }
}
