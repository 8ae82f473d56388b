/*
 * Checks the tweening of nodes and plain values: end values and timing, easing, delays, sequences,
 * killing, and what happens when a target is destroyed or a setter throws. Tweens advance only
 * when the host steps, so a test counts frames to land just before, on or after a known moment.
 * Unless SetFps changes it, a frame is a sixtieth of a second. End values set directly are mostly
 * compared exactly, while values on the way or computed through a parent go through Near.
 */
using System.Numerics;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Tweening;
using Xunit;

namespace CabinetMatch.Tests.Engine;

[Collection("World")]
public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private void SetFps(float fps) => _host.Backend.FrameSeconds = 1f / fps;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The end falls in the first frame at or past 0.3 s: 0.3 * 60 = 18 and 0.3 * 30 = 9, while 0.3
    /// * 144 = 43.2 rounds up to 44.
    /// </summary>
    [Theory]
    [InlineData(60, 18)]
    [InlineData(30, 9)]
    [InlineData(144, 44)] // 43 frames are 0.2986 s
    public void A_local_move_reaches_its_target_when_its_time_is_up_and_not_before(int fps, int frames)
    {
        SetFps(fps);
        var node = _host.World.CreateRoot("Item");
        var target = new Vector3(3, 1, -2);
        var completions = 0;
        node.TweenLocalMove(target, 0.3f).OnComplete(() => completions++);

        _host.Step(frames - 1);
        Assert.NotEqual(target, node.LocalPosition);
        Assert.Equal(0, completions);

        _host.Step();
        Assert.Equal(target, node.LocalPosition);
        Assert.Equal(1, completions);

        // More frames after the end must neither repeat the callback nor leave the tween in the
        // world's list.
        _host.Step(10);
        Assert.Equal(1, completions);
        Assert.Equal(0, _host.World.Tweens.Count);
    }

    /// <summary>
    /// The test puts the node at local (1, 0, 0) under a parent at (0, 5, 0) with scale 2, which is
    /// world (2, 5, 0). Moving by (1, 2, 3) locally therefore ends at (2, 2, 3), and moving by (0,
    /// 4, 0) in the world at (2, 9, 0). Rotations are read by turning the Z axis, because a quarter
    /// turn about Y carries it onto X.
    /// </summary>
    public static TheoryData<string, Func<Node, Tweener>, Func<Node, Vector3>, Vector3> NodeTweenCases => new()
    {
        { "local move by", n => n.TweenLocalMoveBy(new Vector3(1, 2, 3), 0.5f), n => n.LocalPosition, new Vector3(2, 2, 3) },
        { "world move under a scaled parent", n => n.TweenMove(new Vector3(10, 0, 0), 0.5f), n => n.Position, new Vector3(10, 0, 0) },
        { "world move by", n => n.TweenMoveBy(new Vector3(0, 4, 0), 0.5f), n => n.Position, new Vector3(2, 9, 0) },
        { "scale", n => n.TweenScale(2.5f, 0.5f), n => n.LocalScale, new Vector3(2.5f) },
        { "rotate to euler angles", n => n.TweenLocalRotate(new Vector3(0, 90, 0), 0.5f), n => Vector3.Transform(Vector3.UnitZ, n.LocalRotation), Vector3.UnitX },
        { "rotate by a whole turn", n => n.TweenLocalRotateBy(new Vector3(0, 360, 0), 0.5f), n => Vector3.Transform(Vector3.UnitZ, n.LocalRotation), Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(NodeTweenCases))]
    public void Node_tweens_end_on_their_target_value(string kind, Func<Node, Tweener> start, Func<Node, Vector3> read, Vector3 expected)
    {
        var parent = _host.World.CreateRoot("Parent");
        parent.LocalPosition = new Vector3(0, 5, 0);
        parent.LocalScale = new Vector3(2);
        var node = new Node("Item");
        node.SetParent(parent, worldPositionStays: false);
        node.LocalPosition = new Vector3(1, 0, 0);

        // Linear leaves a thirtieth of the way open at frame 29 of 30. The default ease would
        // leave only 1/900, close to the tolerance of the check before the end. The whole turn is
        // then at 348 degrees, still clearly off its end.
        start(node).SetEase(Ease.Linear);
        _host.Step(29);
        Assert.True(Vector3.Distance(expected, read(node)) > 1e-3f, $"{kind}: already at {read(node)} before the end");
        _host.Step();

        Near(expected, read(node));
    }

    [Fact]
    public void A_whole_turn_passes_the_half_turn_halfway()
    {
        var node = _host.World.CreateRoot("Spinner");
        // Start and end are the same orientation, so blending between the two would not move at
        // all. Passing 180 degrees, where Z points backwards, proves that the angle itself is
        // tweened.
        node.TweenLocalRotateBy(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear);

        _host.Step(30);

        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, node.LocalRotation));
    }

    /// <summary>
    /// Frames divided by 60 give the progress t. InOutQuad at t = 0.25 is 2 * 0.25 * 0.25 = 0.125,
    /// hence 12.5, and at 0.75 it mirrors that to 87.5; OutQuad at 0.5 is 1 - 0.25, hence 75.
    /// </summary>
    [Theory]
    [InlineData(Ease.InOutQuad, 15, 12.5f)]
    [InlineData(Ease.InOutQuad, 30, 50f)]
    [InlineData(Ease.InOutQuad, 45, 87.5f)]
    [InlineData(Ease.OutQuad, 30, 75f)]
    [InlineData(Ease.InQuad, 30, 25f)]
    [InlineData(Ease.Linear, 15, 25f)]
    public void A_value_tween_follows_its_ease(Ease ease, int frames, float expected)
    {
        var value = -1f;
        Tween.Value(0f, 100f, 1f, v => value = v).SetEase(ease);

        _host.Step(frames);

        Assert.Equal(expected, value, 0.01f);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var tween = Tween.Value(Vector3.Zero, Vector3.One, 1f, _ => { });
        Assert.Equal(Ease.OutQuad, tween.Ease);
    }

    [Fact]
    public void A_delay_holds_the_start_value_until_it_is_over()
    {
        var node = _host.World.CreateRoot("Item");
        node.TweenLocalMove(new Vector3(6, 0, 0), 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);

        _host.Step(29);
        Assert.Equal(Vector3.Zero, node.LocalPosition);
        // Frame 45 is 0.75 s, so 0.25 s of the 0.5 s move have passed after the delay, which is
        // half of 6.
        _host.Step(16);
        Near(new Vector3(3, 0, 0), node.LocalPosition);
    }

    [Fact]
    public void A_sequence_runs_a_relative_move_an_interval_and_a_move_with_a_scale_inserted_at_zero()
    {
        SetFps(40); // 0.025 s frames
        var icon = _host.World.CreateRoot("Icon");
        var start = new Vector3(10, 20, 0);
        var offset = new Vector3(-50, -200, 0);
        var end = new Vector3(100, 500, 0);
        icon.LocalPosition = start;
        icon.LocalScale = Vector3.Zero;
        var events = new List<string>();
        var seq = new Sequence()
            .Append(icon.TweenLocalMoveBy(offset, 0.2f).SetEase(Ease.InOutQuad))
            .AppendCallback(() => events.Add($"popped at {_host.Backend.RenderedFrames + 1}"))
            .AppendInterval(0.2f)
            .Append(icon.TweenLocalMove(end, 0.5f).SetEase(Ease.InOutQuad))
            .Insert(0, icon.TweenScale(Vector3.One, 0.2f).SetEase(Ease.InQuad))
            .OnComplete(() => events.Add("done"));
        // 0.2 + 0.2 + 0.5; the scale inserted at zero runs alongside the first move and adds
        // nothing.
        Assert.Equal(0.9f, seq.Duration, 1e-6f);

        _host.Step(4); // 0.1 s: half of the pop-out
        Near(start + offset * 0.5f, icon.LocalPosition);
        // InQuad halfway is 0.5 * 0.5 = 0.25, while the InOutQuad move is at exactly one half.
        Near(new Vector3(0.25f), icon.LocalScale);

        _host.Step(4); // 0.2 s: popped out, fully grown
        Near(start + offset, icon.LocalPosition);
        Assert.Equal(Vector3.One, icon.LocalScale);
        Assert.Equal(["popped at 8"], events);

        _host.Step(8); // 0.4 s: the interval held it
        Near(start + offset, icon.LocalPosition);

        _host.Step(10); // 0.65 s: halfway from where the pop-out ended
        // The second move takes its start from where the icon is when its turn comes, not from
        // where it was when the sequence was built.
        Near((start + offset + end) * 0.5f, icon.LocalPosition);

        _host.Step(9); // 0.875 s
        Assert.Equal(["popped at 8"], events);
        // This is frame 36, or 0.9 s, the full length of the sequence.
        _host.Step();
        Assert.Equal(end, icon.LocalPosition);
        Assert.Equal(["popped at 8", "done"], events);
    }

    [Fact]
    public void A_started_sequence_refuses_new_items_and_a_tween_joins_one_sequence_only()
    {
        var node = _host.World.CreateRoot("Item");
        var move = node.TweenLocalMove(Vector3.One, 1f);
        var first = new Sequence().Append(move);
        var second = new Sequence();

        // The refusal comes from the tween already belonging to the first sequence; no frame has
        // run yet.
        Assert.Throws<InvalidOperationException>(() => second.Append(move));

        // One frame starts the first sequence, and from then on its list of items is closed.
        _host.Step();
        Assert.Throws<InvalidOperationException>(() => first.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => first.Append(node.TweenScale(2f, 1f)));
    }

    [Fact]
    public void KillTweens_stops_the_node_where_it_is_and_its_callback_never_runs()
    {
        var node = _host.World.CreateRoot("Item");
        var calls = new List<string>();
        node.TweenLocalMove(new Vector3(10, 0, 0), 0.3f).OnComplete(() => calls.Add("first"));
        _host.Step(5);
        var stoppedAt = node.LocalPosition;

        // The result is the number of tweens stopped. The node keeps its halfway position, and the
        // next tween sets out from there.
        Assert.Equal(1, node.KillTweens());
        var second = node.TweenLocalMove(new Vector3(0, 4, 0), 0.2f).OnComplete(() => calls.Add("second"));
        Assert.Equal(stoppedAt, node.LocalPosition);
        _host.Step(30);

        Assert.Equal(["second"], calls);
        Assert.Equal(new Vector3(0, 4, 0), node.LocalPosition);
        Assert.True(second.IsComplete);
        Assert.False(node.IsTweening());
    }

    [Fact]
    public void Killing_with_completion_jumps_to_the_end_and_runs_the_callback_once()
    {
        var node = _host.World.CreateRoot("Item");
        var calls = 0;
        var seq = new Sequence()
            .Append(node.TweenLocalMove(new Vector3(1, 0, 0), 1f))
            .Append(node.TweenScale(3f, 1f))
            .OnComplete(() => calls++);
        _host.Step(2);

        // A sequence counts as one, although two of its items act on this node. The scale had not
        // begun yet, but completing still brings it to 3.
        Assert.Equal(1, node.KillTweens(complete: true));
        _host.Step(5);

        Assert.Equal(new Vector3(1, 0, 0), node.LocalPosition);
        Assert.Equal(new Vector3(3f), node.LocalScale);
        Assert.Equal(1, calls);
        Assert.True(seq.IsComplete);
    }

    public static TheoryData<string> DestroyCases => new() { "node", "parent", "node in a sequence" };

    [Theory]
    [MemberData(nameof(DestroyCases))]
    public void Tweens_of_a_destroyed_node_are_dropped_silently(string destroyed)
    {
        var parent = _host.World.CreateRoot("Parent");
        var node = new Node("Item");
        node.SetParent(parent);
        var other = _host.World.CreateRoot("Other");
        var calls = 0;
        // The log is static and may hold older error lines, so only the difference counts.
        var errorsBefore = Log.Recent.Count(l => l.StartsWith("error:", StringComparison.Ordinal));
        // In the sequence case only the joined move belongs to the destroyed node, yet the whole
        // sequence must be killed, along with the scale on the other node.
        Tween tween = destroyed == "node in a sequence"
            ? new Sequence().Append(other.TweenScale(2f, 0.2f)).Join(node.TweenLocalMove(Vector3.One, 0.5f))
            : node.TweenLocalMove(Vector3.One, 0.5f);
        tween.OnComplete(() => calls++);
        _host.Step(3);

        (destroyed == "parent" ? parent : node).Destroy();
        _host.Step(60);

        Assert.Equal(0, calls);
        Assert.True(tween.IsKilled);
        Assert.Equal(0, _host.World.Tweens.Count);
        Assert.Equal(errorsBefore, Log.Recent.Count(l => l.StartsWith("error:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_value_tween_bound_to_a_node_dies_with_it()
    {
        var bar = _host.World.CreateRoot("Bar");
        var value = 0f;
        // A value tween has only a setter and no node of its own; the target is what ties its life
        // to the bar.
        Tween.Value(0f, 1f, 1f, v => value = v).SetTarget(bar);
        _host.Step(6);
        var seen = value;

        // The teardown waits for the end of the next frame, but the value must not change even in
        // that frame, so the tween has to stop as soon as its target is marked destroyed.
        bar.Destroy();
        _host.Step(60);

        Assert.Equal(seen, value);
    }

    [Fact]
    public void A_throwing_setter_kills_only_its_own_tween()
    {
        var node = _host.World.CreateRoot("Item");
        var bad = Tween.Value(0f, 1f, 0.5f, _ => throw new InvalidOperationException("broken setter"));
        var good = node.TweenLocalMove(Vector3.One, 0.5f);

        // The good tween needs 30 frames for its 0.5 s; one more leaves room for rounding.
        _host.Step(31);

        Assert.True(bad.IsKilled);
        Assert.True(good.IsComplete);
        Assert.Equal(Vector3.One, node.LocalPosition);
        Assert.Contains(Log.Recent, l => l.Contains("broken setter", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tween_started_during_a_frame_counts_from_the_next_frame()
    {
        var node = _host.World.CreateRoot("Item");
        var starter = node.AddComponent(new Probe(new List<string>(), "S"));
        Tweener? tween = null;
        // Created inside a component's Update and only once, however many frames follow.
        starter.OnUpdate = p => tween ??= p.Node.TweenLocalMove(new Vector3(1, 0, 0), 0.1f);

        _host.Step(); // created in this frame's Update
        Assert.Equal(0f, tween!.Elapsed);
        // The tween needs six frames for 0.1 s. The frame that created it does not count, so after
        // five more it is still one short.
        _host.Step(5);
        Assert.False(tween.IsComplete);
        _host.Step();
        Assert.True(tween.IsComplete);
    }
}
