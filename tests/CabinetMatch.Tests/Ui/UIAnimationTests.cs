/*
 * Checks UIAnimation frame by frame by comparing exact positions, scales, angles and alpha with
 * hand-worked values. Each test builds a node through Element, which configures the component
 * while the node is inactive and then activates it, so an autoPlay effect takes its starting pose
 * before any frame runs. The tests then advance the host a known number of steps and read the node
 * back, along with GetAnimIsDone. xUnit creates a new instance of the class for each test, so
 * every case has its own scene, disposed afterwards.
 */
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Tests.Overlay;
using Xunit;

namespace CabinetMatch.Tests.Ui;

/// <summary>The per-frame entrance effects, one element on a bare canvas, one frame at a time.</summary>
[Collection("World")]
public sealed class UIAnimationTests : IDisposable
{
    private readonly OverlayScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The expected numbers in the tests rest on the defaults here: 400 wide, 200 high, resting at
    /// zero. Changing them shifts the start of the moves.
    /// </summary>
    private (Node node, UIAnimation anim) Element(AnimationType type, Action<UIAnimation> setUp, Vector2? size = null, bool image = false)
    {
        var node = OverlayScene.Add(_scene.Canvas, "Element", size ?? new Vector2(400, 200), Vector2.Zero);
        // Inactive until setUp has run: activation starts the play, so a speed or target assigned
        // later would miss the starting pose.
        node.SetActive(false);
        if (image) node.AddComponent<Image>().color = new Platform.Rendering.Color(0.2f, 0.4f, 0.6f);
        var anim = node.AddComponent<UIAnimation>();
        anim.animtype = type;
        anim.autoPlay = true;
        setUp(anim);
        node.SetActive(true);
        return (node, anim);
    }

    /// <summary>
    /// Picks the one value the effect changes. The fallback arm serves the zooms and the bounce,
    /// and the alpha arm needs a node built with an Image.
    /// </summary>
    private static float Read(AnimationType type, Node node) => type switch
    {
        AnimationType.MoveLeftIn or AnimationType.MoveRightIn or AnimationType.MoveX => node.LocalPosition.X,
        AnimationType.MoveTopIn or AnimationType.MoveBottomIn => node.LocalPosition.Y,
        AnimationType.Alpha => node.GetComponent<Image>()!.color.a,
        _ => node.LocalScale.X,
    };

