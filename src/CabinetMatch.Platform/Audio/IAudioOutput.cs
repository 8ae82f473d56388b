namespace CabinetMatch.Platform.Audio;

/// <summary>
/// The sound device behind audio sources. Sources start voices and address them by handle; a handle
/// that finished or was stopped is simply unknown (never reused within a run).
/// </summary>
public interface IAudioOutput
{
    /// <summary>True when voices are heard; false for an output that only keeps time.</summary>
    bool Audible { get; }

    /// <summary>Master volume, 0 to 1, multiplying every voice.</summary>
    float MasterVolume { get; set; }

    /// <summary>Holds every voice where it is (the listener's pause); new voices start held.</summary>
    bool Paused { get; set; }

    /// <summary>Voices not yet finished or stopped.</summary>
    int ActiveVoices { get; }

    /// <summary>Starts a voice of <paramref name="clip"/> on the bus <paramref name="group"/> and returns its handle (never 0).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop, AudioGroup group);

    /// <summary>Ends a voice; unknown handles are ignored.</summary>
    void Stop(int voice);

    /// <summary>Pauses or resumes one voice.</summary>
    void SetPaused(int voice, bool paused);

    /// <summary>Volume of one voice, 0 to 1.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Playback speed of one voice (1 is the clip's own).</summary>
    void SetPitch(int voice, float pitch);

    /// <summary>Whether one voice starts again when it reaches the end.</summary>
    void SetLoop(int voice, bool loop);

    /// <summary>Where a voice stands.</summary>
    VoiceState GetState(int voice);

    /// <summary>Seconds into the clip a voice has played; 0 for unknown handles.</summary>
    float GetTime(int voice);

    /// <summary>Called once per frame, after the world's step: advances voices, restarts loops, reaps finished ones.</summary>
    void Update();
}
