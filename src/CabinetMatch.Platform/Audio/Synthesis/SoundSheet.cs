namespace CabinetMatch.Platform.Audio.Synthesis;

/// <summary>
/// One clip as a designer writes it: tempo, named chords, and tracks of note text played by instruments.
/// Music and sound effects share the form; an effect is a short score.
/// </summary>
public sealed class SoundSheet
{
    /// <summary>Beats per minute; note lengths are in beats.</summary>
    public float Tempo { get; set; } = 120f;

    /// <summary>Beats in a bar (for the loop length and the bar checks).</summary>
    public int BeatsPerBar { get; set; } = 4;

    /// <summary>True for a clip made to loop: its length is whole bars and the tail wraps around to the start.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds of ringing kept after the last note ends (clips that do not loop).</summary>
    public float Tail { get; set; } = 0.5f;

    /// <summary>Integrated loudness of the finished clip in LUFS (music sits at -16, effects a few LU above it).</summary>
    public float Loudness { get; set; } = -16f;

    /// <summary>Room size of the shared reverb, 0 (small) to 1 (a hall).</summary>
    public float Room { get; set; } = 0.5f;

    /// <summary>Named chords, each notes joined by "+" ("A3+C4+E4"); note text writes them as [name].</summary>
    public Dictionary<string, string> Chords { get; set; } = new();

    /// <summary>The tracks, all starting together.</summary>
    public List<TrackSheet> Tracks { get; set; } = new();
}

/// <summary>One instrument's part: note text, or named patterns played in a sequence.</summary>
public sealed class TrackSheet
{
    /// <summary>Name of the instrument in the instruments file.</summary>
    public string Instrument { get; set; } = "";

    /// <summary>Level of the track in the mix.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Share of the track sent to the reverb, 0 to 1.</summary>
    public float Reverb { get; set; }

    /// <summary>Semitones added to every note.</summary>
    public int Transpose { get; set; }

    /// <summary>The part as note text, when it has no patterns.</summary>
    public string Notes { get; set; } = "";

    /// <summary>Named stretches of note text.</summary>
    public Dictionary<string, string> Patterns { get; set; } = new();

    /// <summary>Pattern names played one after another.</summary>
    public List<string> Sequence { get; set; } = new();
}
