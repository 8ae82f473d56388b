namespace CabinetMatch.Platform.Device;

/// <summary>Source of the wall-clock time.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}
