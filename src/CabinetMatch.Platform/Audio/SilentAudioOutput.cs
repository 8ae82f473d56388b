using CabinetMatch.Platform.Timing;

namespace CabinetMatch.Platform.Audio;

/// <summary>
/// Audio output with no device: plays nothing but keeps honest state, so a voice that is not looping stops
/// after its clip's length of real time, exactly as it would with a device.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly VoiceTable _voices = new();
    private float _volume = 1f;

    /// <inheritdoc/>
    public bool Audible => false;

    /// <inheritdoc/>
    public float MasterVolume
    {
        get => _volume;
        set => _volume = VoiceTable.ClampVolume(value);
    }

    /// <inheritdoc/>
    public bool Paused { get; set; }

    /// <inheritdoc/>
    public int ActiveVoices => _voices.Active.Count;

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioGroup group)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return _voices.Start(clip, volume, pitch, loop, Time.frameCount, group).Handle;
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
        if (_voices.Get(voice) is { } v) _voices.Remove(v);
    }

    /// <inheritdoc/>
    public void SetPaused(int voice, bool paused)
    {
        if (_voices.Get(voice) is { } v) v.Paused = paused;
    }

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
        if (_voices.Get(voice) is { } v) v.Volume = VoiceTable.ClampVolume(volume);
    }

    /// <inheritdoc/>
    public void SetPitch(int voice, float pitch)
    {
        if (_voices.Get(voice) is { } v) v.Pitch = VoiceTable.ClampPitch(pitch);
    }

    /// <inheritdoc/>
    public void SetLoop(int voice, bool loop)
    {
        if (_voices.Get(voice) is { } v) v.Loop = loop;
    }

    /// <inheritdoc/>
    public VoiceState GetState(int voice) => _voices.Get(voice) switch
    {
        null => VoiceState.None,
        { Paused: true } => VoiceState.Paused,
        _ => VoiceState.Playing,
    };

    /// <inheritdoc/>
    public float GetTime(int voice) => _voices.Get(voice) is { } v ? (float)v.Position : 0f;

    /// <summary>Volume a voice would sound at (its own times the master), for tests; 0 for unknown handles.</summary>
    public float EffectiveVolume(int voice) => _voices.Get(voice) is { } v ? v.Volume * _volume : 0f;

    /// <summary>Every live voice as it would sound (its volume times the master), for tests and tools.</summary>
    public void GetVoices(List<VoiceInfo> into)
    {
        into.Clear();
        foreach (var v in _voices.Active) into.Add(new VoiceInfo(v.Clip, v.Volume * _volume, v.Pitch, v.Group, v.Paused));
    }

    /// <inheritdoc/>
    public void Update() => Advance(Time.unscaledDeltaTime);

    /// <summary>Moves every voice on by <paramref name="seconds"/> of real time.</summary>
    internal void Advance(float seconds)
    {
        if (Paused) return;
        var frame = Time.frameCount;
        for (var i = _voices.Active.Count - 1; i >= 0; i--)
        {
            if (VoiceTable.Advance(_voices.Active[i], seconds, frame)) _voices.RemoveAt(i);
        }
    }
}

/// <summary>A live voice of an output: its clip, the volume it sounds at, its pitch, bus and pause.</summary>
public readonly record struct VoiceInfo(AudioClip Clip, float Volume, float Pitch, AudioGroup Group, bool Paused);
