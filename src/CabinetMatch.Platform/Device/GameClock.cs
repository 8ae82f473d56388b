namespace CabinetMatch.Platform.Device;

/// <summary>Local and UTC now for the whole program; tests put a <see cref="ManualClock"/> here.</summary>
public static class GameClock
{
    public static IClock Source { get; set; } = SystemClock.Instance;

    public static DateTime Now => Source.Now;
    public static DateTime UtcNow => Source.UtcNow;
}

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that moves only when told, for tests (cross midnight, skip days, set back).</summary>
public sealed class ManualClock(DateTime localNow) : IClock
{
    /// <summary>Offset of local time from UTC.</summary>
    public TimeSpan UtcOffset { get; set; } = TimeSpan.Zero;

    public DateTime Now { get; private set; } = DateTime.SpecifyKind(localNow, DateTimeKind.Local);
    public DateTime UtcNow => DateTime.SpecifyKind(Now - UtcOffset, DateTimeKind.Utc);

    public void Set(DateTime localNow) => Now = DateTime.SpecifyKind(localNow, DateTimeKind.Local);
    public void Advance(TimeSpan by) => Now += by;
}
