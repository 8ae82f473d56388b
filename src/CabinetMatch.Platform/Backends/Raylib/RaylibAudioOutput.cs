using CabinetMatch.Platform.Audio;
using RL = Raylib_cs.Raylib;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>Sound through raylib's audio device; null when no device can be opened.</summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private float _volume = 1f;

    public static RaylibAudioOutput? TryOpen()
    {
        RL.InitAudioDevice();
        return RL.IsAudioDeviceReady() ? new RaylibAudioOutput() : null;
    }

    public float MasterVolume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            RL.SetMasterVolume(_volume);
        }
    }

    public void Update() { }

    public void Dispose() => RL.CloseAudioDevice();
}
