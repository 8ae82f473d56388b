namespace CabinetMatch.Platform.Audio;

/// <summary>The sound device behind audio sources. The headless output plays nothing.</summary>
public interface IAudioOutput
{
    /// <summary>Master volume, 0 to 1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Called once per frame to refill streams and reap finished voices.</summary>
    void Update();
}
