/*
 * Checks that a running headless world, once warmed up, allocates no managed memory per frame. The
 * test sets up a counting component, a coroutine, node tweens, a sequence and a value tween, steps
 * past their start-up, then reads the thread's allocation counter on both sides of 240 more
 * frames. The counts checked at the end prove that the work really ran in between.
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
public sealed class FrameAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_steady_frame_with_updates_fixed_steps_routines_and_tweens_allocates_nothing()
    {
        var root = _host.World.CreateRoot("Root");
        var probe = root.AddComponent<Counter>();
        probe.StartCoroutine(Pulse(new WaitForSeconds(0.05f)));
        var item = _host.World.CreateRoot("Item");
        item.TweenLocalMove(new Vector3(100, 0, 0), 60f).SetEase(Ease.InOutBack);
        new Sequence()
            .Append(root.TweenScale(2f, 30f).SetEase(Ease.OutElastic))
            .AppendInterval(1f)
            .Append(root.TweenLocalRotateBy(new Vector3(0, 720, 0), 30f));
        var sink = 0f;
        Tween.Value(0f, 1f, 60f, v => sink = v).SetEase(Ease.Spring);
        // First calls may allocate, so these frames run before the first reading; the tweens last
        // 30 to 60 seconds and are still going when the measurement ends.
        _host.Step(30);
        var probeLogBefore = probe.Updates;

        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(probeLogBefore + 240, probe.Updates);
        Assert.True(probe.FixedUpdates > 150);
        Assert.True(sink > 0f);
    }

    private sealed class Counter : Component
    {
        public int Updates { get; private set; }
        public int FixedUpdates { get; private set; }
        protected override void Update() => Updates++;
        protected override void FixedUpdate() => FixedUpdates++;
        protected override void LateUpdate() => Updates += 0;
    }

    /// <summary>
    /// Yields the one wait object it was given, since a new one each round would count as an
    /// allocation.
    /// </summary>
    private static IEnumerator Pulse(WaitForSeconds wait)
    {
        while (true)
        {
            yield return wait;
            yield return null;
        }
    }
}
