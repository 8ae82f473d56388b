using System.Collections;

namespace CabinetMatch.Platform.Timing;

/// <summary>Ready-made routine bodies.</summary>
public static class Routines
{
    /// <summary>Waits <paramref name="seconds"/> of game time, then calls <paramref name="action"/>.</summary>
    public static IEnumerator Delayed(Action action, float seconds)
    {
        if (seconds > 0) yield return new WaitForSeconds(seconds);
        action();
    }
}
