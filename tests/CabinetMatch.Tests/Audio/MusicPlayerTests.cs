/*
 * Checks when the background music player plays, waits, loops and goes quiet, and that its effects
 * start on a separate sound object. A helper builds the player with given tracks, and another
 * steps the host while writing down what can be heard as a short text such as "-0.5 B1.0", half a
 * second of silence and then one second of B. Tests compare that text as a whole, so order,
 * lengths and gaps are checked together. The sound setting lives in static preferences, which are
 * unbound around each test.
 */
using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using Xunit;

namespace CabinetMatch.Tests.Audio;

/// <summary>The music player over short silent tracks, stepped frame by frame at 60 frames a second.</summary>
[Collection("World")]
public sealed class MusicPlayerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly AudioClip _a = AudioClip.CreateSilent("A", 44100, 44100);
    private readonly AudioClip _b = AudioClip.CreateSilent("B", 44100, 44100);

    public MusicPlayerTests()
    {
        // Preferences are static and outlive a test, so they are unbound before the host is made,
        // and again once it has been disposed.
        PlayerPrefs.Unbind();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        PlayerPrefs.Unbind();
    }

    /// <summary>
    /// No frame runs between adding the component and filling in its fields, so the player's first
    /// update already sees its tracks, wait time and sound object.
    /// </summary>
    private CM_Music Player(float waitTime, params AudioClip[] tracks)
    {
        var node = _host.World.CreateRoot("CM_Music");
        var sounds = new Node("PlaySound");
        sounds.SetParent(node, false);
        var music = node.AddComponent<CM_Music>();
        music.PlayBgms = tracks;
        music.waitTime = waitTime;
        music.m_PlaySound_Obj = sounds;
        return music;
    }

    /// <summary>What is heard each frame for <paramref name="seconds"/>: the track's name, or "-" for silence, run-length joined.</summary>
    private string Listen(CM_Music music, float seconds)
    {
        var runs = new List<(string Name, int Frames)>();
        var frames = (int)Math.Round(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            _host.Step();
            var bgm = music.bgm;
            // A track counts as heard only if it is playing and neither its own volume nor the
            // listener's is zero. A muted track therefore shows as silence even while it keeps
            // running.
            var heard = bgm is { isPlaying: true } && bgm.volume > 0f && AudioListener.volume > 0f ? bgm.clip!.name : "-";
            // Extends the last run while the same thing is heard, otherwise opens a new one; a run
            // of 31 frames is later printed as 0.5.
            if (runs.Count > 0 && runs[^1].Name == heard) runs[^1] = (heard, runs[^1].Frames + 1);
            else runs.Add((heard, 1));
        }
        // Whole tenths of a second keep the figures readable and free of one-frame jitter.
        return string.Join(" ", runs.Select(r => $"{r.Name}{Math.Round(r.Frames / 6.0) / 10:0.0}"));
    }

    [Fact]
    public void Two_tracks_alternate_with_the_wait_of_silence_between_them()
    {
        var music = Player(0.5f, _a, _b);
        var heard = Listen(music, 5.6f);

        Assert.Equal(MusicState.Random, music.musicState);
        Assert.Same(music, CM_Music.instance);
        // The wait also comes before the first track. Although the state is Random, two tracks
        // strictly alternate, beginning with the second one. The final A is cut at 0.6 because
        // listening stops after 5.6 seconds.
        Assert.Equal("-0.5 B1.0 -0.5 A1.0 -0.5 B1.0 -0.5 A0.6", heard);
    }

    [Fact]
    public void Three_tracks_never_repeat_one_twice_in_a_row()
    {
        var c = AudioClip.CreateSilent("C", 4410, 44100);
        // Tracks of 0.1 seconds with waits of 0.05 fit well over a hundred plays into the 1200
        // frames, enough for a repeat to turn up if one were possible.
        var music = Player(0.05f, AudioClip.CreateSilent("A", 4410, 44100), AudioClip.CreateSilent("B", 4410, 44100), c);
        var played = new List<string>();
        var wasPlaying = false;
        for (var i = 0; i < 1200; i++)
        {
            _host.Step();
            var playing = music.bgm!.isPlaying;
            // A play is counted when isPlaying changes from false to true. This relies on the wait
            // between tracks, about three frames here; with no silent frame between them, two
            // plays would look like one.
            if (playing && !wasPlaying) played.Add(music.bgm.clip!.name);
            wasPlaying = playing;
        }
        // Guards the loop below, which would pass without checking anything if hardly any track
        // had played.
        Assert.True(played.Count > 20);
        for (var i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);
    }

    [Fact]
    public void One_track_loops_and_sound_off_silences_it_without_stopping_it()
    {
        var music = Player(0.5f, _a);
        // A lone track begins at once and loops without a gap, so the wait time of 0.5 never
        // shows.
        Assert.Equal("A3.0", Listen(music, 3f));
        Assert.Equal(MusicState.Loop, music.musicState);
        Assert.True(music.bgm!.loop);

        UserData.CloseSound();
        Assert.Equal("-1.0", Listen(music, 1f));
        // Sound off only mutes the loop. It goes on underneath, which is why it is heard again
        // immediately once the setting is back on.
        Assert.True(music.bgm.isPlaying);

        UserData.OpenSound();
        Assert.Equal("A1.0", Listen(music, 1f));
    }

    [Fact]
    public void One_track_with_sound_off_at_the_start_plays_once_sound_is_switched_on()
    {
        UserData.CloseSound();
        var music = Player(0.5f, _a);
        // Starting muted must still create the source and set it looping. Otherwise there would be
        // nothing to hear when sound is switched on, which has to work without any wait.
        Assert.Equal("-2.0", Listen(music, 2f));
        Assert.NotNull(music.bgm);
        Assert.True(music.bgm.loop);

        UserData.OpenSound();
        Assert.Equal("A2.0", Listen(music, 2f));
    }

    [Fact]
    public void In_random_order_a_track_silenced_by_the_setting_comes_back_with_the_next_track()
    {
        var music = Player(0.5f, _a, _b);
        Assert.Equal("-0.5 B0.5", Listen(music, 1f));

        // B has half a second left, so it ends inside this silent second, and no next track may
        // start while sound is off.
        UserData.CloseSound();
        Assert.Equal("-1.0", Listen(music, 1f));
        UserData.OpenSound();
        // B ran out silently; the wait starts again once sound is back.
        Assert.Equal("-0.5 A0.9", Listen(music, 1.4f));
    }

    [Fact]
    public void The_effects_play_their_clips_on_the_sound_object()
    {
        var music = Player(0.5f, _a, _b);
        music.m_Game_Win_Sound = AudioClip.CreateSilent("win", 22050, 44100);
        _host.Step();

        music.OnPlay_Game_Win(1f);
        var sources = new List<AudioSource>();
        music.m_PlaySound_Obj!.GetComponents(sources);
        Assert.Equal("win", Assert.Single(sources).clip!.name);

        // No fail clip was assigned, so this call must do nothing: the sound object still holds
        // just the source of the win effect.
        music.OnPlay_Game_Fail(1f);
        // The list is emptied so that the source found by the first query can't be counted again.
        sources.Clear();
        music.m_PlaySound_Obj.GetComponents(sources);
        Assert.Single(sources);
    }
}
