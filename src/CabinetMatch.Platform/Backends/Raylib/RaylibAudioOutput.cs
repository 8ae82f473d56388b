using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Timing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// Sound through raylib's audio device. Each voice plays an alias of its clip's sound; looping voices are
/// started again in <see cref="Update"/> when they reach the end. Opened on every system that has a way to play sound.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Where Linux exposes sound cards.</summary>
    public const string SoundDeviceFolder = "/dev/snd";

    private readonly VoiceTable _voices = new();
    private readonly Dictionary<int, Sound> _sounds = new();
    private readonly RaylibAudioClips _clips = new();
    private float _volume = 1f;
    private bool _paused;

    private RaylibAudioOutput() { }

    /// <summary>The output, or null when the machine has no way to play sound or raylib cannot open the device.</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        if (!WorthTrying(HostOsInfo.Current, Environment.GetEnvironmentVariable, HasEntries, File.Exists)) return null;
        RL.InitAudioDevice();
        return RL.IsAudioDeviceReady() ? new RaylibAudioOutput() : null;
    }

    /// <summary>
    /// Whether opening the device can work. Windows and macOS always have a sound system. On Linux a machine
    /// with neither sound cards nor a sound server (PulseAudio, PipeWire) is skipped, because trying fills
    /// the console with ALSA complaints; a sound server alone is enough (containers, sandboxes, WSL).
    /// </summary>
    internal static bool WorthTrying(HostOs os, Func<string, string?> environment, Func<string, bool> folderHasEntries, Func<string, bool> fileExists)
    {
        if (os != HostOs.Linux) return true;
        if (folderHasEntries(SoundDeviceFolder)) return true;
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER"))) return true;
        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime))
        {
            if (fileExists(Path.Combine(runtime, "pulse", "native"))) return true;
            var pipewire = environment("PIPEWIRE_REMOTE");
            if (fileExists(Path.Combine(runtime, string.IsNullOrEmpty(pipewire) ? "pipewire-0" : pipewire))) return true;
        }
        // A system-wide PulseAudio daemon.
        return fileExists("/run/pulse/native") || fileExists("/var/run/pulse/native");
    }

    /// <summary>True when <paramref name="folder"/> lists at least one entry (a sound device node).</summary>
    internal static bool HasEntries(string folder)
    {
        try
        {
            return Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public bool Audible => true;

    public float MasterVolume
    {
        get => _volume;
        set
        {
            _volume = VoiceTable.ClampVolume(value);
            RL.SetMasterVolume(_volume);
        }
    }

    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var v in _voices.Active)
            {
                if (v.Paused || !_sounds.TryGetValue(v.Handle, out var s)) continue;
                if (value) RL.PauseSound(s);
                else RL.ResumeSound(s);
            }
        }
    }

    public int ActiveVoices => _voices.Active.Count;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = _voices.Start(clip, volume, pitch, loop, Time.frameCount);
        if (_clips.Rent(clip) is { } sound)
        {
            _sounds[v.Handle] = sound;
            RL.SetSoundVolume(sound, v.Volume);
            RL.SetSoundPitch(sound, v.Pitch);
            RL.PlaySound(sound);
            if (_paused) RL.PauseSound(sound);
        }
        return v.Handle;
    }

    public void Stop(int voice)
    {
        if (_voices.Get(voice) is { } v) Release(v, _voices.Active.IndexOf(v));
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_voices.Get(voice) is not { } v || v.Paused == paused) return;
        v.Paused = paused;
        if (_paused || !_sounds.TryGetValue(voice, out var s)) return;
        if (paused) RL.PauseSound(s);
        else RL.ResumeSound(s);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.Get(voice) is not { } v) return;
        v.Volume = VoiceTable.ClampVolume(volume);
        if (_sounds.TryGetValue(voice, out var s)) RL.SetSoundVolume(s, v.Volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.Get(voice) is not { } v) return;
        v.Pitch = VoiceTable.ClampPitch(pitch);
        if (_sounds.TryGetValue(voice, out var s)) RL.SetSoundPitch(s, v.Pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.Get(voice) is { } v) v.Loop = loop;
    }

    public VoiceState GetState(int voice) => _voices.Get(voice) switch
    {
        null => VoiceState.None,
        { Paused: true } => VoiceState.Paused,
        _ => VoiceState.Playing,
    };

    public float GetTime(int voice) => _voices.Get(voice) is { } v ? (float)v.Position : 0f;

    public void Update()
    {
        if (_paused) return;
        var frame = Time.frameCount;
        var dt = Time.unscaledDeltaTime;
        for (var i = _voices.Active.Count - 1; i >= 0; i--)
        {
            var v = _voices.Active[i];
            var endedByClock = VoiceTable.Advance(v, dt, frame);
            if (v.Paused) continue;
            if (!_sounds.TryGetValue(v.Handle, out var s))
            {
                // A clip the device could not take keeps time silently, like the headless output.
                if (endedByClock) Release(v, i);
                continue;
            }
            // The device decides when a sound has ended; the clock above only reports the time.
            if (RL.IsSoundPlaying(s)) continue;
            if (v.Loop)
            {
                v.Position = 0;
                RL.PlaySound(s);
            }
            else
            {
                Release(v, i);
            }
        }
    }

    private void Release(VoiceTable.Voice v, int index)
    {
        if (_sounds.Remove(v.Handle, out var s)) _clips.Return(v.Clip, s);
        if (index >= 0) _voices.RemoveAt(index);
    }

    public void Dispose()
    {
        for (var i = _voices.Active.Count - 1; i >= 0; i--) Release(_voices.Active[i], i);
        _clips.Dispose();
        RL.CloseAudioDevice();
    }
}
