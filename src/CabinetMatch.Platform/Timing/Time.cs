using System.Diagnostics;

namespace CabinetMatch.Platform.Timing;

/// <summary>Frame and fixed-step time of the current world. Scaled values follow <see cref="timeScale"/>.</summary>
public static class Time
{
    private static readonly Stopwatch Real = Stopwatch.StartNew();
    private static float _frameDelta;
    private static float _frameUnscaledDelta;
    private static float _timeScale = 1f;
    private static bool _inFixedStep;

    // Sums are kept in double so long sessions do not lose precision.
    private static double _time;
    private static double _unscaledTime;
    private static double _fixedTime;
    private static double _realtimeOverride;
    private static bool _simulatedRealtime;

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => _inFixedStep ? fixedDeltaTime : _frameDelta;

    /// <summary>Real seconds of this frame, independent of the time scale.</summary>
    public static float unscaledDeltaTime => _frameUnscaledDelta;

    /// <summary>Seconds of scaled time per fixed step.</summary>
    public static float fixedDeltaTime => Scene.World.FixedStep;

    /// <summary>Multiplier of game time; 0 freezes scaled waits, tweens and fixed steps. Negative or NaN values become 0.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f ? value : 0f;
    }

    /// <summary>Scaled seconds since the world began (the fixed-step time inside FixedUpdate).</summary>
    public static float time => (float)(_inFixedStep ? _fixedTime : _time);

    /// <summary>Unscaled seconds since the world began.</summary>
    public static float unscaledTime => (float)_unscaledTime;

    /// <summary>Scaled time at the current fixed step.</summary>
    public static float fixedTime => (float)_fixedTime;

    /// <summary>Wall seconds since the process started; headless worlds advance it by their simulated frames.</summary>
    public static float realtimeSinceStartup => (float)RealtimeSeconds;

    /// <summary>Frames begun since the world began.</summary>
    public static int frameCount { get; private set; }

    /// <summary>True while fixed steps run.</summary>
    public static bool inFixedTimeStep => _inFixedStep;

    /// <summary>When set (headless), realtime follows the simulated frames instead of the wall clock.</summary>
    internal static float? RealtimeOverride
    {
        get => _simulatedRealtime ? (float)_realtimeOverride : null;
        set
        {
            _simulatedRealtime = value is not null;
            _realtimeOverride = value ?? 0f;
        }
    }

    internal static double RealtimeSeconds => _simulatedRealtime ? _realtimeOverride : Real.Elapsed.TotalSeconds;

    internal static void ResetClock()
    {
        _frameDelta = 0;
        _frameUnscaledDelta = 0;
        _inFixedStep = false;
        _timeScale = 1f;
        _time = 0;
        _unscaledTime = 0;
        _fixedTime = 0;
        _realtimeOverride = 0;
        frameCount = 0;
    }

    internal static void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta > 0f)) unscaledDelta = 0f;
        frameCount++;
        _frameUnscaledDelta = unscaledDelta;
        _frameDelta = unscaledDelta * _timeScale;
        _time += _frameDelta;
        _unscaledTime += unscaledDelta;
        _realtimeOverride += unscaledDelta;
    }

    internal static void BeginFixedStep()
    {
        _inFixedStep = true;
        _fixedTime += fixedDeltaTime;
    }

    internal static void EndFixedStep() => _inFixedStep = false;
}
