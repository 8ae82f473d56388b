/*
 * Renders all clips of the game once and measures the samples for length, loudness, peaks, clicks,
 * silence and tuning. xUnit builds RenderedSounds a single time for the class, so the tests share
 * its clips and must copy the samples before changing them. The theories get their rows from
 * static methods that load the library again, then look up the clip and its score by path. The
 * tests of single notes and instruments render their own voices from the score's instruments
 * instead of using the mixed clips.
 */
using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Audio.Mastering;
using CabinetMatch.Platform.Audio.Mixing;
using CabinetMatch.Platform.Audio.Synthesis;
using Xunit;

namespace CabinetMatch.Tests.Audio;

/// <summary>Every clip of the game rendered once, as the player's device would get them.</summary>
public sealed class RenderedSounds
{
    /// <summary>
    /// The tests look clips up by library path, so each clip's name must be its path. Two clips
    /// with one name would make ToDictionary throw and fail the whole class.
    /// </summary>
    public RenderedSounds()
    {
        Library = GameSounds.LoadLibrary();
        Clips = SoundBank.RenderAll(Library).ToDictionary(c => c.name);
    }

    public SoundLibrary Library { get; }
    public Dictionary<string, AudioClip> Clips { get; }
}

/// <summary>What a listener would notice in the synthesized clips: length, loudness, clicks, DC, and music that moves.</summary>
public sealed class SynthesizedClipTests(RenderedSounds sounds) : IClassFixture<RenderedSounds>
{
    private const int Rate = Score.SampleRate;

    /// <summary>
    /// Rows are collected without the fixture, so the library is loaded here for its paths alone
    /// and nothing is rendered.
    /// </summary>
    public static TheoryData<string> ClipPaths()
    {
        var data = new TheoryData<string>();
        foreach (var path in GameSounds.LoadLibrary().Scores.Keys) data.Add(path);
        return data;
    }

    [Fact]
    public void The_game_has_an_effect_for_every_moment_and_over_six_minutes_of_music_in_four_tracks_or_more()
    {
        // A file that fails to load would give no row in the theories and go unnoticed there, so
        // this is where it shows up.
        Assert.Empty(sounds.Library.Problems);
        foreach (var effect in GameSounds.Effects) Assert.True(sounds.Clips.ContainsKey(effect), effect);
        var tracks = sounds.Library.PathsIn(GameSounds.MusicFolder).ToList();
        Assert.Contains(GameSounds.MenuMusic, tracks);
        Assert.True(tracks.Count >= 4, $"{tracks.Count} tracks");
        Assert.True(tracks.Sum(t => sounds.Clips[t].length) >= 360f, $"{tracks.Sum(t => sounds.Clips[t].length):0} s of music");
    }

    [Theory]
    [MemberData(nameof(ClipPaths))]
    public void A_clip_has_its_length_its_loudness_a_true_peak_under_minus_one_dBTP_and_no_DC(string path)
    {
        var clip = sounds.Clips[path];
        var data = clip.Data;
        // The target comes from the sheet. The ranges below check what the sheet asks for, and the
        // meter further down checks that the render delivers it.
        var target = sounds.Library.Scores[path].Sheet.Loudness;
        var isMusic = path.StartsWith(GameSounds.MusicFolder + "/", StringComparison.Ordinal);
        if (isMusic)
        {
            Assert.InRange(clip.length, 60f, 120f);
            Assert.Equal(-16f, target);
        }
        else if (clip.length >= AudioMixer.DuckingClipSeconds)
        {
            // A jingle: about 2 LU above the music it ducks.
            Assert.InRange(clip.length, 1.5f, 5f);
            Assert.InRange(target, -15f, -13f);
        }
        else
        {
            // The effects of play stand 4 to 6 LU above the music bed.
            Assert.InRange(clip.length, 0.05f, GameSounds.ShortEffects.Contains(path) ? 0.4f : 1.5f);
            Assert.InRange(target, -12f, -10f);
        }
        Assert.Equal(sounds.Library.Scores[path].SampleCount, clip.samples);

        Assert.Equal(target, LoudnessMeter.Integrated(data, Rate), 0.5);
        Assert.True(LoudnessMeter.TruePeakDb(data) <= -1.0, $"{path}: true peak {LoudnessMeter.TruePeakDb(data):0.00} dBTP");
        // The mean of the samples is the DC offset, which should be close to zero.
        double sum = 0;
        foreach (var s in data) sum += s;
        Assert.InRange(sum / data.Length, -1e-3, 1e-3);
    }

