using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Audio.Mixing;
using CabinetMatch.Platform.Audio.Synthesis;
using CabinetMatch.Platform.Device;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// Sound through raylib's audio device: one stream that the device's thread fills from our own mixer, so every voice
/// goes through the master bus (ducking, limiter) before it is heard. Opened on every system that has a way to play sound.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Where Linux exposes sound cards.</summary>
    public const string SoundDeviceFolder = "/dev/snd";

    // The device's callback is a plain function, so it finds the mixer here; one device is open at a time.
    private static volatile AudioMixer? _streaming;
    private static float[] _mono = new float[4096];

    // 0.5 x (3 - 0.5²) x 0.5: the level of each channel of a stream panned to the centre.
    private const float CentrePanGain = 0.6875f;

    private readonly AudioMixer _mixer = new(Score.SampleRate);
    private AudioStream _stream;
    private bool _started;

    private RaylibAudioOutput() { }

    /// <summary>The output, or null when the machine has no way to play sound or raylib cannot open the device.</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        if (!WorthTrying(HostOsInfo.Current, Environment.GetEnvironmentVariable, HasEntries, File.Exists)) return null;
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady()) return null;
        var output = new RaylibAudioOutput();
        if (output.Start()) return output;
        output.Dispose();
        return null;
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

    /// <summary>Opens the stream and starts the device pulling the mix from it.</summary>
    private bool Start()
    {
        // Two channels of the same mix: a mono stream would be spread over the speakers 3 dB down.
        _stream = RL.LoadAudioStream((uint)Score.SampleRate, 32, 2);
        if (!RL.IsAudioStreamValid(_stream))
        {
            Scene.Log.Error("the sound device refused the game's audio stream; the game plays silently");
            return false;
        }
        // raylib spreads a centred stream over two speakers at 0.6875 each (its pan law): the volume undoes that,
        // so the device plays the mix as mixed, limiter ceiling included.
        RL.SetAudioStreamVolume(_stream, 1f / CentrePanGain);
        _streaming = _mixer;
        RL.SetAudioStreamCallback(_stream, &Fill);
        RL.PlayAudioStream(_stream);
        _started = true;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (_streaming is not { } mixer)
            {
                span.Clear();
                return;
            }
            if (_mono.Length < frames) _mono = new float[frames];
            var mono = _mono.AsSpan(0, (int)frames);
            mixer.Render(mono);
            for (var i = 0; i < mono.Length; i++) span[2 * i] = span[2 * i + 1] = mono[i];
        }
        catch (Exception e)
        {
            // Nothing may escape into the device's thread; the moment is lost as silence.
            span.Clear();
            Scene.Log.Error("sound mixing failed: " + e.Message);
        }
    }

    /// <summary>The mixer behind the stream.</summary>
    public AudioMixer Mixer => _mixer;

    public bool Audible => true;

    public float MasterVolume
    {
        get => _mixer.MasterVolume;
        set => _mixer.MasterVolume = value;
    }

    public bool Paused
    {
        get => _mixer.Paused;
        set => _mixer.Paused = value;
    }

    public int ActiveVoices => _mixer.ActiveVoices;

    public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioGroup group) => _mixer.Play(clip, volume, pitch, loop, group);

    public void Stop(int voice) => _mixer.Stop(voice);

    public void SetPaused(int voice, bool paused) => _mixer.SetPaused(voice, paused);

    public void SetVolume(int voice, float volume) => _mixer.SetVolume(voice, volume);

    public void SetPitch(int voice, float pitch) => _mixer.SetPitch(voice, pitch);

    public void SetLoop(int voice, bool loop) => _mixer.SetLoop(voice, loop);

    public VoiceState GetState(int voice) => _mixer.GetState(voice);

    public float GetTime(int voice) => _mixer.GetTime(voice);

    public void Update() => _mixer.Update();

    public void Dispose()
    {
        if (_started)
        {
            RL.StopAudioStream(_stream);
            _streaming = null;
            RL.UnloadAudioStream(_stream);
            _started = false;
        }
        RL.CloseAudioDevice();
    }
}
