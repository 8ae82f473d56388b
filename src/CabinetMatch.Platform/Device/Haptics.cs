using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Device;

/// <summary>
/// Vibration and haptic patterns. A desktop has no motor: each play raises <see cref="Played"/> with a strength
/// (0 to 1) that a <see cref="CameraShake"/> turns into a short shake.
/// </summary>
public static class Haptics
{
    private static readonly int[] Counts = new int[Enum.GetValues<HapticPattern>().Length];

    static Haptics() => World.WorldResetting += Reset;

    /// <summary>Set by the game from its vibration setting; while false nothing plays.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Raised for each vibration played, with its pattern and strength.</summary>
    public static event Action<HapticPattern, float>? Played;

    /// <summary>Vibrations played since the last world reset.</summary>
    public static int PlayCount { get; private set; }

    /// <summary>Plays of one pattern since the last world reset.</summary>
    public static int CountOf(HapticPattern pattern) => Counts[(int)pattern];

    /// <summary>How strongly a pattern is felt, 0 to 1.</summary>
    public static float StrengthOf(HapticPattern pattern) => pattern switch
    {
        HapticPattern.Selection => 0.15f,
        HapticPattern.LightImpact => 0.3f,
        HapticPattern.Success => 0.45f,
        HapticPattern.Warning => 0.55f,
        HapticPattern.MediumImpact => 0.6f,
        HapticPattern.Failure => 0.8f,
        _ => 1f,
    };

    /// <summary>Plays one pattern (nothing while disabled or for an unknown value).</summary>
    public static void Play(HapticPattern pattern)
    {
        if (!Enabled || (uint)pattern >= (uint)Counts.Length) return;
        Counts[(int)pattern]++;
        PlayCount++;
        Played?.Invoke(pattern, StrengthOf(pattern));
    }

    /// <summary>The platform's default vibration.</summary>
    public static void DefaultVibration() => Play(HapticPattern.Default);

    /// <summary>The haptics library's plain vibration.</summary>
    public static void Vibrate() => Play(HapticPattern.Vibrate);

    /// <summary>Haptic pattern: a light tick, as of a choice changing.</summary>
    public static void Selection() => Play(HapticPattern.Selection);
    /// <summary>Haptic pattern: a task finished well.</summary>
    public static void Success() => Play(HapticPattern.Success);
    /// <summary>Haptic pattern: something needs attention.</summary>
    public static void Warning() => Play(HapticPattern.Warning);
    /// <summary>Haptic pattern: a task failed.</summary>
    public static void Failure() => Play(HapticPattern.Failure);
    /// <summary>Haptic pattern: a small collision.</summary>
    public static void LightImpact() => Play(HapticPattern.LightImpact);
    /// <summary>Haptic pattern: a medium collision.</summary>
    public static void MediumImpact() => Play(HapticPattern.MediumImpact);
    /// <summary>Haptic pattern: a heavy collision.</summary>
    public static void HeavyImpact() => Play(HapticPattern.HeavyImpact);

    private static void Reset()
    {
        Array.Clear(Counts);
        PlayCount = 0;
        Enabled = true;
    }
}
