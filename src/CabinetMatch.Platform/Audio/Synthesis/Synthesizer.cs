namespace CabinetMatch.Platform.Audio.Synthesis;

/// <summary>
/// Turns a score into samples: every note rendered by its instrument, mixed with the track levels, a shared
/// reverb, the DC removed and the whole scaled to the clip's peak. A looping clip's tail wraps to its start.
/// </summary>
public static class Synthesizer
{
    /// <summary>Changes whenever the same score files would render differently, so cached clips are made again.</summary>
    public const string Version = "1";

    /// <summary>Highest peak a clip may be given, in dB below full scale; headroom for the device's resampling.</summary>
    public const float HighestPeakDb = -1.5f;

    private const double EdgeFadeSeconds = 0.05;

    /// <summary>The samples of <paramref name="score"/> at <see cref="Score.SampleRate"/>; <paramref name="seed"/> fixes the noise.</summary>
    public static float[] Render(Score score, uint seed)
    {
        const int rate = Score.SampleRate;
        var length = score.SampleCount;
        var extra = 0;
        if (score.Sheet.Loop)
        {
            var longest = 0.0;
            foreach (var n in score.Notes)
            {
                longest = Math.Max(longest, n.Start + VoiceRenderer.SoundingSeconds(score.TrackInstruments[n.Track], n.Seconds));
            }
            extra = (int)Math.Ceiling((Math.Max(0, longest - score.Seconds) + Reverb.LongestTail) * rate);
        }
        var dry = new float[length + extra];
        var send = new float[length + extra];
        var voices = new VoiceRenderer();
        for (var i = 0; i < score.Notes.Count; i++)
        {
            var note = score.Notes[i];
            var track = score.Sheet.Tracks[note.Track];
            var voice = voices.Render(score.TrackInstruments[note.Track], note, seed + (uint)i * 2654435761u);
            var start = (int)Math.Round(note.Start * rate);
            var count = Math.Min(voice.Length, dry.Length - start);
            for (var k = 0; k < count; k++)
            {
                var s = voice[k] * track.Volume;
                dry[start + k] += s;
                send[start + k] += s * track.Reverb;
            }
        }
        new Reverb(score.Sheet.Room).Process(send);
        for (var i = 0; i < dry.Length; i++) dry[i] += send[i];

        var clip = dry;
        if (score.Sheet.Loop)
        {
            // What rings past the end sounds again at the start when the clip loops.
            clip = new float[length];
            for (var i = 0; i < dry.Length; i++) clip[i % length] += dry[i];
        }
        RemoveDc(clip, score.Sheet.Loop);
        Normalize(clip, Math.Min(score.Sheet.PeakDb, HighestPeakDb));
        if (!score.Sheet.Loop) FadeOut(clip);
        return clip;
    }

    /// <summary>The samples of one note alone, as the synthesizer mixes it (for checks and tools).</summary>
    public static float[] RenderNote(InstrumentSheet instrument, ScoreNote note, uint seed = 1) =>
        new VoiceRenderer().Render(instrument, note, seed).ToArray();

    private static void RemoveDc(float[] clip, bool loop)
    {
        // A gentle high-pass at about 20 Hz; a loop primes it with its own end so the seam stays clean.
        var r = 1.0 - 2.0 * Math.PI * 20.0 / Score.SampleRate;
        double lastIn = 0, lastOut = 0;
        if (loop)
        {
            for (var i = Math.Max(0, clip.Length - Score.SampleRate * 2); i < clip.Length; i++)
            {
                lastOut = clip[i] - lastIn + r * lastOut;
                lastIn = clip[i];
            }
        }
        for (var i = 0; i < clip.Length; i++)
        {
            var x = clip[i];
            lastOut = x - lastIn + r * lastOut;
            lastIn = x;
            clip[i] = (float)lastOut;
        }
    }

    private static void Normalize(float[] clip, float peakDb)
    {
        var peak = 0f;
        foreach (var s in clip) peak = Math.Max(peak, Math.Abs(s));
        if (peak <= 0f) return;
        var gain = (float)(Math.Pow(10.0, peakDb / 20.0) / peak);
        for (var i = 0; i < clip.Length; i++) clip[i] *= gain;
    }

    private static void FadeOut(float[] clip)
    {
        var fade = Math.Min(clip.Length / 4, (int)(EdgeFadeSeconds * Score.SampleRate));
        for (var i = 0; i < fade; i++)
        {
            var g = (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fade));
            clip[clip.Length - 1 - i] *= g;
        }
    }
}
