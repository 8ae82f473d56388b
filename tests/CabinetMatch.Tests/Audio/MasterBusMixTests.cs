using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Audio.Mixing;
using CabinetMatch.Platform.Audio.Synthesis;
using Xunit;

namespace CabinetMatch.Tests.Audio;

/// <summary>The game's own clips through the master bus, in the busiest moment of play, at many random points of the music.</summary>
public sealed class MasterBusMixTests(RenderedSounds sounds) : IClassFixture<RenderedSounds>
{
    private const int Rate = Score.SampleRate;
    private const int Mixes = 2000;

    [Fact]
    public void Tap_merge_and_tap_again_over_the_music_never_leave_above_minus_one_dBFS_nor_click_as_the_limiter_lets_go()
    {
        var random = new Random(20);
        var tracks = sounds.Library.PathsIn(GameSounds.MusicFolder).Select(p => sounds.Clips[p]).ToArray();
        var pick = sounds.Clips[GameSounds.PickUp];
        var merge = sounds.Clips[GameSounds.MergeSuccess];
        var land = sounds.Clips[GameSounds.PutDown];
        var ceiling = (float)Math.Pow(10, AudioMixer.CeilingDb / 20);
        var output = new float[(int)(2.6 * Rate)];
        var gains = new float[output.Length];
        var limited = 0;
        var worst = 0f;
        for (var mix = 0; mix < Mixes; mix++)
        {
            var mixer = new AudioMixer(Rate);
            var track = tracks[random.Next(tracks.Length)];
            var music = mixer.Play(track, 1f, 1f, true, AudioGroup.Music);
            mixer.SetTime(music, (float)(random.NextDouble() * (track.length - 3)));

            // A tap, its merge landing 0.35 s later (a step or three up in a combo), and a tap while the chime rings.
            var tap = 0.05 + random.NextDouble() * 0.3;
            var lands = tap + 0.35;
            var again = lands + random.NextDouble() * merge.length * 0.8;
            var comboStep = random.Next(4);
            var events = new (double At, AudioClip Clip, float Pitch)[]
            {
                (tap, pick, 1f),
                (lands, merge, MathF.Pow(2, comboStep * 2 / 12f)),
                (again, pick, 1f),
                (again + 0.35, land, 1f),
            };
            var done = 0;
            foreach (var (at, clip, pitch) in events)
            {
                var until = (int)(at * Rate);
                mixer.Render(output.AsSpan(done, until - done), gains.AsSpan(done, until - done));
                mixer.Play(clip, 1f, pitch, false, AudioGroup.Effects);
                done = until;
            }
            mixer.Render(output.AsSpan(done), gains.AsSpan(done));

            var peak = 0f;
            foreach (var s in output) peak = Math.Max(peak, Math.Abs(s));
            worst = Math.Max(worst, peak);
            if (peak > ceiling) Assert.Fail($"mix {mix}: a sample at {20 * Math.Log10(peak):0.00} dBFS");
            var lowest = 1f;
            for (var i = 1; i < gains.Length; i++)
            {
                lowest = Math.Min(lowest, gains[i]);
                // Letting go is a slow ramp; a rise faster than the release would be heard as a click.
                if (gains[i] - gains[i - 1] > 3e-4f) Assert.Fail($"mix {mix}: the limiter's gain jumps by {gains[i] - gains[i - 1]} at {i / (double)Rate:0.000} s");
            }
            if (lowest < 0.99f) limited++;
        }
        // The limiter has real work in this moment: without it a good share of these mixes would clip.
        Assert.True(limited > Mixes / 20, $"the limiter acted in {limited} of {Mixes} mixes");
        Assert.True(20 * Math.Log10(worst) > AudioMixer.CeilingDb - 1, $"the loudest mix peaks at {20 * Math.Log10(worst):0.00} dBFS");
    }
}
