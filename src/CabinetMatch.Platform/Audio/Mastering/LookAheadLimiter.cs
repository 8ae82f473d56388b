namespace CabinetMatch.Platform.Audio.Mastering;

/// <summary>
/// A peak limiter that sees a millisecond or two ahead: the gain is lowered smoothly before a peak arrives, so no
/// sample leaves above the ceiling, and raised again along an exponential release. The signal comes out
/// <see cref="Latency"/> samples late. Allocates nothing after construction.
/// </summary>
public sealed class LookAheadLimiter
{
    private readonly float[] _delay;
    private readonly double[] _box;
    private readonly long[] _minIndex;
    private readonly double[] _minValue;
    private readonly int _window;
    private readonly double _ceiling;
    private readonly double _release;
    private int _delayPos, _boxPos;
    private long _n;
    private int _head, _count;
    private double _env = 1;
    private double _boxSum;

    /// <summary>A limiter at <paramref name="rate"/> samples a second.</summary>
    public LookAheadLimiter(int rate, double ceilingDb = -1.0, double lookAheadSeconds = 0.0015, double releaseSeconds = 0.08)
    {
        Latency = Math.Max(1, (int)Math.Round(lookAheadSeconds * rate));
        _window = Latency + 1;
        _delay = new float[Latency];
        _box = new double[_window];
        _minIndex = new long[_window];
        _minValue = new double[_window];
        Array.Fill(_box, 1.0);
        _boxSum = _window;
        _ceiling = Math.Pow(10, ceilingDb / 20);
        _release = 1 - Math.Exp(-1 / (releaseSeconds * rate));
        CeilingDb = ceilingDb;
    }

    /// <summary>Samples between a sample going in and coming out.</summary>
    public int Latency { get; }

    /// <summary>The highest level a sample leaves with, in dBFS.</summary>
    public double CeilingDb { get; }

    /// <summary>The gain applied to the last sample that left, 0 to 1.</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Limits <paramref name="signal"/> in place; <paramref name="gains"/>, when given, receives the gain of each sample.</summary>
    public void Process(Span<float> signal, Span<float> gains = default)
    {
        // Slightly under the ceiling, so rounding in the running sum can never lift a peak over it.
        var target = _ceiling * 0.9999;
        for (var i = 0; i < signal.Length; i++)
        {
            var x = signal[i];
            var level = Math.Abs((double)x);
            var need = level > target ? target / level : 1.0;

            // The lowest gain needed by any sample still ahead of the output, kept in a queue of rising values.
            while (_count > 0 && _minIndex[_head] <= _n - _window)
            {
                _head = _head + 1 == _window ? 0 : _head + 1;
                _count--;
            }
            while (_count > 0 && _minValue[(_head + _count - 1) % _window] >= need) _count--;
            var tail = (_head + _count) % _window;
            _minIndex[tail] = _n;
            _minValue[tail] = need;
            _count++;

            // Falls at once to what is needed, rises along the release; the moving average then rounds both
            // corners and, spanning the look-ahead, reaches each peak's gain by the time the peak leaves.
            _env = Math.Min(_minValue[_head], _env + (1 - _env) * _release);
            _boxSum += _env - _box[_boxPos];
            _box[_boxPos] = _env;
            _boxPos = _boxPos + 1 == _window ? 0 : _boxPos + 1;
            // Now and then the running sum is made afresh, so rounding cannot pile up over a long session.
            if ((_n & 0xFFFF) == 0) _boxSum = Sum(_box);
            var gain = Math.Min(1.0, _boxSum / _window);

            var delayed = _delay[_delayPos];
            _delay[_delayPos] = x;
            _delayPos = _delayPos + 1 == _delay.Length ? 0 : _delayPos + 1;
            _n++;

            signal[i] = (float)Math.Clamp(delayed * gain, -_ceiling, _ceiling);
            Gain = (float)gain;
            if (!gains.IsEmpty) gains[i] = (float)gain;
        }
    }

    private static double Sum(double[] values)
    {
        double sum = 0;
        foreach (var v in values) sum += v;
        return sum;
    }

    /// <summary>
    /// Limits a whole clip offline and in place, without the delay: the result lines up with the input. A
    /// <paramref name="loop"/> is limited as it sounds, its end heard before its start, so the seam keeps one gain.
    /// </summary>
    public static void LimitClip(float[] clip, int rate, double ceilingDb, double releaseSeconds = 0.08, bool loop = false)
    {
        var limiter = new LookAheadLimiter(rate, ceilingDb, releaseSeconds: releaseSeconds);
        var latency = limiter.Latency;
        Span<float> one = stackalloc float[1];
        if (loop)
        {
            for (var i = Math.Max(0, clip.Length - rate / 2); i < clip.Length; i++)
            {
                one[0] = clip[i];
                limiter.Process(one);
            }
        }
        // The start as it was, for the loop's last samples: by then it has been overwritten.
        var head = clip.AsSpan(0, Math.Min(latency, clip.Length)).ToArray();
        for (var i = 0; i < clip.Length + latency; i++)
        {
            one[0] = i < clip.Length ? clip[i] : loop && i - clip.Length < head.Length ? head[i - clip.Length] : 0f;
            limiter.Process(one);
            // Output i is input i - latency, which is already read: it can be written back in place.
            if (i >= latency) clip[i - latency] = one[0];
        }
    }
}
