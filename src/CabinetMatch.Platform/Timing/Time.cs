using System.Diagnostics;

namespace CabinetMatch.Platform.Timing;

/// <summary>Frame and fixed-step time of the current world. Scaled values follow <see cref="timeScale"/>.</summary>
public static class Time
{
    private static readonly Stopwatch Real = Stopwatch.StartNew();
    private static float _frameDelta;
    private static float _frameUnscaledDelta;
    private static bool _inFixedStep;

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => _inFixedStep ? fixedDeltaTime : _frameDelta;

    /// <summary>Real seconds of this frame, independent of the time scale.</summary>
    public static float unscaledDeltaTime => _frameUnscaledDelta;

    /// <summary>Seconds of scaled time per fixed step.</summary>
    public static float fixedDeltaTime { get; } = Scene.World.FixedStep;

    /// <summary>Multiplier of game time; 0 freezes scaled waits, tweens and fixed steps.</summary>
    public static float timeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since the world began.</summary>
    public static float time { get; private set; }

    /// <summary>Unscaled seconds since the world began.</summary>
    public static float unscaledTime { get; private set; }

    /// <summary>Scaled time at the current fixed step.</summary>
    public static float fixedTime { get; private set; }

    /// <summary>Wall seconds since the process started; headless worlds advance it by their fixed frames.</summary>
    public static float realtimeSinceStartup => RealtimeOverride ?? (float)Real.Elapsed.TotalSeconds;

    /// <summary>Frames begun since the world began.</summary>
    public static int frameCount { get; private set; }

    /// <summary>When set (headless), realtime follows the simulated frames instead of the wall clock.</summary>
    internal static float? RealtimeOverride { get; set; }

    internal static void ResetClock()
    {
        _frameDelta = 0;
        _frameUnscaledDelta = 0;
        _inFixedStep = false;
        timeScale = 1f;
        time = 0;
        unscaledTime = 0;
        fixedTime = 0;
        frameCount = 0;
        if (RealtimeOverride is not null) RealtimeOverride = 0f;
    }

    internal static void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        frameCount++;
        _frameUnscaledDelta = unscaledDelta;
        _frameDelta = unscaledDelta * Math.Max(0f, timeScale);
        time += _frameDelta;
        unscaledTime += unscaledDelta;
        if (RealtimeOverride is not null) RealtimeOverride += unscaledDelta;
    }

    internal static void BeginFixedStep()
    {
        _inFixedStep = true;
        fixedTime += fixedDeltaTime;
    }

    internal static void EndFixedStep() => _inFixedStep = false;
}
