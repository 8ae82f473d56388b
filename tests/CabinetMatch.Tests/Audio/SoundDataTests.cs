/*
 * Follows sound data from the designer's JSON files to finished clips: note text is parsed, a
 * library is loaded, a score is built and rendered, and a bank hands out, caches or exports the
 * clips. The tests that need files work on a temporary resource folder, which they damage or trim
 * before SoundLibrary.Load reads it. An audible bank has to be polled until it is ready before its
 * clips can be used, whereas a silent one is ready at once. The tests also read shared state such
 * as SoundBank.Current and Log.Recent, and the World collection keeps them from running in
 * parallel with other tests of that collection.
 */
using CabinetMatch.Platform.Audio.Synthesis;
using CabinetMatch.Tests.Data;
using Xunit;

namespace CabinetMatch.Tests.Audio;

/// <summary>Reading the sound files a designer writes: note text, bad files, loops and the bank that makes the clips.</summary>
[Collection("World")]
public sealed class SoundDataTests
{
    /// <summary>
    /// The only chord the note text may name here, which is why [Am] parses and [Dm] is a fault.
    /// </summary>
    private static readonly Dictionary<string, string> Chords = new() { ["Am"] = "A3+C4+E4" };

    [Fact]
    public void Note_text_gives_pitches_beats_and_velocities()
    {
        var notes = new List<NoteText.BeatNote>();
        var end = NoteText.Parse("C4:0.5 - Bb2@0.5 F#3:2 [Am]:1", 4, Chords, notes);

        // The result is the absolute beat where the text ends, counted from the start beat: 4 +
        // 0.5 + 0.5 + 0.5 + 2 + 1 = 8.5.
        Assert.Equal(8.5, end);
        Assert.Equal(
            [(4.0, 0.5, 60, 1f), (5.0, 0.5, 46, 0.5f), (5.5, 2.0, 54, 1f), (7.5, 1.0, 57, 1f), (7.5, 1.0, 60, 1f), (7.5, 1.0, 64, 1f)],
            notes.Select(n => (n.Beat, n.Beats, n.Midi, n.Velocity)));
    }