    /// <summary>
    /// Each row holds the type, its speed, the value after each frame and the frame on which done
    /// is first reported. Values past the target are clamped: the rise from -200 at 60 a frame
    /// reads -140, -80, -20, then 0 and not 40. In the four move-in rows done comes two frames
    /// after rest; in the others it comes with the final value.
    /// </summary>
    public static TheoryData<AnimationType, float, float[], int> Sequences => new()
    {
        // Rest 0, width 400, 50 a frame: at rest on the eighth frame, done two frames later.
        { AnimationType.MoveLeftIn, 50f, [-350, -300, -250, -200, -150, -100, -50, 0, 0, 0], 10 },
        { AnimationType.MoveRightIn, 50f, [350, 300, 250, 200, 150, 100, 50, 0, 0, 0], 10 },
        // One height (200) below, rising by the speed, stopping exactly at rest.
        { AnimationType.MoveBottomIn, 60f, [-140, -80, -20, 0, 0, 0], 6 },
        { AnimationType.MoveTopIn, 60f, [140, 80, 20, 0, 0, 0], 6 },
        { AnimationType.ZoomIn, 0.3f, [0.3f, 0.6f, 0.9f, 1f], 4 },
        { AnimationType.ZoomOut, 0.3f, [0.7f, 0.4f, 0.1f, 0f], 4 },
        // From 255 on the 0-to-1 scale: opaque until the last frame.
        { AnimationType.Alpha, 50f, [205, 155, 105, 55, 5, 0], 6 },
        // Bounce to 1.5 and back twice at 0.25 a frame.
        { AnimationType.Bounce, 0.25f, [1.25f, 1.5f, 1.25f, 1f, 1.25f, 1.5f, 1.25f, 1f], 8 },
        // From one width left of its place to x = its width.
        { AnimationType.MoveX, 200f, [-200, 0, 200, 400], 4 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Each_frame_moves_the_element_by_the_speed_and_the_play_reports_done_on_its_frame(AnimationType type, float speed, float[] expected, int doneFrame)
    {
        // The one speed goes into all four fields, so a row need not say which of them its type
        // reads. The bounce settings are likewise set for every type.
        var (node, anim) = Element(type, a =>
        {
            a.movespeed = a.scalespeed = a.alphspeed = a.bouncespeed = speed;
            a.bouncesize = 1.5f;
            a.bouncecount = 2;
        }, image: type == AnimationType.Alpha);
        if (type == AnimationType.Bounce) Assert.Equal(1f, node.LocalScale.X);

        // Every row ends on its done frame, so this demands false on all earlier frames and true
        // on the last. A row cut short would never see done.
        for (var frame = 1; frame <= expected.Length; frame++)
        {
            _scene.Host.Step();
            Assert.Equal(expected[frame - 1], Read(type, node), 3);
            Assert.Equal(frame >= doneFrame, anim.GetAnimIsDone());
        }
        // Read looks at X alone, so the other axes are checked here once the bounce has ended.
        if (type == AnimationType.Bounce) Assert.Equal(Vector3.One, node.LocalScale);
    }

    [Theory]
    [InlineData(AnimationType.Gravity)]
    [InlineData(AnimationType.None)]
    [InlineData(AnimationType.Bubble)]
    public void Types_without_motion_never_report_done(AnimationType type)
    {
        var (_, anim) = Element(type, _ => { });
        // The speeds keep their defaults here, and 120 frames far exceed the longest sequence in
        // the table, which takes 10.
        _scene.Host.Step(120);
        Assert.False(anim.GetAnimIsDone());
    }

    [Fact]
    public void A_looping_sweep_starts_again_on_the_frame_after_it_ends()
    {
        // At 400 a frame the sweep from -400 to 400 takes two moves. Frame 1 only sets the
        // starting pose, frames 2 and 3 reach 0 and 400, and frame 4 is back at -400 with done
        // cleared.
        var (node, anim) = Element(AnimationType.MoveX, a =>
        {
            a.movespeed = 400f;
            a.isloop = true;
            a.autoPlay = false;
        });
        // Without autoPlay the loop itself starts the first play on the first frame.
        _scene.Host.Step();
        Assert.Equal(-400f, node.LocalPosition.X);
        _scene.Host.Step(2);
        Assert.Equal(400f, node.LocalPosition.X);
        Assert.True(anim.GetAnimIsDone());
        _scene.Host.Step();
        Assert.Equal(-400f, node.LocalPosition.X);
        Assert.False(anim.GetAnimIsDone());
    }

    [Fact]
    public void Showing_the_element_again_restarts_from_the_initial_pose()
    {
        var (node, anim) = Element(AnimationType.MoveLeftIn, a => a.movespeed = 100f);
        // Four frames cover the 400 units and done follows two frames later, on the sixth, so
        // eight leave two to spare.
        _scene.Host.Step(8);
        Assert.True(anim.GetAnimIsDone());
        Assert.Equal(0f, node.LocalPosition.X);

        node.SetActive(false);
        node.SetActive(true);

        // Read before any step: activation alone must put the element back at its start, and the
        // next frame moves it by 100.
        Assert.Equal(-400f, node.LocalPosition.X);
        _scene.Host.Step();
        Assert.Equal(-300f, node.LocalPosition.X);
    }

    [Fact]
    public void A_spin_turns_once_and_rests_at_no_angle()
    {
        var (node, anim) = Element(AnimationType.RotateZ, a => a.rotatespeed = 100f);
        _scene.Host.Step();
        Assert.Equal(100f, node.LocalEulerAngles.Z, 2);
        // Four frames of 100 degrees make 400, past the full turn. The angle must end at 0, not at
        // the leftover 40.
        _scene.Host.Step(3);
        Assert.True(anim.GetAnimIsDone());
        Assert.Equal(0f, node.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_turn_in_shows_its_decoration_while_the_panel_turns_from_upside_down()
    {
        var panel = OverlayScene.Add(_scene.Canvas, "Panel", new Vector2(300, 300), Vector2.Zero);
        var swing = OverlayScene.Add(_scene.Canvas, "Swing", new Vector2(100, 100), Vector2.Zero);
        // Hidden beforehand, so finding it active below proves that starting the play showed it.
        swing.SetActive(false);
        var (_, anim) = Element(AnimationType.RotateIn, a =>
        {
            a.panel = panel;
            a.swing = swing;
            a.rotatespeed = 60f;
        });
        Assert.True(swing.ActiveSelf);
        Assert.Equal(180f, panel.LocalEulerAngles.Z, 1);

        _scene.Host.Step();
        Assert.Equal(120f, panel.LocalEulerAngles.Z, 1);
        // 180 degrees at 60 a frame takes three frames: 120, 60, 0. Done and the hiding of the
        // swing node are both due by the third.
        _scene.Host.Step(2);
        Assert.True(anim.GetAnimIsDone());
        Assert.Equal(0f, panel.LocalEulerAngles.Z, 1);
        Assert.False(swing.ActiveSelf);
    }

    [Fact]
    public void A_swing_rises_to_its_angle_then_changes_side_each_frame_and_rests_level()
    {
        // Two frames climb to 20 degrees, two more change side (-20, read back as 340, then 20),
        // and the fifth returns to level and reports done.
        var (node, anim) = Element(AnimationType.RotatePPZ, a =>
        {
            a.rotatespeed = 10f;
            a.rotateangle = 20f;
            a.rotatecount = 2;
        });
        _scene.Host.Step();
        Assert.Equal(10f, node.LocalEulerAngles.Z, 1);
        _scene.Host.Step();
        Assert.Equal(20f, node.LocalEulerAngles.Z, 1);
        // Read back in 0..360, the far side is reached at once.
        _scene.Host.Step();
        Assert.Equal(340f, node.LocalEulerAngles.Z, 1);
        _scene.Host.Step();
        Assert.Equal(20f, node.LocalEulerAngles.Z, 1);
        _scene.Host.Step();
        Assert.True(anim.GetAnimIsDone());
        Assert.Equal(0f, node.LocalEulerAngles.Z, 1);
    }
}
