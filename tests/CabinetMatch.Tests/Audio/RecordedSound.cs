using System.Numerics;

namespace CabinetMatch.Tests.Audio;

/// <summary>Mono samples in -1..1 with the measures the sound tests check: levels in dBFS, clipping, and where a known clip sounds.</summary>
public sealed class RecordedSound(float[] samples, int rate)
{
    /// <summary>A sample this close to full scale counts as clipped.</summary>
    public const float FullScale = 32767f / 32768f;

    public float[] Samples { get; } = samples;
    public int Rate { get; } = rate;
    public double Seconds => Samples.Length / (double)Rate;

    /// <summary>Seconds from the start to the first sample above -60 dBFS; null when all is silence.</summary>
    public double? Onset()
    {
        var floor = MathF.Pow(10, -60 / 20f);
        for (var i = 0; i < Samples.Length; i++)
        {
            if (MathF.Abs(Samples[i]) > floor) return i / (double)Rate;
        }
        return null;
    }

    /// <summary>RMS level of the stretch in dBFS (a full-scale sine reads -3).</summary>
    public double RmsDb(double from, double to)
    {
        var (a, b) = Range(from, to);
        if (b <= a) return double.NegativeInfinity;
        double sum = 0;
        for (var i = a; i < b; i++) sum += Samples[i] * (double)Samples[i];
        return 10 * Math.Log10(sum / (b - a) + 1e-30);
    }

    /// <summary>Loudest sample of the whole recording in dBFS.</summary>
    public double PeakDb() => 20 * Math.Log10(Samples.Length == 0 ? 1e-15 : Samples.Max(MathF.Abs) + 1e-15);

    /// <summary>Samples at or beyond full scale.</summary>
    public int ClippedSamples() => Samples.Count(s => MathF.Abs(s) >= FullScale);

    /// <summary>
    /// The best normalised correlation (0..1) of <paramref name="clip"/> (samples at <see cref="Rate"/>) with the
    /// stretch, and the second it sounds at: near 1 when the clip is there unchanged, low for unrelated sound.
    /// Both are brought down by <paramref name="step"/> samples first, which keeps the search quick.
    /// </summary>
    public (double Score, double At) Find(float[] clip, double from, double to, int step = 4)
    {
        var (a, b) = Range(from, to);
        var hay = Decimate(Samples.AsSpan(a, Math.Max(0, b - a)), step);
        var needle = Decimate(clip, step);
        if (needle.Length == 0 || hay.Length < needle.Length) return (0, from);
        var needleNorm = Math.Sqrt(Dot(needle, needle));
        double windowEnergy = Dot(hay.AsSpan(0, needle.Length), hay.AsSpan(0, needle.Length));
        double best = 0;
        var bestAt = 0;
        for (var t = 0; t + needle.Length <= hay.Length; t++)
        {
            if (t > 0)
            {
                var gone = hay[t - 1];
                var come = hay[t + needle.Length - 1];
                windowEnergy += come * (double)come - gone * (double)gone;
            }
            if (windowEnergy <= 1e-9) continue;
            var score = Dot(hay.AsSpan(t, needle.Length), needle) / (needleNorm * Math.Sqrt(windowEnergy));
            if (score > best)
            {
                best = score;
                bestAt = t;
            }
        }
        return (best, a / (double)Rate + bestAt * step / (double)Rate);
    }

    private (int, int) Range(double from, double to) =>
        (Math.Clamp((int)(from * Rate), 0, Samples.Length), Math.Clamp((int)(to * Rate), 0, Samples.Length));

    private static float[] Decimate(ReadOnlySpan<float> s, int step)
    {
        var result = new float[s.Length / step];
        for (var i = 0; i < result.Length; i++)
        {
            float sum = 0;
            for (var k = 0; k < step; k++) sum += s[i * step + k];
            result[i] = sum / step;
        }
        return result;
    }

    private static double Dot(ReadOnlySpan<float> x, ReadOnlySpan<float> y)
    {
        var width = Vector<float>.Count;
        var acc = Vector<float>.Zero;
        var i = 0;
        for (; i + width <= x.Length; i += width) acc += new Vector<float>(x[i..]) * new Vector<float>(y[i..]);
        double sum = Vector.Sum(acc);
        for (; i < x.Length; i++) sum += x[i] * y[i];
        return sum;
    }

    /// <summary>The samples of a 16-bit PCM WAV file, channels mixed to mono.</summary>
    public static RecordedSound ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int channels = 1, rate = 44100, pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            var size = BitConverter.ToInt32(bytes, pos + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(bytes, pos + 10);
                rate = BitConverter.ToInt32(bytes, pos + 12);
            }
            else if (id == "data")
            {
                var count = Math.Min(size, bytes.Length - pos - 8) / (2 * channels);
                var samples = new float[count];
                for (var i = 0; i < count; i++)
                {
                    float sum = 0;
                    for (var c = 0; c < channels; c++) sum += BitConverter.ToInt16(bytes, pos + 8 + 2 * (i * channels + c)) / 32768f;
                    samples[i] = sum / channels;
                }
                return new RecordedSound(samples, rate);
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path} holds no sample data");
    }
}
