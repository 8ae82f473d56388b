/*
 * Drives the pointer through the headless host and checks how a press is sorted into a tap, a
 * cabinet turn or nothing. Each test opens a small fixed level, finds a screen point with ScreenOf
 * or ScreenOfUi, sends press, drag and release, then reads the outcome from the static Board,
 * PlayScreen and Controller. ShelfIds and BarIds show where the goods ended up, with -1 marking an
 * emptied shelf place.
 */
using System.Numerics;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Physics;
using CabinetMatch.Tests.Game;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Play;

[Collection("World")]
public sealed class PickingTests
{
    /// <summary>The cabinet's turn about its vertical axis, degrees, signed.</summary>
    private static float CabinetYaw()
    {
        var q = TM_GameTra.instance!.m_Box_Tra.LocalRotation;
        // A turn by angle a about Y has q.Y = sin(a/2) and q.W = cos(a/2), so doubling the
        // arctangent gives the signed angle: 0.7071 in both gives 90 degrees. This holds only
        // while the cabinet turns about Y alone.
        return 2f * MathF.Atan2(q.Y, q.W) * 180f / MathF.PI;
    }

    /// <summary>
    /// Travel is the straight-line distance, not the larger axis: (3, 4) is exactly 5 and still a
    /// tap, while (-4, -5) is about 6.4 and a drag although neither axis exceeds 5.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(0, -5, true)]
    [InlineData(3, 4, true)]
    [InlineData(6, 0, false)]
    [InlineData(0, 6, false)]
    [InlineData(-4, -5, false)]
    public void A_press_that_travels_5_pixels_is_a_tap_and_one_that_travels_more_is_a_drag(float dx, float dy, bool picked)
    {
        using var f = Fixed("1 2 3");
        var goods = Goods(0, 1);
        var p = ScreenOf(goods);

        f.Host.Press(p.X, p.Y);
        f.Host.DragTo(p.X + dx, p.Y + dy);
        f.Host.Release(p.X + dx, p.Y + dy);

        Assert.Equal(picked, Board.modelList.Contains(goods));
        Assert.Equal(picked ? [1, -1, 3] : [1, 2, 3], ShelfIds(0));
        // Tap or drag, the release must leave no turning state behind.
        Assert.False(PlayScreen.isRotate);
        Assert.Equal(0f, PlayScreen.curRotateSpeed);
    }

    [Fact]
    public void Press_and_release_in_one_frame_is_a_tap()
    {
        using var f = Fixed("1 2 3");
        var goods = Goods(0, 2);
        var p = ScreenOf(goods);

        f.Host.Backend.Inject(PointerEventKind.Move, p);
        f.Host.Backend.Inject(PointerEventKind.Down, p);
        f.Host.Backend.Inject(PointerEventKind.Up, p);
        // All three events are queued before this single step, so the game meets the press and the
        // release in the same frame.
        f.Host.Step();

        Assert.Equal([3], BarIds());
    }

    [Fact]
    public void A_drag_that_comes_back_to_its_press_point_picks_nothing()
    {
        using var f = Fixed("1 2 3");
        var p = ScreenOf(Goods(0, 1));

        f.Host.Press(p.X, p.Y);
        // Going 40 pixels out makes the press a drag, and coming back must not undo that, although
        // press and release points are equal.
        f.Host.DragTo(p.X + 40, p.Y, 4);
        f.Host.DragTo(p.X, p.Y, 4);
        f.Host.Release(p.X, p.Y);

        Assert.Empty(Board.modelList);
        Assert.Equal([1, 2, 3], ShelfIds(0));
    }

