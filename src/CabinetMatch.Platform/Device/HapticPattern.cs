namespace CabinetMatch.Platform.Device;

/// <summary>The vibrations a game can ask for: the platform's default, a plain vibration and the haptic patterns.</summary>
public enum HapticPattern
{
    /// <summary>The platform's default vibration.</summary>
    Default,

    /// <summary>The haptics library's plain vibration.</summary>
    Vibrate,

    /// <summary>A light tick, as of a choice changing.</summary>
    Selection,

    /// <summary>A task finished well.</summary>
    Success,

    /// <summary>Something needs attention.</summary>
    Warning,

    /// <summary>A task failed.</summary>
    Failure,

    /// <summary>A small collision.</summary>
    LightImpact,

    /// <summary>A medium collision.</summary>
    MediumImpact,

    /// <summary>A heavy collision.</summary>
    HeavyImpact,
}
