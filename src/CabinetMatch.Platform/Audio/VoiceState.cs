namespace CabinetMatch.Platform.Audio;

/// <summary>Where a voice of an audio output stands.</summary>
public enum VoiceState
{
    /// <summary>Finished, stopped or never started.</summary>
    None,

    /// <summary>Sounding (or held only by the listener's global pause).</summary>
    Playing,

    /// <summary>Paused on its own; resumes where it stopped.</summary>
    Paused,
}
