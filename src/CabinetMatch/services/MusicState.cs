namespace CabinetMatch;

/// <summary>How the music player runs its tracks.</summary>
public enum MusicState
{
    /// <summary>One track, looping.</summary>
    Loop = 0,

    /// <summary>Tracks in random order with silence between them, never the same twice in a row.</summary>
    Random = 1,
}
