namespace CabinetMatch.Platform.Audio.Synthesis;

/// <summary>One note of a score: when it starts and how long it is held, in seconds, its MIDI pitch and loudness.</summary>
public readonly record struct ScoreNote(int Track, double Start, double Seconds, int Midi, float Velocity)
{
    /// <summary>Frequency in Hz (A4 = MIDI 69 = 440 Hz).</summary>
    public double Frequency => 440.0 * Math.Pow(2.0, (Midi - 69) / 12.0);

    /// <summary>Pitch class 0 (C) to 11 (B).</summary>
    public int PitchClass => ((Midi % 12) + 12) % 12;
}