    [Theory]
    [InlineData(-20, 0, 1)]
    [InlineData(20, 0, -1)]
    [InlineData(0, -20, -1)]
    [InlineData(0, 20, -1)]
    [InlineData(-12, -16, 1)]
    public void A_drag_turns_the_cabinet_by_its_travel_on_both_axes_left_positive_everything_else_negative(float dx, float dy, int sign)
    {
        using var f = Fixed("1 2 3");
        var start = new Vector2(270, 700);
        // Read from the loaded cabinet, so the expected values follow its speed setting.
        var speed = (float)Controller.cabinetData!.speed * PlayScreen.rotateSpeedVar;

        f.Host.Press(start.X, start.Y);
        f.Host.DragTo(start.X + dx, start.Y + dy);
        Assert.True(PlayScreen.isRotate);
        // The frame that turns a press into a drag does not turn the cabinet yet.
        Assert.Equal(0f, PlayScreen.curRotateSpeed);
        // The first turning frame counts the travel from the press point, later ones the travel of their frame.
        f.Host.DragTo(start.X + 2 * dx, start.Y + 2 * dy);
        // Two moves of 20 pixels since the press make 40; even (-12, -16) has a length of 20.
        Assert.Equal(sign * 40f * speed, PlayScreen.curRotateSpeed, 1e-4f);
        f.Host.DragTo(start.X + 3 * dx, start.Y + 3 * dy);
        Assert.Equal(sign * 20f * speed, PlayScreen.curRotateSpeed, 1e-4f);
        f.Host.Step(1);

        Assert.Equal(sign, MathF.Sign(CabinetYaw()));
        // Held still, the speed drops to zero and the cabinet stops once it has turned what the drag owed:
        // one 60 Hz frame's worth of speed per pixel of travel.
        Assert.Equal(0f, PlayScreen.curRotateSpeed);
        f.Host.Step(2);
        var yaw = CabinetYaw();
        // The turning frames counted 40 and then 20 pixels, 60 in all. Divided by 60 frames a
        // second, the turn in degrees equals the speed value.
        Assert.Equal(sign * 60f * speed / 60f, yaw, 1e-3f);
        f.Host.Step(3);
        Assert.Equal(yaw, CabinetYaw(), 1e-4f);
        f.Host.Release(start.X + 3 * dx, start.Y + 3 * dy);
        Assert.Empty(Board.modelList);
    }

    [Fact]
    public void With_the_bar_full_a_tap_does_not_even_cast_a_ray()
    {
        using var f = Fixed("1 2 3", slots: 2);
        f.Tap(Goods(0, 0));
        f.Tap(Goods(0, 1));
        // The bar is full but the game is still running, so the next tap is refused by the full
        // bar and not by a lost level.
        Assert.False(Board.IsAddModel());
        Assert.Equal(GameState.Playing, State);
        var ray = PlayScreen.ray;

        f.Tap(Goods(0, 2));

        // The third tap lands on another point of the screen, so a new cast would have changed the
        // direction.
        Assert.Equal(ray.direction, PlayScreen.ray.direction);
        Assert.Equal([-1, -1, 3], ShelfIds(0));
        Assert.Equal(2, Board.modelList.Count);
    }

    [Theory]
    [InlineData("locked")]
    [InlineData("in the bar")]
    [InlineData("paused")]
    public void Taps_that_pick_nothing(string target)
    {
        // The empty first place leaves item 4, in the layer behind, in view but locked.
        using var f = Fixed("-1 2 3 | 4 5 6");
        var goods = Goods(0, 3);
        if (target == "in the bar")
        {
            f.Tap(Goods(0, 1));
            f.Settle();
            goods = Board.modelList[0];
        }
        if (target == "paused") GameManager.instance!.gameState = GameState.Pause;
        // The paused case aims at an item that could otherwise be picked, so only the pause can
        // stop it.
        var p = target == "paused" ? ScreenOf(Goods(0, 2)) : ScreenOf(goods);
        var bar = BarIds();
        var shelf = ShelfIds(0);

        f.Host.Press(p.X, p.Y);
        // The press point is kept even while the game does not take input.
        Assert.Equal(p, PlayScreen.lastMousePos);
        f.Host.Release(p.X, p.Y);

        Assert.Equal(bar, BarIds());
        Assert.Equal(shelf, ShelfIds(0));
        if (target == "locked")
        {
            // The ray passes the dimmed goods and ends on the shelf behind them.
            Assert.Same(Controller.boxList[0], PlayScreen.hit.collider!.Node);
        }
    }

    [Fact]
    public void A_press_that_starts_on_the_pause_button_neither_turns_nor_picks()
    {
        using var f = Fixed("1 2 3");
        var button = ScreenOfUi(PlayScreen.m_Pause_Btn_Obj.Node);
        var goods = ScreenOf(Goods(0, 1));

        f.Host.Press(button.X, button.Y);
        f.Host.DragTo(goods.X, goods.Y, 6);
        f.Host.Release(goods.X, goods.Y);

        Assert.Equal(0f, CabinetYaw());
        Assert.Empty(Board.modelList);
        Assert.Equal(GameState.Playing, State);

        // A plain tap on the same point does pause, which proves that the earlier press really
        // began on the button.
        f.Host.Tap(button.X, button.Y);
        Assert.Equal(GameState.Pause, State);
    }
}
