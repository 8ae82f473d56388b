/*
 * Runs the animations frame by frame on a headless scene and checks the pose, the playing state
 * and the end listeners. Element builds a configured component, Play starts it, and the scene's
 * host moves time on; nothing advances without a step. The curve and drive tests need no frames,
 * since they call the easing functions directly.
 */
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Tests.Overlay;
using Xunit;

namespace CabinetMatch.Tests.Ui;

/// <summary>The timed, eased element animations and their curves.</summary>
[Collection("World")]
public sealed class EasyAnimationTests : IDisposable
{
    private readonly OverlayScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The node stays inactive while the image, the component and its settings are added, so
    /// activation finds them complete. Auto play depends on this order, because it starts when the
    /// element is shown.
    /// </summary>
    private T Element<T>(Action<T>? setUp = null, Node? parent = null, Vector2? position = null, bool image = false) where T : EasyAnimationTemplateMethod, new()
    {
        var node = OverlayScene.Add(parent ?? _scene.Canvas, "Element", new Vector2(300, 200), position ?? Vector2.Zero);
        node.SetActive(false);
        if (image) node.AddComponent<Image>();
        var anim = node.AddComponent<T>();
        setUp?.Invoke(anim);
        node.SetActive(true);
        return anim;
    }

    /// <summary>
    /// Records the scale before the first step and after each later one, until the play ends or
    /// maxFrames is reached. Play must have been called first, or the list holds just the starting
    /// value.
    /// </summary>
    private List<float> RunScaleX(EasyAnimationTemplateMethod anim, int maxFrames = 200)
    {
        var seen = new List<float> { anim.Node.LocalScale.X };
        for (var i = 0; i < maxFrames && anim.isPlaying; i++)
        {
            _scene.Host.Step();
            seen.Add(anim.Node.LocalScale.X);
        }
        return seen;
    }

    /// <summary>
    /// Types 40 and -1 are unknown and return x. Types 0 and 1 clamp, so 1.5 gives 1 and -0.5 gives
    /// 0. Type 3 at 0.5 gives 1 - 0.5 * 0.5 = 0.75. Type 26 is not clamped: at 1.2 it gives about
    /// 2.218.
    /// </summary>
    [Theory]
    [InlineData(40, 0.3f, 0.3f)]
    [InlineData(-1, 0.7f, 0.7f)]
    [InlineData(0, 1.5f, 1f)]
    [InlineData(0, -0.5f, 0f)]
    [InlineData(1, 2f, 1f)]
    [InlineData(3, 0.5f, 0.75f)]
    [InlineData(27, 0.5f, 1.0876975f)]
    [InlineData(26, 1.2f, 2.2180553f)]
    public void The_curves_are_numbered_and_unknown_numbers_return_the_input(int type, float x, float expected)
    {
        Assert.Equal(expected, EaseAction.GetEaseAction(type, x), 5);
    }

    [Fact]
    public void Every_curve_runs_from_zero_to_one()
    {
        // An unknown number would pass as well, since it returns its input and so maps 0 to 0 and
        // 1 to 1.
        for (var type = 0; type < 32; type++)
        {
            Assert.Equal(0f, EaseAction.GetEaseAction(type, 0f), 5);
            Assert.Equal(1f, EaseAction.GetEaseAction(type, 1f), 5);
        }
    }

    [Fact]
    public void The_drive_maps_clamped_time_to_eased_numbers_and_vectors()
    {
        // One second of two is half the time, and OutQuad turns 0.5 into 1 - 0.5 * 0.5 = 0.75.
        // Five seconds clamps to the end value.
        var drive = new EaseAinmationDrive(2f, 0f, 1f, EaseActionMethod.OutQuad);
        Assert.Equal(0.75f, drive.getProgress(1f), 5);
        Assert.Equal(1f, drive.getProgress(5f), 5);
        // A drive built from plain numbers also offers its end as a vector, with the number on all
        // three axes.
        Assert.Equal(new Vector3(1f), drive.overVector);

        var path = new EaseAinmationDrive(1f, new Vector3(10, 0, 0), new Vector3(20, 40, 0), EaseActionMethod.Linear);
        // Halfway from (10, 0, 0) to (20, 40, 0) is (15, 20, 0); a negative time clamps to the
        // start.
        Assert.Equal(new Vector3(15, 20, 0), path.GetValueForVector3(0.5f));
        Assert.Equal(new Vector3(10, 0, 0), path.GetValueForVector3(-3f));
    }

