namespace CabinetMatch.Platform.Audio.Mastering;

/// <summary>A second-order IIR filter (direct form I, in doubles): the building block of the loudness meter's weighting and of the checks.</summary>
public struct Biquad
{
    private readonly double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    /// <summary>A filter from normalised coefficients (a0 = 1).</summary>
    public Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        _b0 = b0;
        _b1 = b1;
        _b2 = b2;
        _a1 = a1;
        _a2 = a2;
        _x1 = _x2 = _y1 = _y2 = 0;
    }

    /// <summary>A Butterworth high-pass (Q = 1/√2) at <paramref name="hz"/> for <paramref name="rate"/> samples a second.</summary>
    public static Biquad HighPass(double hz, int rate)
    {
        var w = 2 * Math.PI * hz / rate;
        var alpha = Math.Sin(w) / (2 * Math.Sqrt(0.5));
        var cos = Math.Cos(w);
        var a0 = 1 + alpha;
        return new Biquad((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
    }

    /// <summary>The next output for input <paramref name="x"/>.</summary>
    public double Process(double x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    /// <summary>Filters <paramref name="signal"/> in place.</summary>
    public void Process(Span<float> signal)
    {
        for (var i = 0; i < signal.Length; i++) signal[i] = (float)Process(signal[i]);
    }

    /// <summary>Gain of the filter at <paramref name="hz"/>, in dB.</summary>
    public readonly double GainDb(double hz, int rate)
    {
        var w = 2 * Math.PI * hz / rate;
        var z1 = System.Numerics.Complex.FromPolarCoordinates(1, -w);
        var z2 = z1 * z1;
        var h = (_b0 + _b1 * z1 + _b2 * z2) / (1 + _a1 * z1 + _a2 * z2);
        return 20 * Math.Log10(h.Magnitude);
    }
}
