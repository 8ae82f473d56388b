using System.Collections;

namespace CabinetMatch.Platform.Timing;

/// <summary>Ready-made routine bodies.</summary>
public static class Routines
{
    /// <summary>Waits <paramref name="seconds"/> of game time (at least until the next frame), then calls <paramref name="action"/>.</summary>
    public static IEnumerator Delayed(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
