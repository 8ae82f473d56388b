using CabinetMatch.Platform.Timing;

namespace CabinetMatch.Platform.Device;

/// <summary>
/// A clock that runs with the world's frames instead of the wall: a headless run of simulated hours sees hours
/// pass (power recovers, days change) in however little real time the frames take.
/// </summary>
public sealed class SimulatedClock : IClock
{
    private readonly DateTime _start;
    private readonly double _realtimeAtStart;

    /// <summary>Starts at <paramref name="localNow"/> and advances with the frames from this moment on.</summary>
    public SimulatedClock(DateTime localNow)
    {
        _start = DateTime.SpecifyKind(localNow, DateTimeKind.Local);
        _realtimeAtStart = Time.RealtimeSeconds;
    }

    /// <summary>Offset of local time from UTC.</summary>
    public TimeSpan UtcOffset { get; init; } = TimeSpan.Zero;

    public DateTime Now => _start + TimeSpan.FromSeconds(Math.Max(0, Time.RealtimeSeconds - _realtimeAtStart));

    public DateTime UtcNow => DateTime.SpecifyKind(Now - UtcOffset, DateTimeKind.Utc);
}
