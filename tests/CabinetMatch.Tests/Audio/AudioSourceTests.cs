/*
 * Checks how audio sources, one-shot sounds and the global listener behave on a headless host that
 * plays no real sound. The tests advance time by stepping the host, 60 frames to the second, so
 * playing times are checked as exact frame counts. The constructor makes one node, a helper puts
 * configured sources on it, and the results are read from the source itself or from the host's
 * audio output, which counts active voices. Time scale, listener pause and listener volume are
 * static, so they reach beyond a single source.
 */
using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;
using Xunit;

namespace CabinetMatch.Tests.Audio;

[Collection("World")]
public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Node _node;
    /// <summary>
    /// 22050 samples at 44100 a second last half a second, or 30 frames; the frame counts in these
    /// tests derive from that.
    /// </summary>
    private readonly AudioClip _half = AudioClip.Create("half", new float[22050], 44100);

    public AudioSourceTests()
    {
        _node = _host.World.CreateRoot("CM_Music");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private IAudioOutput Output => _host.Backend.Audio;

    private AudioSource Source(AudioClip clip, bool loop = false, float pitch = 1f)
    {
        var source = _node.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        source.pitch = pitch;
        return source;
    }

    /// <summary>
    /// The frame count is 30 divided by the pitch: 15 at double speed and 60 at half. A time scale
    /// of 0 still gives 30, because sound runs on real time and not on game time.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 30)]
    [InlineData(0f, 1f, 30)]
    [InlineData(1f, 2f, 15)]
    [InlineData(1f, 0.5f, 60)]
    public void A_silent_voice_stops_after_its_clip_length_of_real_time(float timeScale, float pitch, int frames)
    {
        Time.timeScale = timeScale;
        var source = Source(_half, pitch: pitch);

        source.Play();
        _host.Step(frames - 1);
        Assert.True(source.isPlaying);
        // One frame before the end the position, counted in clip time, is 29/60 = 0.483 at normal
        // pitch, 14 x 2/60 = 0.467 at double and 59 x 0.5/60 = 0.492 at half, so one range fits
        // them.
        Assert.InRange(source.time, 0.45f, 0.5f);

        _host.Step();
        Assert.False(source.isPlaying);
        // Running out rewinds the position to the start and gives the voice back to the output.
        Assert.Equal(0f, source.time);
        Assert.Equal(0, Output.ActiveVoices);
    }

    /// <summary>
    /// The frame in which Play is called doesn't count towards the clip. The first step starts it,
    /// 29 more leave it playing, and only the thirtieth full frame after the start ends it.
    /// </summary>
    [Fact]
    public void A_voice_started_inside_a_frame_sounds_for_whole_frames_only()
    {
        var player = _node.AddComponent<PlayOnFirstUpdate>();
        player.clip = _half;

        _host.Step();
        Assert.True(player.source!.isPlaying);
        _host.Step(29);
        Assert.True(player.source.isPlaying);
        _host.Step();
        Assert.False(player.source.isPlaying);
    }

    private sealed class PlayOnFirstUpdate : Component
    {
        public AudioClip? clip;
        public AudioSource? source;

        protected override void Update()
        {
            // Starts the sound once only; without this guard a new source would be added each
            // frame.
            if (source is not null) return;
            source = Node.AddComponent<AudioSource>();
            source.clip = clip;
            source.Play();
        }
    }

    [Fact]
    public void A_loop_keeps_playing_and_wraps_its_time()
    {
        var source = Source(_half, loop: true);
        source.Play();

        _host.Step(100);

        Assert.True(source.isPlaying);
        // 100 frames are 1.667 seconds, which is three full passes of 0.5 and 0.167 into the
        // fourth.
        Assert.InRange(source.time, 0.15f, 0.18f);

        // Turning loop off lets the current pass finish: 0.333 seconds, or exactly 20 frames, are
        // left of it.
        source.loop = false;
        _host.Step(20);
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// Only unpaused frames use up the clip: 10, then 10 more after the source's pause, then 10
    /// after the listener's pause, together the 30 frames of its length. The position of 20/60 =
    /// 0.333 must survive the listener's 60 paused frames.
    /// </summary>
    [Fact]
    public void Pausing_a_source_or_the_listener_holds_its_place()
    {
        var source = Source(_half);
        source.Play();
        _host.Step(10);

        source.Pause();
        _host.Step(60);
        Assert.False(source.isPlaying);
        source.UnPause();
        _host.Step(10);
        Assert.True(source.isPlaying);

        AudioListener.pause = true;
        _host.Step(60);
        Assert.InRange(source.time, 0.33f, 0.34f);
        AudioListener.pause = false;
        _host.Step(9);
        Assert.True(source.isPlaying);
        _host.Step();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_follow_the_source_volume_and_stop_with_it()
    {
        var silent = (SilentAudioOutput)Output;
        var source = Source(_half);
        var shortClip = AudioClip.Create("tick", new float[4410], 44100);
        source.volume = 0.5f;

        // A one-shot's loudness is the source volume times its own scale, here 0.5 x 0.5 = 0.25;
        // the scale is 1 when left out.
        source.PlayOneShot(shortClip, 0.5f);
        source.PlayOneShot(shortClip);
        source.PlayOneShot(_half);
        Assert.True(source.isPlaying);
        Assert.Equal(3, Output.ActiveVoices);
        // A fresh output numbers its voices from 1.
        Assert.Equal(0.25f, silent.EffectiveVolume(1));

        AudioListener.volume = 0.4f;
        // Volume changes reach voices that are already sounding, and each keeps its own scale: 1 x
        // 0.5 x 0.4 = 0.2 for the first and 1 x 1 x 0.4 = 0.4 for the second.
        source.volume = 1f;
        Assert.Equal(0.4f, Output.MasterVolume);
        Assert.Equal(0.2f, silent.EffectiveVolume(1), 5);
        Assert.Equal(0.4f, silent.EffectiveVolume(2), 5);

        // The two ticks last 4410/44100 = 0.1 seconds, or 6 frames, so only the half-second clip
        // is left, and that alone keeps the source playing.
        _host.Step(6);
        Assert.Equal(1, Output.ActiveVoices);
        Assert.True(source.isPlaying);

        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0, Output.ActiveVoices);
    }

    [Fact]
    public void Disabled_destroyed_or_clipless_sources_are_silent()
    {
        var source = Source(_half, loop: true);
        source.Play();
        // Disabling cuts the running voice at once, and Play on a disabled source starts nothing.
        source.Enabled = false;
        Assert.Equal(0, Output.ActiveVoices);
        source.Play();
        Assert.Equal(0, Output.ActiveVoices);

        source.Enabled = true;
        source.Play();
        // Assigning a different clip stops the one that is playing; the new one needs its own
        // Play.
        source.clip = AudioClip.Create("other", new float[100], 44100);
        Assert.False(source.isPlaying);

        source.Play();
        _host.World.Destroy(_node);
        // The voice count is read one frame after the node is destroyed.
        _host.Step();
        Assert.Equal(0, Output.ActiveVoices);

        var bare = _host.World.CreateRoot("bare").AddComponent<AudioSource>();
        bare.Play();
        Assert.False(bare.isPlaying);
    }

    [Fact]
    public void Clips_keep_their_own_copy_of_clean_samples()
    {
        var samples = new[] { 0.5f, 2f, -3f, float.NaN };
        var clip = AudioClip.Create("synth", samples, 8000);
        samples[0] = 0f;

        // The change to the array after creation must not show, so the first sample is still 0.5.
        // Samples outside -1 to 1 are clamped, 2 to 1 and -3 to -1, and NaN becomes 0.
        Assert.Equal([0.5f, 1f, -1f, 0f], clip.Data.ToArray());
        Assert.Equal(0.0005f, clip.length);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", samples, 0));
    }
}
