using CabinetMatch.Platform.Overlay;
using CabinetMatch.Tests.Game;
using CabinetMatch.Tests.Screens;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Play;

/// <summary>The cabinet follows the hand: the same turn per pixel at any drag speed and frame rate, then a settle.</summary>
[Collection("World")]
public sealed class TurningTests
{
    private static float Yaw() => CabinetTurner.Yaw(TM_GameTra.instance!.m_Box_Tra);

    /// <summary>Degrees per pixel of drag on the fixture's cabinet.</summary>
    private static float PerPixel => (float)Controller.cabinetData!.speed * PlayScreen.rotateSpeedVar / 60f;

    private static CabinetData QuickCabinet()
    {
        var c = Cabinet(1);
        c.speed = 12;
        return c;
    }

    private static void Drag(LevelFixture f, float pixels, float seconds)
    {
        var frames = Math.Max(2, (int)MathF.Round(seconds / f.Host.Backend.FrameSeconds));
        var x = pixels < 0 ? 500f : 40f;
        f.Host.Press(x, 600);
        f.Host.DragTo(x + pixels, 600, frames);
        f.Host.Release(x + pixels, 600);
    }

    [Theory]
    [InlineData(30, 0.1f)]
    [InlineData(30, 1.5f)]
    [InlineData(60, 0.05f)]
    [InlineData(60, 0.4f)]
    [InlineData(60, 2f)]
    [InlineData(144, 0.1f)]
    [InlineData(144, 1f)]
    [InlineData(20, 0.6f)]
    public void The_same_drag_turns_the_cabinet_the_same_at_any_speed_and_frame_rate(int fps, float seconds)
    {
        using var f = Fixed("1 2 3");
        f.Host.Backend.FrameSeconds = 1f / fps;
        PlayScreen.turner.settle = false;
        PlayScreen.turner.fling = false;

        Drag(f, -300, seconds);
        f.Wait(0.5f);

        var expected = 300 * PerPixel;
        Assert.InRange(Yaw(), expected * 0.9f, expected * 1.1f);
    }

    [Fact]
    public void On_release_the_cabinet_settles_onto_the_nearest_shelf_face_in_about_a_fifth_of_a_second()
    {
        using var f = new LevelFixture(1, [FixedLevel("1 2 3")], [QuickCabinet()]);
        PlayScreen.turner.fling = false;
        // 0.2 degrees per pixel: 400 px turn 80 degrees, nearer the face at 120 than the one at 0.
        Drag(f, -400, 1f);
        Assert.True(PlayScreen.turner.IsEasing);
        f.Wait(0.25f);

        Assert.False(PlayScreen.turner.IsEasing);
        Assert.Equal(120f, Yaw(), 0.01f);
        // The shelf that now faces the camera is a whole face round, and nothing else moved.
        Assert.Equal([1, 2, 3], ShelfIds(0));
        Assert.Empty(Board.modelList);
    }

    [Fact]
    public void The_settle_and_the_fling_can_be_switched_off_in_the_settings_panel()
    {
        using (var menu = new MenuFixture())
        {
            menu.Press(MenuFixture.Top.m_Setting_Btn_Obj);
            var setting = UIManager.GetUi(UIID.UI_Setting)!.GetComponent<UI_Setting>()!;
            Assert.Equal(PanelKit.Green, ((Image)setting.m_Settle_Btn_Obj.targetGraphic!).color);

            menu.Press(setting.m_Settle_Btn_Obj);
            menu.Press(setting.m_Fling_Btn_Obj);

            Assert.False(UserData.IsTurnSettle());
            Assert.False(UserData.IsTurnFling());
            Assert.Equal(PanelKit.Grey, ((Image)setting.m_Settle_Btn_Obj.targetGraphic!).color);
            menu.Press(setting.m_Fling_Btn_Obj);
            Assert.True(UserData.IsTurnFling());
        }

        using var f = new LevelFixture(1, [FixedLevel("1 2 3")], [QuickCabinet()], open: false);
        UserData.SetTurnSettle(false);
        f.OpenPlay();
        PlayScreen.turner.fling = false;
        Drag(f, -400, 1f);
        f.Wait(0.5f);
        // Left where the hand let go: 80 degrees, not the face at 120.
        Assert.Equal(80f, Yaw(), 0.5f);
    }

    [Fact]
    public void A_fling_keeps_a_little_momentum_and_a_slow_drag_of_the_same_length_does_not()
    {
        float After(float seconds, bool settle)
        {
            using var f = new LevelFixture(1, [FixedLevel("1 2 3")], [QuickCabinet()]);
            PlayScreen.turner.settle = settle;
            Drag(f, -200, seconds);
            f.Wait(0.5f);
            return Yaw();
        }

        var slow = After(1.5f, settle: false);
        var quick = After(0.1f, settle: false);
        Assert.Equal(40f, slow, 0.5f);
        Assert.InRange(quick, 50f, 40f + 120f);
        // With the settle on, 40 degrees rest on the face at 0 but the fling carries the cabinet on to 120.
        Assert.Equal(0f, After(1.5f, settle: true), 0.01f);
        Assert.Equal(120f, After(0.1f, settle: true), 0.01f);
    }
}
