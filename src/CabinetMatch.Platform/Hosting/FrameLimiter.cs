using System.Diagnostics;

namespace CabinetMatch.Platform.Hosting;

/// <summary>
/// Holds a window to at most a number of frames per second by waiting after a frame's work, so the
/// work itself can be measured apart from the wait. Deadlines follow each other exactly; a frame late
/// by more than a whole period starts the schedule afresh instead of rushing to catch up.
/// </summary>
public sealed class FrameLimiter
{
    // Sleeping is coarse (about a millisecond); the last stretch is spent yielding.
    private static readonly long SpinTicks = Stopwatch.Frequency / 1000 * 2;

    private readonly long _periodTicks;
    private long _deadline;

    /// <summary>A limiter to <paramref name="maxFps"/> frames a second; 0 or less never waits.</summary>
    public FrameLimiter(int maxFps) => _periodTicks = maxFps > 0 ? Stopwatch.Frequency / maxFps : 0;

    /// <summary>True when the limiter waits at all.</summary>
    public bool Active => _periodTicks > 0;

    /// <summary>Waits until the current frame's period is over.</summary>
    public void Wait()
    {
        if (_periodTicks == 0) return;
        var now = Stopwatch.GetTimestamp();
        _deadline = now - _deadline > _periodTicks || _deadline == 0 ? now + _periodTicks : _deadline + _periodTicks;
        while (true)
        {
            var left = _deadline - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            if (left > SpinTicks) Thread.Sleep(TimeSpan.FromTicks((left - SpinTicks) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            else Thread.Yield();
        }
    }
}