    [Fact]
    public void Enlarge_grows_from_nothing_overshooting_both_ways_and_ends_at_its_own_scale()
    {
        var anim = Element<EasyAnimation_Enlarge>();
        var ended = 0;
        anim.addListener(() => ended++, PlayActionType.On_End);

        anim.Play();
        // Play applies the start pose itself, before any frame has run, so the element never shows
        // at full size first.
        Assert.Equal(0f, anim.Node.LocalScale.X);
        var seen = RunScaleX(anim);

        Assert.True(seen.Min() < 0f, "the in-out back curve first dips below nothing");
        Assert.True(seen.Max() > 1f, "and overshoots the full size before it settles");
        Assert.Equal(Vector3.One, anim.Node.LocalScale);
        Assert.Equal(1, ended);
        // The list includes the reading before the first step, so 30 to 34 entries mean 29 to 33
        // frames, about half a second at 60 frames a second.
        Assert.InRange(seen.Count, 30, 34);
    }

    [Fact]
    public void Played_in_reverse_the_element_ends_at_nothing()
    {
        var anim = Element<EasyAnimation_Enlarge>();
        anim.isReverse = true;
        anim.Play();
        // A reversed play begins at the full scale that a forward play ends with.
        Assert.Equal(1f, anim.Node.LocalScale.X, 5);
        RunScaleX(anim);
        Assert.Equal(Vector3.Zero, anim.Node.LocalScale);
    }

    [Fact]
    public void With_back_set_the_play_turns_just_before_the_end_and_finishes_at_the_start_pose()
    {
        var anim = Element<EasyAnimation_Enlarge>(a =>
        {
            a.isBack = true;
            a.easetype = EaseActionMethod.Linear;
        });
        anim.Play();
        var turnedAt = 0f;
        var wasForward = true;
        while (anim.isPlaying)
        {
            _scene.Host.Step();
            // The turn shows as playSpeed going negative; wasForward makes sure that only the
            // frame of the change is recorded, not the later backward ones.
            if (wasForward && anim.playSpeed < 0f) turnedAt = anim.animationNowTime;
            wasForward = anim.playSpeed > 0f;
        }
        Assert.Equal(0.49f, turnedAt, 3);
        Assert.Equal(Vector3.Zero, anim.Node.LocalScale);
    }

    [Fact]
    public void A_looping_play_never_runs_its_end_listeners()
    {
        var anim = Element<EasyAnimation_Enlarge>(a => a.isLoop = true);
        var ended = 0;
        anim.addListener(() => ended++, PlayActionType.On_End);
        anim.Play();
        // Three seconds is several times the length of one play, so the loop has come round
        // repeatedly by now.
        _scene.Host.StepSeconds(3f);
        Assert.True(anim.isPlaying);
        Assert.Equal(0, ended);
    }

    [Fact]
    public void A_fade_without_an_image_finishes_after_its_first_frame_and_changes_nothing()
    {
        var anim = Element<EasyAnimation_Fade>();
        anim.Play();
        // Play still reports a running animation here; the missing image only ends it on the first
        // step.
        Assert.True(anim.isPlaying);
        _scene.Host.Step();
        Assert.False(anim.isPlaying);
        Assert.Null(anim.Node.GetComponent<Image>());
    }

    [Fact]
    public void A_fade_runs_the_image_from_its_start_to_its_end_alpha()
    {
        var anim = Element<EasyAnimation_Fade>(a =>
        {
            a.startAlpha = 0f;
            a.endAlpha = 0.8f;
            a.easetype = EaseActionMethod.Linear;
        }, image: true);
        var image = anim.Node.GetComponent<Image>()!;
        // The start alpha is already applied when the element is shown, before Play.
        Assert.Equal(0f, image.color.a);
        anim.Play();
        _scene.Host.StepSeconds(0.25f);
        // Linear from 0 to 0.8 gives about 0.4 halfway through; the range leaves room for a few
        // frames either way.
        Assert.InRange(image.color.a, 0.3f, 0.5f);
        _scene.Host.StepSeconds(0.4f);
        Assert.Equal(0.8f, image.color.a, 5);
    }

