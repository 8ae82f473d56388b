namespace CabinetMatch.Platform.Timing;

/// <summary>Something a timed routine can yield to wait on. Waits keep no state, so one instance may be yielded again and by many routines.</summary>
public abstract class Wait
{
    // Frame sums are not exact in float; a wait this close to its end is over.
    internal const double Tolerance = 1e-5;

    /// <summary>Called when a routine starts waiting on this.</summary>
    internal virtual void Begin(Routine routine) { }

    /// <summary>Checked once per frame after the one the wait began in; true once it is over.</summary>
    internal abstract bool IsOver(Routine routine);
}

/// <summary>Waits for seconds of game (scaled) time.</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    /// <summary>The scaled seconds to wait.</summary>
    public float Seconds { get; } = seconds;

    internal override void Begin(Routine routine) => routine.WaitMark = Seconds;

    internal override bool IsOver(Routine routine)
    {
        routine.WaitMark -= Time.deltaTime;
        return routine.WaitMark <= Tolerance;
    }
}

/// <summary>Waits for real seconds, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : Wait
{
    /// <summary>The real seconds to wait.</summary>
    public float Seconds { get; } = seconds;

    internal override void Begin(Routine routine) => routine.WaitMark = Time.RealtimeSeconds + Seconds;

    internal override bool IsOver(Routine routine) => Time.RealtimeSeconds >= routine.WaitMark - Tolerance;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override bool IsOver(Routine routine) => condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : Wait
{
    internal override bool IsOver(Routine routine) => !condition();
}
