namespace CabinetMatch.Platform.Audio;

/// <summary>Audio output with no device: keeps the volume, plays nothing.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public float MasterVolume { get; set; } = 1f;
    public void Update() { }
}
