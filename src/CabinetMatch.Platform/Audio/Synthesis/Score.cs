namespace CabinetMatch.Platform.Audio.Synthesis;

/// <summary>A clip's notes in seconds with its instruments and length: everything the synthesizer needs, and cheap to build.</summary>
public sealed class Score
{
    /// <summary>Samples per second of every synthesized clip.</summary>
    public const int SampleRate = 44100;

    private Score(SoundSheet sheet, IReadOnlyList<InstrumentSheet> instruments, List<ScoreNote> notes, double seconds, double barSeconds)
    {
        Sheet = sheet;
        TrackInstruments = instruments;
        Notes = notes;
        Seconds = seconds;
        BarSeconds = barSeconds;
    }

    public SoundSheet Sheet { get; }

    /// <summary>The instrument of each track, by track index.</summary>
    public IReadOnlyList<InstrumentSheet> TrackInstruments { get; }

    /// <summary>Every note, in track order.</summary>
    public IReadOnlyList<ScoreNote> Notes { get; }

    /// <summary>Length of the clip.</summary>
    public double Seconds { get; }

    /// <summary>Length of one bar.</summary>
    public double BarSeconds { get; }

    /// <summary>Length of the clip in samples.</summary>
    public int SampleCount => (int)Math.Round(Seconds * SampleRate);

    /// <summary>Reads the tracks of <paramref name="sheet"/>.</summary>
    /// <exception cref="FormatException">A bad tempo, an unknown instrument or pattern, or bad note text.</exception>
    public static Score Build(SoundSheet sheet, IReadOnlyDictionary<string, InstrumentSheet> instruments)
    {
        if (!(sheet.Tempo is > 0f and <= 400f)) throw new FormatException($"tempo {sheet.Tempo} must be above 0 and at most 400");
        if (sheet.BeatsPerBar < 1) throw new FormatException("beatsPerBar must be 1 or more");
        if (sheet.Tracks.Count == 0) throw new FormatException("the clip has no tracks");
        var beatSeconds = 60.0 / sheet.Tempo;
        var notes = new List<ScoreNote>();
        var trackInstruments = new List<InstrumentSheet>();
        var beats = new List<NoteText.BeatNote>();
        var endBeat = 0.0;
        for (var t = 0; t < sheet.Tracks.Count; t++)
        {
            var track = sheet.Tracks[t];
            if (!instruments.TryGetValue(track.Instrument, out var instrument))
            {
                throw new FormatException($"track {t + 1}: no instrument named '{track.Instrument}'");
            }
            trackInstruments.Add(instrument);
            beats.Clear();
            var beat = track.Notes.Length > 0 ? Parse(track.Notes, 0, sheet, beats, t) : 0.0;
            foreach (var name in track.Sequence)
            {
                if (!track.Patterns.TryGetValue(name, out var pattern)) throw new FormatException($"track {t + 1}: no pattern named '{name}'");
                beat = Parse(pattern, beat, sheet, beats, t);
            }
            endBeat = Math.Max(endBeat, beat);
            foreach (var n in beats)
            {
                notes.Add(new ScoreNote(t, n.Beat * beatSeconds, n.Beats * beatSeconds, n.Midi + track.Transpose, n.Velocity));
            }
        }
        var barSeconds = beatSeconds * sheet.BeatsPerBar;
        var seconds = sheet.Loop
            ? Math.Max(1, Math.Ceiling(endBeat / sheet.BeatsPerBar - 1e-9)) * barSeconds
            : endBeat * beatSeconds + Math.Max(0f, sheet.Tail);
        return new Score(sheet, trackInstruments, notes, seconds, barSeconds);
    }

    private static double Parse(string text, double start, SoundSheet sheet, List<NoteText.BeatNote> into, int track)
    {
        try
        {
            return NoteText.Parse(text, start, sheet.Chords, into);
        }
        catch (FormatException e)
        {
            throw new FormatException($"track {track + 1}: {e.Message}", e);
        }
    }
}
