using CabinetMatch.Platform.Audio.Mastering;
using Xunit;

namespace CabinetMatch.Tests.Audio;

/// <summary>The loudness meter against signals whose loudness is known, and the limiter against peaks it must catch.</summary>
public sealed class MasteringTests
{
    private const int Rate = 48000;

    private static float[] Sine(double hz, double amplitude, double seconds, int rate = Rate, double phase = 0)
    {
        var x = new float[(int)(seconds * rate)];
        for (var i = 0; i < x.Length; i++) x[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate + phase));
        return x;
    }

    [Fact]
    public void The_K_weighting_at_48_kHz_has_the_published_coefficients()
    {
        // The two stages' published 48 kHz coefficients, checked through their responses at a few frequencies.
        var shelf = new Biquad(1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);
        var high = new Biquad(1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);
        var (ourShelf, ourHigh) = LoudnessMeter.KWeighting(Rate);
        foreach (var hz in new[] { 20.0, 60, 200, 1000, 2000, 5000, 10000, 20000 })
        {
            Assert.Equal(shelf.GainDb(hz, Rate), ourShelf.GainDb(hz, Rate), 3);
            Assert.Equal(high.GainDb(hz, Rate), ourHigh.GainDb(hz, Rate), 3);
        }
    }

    [Theory]
    [InlineData(1000, 1.0, 48000, -3.01)]
    [InlineData(1000, 0.1, 48000, -23.01)]
    [InlineData(1000, 0.1, 44100, -23.01)]
    // Well above 2 kHz the head's shelf adds 4 dB; at 100 Hz the 38 Hz low cut (Q 0.5) takes 1.2 dB.
    [InlineData(10000, 0.1, 48000, -19.7)]
    [InlineData(100, 0.1, 48000, -24.8)]
    public void A_steady_sine_measures_its_known_loudness(double hz, double amplitude, int rate, double lufs)
    {
        Assert.Equal(lufs, LoudnessMeter.Integrated(Sine(hz, amplitude, 5, rate), rate), 1);
    }

    [Fact]
    public void Quiet_stretches_fall_under_the_gates_and_a_short_clip_is_one_block()
    {
        var loud = Sine(1000, 0.1, 10);
        var quiet = Sine(1000, 0.01, 10);
        var silence = new float[10 * Rate];
        // Ungated the two would average about -25.7 LUFS; 20 LU down is under the relative gate.
        // Blocks across the edges count at a little under the loud part's level.
        Assert.InRange(LoudnessMeter.Integrated([.. loud, .. quiet], Rate), -23.15, -22.95);
        Assert.InRange(LoudnessMeter.Integrated([.. silence, .. loud, .. silence], Rate), -23.15, -22.95);
        // 5 LU down is above the relative gate and counts.
        var closer = Sine(1000, 0.0562, 10);
        Assert.InRange(LoudnessMeter.Integrated([.. loud, .. closer], Rate), -26.0, -24.5);
        Assert.Equal(-23.0, LoudnessMeter.Integrated(Sine(1000, 0.1, 0.2), Rate), 1);
        Assert.Equal(double.NegativeInfinity, LoudnessMeter.Integrated(silence, Rate));
    }

    [Theory]
    [InlineData(0.25, Math.PI / 4, 0.0, -3.01)]
    [InlineData(0.25, 0.0, 0.0, 0.0)]
    [InlineData(0.1, 0.3, 0.0, -0.25)]
    public void The_true_peak_finds_what_falls_between_samples(double cyclesPerSample, double phase, double trueDb, double sampleDbAtLeast)
    {
        var x = Sine(cyclesPerSample * Rate, 1.0, 1, Rate, phase);
        // The interpolation may read a little high (safe: the clip only ends up quieter), never low.
        Assert.InRange(LoudnessMeter.TruePeakDb(x), trueDb - 0.03, trueDb + 0.15);
        Assert.True(LoudnessMeter.SamplePeakDb(x) >= sampleDbAtLeast - 0.05);
        Assert.True(LoudnessMeter.SamplePeakDb(x) <= trueDb + 0.01);
    }

    [Fact]
    public void The_limiter_holds_every_sample_under_its_ceiling_and_leaves_quiet_passages_alone()
    {
        var random = new Random(7);
        var x = new float[Rate * 4];
        for (var i = 0; i < x.Length; i++)
        {
            // A second of bursts up to four times full scale between seconds a tenth of full scale.
            var loud = i / Rate % 2 == 1;
            x[i] = (float)((random.NextDouble() * 2 - 1) * (loud ? 4.0 : 0.1));
        }
        var limiter = new LookAheadLimiter(Rate);
        var y = (float[])x.Clone();
        var gains = new float[y.Length];
        limiter.Process(y, gains);

        var ceiling = Math.Pow(10, -1 / 20.0);
        Assert.All(y, s => Assert.True(Math.Abs(s) <= ceiling));
        // The quiet second, once the release has run its course, comes out untouched but late.
        var d = limiter.Latency;
        for (var i = Rate * 2 + Rate * 7 / 10; i < Rate * 3; i++) Assert.True(Math.Abs(x[i - d] - y[i]) < 1e-4, $"sample {i} changed");

        // The gain never jumps up: the release is a ramp, so letting go does not click.
        for (var i = 1; i < gains.Length; i++) Assert.True(gains[i] - gains[i - 1] <= 3e-4, $"gain rises by {gains[i] - gains[i - 1]} at {i}");
    }
}
