using CabinetMatch.Platform.Hosting;

namespace CabinetMatch.Platform.Audio;

/// <summary>The ear of the game: the master volume and a global pause of every sound.</summary>
public static class AudioListener
{
    private static readonly SilentAudioOutput Detached = new();

    /// <summary>Master volume, 0 to 1; 0 silences everything without stopping it.</summary>
    public static float volume
    {
        get => Output.MasterVolume;
        set => Output.MasterVolume = value;
    }

    /// <summary>While true every sound holds where it is, and sounds started meanwhile wait too.</summary>
    public static bool pause
    {
        get => Output.Paused;
        set => Output.Paused = value;
    }

    /// <summary>The running host's sound output; a silent one when no host runs.</summary>
    public static IAudioOutput Output => GameHost.Current?.Backend.Audio ?? Detached;
}
