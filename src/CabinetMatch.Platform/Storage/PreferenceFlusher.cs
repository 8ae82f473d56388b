using System.Diagnostics;
using CabinetMatch.Platform.Analytics;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch.Platform.Storage;

/// <summary>
/// Keeps the preference file close behind memory: saves a dirty store at most once per
/// <see cref="Interval"/> of real time (and of the wall clock), at once when the application is paused or loses the focus, and when destroyed.
/// The game also calls <see cref="Flush"/> at exit. The periodic saves are written on a worker, so the
/// flush to the disk never holds up a frame; those at pause and exit are complete when they return.
/// </summary>
public sealed class PreferenceFlusher : Component
{
    /// <summary>Real seconds between two periodic saves; a crash loses at most this much.</summary>
    public const float Interval = 1f;

    private float _lastSave = float.NegativeInfinity;
    private double _lastWallSave = double.NegativeInfinity;

    /// <summary>
    /// Seconds of the wall clock. Headless runs simulate real time faster than it passes; a save waits for a
    /// wall-clock interval as well, so a simulated hour does not make thousands of saves (tests set it).
    /// </summary>
    public static Func<double> WallSeconds { get; set; } = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Saves the store now when it changed, after a periodic save still running; false when the disk refused (it stays dirty).</summary>
    public static bool Flush() => PlayerPrefs.Save();

    protected override void Update()
    {
        PlayerPrefs.CollectSave();
        if (!PlayerPrefs.IsDirty) return;
        // Real time, so saves go on while an advert holds the time scale at 0.
        var now = Time.realtimeSinceStartup;
        if (now - _lastSave < Interval) return;
        var wall = WallSeconds();
        if (wall - _lastWallSave < Interval) return;
        _lastSave = now;
        _lastWallSave = wall;
        PlayerPrefs.SaveInBackground();
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        Flush();
        // The system may end a paused game without a word: the events written so far reach the disk first.
        EventLogFile.WaitForDisk();
    }

    /// <summary>A player who turns to another window may not come back: what they did so far is on the disk.</summary>
    protected internal override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) Flush();
    }

    protected override void OnDestroy() => Flush();
}