    [Theory]
    [InlineData("H4", "'H4' is not a pitch")]
    [InlineData("C", "'C' is not a pitch")]
    [InlineData("C10", "octave 0 to 9")]
    [InlineData("C4:0", "beats must be above 0")]
    [InlineData("C4:x", "'x' is not a number")]
    [InlineData("C4@2", "velocity must be 0 to 1")]
    [InlineData("[Dm]", "no chord named 'Dm'")]
    public void Bad_note_text_names_the_note_and_the_fault(string text, string message)
    {
        // A good note comes first, so the message has to pick out the faulty token and not quote
        // the whole text.
        var e = Assert.Throws<FormatException>(() => NoteText.Parse("C4 " + text, 0, Chords, new List<NoteText.BeatNote>()));
        Assert.Contains($"note '{text}'", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_file_costs_only_its_own_clip_and_says_which_file_and_why()
    {
        using var res = new TempResources();
        res.Write("Audio/Music/Broken", "{ \"tempo\": 90, \"tracks\": [ ");
        res.Write("Audio/Effects/Odd", """{ "tracks": [ { "instrument": "kazoo", "notes": "C4" } ] }""");
        res.Write("Audio/Effects/Typo", """{ "tempoo": 90, "tracks": [ { "instrument": "bell", "notes": "C4" } ] }""");
        var instruments = res.Read("Audio/Instruments");
        // The replacement matches the exact spacing of the instruments file. If that line is laid
        // out differently nothing is replaced, and the count of problems below no longer fits.
        res.Write("Audio/Instruments", instruments.Replace("\"buzz\":    { \"wave\": \"additive\"", "\"buzz\":    { \"wave\": \"adittive\""));

        var library = SoundLibrary.Load(res.Root, GameSounds.Folder);

        // One problem for the instrument itself, one for PlacementFail, which plays it, and one
        // for each of the three files written above. Another shipped clip reported for 'buzz'
        // would change the count.
        Assert.Equal(5, library.Problems.Count);
        Assert.Contains("Audio/Instruments.json: instrument 'buzz' has the wave 'adittive', not one of additive, fm, pluck, noise", library.Problems);
        Assert.Contains(library.Problems, p => p.StartsWith("Audio/Effects/PlacementFail.json: track 1: no instrument named 'buzz'", StringComparison.Ordinal));
        Assert.Contains(library.Problems, p => p.StartsWith("Audio/Music/Broken.json: ", StringComparison.Ordinal));
        Assert.Contains(library.Problems, p => p.StartsWith("Audio/Effects/Odd.json: track 1: no instrument named 'kazoo'", StringComparison.Ordinal));
        Assert.Contains(library.Problems, p => p.StartsWith("Audio/Effects/Typo.json: ", StringComparison.Ordinal) && p.Contains("tempoo", StringComparison.Ordinal));
        Assert.Contains(GameSounds.Win, library.Scores.Keys);
        // Compared with the untouched game library: Broken adds no path, and no other track is
        // lost because of it.
        Assert.Equal(GameSounds.LoadLibrary().PathsIn(GameSounds.MusicFolder), library.PathsIn(GameSounds.MusicFolder));
    }

    [Fact]
    public void Without_the_instruments_file_there_are_no_sounds_and_one_line_says_so()
    {
        using var res = new TempResources();
        File.Delete(Path.Combine(res.Root, "Audio", SoundLibrary.InstrumentsFile));

        var library = SoundLibrary.Load(res.Root, GameSounds.Folder);

        Assert.Empty(library.Scores);
        // The whole list is compared, so the missing file must be reported once and not again for
        // each clip that needs an instrument.
        Assert.Equal(["Audio/Instruments.json: missing, so the game has no sounds"], library.Problems);
    }

    [Fact]
    public void A_looping_clip_is_whole_bars_and_what_rings_past_its_end_joins_its_start_without_a_seam()
    {
        // The notes fill 1 + 1 + 1 + 0.5 = 3.5 beats, and the loop is rounded up to one bar of 4
        // beats, which is 2 seconds at tempo 120. The last note ends at 1.75 s, so its release of
        // 1.5 s runs past the end.
        var sheet = new SoundSheet
        {
            Tempo = 120,
            BeatsPerBar = 4,
            Loop = true,
            Tracks = { new TrackSheet { Instrument = "harp", Reverb = 0.4f, Notes = "C4:1 E4 G4 C5:0.5" } },
        };
        var harp = new InstrumentSheet { Wave = "pluck", Attack = 0.003f, Sustain = 1, Release = 1.5f };
        var score = Score.Build(sheet, new Dictionary<string, InstrumentSheet> { ["harp"] = harp });
        var clip = Synthesizer.Render(score, 7);

        Assert.Equal(2.0, score.Seconds, 6);
        Assert.Equal(2 * Score.SampleRate, clip.Length);
        // The last note rings over the end, so the start carries it: the loop neither clicks nor drops out.
        var seam = Math.Abs(clip[0] - clip[^1]);
        // The largest step between neighbouring samples near the start is the yardstick for the
        // step from the last sample to the first. It must itself be above 1e-3, or a silent clip
        // would pass the seam check with 0 against 0.
        var motion = 0.0;
        for (var i = 1; i < 200; i++) motion = Math.Max(motion, Math.Abs(clip[i] - clip[i - 1]));
        Assert.True(motion > 1e-3);
        Assert.True(seam <= 1.5 * motion, $"seam {seam} against {motion}");
    }

    [Fact]
    public void A_bank_for_a_device_renders_on_a_worker_and_a_silent_bank_gives_clips_of_the_same_length_at_once()
    {
        using var res = new TempResources();
        // With the music gone only the effects are rendered, which keeps the wait short. The files
        // must go before the library is loaded.
        foreach (var file in Directory.GetFiles(Path.Combine(res.Root, "Audio", "Music"))) File.Delete(file);
        var library = SoundLibrary.Load(res.Root, GameSounds.Folder);

        var silent = SoundBank.Open(library, audible: false);
        Assert.True(silent.IsReady);
        var audible = SoundBank.Open(library, audible: true);
        // Has to come before the first Poll, while the clips are still expected to be missing.
        Assert.Null(audible.Get(GameSounds.Win));
        // The deadline stops a bank that never gets ready from hanging the test; the IsReady check
        // then fails instead.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!audible.Poll() && DateTime.UtcNow < deadline) Thread.Sleep(5);

        Assert.True(audible.IsReady);
        // The silent bank was opened first, so this shows that the bank opened last becomes the
        // current one.
        Assert.Same(audible, SoundBank.Current);
        foreach (var path in library.Scores.Keys)
        {
            var heard = audible.Get(path)!;
            var timed = silent.Get(path)!;
            Assert.True(heard.HasSamples);
            Assert.False(timed.HasSamples);
            // Equal lengths let game code time itself by a clip even when the clip holds no sound.
            Assert.Equal(heard.samples, timed.samples);
        }
        // Resources.Load must return the very instance the current bank holds, not an equal copy.
        Assert.Same(audible.Get(GameSounds.Win), CabinetMatch.Platform.Assets.Resources.Load<CabinetMatch.Platform.Audio.AudioClip>(GameSounds.Win));
    }

    /// <summary>
    /// Opens an audible bank on the cache and polls it for up to 30 seconds, whether its clips are
    /// read or rendered. Callers look at Source and at the cache file right after it returns, so
    /// the file must be written by the time the bank reports ready.
    /// </summary>
    private static SoundBank OpenReady(SoundLibrary library, SoundCache cache)
    {
        var bank = SoundBank.Open(library, audible: true, cache);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!bank.Poll() && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(bank.IsReady);
        return bank;
    }

    [Fact]
    public void Rendered_clips_are_kept_under_the_digest_of_their_files_and_a_damaged_cache_is_made_again()
    {
        using var res = new TempResources();
        foreach (var file in Directory.GetFiles(Path.Combine(res.Root, "Audio", "Music"))) File.Delete(file);
        var library = SoundLibrary.Load(res.Root, GameSounds.Folder);
        // The cache lies in the temporary folder and starts without a file, so the first bank has
        // to render.
        var cache = new SoundCache(Path.Combine(res.Root, "cache"));

        var first = OpenReady(library, cache);
        Assert.Equal("rendered", first.Source);
        Assert.True(File.Exists(cache.FileOf(library.ContentHash)));

        var second = OpenReady(library, cache);
        Assert.Equal("cache", second.Source);
        foreach (var path in library.Scores.Keys)
        {
            var a = first.Get(path)!.Data.ToArray();
            var b = second.Get(path)!.Data.ToArray();
            Assert.Equal(a.Length, b.Length);
            // The cached samples may differ slightly from the rendered ones: 1e-4 is about three
            // steps of 16-bit sound, each 1/32768 or 0.00003.
            Assert.All(a.Zip(b), p => Assert.InRange(p.First - p.Second, -1e-4f, 1e-4f));
        }

        var bytes = File.ReadAllBytes(cache.FileOf(library.ContentHash));
        // Half a file under the right name is still found by its digest. Reading it must fail,
        // leave a line in the log and end in a fresh render that restores the full length.
        File.WriteAllBytes(cache.FileOf(library.ContentHash), bytes[..(bytes.Length / 2)]);
        var third = OpenReady(library, cache);
        Assert.Equal("rendered", third.Source);
        Assert.Contains(CabinetMatch.Platform.Scene.Log.Recent, l => l.Contains("could not be read", StringComparison.Ordinal));
        Assert.Equal(bytes.Length, new FileInfo(cache.FileOf(library.ContentHash)).Length);

        // Changing one effect changes the digest of the whole library, so all its clips are
        // rendered again under a new file name.
        res.Write("Audio/Effects/PickUp", """{ "tempo": 60, "tracks": [ { "instrument": "pop", "notes": "F6:0.1" } ] }""");
        var changed = SoundLibrary.Load(res.Root, GameSounds.Folder);
        Assert.NotEqual(library.ContentHash, changed.ContentHash);
        Assert.Equal("rendered", OpenReady(changed, cache).Source);
        // The new file must be the only one left, so storing it also clears out the file of the
        // old digest.
        Assert.Equal([cache.FileOf(changed.ContentHash)], Directory.GetFiles(Path.Combine(res.Root, "cache")));
    }

    [Fact]
    public void The_export_writes_each_clip_as_a_wav_file_a_player_can_open()
    {
        using var res = new TempResources();
        foreach (var file in Directory.GetFiles(Path.Combine(res.Root, "Audio", "Music"))) File.Delete(file);
        var folder = Path.Combine(res.Root, "export");

        // Run is given only the target folder, yet the files must match the library of the
        // temporary folder without its music, so the temporary resources must be in force when it
        // runs.
        Assert.Equal(0, AudioExport.Run(folder));

        var library = SoundLibrary.Load(res.Root, GameSounds.Folder);
        var files = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();
        // Audio/Effects/Win becomes Effects-Win.wav. Both sides are sorted because the order of a
        // directory listing is not defined.
        Assert.Equal(library.Scores.Keys.Select(p => p["Audio/".Length..].Replace('/', '-') + ".wav").Order(), files);
        // The header is read strictly in order, so each read or skip below sets the position of
        // the next one.
        using var wav = new BinaryReader(File.OpenRead(Path.Combine(folder, "Effects-Win.wav")));
        Assert.Equal("RIFF", new string(wav.ReadChars(4)));
        wav.ReadInt32();
        Assert.Equal("WAVEfmt ", new string(wav.ReadChars(8)));
        Assert.Equal(16, wav.ReadInt32());
        // Format 1 is plain PCM, and the 1 after it is the number of channels.
        Assert.Equal((short)1, wav.ReadInt16());
        Assert.Equal((short)1, wav.ReadInt16());
        Assert.Equal(Score.SampleRate, wav.ReadInt32());
        // Skips the byte rate (4 bytes), the block size (2) and the bits per sample (2).
        wav.ReadBytes(8);
        Assert.Equal("data", new string(wav.ReadChars(4)));
        // Two bytes for each sample of the single channel.
        Assert.Equal(library.Scores[GameSounds.Win].SampleCount * 2, wav.ReadInt32());
    }
}
