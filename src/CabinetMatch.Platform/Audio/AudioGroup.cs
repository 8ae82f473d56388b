namespace CabinetMatch.Platform.Audio;

/// <summary>Which bus of the mix a voice plays on: the music is ducked under long effects.</summary>
public enum AudioGroup
{
    /// <summary>Sound effects and jingles.</summary>
    Effects,

    /// <summary>Background music.</summary>
    Music,
}
