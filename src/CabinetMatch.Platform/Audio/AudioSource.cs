using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Audio;

/// <summary>
/// Plays a clip on its node: <see cref="clip"/>, <see cref="volume"/>, <see cref="pitch"/>, <see cref="loop"/>,
/// <see cref="Play"/> and friends, plus overlapping one-shots. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<OneShot> _oneShots = new(4);
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private IAudioOutput? _output;
    private int _voice;

    /// <summary>The clip <see cref="Play"/> plays; assigning another clip stops the current one.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>Volume 0 to 1; applies at once, to one-shots too (times their scale).</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = VoiceTable.ClampVolume(value);
            if (_output is null) return;
            if (_voice != 0) _output.SetVolume(_voice, _volume);
            foreach (var shot in _oneShots) _output.SetVolume(shot.Voice, _volume * shot.Scale);
        }
    }

    /// <summary>Playback speed (1 is the clip's own, kept within 0.05 to 3); applies at once.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = VoiceTable.ClampPitch(value);
            if (_output is null) return;
            if (_voice != 0) _output.SetPitch(_voice, _pitch);
            foreach (var shot in _oneShots) _output.SetPitch(shot.Voice, _pitch);
        }
    }

    /// <summary>The bus the source plays on; takes effect at the next start.</summary>
    public AudioGroup group { get; set; }

    /// <summary>Whether the clip starts again at its end; applies to a clip already playing.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != 0) _output?.SetLoop(_voice, value);
        }
    }

    /// <summary>True while the clip or a one-shot sounds (not while paused by <see cref="Pause"/>).</summary>
    public bool isPlaying
    {
        get
        {
            if (_output is null) return false;
            if (_voice != 0 && _output.GetState(_voice) == VoiceState.Playing) return true;
            PruneOneShots();
            foreach (var shot in _oneShots)
            {
                if (_output.GetState(shot.Voice) == VoiceState.Playing) return true;
            }
            return false;
        }
    }

    /// <summary>Seconds into the clip; 0 when it is not playing.</summary>
    public float time => _voice != 0 && _output is not null ? _output.GetTime(_voice) : 0f;

    /// <summary>Plays the clip from its start (restarting it when already playing); nothing without a clip or while disabled.</summary>
    public void Play()
    {
        StopMain();
        if (_clip is null || !CanPlay()) return;
        _output = AudioListener.Output;
        _voice = _output.Play(_clip, _volume, _pitch, _loop, group);
    }

    /// <summary>Plays <paramref name="shot"/> once over whatever sounds, at <see cref="volume"/> times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null || !CanPlay()) return;
        var output = AudioListener.Output;
        if (!ReferenceEquals(output, _output))
        {
            StopAll();
            _output = output;
        }
        PruneOneShots();
        var scale = VoiceTable.ClampVolume(volumeScale);
        _oneShots.Add(new OneShot(output.Play(shot, _volume * scale, _pitch, false, group), scale));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop() => StopAll();

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause() => SetPaused(true);

    /// <summary>Resumes what <see cref="Pause"/> held.</summary>
    public void UnPause() => SetPaused(false);

    protected override void OnDisable() => StopAll();

    protected override void OnDestroy() => StopAll();

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Log.Debug($"AudioSource on '{Node?.Path}' is disabled and cannot play");
        return false;
    }

    private void SetPaused(bool paused)
    {
        if (_output is null) return;
        if (_voice != 0) _output.SetPaused(_voice, paused);
        foreach (var shot in _oneShots) _output.SetPaused(shot.Voice, paused);
    }

    private void StopMain()
    {
        if (_voice == 0) return;
        _output?.Stop(_voice);
        _voice = 0;
    }

    private void StopAll()
    {
        StopMain();
        if (_output is not null)
        {
            foreach (var shot in _oneShots) _output.Stop(shot.Voice);
        }
        _oneShots.Clear();
    }

    private void PruneOneShots()
    {
        if (_output is null) return;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_output.GetState(_oneShots[i].Voice) == VoiceState.None) _oneShots.RemoveAt(i);
        }
    }

    private readonly record struct OneShot(int Voice, float Scale);
}
