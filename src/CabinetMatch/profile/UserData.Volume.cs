using CabinetMatch.Platform.Storage;

namespace CabinetMatch;

/// <summary>The music and effects volumes of the settings, under the sound switch that mutes both.</summary>
public static partial class UserData
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";

    /// <summary>The music's volume, 0 to 1 (1 on a fresh profile).</summary>
    public static float GetMusicVolume() => ReadVolume(MusicVolumeKey);

    public static void SetMusicVolume(float volume) => PlayerPrefs.SetFloat(MusicVolumeKey, ClampVolume(volume));

    /// <summary>The sound effects' volume, 0 to 1 (1 on a fresh profile).</summary>
    public static float GetEffectsVolume() => ReadVolume(EffectsVolumeKey);

    public static void SetEffectsVolume(float volume) => PlayerPrefs.SetFloat(EffectsVolumeKey, ClampVolume(volume));

    // A hand-edited profile may hold anything: out of range is clamped, not a number is the default.
    private static float ReadVolume(string key) => ClampVolume(PlayerPrefs.GetFloat(key, 1f));

    private static float ClampVolume(float volume) => float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f);
}
