namespace CabinetMatch.Platform.Audio;

/// <summary>A sound in memory: mono 32-bit float samples at a sample rate. The game synthesizes its clips in code.</summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private readonly int _count;

    private AudioClip(string name, float[]? samples, int count, int frequency)
    {
        this.name = name;
        _samples = samples;
        _count = count;
        this.frequency = frequency;
    }

    /// <summary>The clip's name (for logs and resource paths).</summary>
    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    /// <summary>Number of samples (clips are mono, so also the number of frames).</summary>
    public int samples => _count;

    /// <summary>Always 1: clips are mono.</summary>
    public int channels => 1;

    /// <summary>Duration in seconds.</summary>
    public float length => (float)(_count / (double)frequency);

    /// <summary>The samples, each in [-1, 1].</summary>
    public ReadOnlySpan<float> Data => _samples ??= new float[_count];

    /// <summary>False for a clip of silence whose samples were never needed.</summary>
    public bool HasSamples => _samples is not null;

    /// <summary>
    /// A clip from a copy of <paramref name="samples"/> at <paramref name="sampleRate"/> samples per second;
    /// values outside [-1, 1] are clipped and NaN becomes silence.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        var copy = new float[samples.Length];
        for (var i = 0; i < copy.Length; i++)
        {
            var s = samples[i];
            copy[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }
        return new AudioClip(name ?? "", copy, copy.Length, sampleRate);
    }

    /// <summary>
    /// A clip that keeps <paramref name="samples"/> itself instead of a copy (the caller lets go of the array), for
    /// long clips made once; values outside [-1, 1] are clipped and NaN becomes silence, in place.
    /// </summary>
    public static AudioClip Adopt(string name, float[] samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentNullException.ThrowIfNull(samples);
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            samples[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }
        return new AudioClip(name ?? "", samples, samples.Length, sampleRate);
    }

    /// <summary>
    /// A clip of <paramref name="sampleCount"/> samples of silence: it times voices on a silent output exactly like
    /// the real clip would, and takes no memory until something reads its samples.
    /// </summary>
    public static AudioClip CreateSilent(string name, int sampleCount, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        return new AudioClip(name ?? "", null, sampleCount, sampleRate);
    }

    public override string ToString() => $"AudioClip '{name}' ({length:0.###} s)";
}
