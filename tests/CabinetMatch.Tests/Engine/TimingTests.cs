/*
 * Checks how game time drives fixed steps, coroutines and delayed calls in the headless host. A
 * test sets the length of a frame through SetFps, or keeps the default of a sixtieth of a second,
 * starts routines on a Probe, steps a counted number of frames and checks which of them have
 * finished. WaitThen and EveryFrame are the small routines that turn a wait or a frame into
 * something countable.
 */
using System.Collections;
using System.Numerics;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;
using CabinetMatch.Platform.Tweening;
using Xunit;

namespace CabinetMatch.Tests.Engine;

[Collection("World")]
public sealed class TimingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    private void SetFps(float fps) => _host.Backend.FrameSeconds = 1f / fps;

    private Probe AddProbe(string name = "P") => _host.World.CreateRoot(name).AddComponent(new Probe(_log, name));

    /// <summary>
    /// The expected count is seconds * timeScale / 0.02: two seconds at half speed give 2 * 0.5 /
    /// 0.02 = 50 steps.
    /// </summary>
    [Theory]
    [InlineData(30, 3, 1.0, 150)]
    [InlineData(60, 3, 1.0, 150)]
    [InlineData(144, 3, 1.0, 150)]
    [InlineData(50, 2, 1.0, 100)]
    [InlineData(60, 2, 0.5, 50)] // half speed: half the steps
    [InlineData(5, 1, 1.0, 25)] // 10 steps owed per frame, 5 run: the rest is dropped, not owed
    public void Fixed_steps_follow_scaled_time_at_any_frame_rate(int fps, int seconds, double timeScale, int expected)
    {
        SetFps(fps);
        var probe = AddProbe();
        Time.timeScale = (float)timeScale;

        _host.Step(fps * seconds);

        Assert.Equal(expected, probe.FixedUpdates);
        Assert.Equal(expected, _host.World.FixedStepCount);
        Assert.Equal(0.02f, probe.LastFixedDelta);
        Assert.InRange(_host.World.FixedStepsLastFrame, 0, World.MaxFixedStepsPerFrame);
    }

    /// <summary>
    /// The frame count is fps * seconds, so 0.25 s at 144 fps ends in frame 36. A wait of zero
    /// still costs one frame; for that row the first Step call below runs zero frames.
    /// </summary>
    [Theory]
    [InlineData(60, 0.5f, 30)]
    [InlineData(30, 0.5f, 15)]
    [InlineData(144, 0.25f, 36)]
    [InlineData(60, 0f, 1)]
    public void A_scaled_wait_ends_in_the_frame_its_time_is_reached(int fps, float seconds, int frames)
    {
        SetFps(fps);
        var probe = AddProbe();
        var done = false;
        probe.StartCoroutine(WaitThen(new WaitForSeconds(seconds), () => done = true));

        _host.Step(frames - 1);
        Assert.False(done);
        _host.Step();
        Assert.True(done);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_tweens_delayed_calls_and_fixed_steps_but_not_realtime_waits()
    {
        var probe = AddProbe();
        var scaledWait = false;
        var realtimeWait = false;
        var invoked = false;
        probe.StartCoroutine(WaitThen(new WaitForSeconds(0.5f), () => scaledWait = true));
        probe.StartCoroutine(WaitThen(new WaitForSecondsRealtime(0.5f), () => realtimeWait = true));
        probe.Invoke(() => invoked = true, 0.5f);
        var scaledNode = _host.World.CreateRoot("Scaled");
        var unscaledNode = _host.World.CreateRoot("Unscaled");
        var target = new Vector3(5, 0, 0);
        scaledNode.TweenLocalMove(target, 0.5f);
        unscaledNode.TweenLocalMove(target, 0.5f).SetUnscaledTime();
        // Set after everything was started, so the freeze has to reach waits, calls and tweens
        // that are already running.
        Time.timeScale = 0f;

        // Sixty frames are one full second, twice what the waits and tweens need when they ignore
        // the scale.
        _host.Step(60);

        Assert.True(realtimeWait);
        Assert.False(scaledWait);
        Assert.False(invoked);
        Assert.Equal(Vector3.Zero, scaledNode.LocalPosition);
        Assert.Equal(target, unscaledNode.LocalPosition);
        Assert.Equal(0, probe.FixedUpdates);
        Assert.Equal(60, probe.Updates);
        Assert.Equal(0f, Time.time);

        Time.timeScale = 1f;
        _host.Step(30);

        Assert.True(scaledWait);
        Assert.True(invoked);
        Assert.Equal(target, scaledNode.LocalPosition);
        // Half a second gives 0.5 / 0.02 = 25 steps, so nothing was saved up during the frozen
        // second.
        Assert.Equal(25, probe.FixedUpdates);
    }

    [Fact]
    public void Routines_stop_when_the_node_is_deactivated_and_do_not_resume()
    {
        var probe = AddProbe();
        var other = _host.World.CreateRoot("Other").AddComponent(new Probe(_log, "O"));
        // Disabled before its routine starts: an active node is enough for a routine to start and
        // run.
        other.Enabled = false;
        var ticks = 0;
        var otherTicks = 0;
        probe.StartCoroutine(EveryFrame(() => ticks++));
        other.StartCoroutine(EveryFrame(() => otherTicks++));
        _host.Step(5);
        Assert.Equal((5, 5), (ticks, otherTicks));

        probe.Node.SetActive(false);
        other.Node.SetActive(false); // a disabled component's routines stop with its node too
        _host.Step(5);
        probe.Node.SetActive(true);
        other.Node.SetActive(true);
        _host.Step(5);

        Assert.Equal((5, 5), (ticks, otherTicks));
        // The routines were removed rather than suspended, so switching the node on again has
        // nothing to resume.
        Assert.Equal(0, _host.World.Routines.Count);
    }

    [Fact]
    public void Disabling_a_component_keeps_its_routines_running()
    {
        var probe = AddProbe();
        var ticks = 0;
        probe.StartCoroutine(EveryFrame(() => ticks++));

        probe.Enabled = false;
        _host.Step(4);

        Assert.Equal(4, ticks);
    }

    [Fact]
    public void A_delayed_call_survives_deactivation_but_not_destruction()
    {
        var kept = AddProbe("Kept");
        var gone = AddProbe("Gone");
        var calls = new List<string>();
        // 0.1 s is six frames, the number stepped below. The destroyed node is torn down at the
        // end of the first of them, well before its call is due.
        kept.Invoke(() => calls.Add("kept"), 0.1f);
        gone.Invoke(() => calls.Add("gone"), 0.1f);
        Assert.True(kept.IsInvoking());

        kept.Node.SetActive(false);
        gone.Node.Destroy();
        _host.Step(6);

        Assert.Equal(["kept"], calls);
        Assert.False(kept.IsInvoking());
    }

    [Fact]
    public void A_routine_on_an_inactive_node_does_not_start_and_says_why()
    {
        var probe = AddProbe();
        probe.Node.SetActive(false);
        var ran = false;

        var routine = probe.StartCoroutine(EveryFrame(() => ran = true));
        _host.Step(2);

        // The caller still gets a routine object, already marked as done, so code that waits on it
        // would not hang.
        Assert.True(routine.IsDone);
        Assert.False(ran);
        Assert.Contains(Log.Recent, l => l.Contains("routine of Probe on 'P' not started", StringComparison.Ordinal));
    }

    [Fact]
    public void A_routine_waits_for_a_nested_routine_and_a_condition()
    {
        var probe = AddProbe();
        var steps = new List<string>();
        var gate = false;

        IEnumerator Inner()
        {
            steps.Add("inner");
            yield return null;
            steps.Add("inner done");
        }

        IEnumerator Outer()
        {
            // Yielding another routine holds this one until the inner one has ended.
            yield return Inner();
            yield return new WaitUntil(() => gate);
            steps.Add("outer done");
        }

        probe.StartCoroutine(Outer());
        _host.Step(3);
        Assert.Equal(["inner", "inner done"], steps);

        // The condition is tested again as frames pass, so a single step after opening the gate is
        // enough.
        gate = true;
        _host.Step();
        Assert.Equal(["inner", "inner done", "outer done"], steps);
    }

    /// <summary>
    /// The action runs only after the wait has ended, so its effect marks the frame in which that
    /// happened.
    /// </summary>
    private static IEnumerator WaitThen(object wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>
    /// Yields before it ticks, so starting the routine does not count by itself and five frames
    /// give five ticks.
    /// </summary>
    private static IEnumerator EveryFrame(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }
}