    public static TheoryData<string> EffectPaths()
    {
        var data = new TheoryData<string>();
        foreach (var path in GameSounds.LoadLibrary().PathsIn(GameSounds.EffectsFolder)) data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(EffectPaths))]
    public void An_effect_keeps_its_loudness_through_a_400_Hz_high_pass_so_laptop_speakers_play_it(string path)
    {
        // The filter works in place, so it gets a copy; the clip itself is shared with the other
        // tests.
        var data = sounds.Clips[path].Data.ToArray();
        var full = LoudnessMeter.Integrated(data, Rate);
        var highPass = Biquad.HighPass(400, Rate);
        highPass.Process(data);
        var high = LoudnessMeter.Integrated(data, Rate);
        // A loss of 3 LU means that about half the power lay below the cutoff.
        Assert.True(full - high <= 3.0, $"{path} loses {full - high:0.0} LU below 400 Hz");
    }

    [Theory]
    [MemberData(nameof(ClipPaths))]
    public void No_note_edge_clicks_in_the_mix(string path)
    {
        var data = sounds.Clips[path].Data;
        var score = sounds.Library.Scores[path];
        // A loop is exempt because its start may carry the ring of its end.
        Assert.True(Math.Abs(data[0]) < 1e-3 && Math.Abs(data[^1]) < 1e-3 || score.Sheet.Loop, "the clip starts and ends at silence");
        var edges = new List<int>();
        foreach (var note in score.Notes)
        {
            // Both the start and the written end of a note count as edges; the release sounds on
            // after the latter.
            edges.Add((int)Math.Round(note.Start * Rate));
            edges.Add((int)Math.Round((note.Start + note.Seconds) * Rate));
        }
        // The window reaches 2 ms to each side of the edge, and the stretches compared with it
        // cover the 20 ms before and after that.
        var window = Rate / 500;
        var around = Rate / 50;
        foreach (var edge in edges)
        {
            // Edges without a full stretch on both sides inside the clip are passed over.
            if (edge < around + window || edge > data.Length - around - window) continue;
            var atEdge = MaxStep(data, edge - window, edge + window);
            // The livelier side counts, so a loud attack is measured against its own motion and
            // not against the quiet before it. With 0.02 nearby the limit is 1.5 * 0.02 + 0.005 =
            // 0.035; the constant keeps tiny steps in near silence from failing.
            var nearby = Math.Max(MaxStep(data, edge - window - around, edge - window), MaxStep(data, edge + window, edge + window + around));
            // A click is a jump at the edge far beyond how fast the sound moves just before and after it.
            Assert.True(atEdge <= 1.5 * nearby + 0.005, $"{path}: a jump of {atEdge:0.000} at {edge / (double)Rate:0.000} s against {nearby:0.000} nearby");
        }
    }

    [Theory]
    [MemberData(nameof(ClipPaths))]
    public void Every_note_alone_rises_from_and_falls_back_to_silence(string path)
    {
        var score = sounds.Library.Scores[path];
        // Notes alike in track, pitch and length are rendered once. Velocity is not part of the
        // key, so of notes that differ only in velocity just the first is tried.
        foreach (var note in score.Notes.DistinctBy(n => (n.Track, n.Midi, n.Seconds)))
        {
            var voice = Synthesizer.RenderNote(score.TrackInstruments[note.Track], note);
            var peak = voice.Max(Math.Abs);
            Assert.True(peak > 0, $"{path}: a silent note");
            // The end is judged relative to the peak, at 60 dB below it, because a release fades
            // out gradually; the first sample must be practically zero.
            Assert.True(Math.Abs(voice[0]) < 1e-6 && Math.Abs(voice[^1]) < 1e-3 * peak, $"{path}: note {note.Midi} at {note.Start:0.00} s starts or ends off zero");
            Assert.True(Math.Abs(voice[1] - voice[0]) < 0.05 * peak, $"{path}: note {note.Midi} at {note.Start:0.00} s jumps in");
        }
    }

    public static TheoryData<string> MusicPaths()
    {
        var data = new TheoryData<string>();
        foreach (var path in GameSounds.LoadLibrary().PathsIn(GameSounds.MusicFolder)) data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(MusicPaths))]
    public void Every_bar_of_music_sounds_and_holds_more_than_one_pitch_class(string path)
    {
        var score = sounds.Library.Scores[path];
        var data = sounds.Clips[path].Data;
        // Bars are counted up to the end of the last note, not of the clip, so a closing tail need
        // not hold notes. The 1e-9 keeps a quotient such as 7.9999999999 from losing a bar.
        var lastNoteEnd = score.Notes.Max(n => n.Start + n.Seconds);
        var bars = (int)Math.Floor(lastNoteEnd / score.BarSeconds + 1e-9);
        Assert.True(bars >= 8, $"{path} has {bars} bars");
        for (var bar = 0; bar < bars; bar++)
        {
            var from = bar * score.BarSeconds;
            var to = from + score.BarSeconds;
            // A note counts in each bar it overlaps, so one held over from the bar before is
            // included. The 1e-6 margin leaves out a note that ends exactly on the bar line.
            var classes = score.Notes.Where(n => n.Start < to - 1e-6 && n.Start + n.Seconds > from + 1e-6).Select(n => n.PitchClass).Distinct().Count();
            Assert.True(classes > 1, $"{path}: bar {bar + 1} holds {classes} pitch class");

            double energy = 0;
            var start = (int)(from * Rate);
            var end = Math.Min(data.Length, (int)(to * Rate));
            for (var i = start; i < end; i++) energy += data[i] * data[i];
            var rmsDb = 10 * Math.Log10(energy / (end - start));
            // -40 dB is an RMS level of 0.01.
            Assert.True(rmsDb > -40, $"{path}: bar {bar + 1} is all but silent ({rmsDb:0} dB)");
        }
    }

    /// <summary>
    /// Each name must be played by some clip of the game, because Instrument finds the sheet
    /// through the scores.
    /// </summary>
    public static TheoryData<string> TonalInstruments() => ["epiano", "bell", "harp", "bass", "pad", "flute", "brass", "marimba", "buzz", "strings", "celesta"];

    [Theory]
    [MemberData(nameof(TonalInstruments))]
    public void An_instrument_plays_in_tune(string name)
    {
        // Two seconds of an A4 tell pitches about two cents apart.
        var instrument = Instrument(name);
        var voice = Synthesizer.RenderNote(instrument, new ScoreNote(0, 0, 2.0, 69, 1f));
        // Leaves out the first 20 ms, where the attack blurs the pitch, and stops at the note's
        // written end.
        var part = voice[(int)(0.02 * Rate)..Math.Min(voice.Length, 2 * Rate)];
        // Tries each whole cent from -60 to +60 and keeps the one with the most power; +60 cents
        // is about 455.5 Hz.
        var best = Enumerable.Range(-60, 121).MaxBy(cents => Goertzel(part, 440 * Math.Pow(2, cents / 1200.0)));
        // A detuned pair sits half its spread either side of the note.
        var spread = 3 + instrument.Detune / 2;
        // A Detune of 10 allows 3 + 5 = 8 cents to either side.
        Assert.InRange(best, -spread, spread);
    }

    /// <summary>
    /// Takes the sheet from the first track that plays the instrument, since Sheet.Tracks and
    /// TrackInstruments share their index. Throws when no track does.
    /// </summary>
    private InstrumentSheet Instrument(string name)
    {
        foreach (var score in sounds.Library.Scores.Values)
        {
            for (var t = 0; t < score.Sheet.Tracks.Count; t++)
            {
                if (score.Sheet.Tracks[t].Instrument == name) return score.TrackInstruments[t];
            }
        }
        throw new InvalidOperationException($"no clip uses the instrument '{name}'");
    }

    /// <summary>
    /// Power of the signal at one frequency, from a recurrence over two past values instead of a
    /// full transform. It is not divided by the length, so only results for the same stretch can be
    /// compared.
    /// </summary>
    private static double Goertzel(ReadOnlySpan<float> x, double frequency)
    {
        var w = 2 * Math.PI * frequency / Rate;
        var c = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        foreach (var v in x)
        {
            var s0 = v + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return s1 * s1 + s2 * s2 - c * s1 * s2;
    }

    /// <summary>
    /// Largest jump between neighbouring samples from one index up to but not including the other.
    /// It starts at 1 or later because each step looks back one sample, and an empty range gives 0.
    /// </summary>
    private static double MaxStep(ReadOnlySpan<float> data, int from, int to)
    {
        var max = 0.0;
        for (var i = Math.Max(1, from); i < Math.Min(data.Length, to); i++) max = Math.Max(max, Math.Abs(data[i] - data[i - 1]));
        return max;
    }
}
