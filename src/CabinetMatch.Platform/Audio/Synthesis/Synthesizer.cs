using CabinetMatch.Platform.Audio.Mastering;

namespace CabinetMatch.Platform.Audio.Synthesis;

/// <summary>
/// Turns a score into samples: every note rendered by its instrument, mixed with the track levels, a shared
/// reverb, the DC removed and the whole brought to the clip's loudness, with its true peak held under
/// <see cref="TruePeakCeilingDb"/>. A looping clip's tail wraps to its start.
/// </summary>
public static class Synthesizer
{
    /// <summary>Changes whenever the same score files would render differently, so cached clips are made again.</summary>
    public const string Version = "2";

    /// <summary>Highest true peak a clip may have, in dBTP; headroom for the device's resampling.</summary>
    public const double TruePeakCeilingDb = -1.0;

    /// <summary>How close to its target a clip's loudness is brought, in LU.</summary>
    public const double LoudnessTolerance = 0.2;

    // The clip limiter aims a little under the ceiling: peaks between samples may rise above the samples themselves.
    private const double LimiterMarginDb = 0.3;
    private const int MasteringPasses = 6;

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
        if (!score.Sheet.Loop) FadeOut(clip);
        return Master(clip, score.Sheet.Loudness, score.Sheet.Loop);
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

    /// <summary>
    /// Brings <paramref name="clip"/> to <paramref name="lufs"/> with its true peak at or under the ceiling: a gain,
    /// then the limiter where the peaks would go over, measured again and corrected until both hold (a few passes at
    /// most). Works in place, so a long track needs no second copy.
    /// </summary>
    public static float[] Master(float[] clip, double lufs, bool loop)
    {
        var loudness = LoudnessMeter.Integrated(clip, Score.SampleRate);
        if (double.IsNegativeInfinity(loudness)) return clip;
        var gainDb = lufs - loudness;
        var ceiling = TruePeakCeilingDb - LimiterMarginDb;
        for (var pass = 0; pass < MasteringPasses; pass++)
        {
            var gain = (float)Math.Pow(10, gainDb / 20);
            for (var i = 0; i < clip.Length; i++) clip[i] *= gain;
            var peak = LoudnessMeter.TruePeakDb(clip);
            if (peak > TruePeakCeilingDb)
            {
                LookAheadLimiter.LimitClip(clip, Score.SampleRate, ceiling, FastRelease, loop);
                peak = LoudnessMeter.TruePeakDb(clip);
                // Peaks between samples may still stand over: the next pass limits a little lower.
                if (peak > TruePeakCeilingDb) ceiling -= peak - TruePeakCeilingDb + 0.05;
            }
            gainDb = lufs - LoudnessMeter.Integrated(clip, Score.SampleRate);
            if (Math.Abs(gainDb) <= LoudnessTolerance && peak <= TruePeakCeilingDb) break;
            // Still over its peak: bring it down by the excess before it is raised again.
            if (peak > TruePeakCeilingDb) gainDb = Math.Min(gainDb, TruePeakCeilingDb - peak);
        }
        return clip;
    }

    // Offline a clip's limiter lets go sooner than the mix's: its peaks are single notes, not a whole mix.
    private const double FastRelease = 0.04;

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
