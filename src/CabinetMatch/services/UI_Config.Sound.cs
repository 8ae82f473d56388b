using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>Sound effects and music sources on demand, and the pause of sound and game time under full-screen ads.</summary>
public sealed partial class UI_Config
{
    // Set when the ad pause ended with sound off: the listener stays silent until the player switches sound on.
    private bool _listenerWaitsForSound;

    /// <summary>Plays the clip under <paramref name="path"/> once on <paramref name="obj"/>; the source removes itself after the clip.</summary>
    public static AudioSource? PlaySound(string path, Node obj, float volume)
    {
        if (!CanStartSound()) return null;
        var clip = LoadClip(path);
        if (clip is null)
        {
            // Nothing could time the removal, so no source is left behind.
            Log.Error($"sound '{path}' not played: no audio clip under that path");
            return null;
        }
        return PlayOnce(clip, obj, volume);
    }

    /// <summary>Plays <paramref name="clip"/> once on <paramref name="obj"/>; the source removes itself after the clip.</summary>
    public static void PlaySound(AudioClip? clip, Node obj, float volume) => PlaySound(clip, obj, volume, 1f);

    /// <summary>Plays <paramref name="clip"/> once on <paramref name="obj"/> at <paramref name="pitch"/> (1 is the clip's own); the source removes itself after it.</summary>
    public static AudioSource? PlaySound(AudioClip? clip, Node obj, float volume, float pitch)
    {
        if (!CanStartSound()) return null;
        if (clip is null)
        {
            Log.Error($"sound not played on '{obj?.Path}': no clip given");
            return null;
        }
        return PlayOnce(clip, obj, volume, pitch);
    }

    /// <summary>Starts the clip under <paramref name="path"/> looping on <paramref name="obj"/>; the caller owns the source.</summary>
    public static AudioSource? PlaySound_1(string path, Node obj, float volume) =>
        CanStartSound() ? AddSource(obj, LoadClip(path), volume, loop: true, AudioGroup.Effects) : null;

    /// <summary>Starts the clip under <paramref name="path"/> on <paramref name="obj"/>; the caller owns the source.</summary>
    public static AudioSource? PlayMusic(string path, Node obj, bool _isLoop, float volume) =>
        CanStartSound() ? AddSource(obj, LoadClip(path), volume, _isLoop, AudioGroup.Music) : null;

    /// <summary>Starts <paramref name="clip"/> on <paramref name="obj"/>; the caller owns the source.</summary>
    public static AudioSource? PlayMusic(AudioClip? clip, Node obj, bool _isLoop, float volume) =>
        CanStartSound() ? AddSource(obj, clip, volume, _isLoop, AudioGroup.Music) : null;

    /// <summary>A full-screen ad takes over: every sound goes silent and game time stops.</summary>
    public static void IsPauseSound_True()
    {
        AudioListener.volume = 0f;
        Time.timeScale = 0f;
    }

    /// <summary>The ad closed: sound comes back when the setting allows it, and game time runs again.</summary>
    public static void IsPauseSound_False()
    {
        var soundOn = UserData.IsOpenSound();
        if (soundOn) AudioListener.volume = 1f;
        if (instance is { } config) config._listenerWaitsForSound = !soundOn && AudioListener.volume < 1f;
        Time.timeScale = 1f;
    }

    /// <summary>Switching sound on after an ad ended in silence brings the listener back.</summary>
    public void OnUpdate_SoundSetting()
    {
        if (!_listenerWaitsForSound || !UserData.IsOpenSound()) return;
        _listenerWaitsForSound = false;
        AudioListener.volume = 1f;
    }

    /// <summary>Sound is on and the scene does not hold it back.</summary>
    public static bool CanStartSound() => UserData.IsOpenSound() && !(instance?.isPauseSound ?? false);

    private static AudioClip? LoadClip(string path) => Resources.Load<AudioClip>(path);

    private static AudioSource? PlayOnce(AudioClip clip, Node obj, float volume, float pitch = 1f)
    {
        var source = AddSource(obj, clip, volume, loop: false, AudioGroup.Effects, pitch);
        // A raised pitch plays the clip through sooner.
        source?.Invoke(source.DestroyComponent, clip.length / source.pitch);
        return source;
    }

    // Effects and music each carry their volume of the settings; the source keeps the caller's own level times it.
    private static AudioSource? AddSource(Node? obj, AudioClip? clip, float volume, bool loop, AudioGroup group, float pitch = 1f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            Log.Error($"sound '{clip?.name}' not played: no object to play it on");
            return null;
        }
        var source = obj.AddComponent<AudioSource>();
        source.group = group;
        source.pitch = pitch;
        source.volume = volume * (group == AudioGroup.Music ? UserData.GetMusicVolume() : UserData.GetEffectsVolume());
        source.clip = clip;
        source.loop = loop;
        source.Play();
        return source;
    }
}
