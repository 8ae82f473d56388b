namespace CabinetMatch.Platform.Audio.Synthesis;

/// <summary>How an instrument makes its sound; read from the instruments file, every field has a usable default.</summary>
public sealed class InstrumentSheet
{
    /// <summary>The kinds of sound an instrument can make.</summary>
    public static readonly string[] Waves = ["additive", "fm", "pluck", "noise"];

    /// <summary>"additive" (sum of harmonics), "fm" (a sine modulating a sine), "pluck" (a plucked string) or "noise" (filtered noise).</summary>
    public string Wave { get; set; } = "additive";

    /// <summary>Additive: amplitudes of harmonics 1, 2, 3 and so on.</summary>
    public float[] Harmonics { get; set; } = [1f];

    /// <summary>Additive: cents of a second, detuned copy mixed in for width; 0 for none.</summary>
    public float Detune { get; set; }

    /// <summary>FM: modulator frequency as a multiple of the note's.</summary>
    public float Ratio { get; set; } = 1f;

    /// <summary>FM: modulation index at the start of the note.</summary>
    public float Index { get; set; } = 1f;

    /// <summary>FM: modulation index the note settles to.</summary>
    public float IndexEnd { get; set; }

    /// <summary>FM: seconds for the index to fall most of the way from start to end.</summary>
    public float IndexTime { get; set; } = 0.5f;

    /// <summary>Pluck: 0 a dull string to 1 a bright one. Noise: the filter's narrowness, higher is more tonal.</summary>
    public float Brightness { get; set; } = 0.5f;

    /// <summary>Seconds from silence to full level.</summary>
    public float Attack { get; set; } = 0.01f;

    /// <summary>Seconds for the level to fall most of the way to <see cref="Sustain"/>.</summary>
    public float Decay { get; set; } = 0.3f;

    /// <summary>Level held while the note is down, 0 to 1; 0 makes a struck, fading sound.</summary>
    public float Sustain { get; set; } = 0.7f;

    /// <summary>Seconds from the note's end to silence.</summary>
    public float Release { get; set; } = 0.2f;

    /// <summary>Low-pass cutoff in Hz that softens the tone; 0 for none.</summary>
    public float Cutoff { get; set; }

    /// <summary>Vibrato speed in Hz.</summary>
    public float VibratoRate { get; set; }

    /// <summary>Vibrato depth in cents.</summary>
    public float VibratoDepth { get; set; }

    /// <summary>Seconds before the vibrato fades in.</summary>
    public float VibratoDelay { get; set; }

    /// <summary>Semitones the pitch starts away from the note and slides in from (negative slides up).</summary>
    public float Glide { get; set; }

    /// <summary>Seconds the slide takes to get most of the way.</summary>
    public float GlideTime { get; set; } = 0.05f;

    /// <summary>Overall level of the instrument.</summary>
    public float Gain { get; set; } = 0.5f;
}