    /// <summary>
    /// The offsets are the element's own size, 300 by 200, and y grows upwards, so a slide from the
    /// top starts at +200.
    /// </summary>
    [Theory]
    [InlineData(Animation_MoveType.MoveLeftIn, -300f, 0f)]
    [InlineData(Animation_MoveType.MoveRightIn, 300f, 0f)]
    [InlineData(Animation_MoveType.MoveTopIn, 0f, 200f)]
    [InlineData(Animation_MoveType.MoveBottomIn, 0f, -200f)]
    public void A_slide_comes_from_one_size_beyond_its_side_and_rests_where_it_was_first_shown(Animation_MoveType type, float dx, float dy)
    {
        var rest = new Vector2(120, 340);
        // Auto play resets and starts the play before the first frame: the rest point must survive that.
        var anim = Element<EasyAnimation_Move>(a =>
        {
            a.moveType = type;
            a.isAutoPlay = true;
            a.easetype = EaseActionMethod.Linear;
        }, position: rest);
        // After the first frame the element must still be the full offset away, so that frame
        // shows the start pose and moves nothing.
        _scene.Host.Step();
        Assert.Equal(rest.X + dx, anim.nowPos.X, 3);
        Assert.Equal(rest.Y + dy, anim.nowPos.Y, 3);

        _scene.Host.StepSeconds(0.6f);
        Assert.False(anim.isPlaying);
        Assert.Equal(new Vector3(rest, 0), anim.Node.LocalPosition);

        // Opened again, it plays again to the same place.
        anim.Node.SetActive(false);
        // The rest point must not be taken afresh from a shifted pose, or the element would drift
        // with each opening.
        anim.Node.SetActive(true);
        _scene.Host.StepSeconds(0.6f);
        Assert.Equal(new Vector3(rest, 0), anim.Node.LocalPosition);
    }

    [Fact]
    public void A_rotation_turns_by_its_increment()
    {
        var anim = Element<EasyAnimation_Rotate>(a =>
        {
            a.incrementRotate = new Vector3(0, 0, 90);
            a.easetype = EaseActionMethod.Linear;
        });
        anim.Play();
        _scene.Host.StepSeconds(0.6f);
        Assert.Equal(90f, anim.Node.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Play_on_a_hidden_element_does_nothing_so_its_next_opening_plays_in_full()
    {
        var panel = OverlayScene.Add(_scene.Canvas, "Panel", new Vector2(800, 800), Vector2.Zero);
        var anim = Element<EasyAnimation_Enlarge>(parent: panel);
        panel.SetActive(false);

        // A second close of a closed panel: the element is active itself but not shown.
        anim.isReverse = true;
        // If this call marked the animation as playing, the Play after reopening would be ignored
        // as a repeat.
        anim.Play();
        Assert.False(anim.isPlaying);

        panel.SetActive(true);
        anim.isReverse = false;
        anim.Play();
        Assert.True(anim.isPlaying);
        RunScaleX(anim);
        Assert.Equal(Vector3.One, anim.Node.LocalScale);
    }

    [Fact]
    public void Hiding_or_stopping_a_play_jumps_to_its_end()
    {
        var anim = Element<EasyAnimation_Enlarge>();
        anim.Play();
        _scene.Host.Step(5);
        // Five frames in, the scale is still far from final; Stop applies the end pose at once.
        anim.Stop();
        Assert.False(anim.isPlaying);
        Assert.Equal(Vector3.One, anim.Node.LocalScale);

        // A panel closing before its opening play ended: the close is ignored and deactivation applies the end step.
        anim.isReverse = false;
        anim.Play();
        _scene.Host.Step(5);
        // The second Play is ignored because one is running, but the changed direction still
        // counts: the end step reads isReverse when the node is deactivated, so the scale lands on
        // zero, not one.
        anim.isReverse = true;
        anim.Play();
        anim.Node.SetActive(false);
        Assert.False(anim.isPlaying);
        Assert.Equal(Vector3.Zero, anim.Node.LocalScale);
    }
}
