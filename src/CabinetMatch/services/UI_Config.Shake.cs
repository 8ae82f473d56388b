using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>Vibration: single effects, haptic patterns by type and timed series, all honouring the vibration setting.</summary>
public sealed partial class UI_Config
{
    /// <summary>Seconds between two vibrations of a series.</summary>
    public const float ShakeInterval = 0.5f;

    /// <summary>Vibrations still to play in a series.</summary>
    public int shakeNum;

    /// <summary>Seconds until the next vibration of a series.</summary>
    public float shakeTime = ShakeInterval;

    /// <summary>A series is running.</summary>
    public bool isShake;

    /// <summary>One vibration of a series: counts it, rearms the wait and vibrates.</summary>
    public static void PlayShake()
    {
        if (!UserData.IsOpenShake()) return;
        if (instance is { } config)
        {
            config.shakeNum -= 1;
            config.shakeTime = ShakeInterval;
            config.isShake = config.shakeNum > 0;
        }
        Haptics.DefaultVibration();
    }

    /// <summary>Starts a series of <paramref name="_num"/> vibrations about half a second apart; the first plays at once.</summary>
    public static void OnPlayShake_Init(int _num)
    {
        if (!UserData.IsOpenShake()) return;
        if (instance is { } config) config.shakeNum = _num;
        PlayShake();
    }

    /// <summary>Frame step of a series: the next vibration fires on the first frame that finds the wait used up.</summary>
    public void OnUpdate_PlayShake()
    {
        if (!UserData.IsOpenShake() || !isShake || shakeNum <= 0) return;
        if (shakeTime <= 0f) PlayShake();
        else shakeTime -= Time.deltaTime;
    }

    /// <summary>One vibration of a haptic type 0 to 8; any other type does nothing.</summary>
    public static void PlayShakeType(int type)
    {
        switch (type)
        {
            case 0: PlayShake_Default(); break;
            case 1: PlayShake_Vibrate(); break;
            case 2: PlayShake_Selection(); break;
            case 3: PlayShake_Success(); break;
            case 4: PlayShake_Warning(); break;
            case 5: PlayShake_Failure(); break;
            case 6: PlayShake_LightImpact(); break;
            case 7: PlayShake_MediumImpact(); break;
            case 8: PlayShake_HeavyImpact(); break;
        }
    }

    public static void PlayShake_Default() => Vibrate(HapticPattern.Default);
    public static void PlayShake_Vibrate() => Vibrate(HapticPattern.Vibrate);
    public static void PlayShake_Selection() => Vibrate(HapticPattern.Selection);
    public static void PlayShake_Success() => Vibrate(HapticPattern.Success);
    public static void PlayShake_Warning() => Vibrate(HapticPattern.Warning);
    public static void PlayShake_Failure() => Vibrate(HapticPattern.Failure);
    public static void PlayShake_LightImpact() => Vibrate(HapticPattern.LightImpact);
    public static void PlayShake_MediumImpact() => Vibrate(HapticPattern.MediumImpact);
    public static void PlayShake_HeavyImpact() => Vibrate(HapticPattern.HeavyImpact);

    private static void Vibrate(HapticPattern pattern)
    {
        if (UserData.IsOpenShake()) Haptics.Play(pattern);
    }
}
