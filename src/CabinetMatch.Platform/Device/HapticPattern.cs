namespace CabinetMatch.Platform.Device;

/// <summary>The vibrations a game can ask for: the platform's default, a plain vibration and the haptic patterns.</summary>
public enum HapticPattern
{
    Default,
    Vibrate,
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
}
