using CabinetMatch.Platform.Device;

namespace CabinetMatch.Platform.Replay;

/// <summary>
/// A wall clock that reads once per frame: the whole frame sees one moment, which is what a recording keeps and a
/// replay gives back. Recording, it samples the clock beneath at each frame; replaying, it is set from the tape.
/// </summary>
public sealed class FrameClock : IClock
{
    private readonly IClock? _source;

    /// <summary>A clock sampling <paramref name="source"/> at each frame (null: set by hand from a tape).</summary>
    public FrameClock(IClock? source, DateTime now, TimeSpan utcOffset)
    {
        _source = source;
        Now = DateTime.SpecifyKind(now, DateTimeKind.Local);
        UtcOffset = utcOffset;
    }

    /// <summary>Local time minus UTC, fixed for the session.</summary>
    public TimeSpan UtcOffset { get; }

    public DateTime Now { get; private set; }

    public DateTime UtcNow => DateTime.SpecifyKind(Now - UtcOffset, DateTimeKind.Utc);

    /// <summary>Takes this frame's reading from the clock beneath (recording) and returns it.</summary>
    public long Sample()
    {
        if (_source is not null) Now = DateTime.SpecifyKind(_source.Now, DateTimeKind.Local);
        return Now.Ticks;
    }

    /// <summary>Sets this frame's reading (replaying).</summary>
    public void Set(long ticks) => Now = new DateTime(ticks, DateTimeKind.Local);
}
