using System.Globalization;

namespace CabinetMatch.Platform.Audio.Synthesis;

/// <summary>
/// Reads note text: notes separated by spaces, each <c>pitch[:beats][@velocity]</c>. A pitch is a name with octave
/// ("C4", "F#3", "Bb2"), several joined by "+" for a chord, a named chord "[Fmaj7]", or "-" for a rest.
/// Beats default to the previous note's, velocity to 1.
/// </summary>
public static class NoteText
{
    /// <summary>A parsed note in beats from the start of its text; rests give no notes.</summary>
    public readonly record struct BeatNote(double Beat, double Beats, int Midi, float Velocity);

    /// <summary>Adds the notes of <paramref name="text"/> starting at <paramref name="startBeat"/> and returns the beat after the last.</summary>
    /// <exception cref="FormatException">A note that cannot be read, with the note named.</exception>
    public static double Parse(string text, double startBeat, IReadOnlyDictionary<string, string> chords, List<BeatNote> into)
    {
        var beat = startBeat;
        var beats = 1.0;
        foreach (var token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            var pitch = token;
            var velocity = 1f;
            var at = pitch.IndexOf('@');
            if (at >= 0)
            {
                velocity = ParseNumber(pitch[(at + 1)..], token);
                if (velocity is < 0f or > 1f) throw new FormatException($"note '{token}': velocity must be 0 to 1");
                pitch = pitch[..at];
            }
            var colon = pitch.IndexOf(':');
            if (colon >= 0)
            {
                beats = ParseNumber(pitch[(colon + 1)..], token);
                if (beats <= 0) throw new FormatException($"note '{token}': beats must be above 0");
                pitch = pitch[..colon];
            }
            if (pitch != "-")
            {
                foreach (var midi in Pitches(pitch, chords, token)) into.Add(new BeatNote(beat, beats, midi, velocity));
            }
            beat += beats;
        }
        return beat;
    }

    private static IEnumerable<int> Pitches(string pitch, IReadOnlyDictionary<string, string> chords, string token)
    {
        if (pitch.StartsWith('[') && pitch.EndsWith(']'))
        {
            var name = pitch[1..^1];
            if (!chords.TryGetValue(name, out var chord)) throw new FormatException($"note '{token}': no chord named '{name}'");
            pitch = chord;
        }
        foreach (var part in pitch.Split('+')) yield return Midi(part, token);
    }

    /// <summary>MIDI number of a note name with octave ("C4" is 60).</summary>
    public static int Midi(string name, string token)
    {
        if (name.Length < 2) throw new FormatException($"note '{token}': '{name}' is not a pitch like C4");
        var step = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"note '{token}': '{name}' is not a pitch like C4"),
        };
        var i = 1;
        while (i < name.Length && name[i] is '#' or 'b')
        {
            step += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave is < 0 or > 9)
        {
            throw new FormatException($"note '{token}': '{name}' needs an octave 0 to 9");
        }
        return (octave + 1) * 12 + step;
    }

    private static float ParseNumber(string text, string token)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        throw new FormatException($"note '{token}': '{text}' is not a number");
    }
}
