namespace CabinetMatch.Platform.Timing;

/// <summary>Something a timed routine can yield to wait on.</summary>
public abstract class Wait
{
    /// <summary>Advances the wait by one frame; true once it is over.</summary>
    internal abstract bool Tick();

    internal virtual void Begin() { }
}

/// <summary>Waits for seconds of game (scaled) time.</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    private float _left;
    internal override void Begin() => _left = seconds;

    internal override bool Tick()
    {
        _left -= Time.deltaTime;
        return _left <= 0f;
    }
}

/// <summary>Waits for real seconds, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : Wait
{
    private float _until;
    internal override void Begin() => _until = Time.unscaledTime + seconds;
    internal override bool Tick() => Time.unscaledTime >= _until - 1e-6f;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override bool Tick() => condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : Wait
{
    internal override bool Tick() => !condition();
}
