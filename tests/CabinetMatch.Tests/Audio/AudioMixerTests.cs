/*
 * Plays made-up sine clips into an AudioMixer and judges the samples that come out, with no sound
 * device. Each test builds its own mixer, and time moves on by rendering: a Render call carries on
 * where the last one ended, so calls whose result is dropped just move the clock. Rms then reads
 * levels and MaxStep finds clicks, while the mixer itself is asked for voice states, positions and
 * the music's gain.
 */
using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Audio.Mixing;
using Xunit;

namespace CabinetMatch.Tests.Audio;

/// <summary>The master bus on made-up clips: voices add up, changes ramp, the music ducks under a long effect.</summary>
public sealed class AudioMixerTests
{
    private const int Rate = 44100;

    /// <summary>
    /// An amplitude of 0 gives a silent clip that still has its length, so an effect can trigger
    /// the duck without adding to the measured music.
    /// </summary>
    private static AudioClip Tone(string name, double seconds, double amplitude, double hz = 440)
    {
        var x = new float[(int)(seconds * Rate)];
        for (var i = 0; i < x.Length; i++) x[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / Rate));
        return AudioClip.Create(name, x, Rate);
    }

    private static float[] Render(AudioMixer mixer, double seconds)
    {
        var y = new float[(int)(seconds * Rate)];
        mixer.Render(y);
        return y;
    }

    private static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var s in x) sum += s * (double)s;
        return Math.Sqrt(sum / x.Length);
    }

    /// <summary>
    /// For a sine the result is about amplitude * 2π * hz / Rate: 0.8 at 200 Hz gives 0.023, far
    /// below the jump of a hard cut. Fewer than two samples give 0.
    /// </summary>
    private static double MaxStep(ReadOnlySpan<float> x)
    {
        double max = 0;
        for (var i = 1; i < x.Length; i++) max = Math.Max(max, Math.Abs(x[i] - x[i - 1]));
        return max;
    }

    [Fact]
    public void A_voice_plays_its_clip_at_its_volume_and_ends_with_it()
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.Play(Tone("a", 0.5, 0.5), 0.5f, 1f, false, AudioGroup.Effects);
        var y = Render(mixer, 0.4);
        // Clip amplitude 0.5 times volume 0.5 is 0.25, an RMS of 0.177. The 0.3 s left after the
        // skipped start holds 132 whole cycles, so no partial cycle shifts the reading.
        Assert.Equal(0.25 / Math.Sqrt(2), Rms(y.AsSpan(Rate / 10)), 3);
        Assert.Equal(VoiceState.Playing, mixer.GetState(voice));
        Assert.Equal(0.4f, mixer.GetTime(voice), 2);

        Render(mixer, 0.2);
        Assert.Equal(VoiceState.None, mixer.GetState(voice));
        Assert.Equal(0, mixer.ActiveVoices);
        Assert.Equal(0.0, Rms(Render(mixer, 0.1)));
    }

    [Theory]
    [InlineData("volume")]
    [InlineData("stop")]
    [InlineData("pause")]
    [InlineData("master")]
    public void A_change_while_a_voice_sounds_ramps_instead_of_clicking(string change)
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.Play(Tone("a", 2, 0.8, 200), 1f, 1f, true, AudioGroup.Music);
        var before = Render(mixer, 0.2);
        switch (change)
        {
            case "volume": mixer.SetVolume(voice, 0f); break;
            case "stop": mixer.Stop(voice); break;
            case "pause": mixer.SetPaused(voice, true); break;
            default: mixer.MasterVolume = 0f; break;
        }
        var after = Render(mixer, 0.1);
        // A 200 Hz tone never moves faster than this from one sample to the next; a cut would jump up to 0.8.
        var steady = MaxStep(before);
        Assert.True(MaxStep(after) <= steady * 1.05, $"{change}: a step of {MaxStep(after):0.000} against {steady:0.000}");
        // Rate / 50 is the last 20 ms of the 100 ms rendered, which gives the ramp 80 ms to
        // finish.
        Assert.True(Rms(after.AsSpan(after.Length - Rate / 50)) < 1e-4, $"{change}: still sounding after 80 ms");
        if (change == "stop") Assert.Equal(VoiceState.None, mixer.GetState(voice));
    }

    [Fact]
    public void A_paused_voice_resumes_where_it_stood()
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.Play(Tone("a", 2, 0.5), 1f, 1f, false, AudioGroup.Effects);
        Render(mixer, 0.5);
        mixer.SetPaused(voice, true);
        // It fades out over a few tens of milliseconds, then holds.
        Render(mixer, 1.0);
        // The position runs on during the fade, which may take up to 70 ms, and then must hold for
        // the rest of the second.
        Assert.InRange(mixer.GetTime(voice), 0.5f, 0.57f);
        Assert.Equal(VoiceState.Paused, mixer.GetState(voice));

        mixer.SetPaused(voice, false);
        Render(mixer, 0.5);
        Assert.InRange(mixer.GetTime(voice), 1.0f, 1.07f);
    }

    [Fact]
    public void The_music_ducks_by_eight_dB_under_a_long_effect_and_comes_back_after_it()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Play(Tone("music", 10, 0.3), 1f, 1f, true, AudioGroup.Music);
        Render(mixer, 0.5);
        // A short effect leaves the music alone, or every tap would make it pump.
        mixer.Play(Tone("tap", 0.2, 0.0), 1f, 1f, false, AudioGroup.Effects);
        // The tap is silent, so this is the music alone at full level, the reference for the
        // ducked level and for the attack's steps.
        var underTap = Render(mixer, 0.2);
        Assert.Equal(1f, mixer.MusicGain, 3);

        mixer.Play(Tone("jingle", 2.0, 0.0), 1f, 1f, false, AudioGroup.Effects);
        var attack = Render(mixer, 0.2);
        Assert.Equal(-8.0, 20 * Math.Log10(mixer.MusicGain), 1);
        // Ends 1.7 s into the 2 s jingle, so the music's return is not averaged in.
        var ducked = Render(mixer, 1.5);
        Assert.Equal(-8.0, 20 * Math.Log10(Rms(ducked) / Rms(underTap)), 1);
        Assert.True(MaxStep(attack) <= MaxStep(underTap) * 1.05, "the duck's attack clicks");

        Render(mixer, 2.5);
        Assert.Equal(1f, mixer.MusicGain, 2);
    }

    [Fact]
    public void Loud_voices_together_never_leave_above_the_ceiling()
    {
        var mixer = new AudioMixer(Rate);
        // Six peaks of 0.9 can add up to 5.4, far over full scale, so the limiter has to act.
        for (var i = 0; i < 6; i++) mixer.Play(Tone("loud" + i, 1, 0.9, 300 + 50 * i), 1f, 1f, false, AudioGroup.Effects);
        var y = Render(mixer, 1.2);
        Assert.True(y.Max(Math.Abs) <= Math.Pow(10, AudioMixer.CeilingDb / 20));
        Assert.True(y.Max(Math.Abs) > 0.8, "the limiter lets the mix reach its ceiling");
    }
}
