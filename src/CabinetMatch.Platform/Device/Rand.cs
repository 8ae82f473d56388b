namespace CabinetMatch.Platform.Device;

/// <summary>The game's seedable uniform random generator.</summary>
public static class Rand
{
    private static Random _random = new();

    /// <summary>Restarts the sequence from a seed (same seed, same game).</summary>
    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>Uniform integer in [min, max); returns min when max is not above it.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1, so stretch by one ulp's worth to let max be reached.
        var t = _random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + (max - min) * Math.Min(1f, t);
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public static float value => Range(0f, 1f);
}
