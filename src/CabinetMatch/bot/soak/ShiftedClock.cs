using CabinetMatch.Platform.Device;

namespace CabinetMatch;

/// <summary>Another clock moved by an offset that can jump, forward or back, as a user setting the system clock does.</summary>
public sealed class ShiftedClock(IClock inner) : IClock
{
    /// <summary>How far this clock is from the one it follows.</summary>
    public TimeSpan Offset { get; private set; }

    public DateTime Now => inner.Now + Offset;
    public DateTime UtcNow => inner.UtcNow + Offset;

    public void Jump(TimeSpan by) => Offset += by;
}
