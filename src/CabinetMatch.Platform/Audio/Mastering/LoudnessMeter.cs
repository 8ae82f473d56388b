namespace CabinetMatch.Platform.Audio.Mastering;

/// <summary>
/// Programme loudness of a mono signal as broadcast meters measure it: K-weighting (a high shelf and a high-pass),
/// mean square over 400 ms blocks every 100 ms, an absolute gate at -70 LUFS and a relative gate 10 LU below;
/// and the true peak, read from a four-times oversampled copy.
/// </summary>
public static class LoudnessMeter
{
    /// <summary>Blocks quieter than this never count.</summary>
    public const double AbsoluteGate = -70.0;

    /// <summary>Blocks this far below the level of the louder blocks do not count.</summary>
    public const double RelativeGate = -10.0;

    private const double BlockSeconds = 0.4;
    private const double StepSeconds = 0.1;
    private const int Oversampling = 4;
    private const int TapsPerPhase = 32;
    private static readonly double[][] Phases = BuildInterpolator();

    /// <summary>The two stages of the K-weighting at <paramref name="rate"/>: the head's high shelf, then the low cut.</summary>
    public static (Biquad Shelf, Biquad HighPass) KWeighting(int rate)
    {
        // The analogue prototypes, warped to the sample rate by the bilinear transform.
        var k = Math.Tan(Math.PI * 1681.974450955533 / rate);
        const double q = 0.7071752369554196;
        var vh = Math.Pow(10.0, 3.999843853973347 / 20.0);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1.0 + k / q + k * k;
        var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2.0 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2.0 * (k * k - 1.0) / a0, (1.0 - k / q + k * k) / a0);

        k = Math.Tan(Math.PI * 38.13547087602444 / rate);
        const double q2 = 0.5003270373238773;
        a0 = 1.0 + k / q2 + k * k;
        var high = new Biquad(1, -2, 1, 2.0 * (k * k - 1.0) / a0, (1.0 - k / q2 + k * k) / a0);
        return (shelf, high);
    }

    /// <summary>
    /// Integrated loudness in LUFS; negative infinity for silence. A signal shorter than one block is measured as
    /// one block of its own length, so a short effect has a loudness too.
    /// </summary>
    public static double Integrated(ReadOnlySpan<float> samples, int rate)
    {
        if (samples.Length == 0) return double.NegativeInfinity;
        var (shelf, high) = KWeighting(rate);
        var block = (int)Math.Round(BlockSeconds * rate);
        var step = (int)Math.Round(StepSeconds * rate);
        if (samples.Length < block)
        {
            double sum = 0;
            foreach (var x in samples)
            {
                var w = high.Process(shelf.Process(x));
                sum += w * w;
            }
            return Lufs(sum / samples.Length);
        }

        // Sums of squares of the weighted signal in steps of 100 ms, so each block is four steps added.
        var steps = samples.Length / step;
        var stepSums = new double[steps];
        for (var s = 0; s < steps; s++)
        {
            double sum = 0;
            for (var i = s * step; i < (s + 1) * step; i++)
            {
                var w = high.Process(shelf.Process(samples[i]));
                sum += w * w;
            }
            stepSums[s] = sum;
        }
        var perBlock = block / step;
        var blocks = new List<double>(Math.Max(1, steps - perBlock + 1));
        for (var s = 0; s + perBlock <= steps; s++)
        {
            double sum = 0;
            for (var j = 0; j < perBlock; j++) sum += stepSums[s + j];
            blocks.Add(sum / (perBlock * step));
        }
        return Gated(blocks);
    }

    /// <summary>Loudness of block mean squares after both gates.</summary>
    public static double Gated(IReadOnlyList<double> blockMeanSquares)
    {
        double sum = 0;
        var count = 0;
        foreach (var z in blockMeanSquares)
        {
            if (Lufs(z) <= AbsoluteGate) continue;
            sum += z;
            count++;
        }
        if (count == 0) return double.NegativeInfinity;
        var threshold = Lufs(sum / count) + RelativeGate;
        sum = 0;
        count = 0;
        foreach (var z in blockMeanSquares)
        {
            var l = Lufs(z);
            if (l <= AbsoluteGate || l <= threshold) continue;
            sum += z;
            count++;
        }
        return count == 0 ? double.NegativeInfinity : Lufs(sum / count);
    }

    /// <summary>The highest sample, in dBFS.</summary>
    public static double SamplePeakDb(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak > 0 ? 20 * Math.Log10(peak) : double.NegativeInfinity;
    }

    /// <summary>
    /// The highest point of the signal between its samples too, in dBTP, from a four-times oversampled copy. Only the
    /// stretches within 6 dB of the highest sample are oversampled: a band-limited signal does not rise further than
    /// that between two samples.
    /// </summary>
    public static double TruePeakDb(ReadOnlySpan<float> samples)
    {
        double peak = 0;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        var near = peak / 2;
        const int half = TapsPerPhase / 2;
        for (var n = 0; n < samples.Length; n++)
        {
            if (Math.Abs(samples[n]) < near && (n + 1 >= samples.Length || Math.Abs(samples[n + 1]) < near)) continue;
            for (var p = 1; p < Oversampling; p++)
            {
                var taps = Phases[p];
                double y = 0;
                for (var t = 0; t < TapsPerPhase; t++)
                {
                    var i = n + t - half + 1;
                    if ((uint)i < (uint)samples.Length) y += taps[t] * samples[i];
                }
                peak = Math.Max(peak, Math.Abs(y));
            }
        }
        return peak > 0 ? 20 * Math.Log10(peak) : double.NegativeInfinity;
    }

    private static double Lufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;

    private static double[][] BuildInterpolator()
    {
        // A Hann-windowed sinc cut at the original Nyquist, one set of taps for each point between two samples.
        const double half = TapsPerPhase / 2;
        var phases = new double[Oversampling][];
        for (var p = 0; p < Oversampling; p++)
        {
            phases[p] = new double[TapsPerPhase];
            for (var t = 0; t < TapsPerPhase; t++)
            {
                // Input sample t sits x samples from the point p quarters after the centre.
                var x = t - half + 1 - p / (double)Oversampling;
                var sinc = Math.Abs(x) < 1e-12 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);
                phases[p][t] = sinc * (0.5 + 0.5 * Math.Cos(Math.PI * x / half));
            }
            var sum = phases[p].Sum();
            for (var t = 0; t < TapsPerPhase; t++) phases[p][t] /= sum;
        }
        return phases;
    }
}
