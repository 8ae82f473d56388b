namespace CabinetMatch.Platform.Audio.Synthesis;

/// <summary>
/// Renders one note of one instrument: oscillator, pitch slide and vibrato, envelope, low-pass. Every voice starts
/// and ends at silence along a smooth curve, so no note edge clicks.
/// </summary>
internal sealed class VoiceRenderer
{
    private const int TableSize = 4096;
    private const double ShortestAttack = 0.002;
    private const double ShortestRelease = 0.005;
    private static readonly float[] SineTable = BuildSine();

    private float[] _buffer = new float[Score.SampleRate];
    private float[] _string = new float[2048];

    /// <summary>Seconds a note sounds in all, from its start to the end of its release.</summary>
    public static double SoundingSeconds(InstrumentSheet ins, double held) => GateSeconds(ins, held) + ReleaseSeconds(ins);

    /// <summary>Renders <paramref name="note"/>; the samples stay valid until the next call.</summary>
    public ReadOnlySpan<float> Render(InstrumentSheet ins, ScoreNote note, uint seed)
    {
        const double rate = Score.SampleRate;
        var gate = GateSeconds(ins, note.Seconds);
        var release = ReleaseSeconds(ins);
        var count = (int)Math.Ceiling((gate + release) * rate);
        if (_buffer.Length < count) _buffer = new float[count];
        var output = _buffer.AsSpan(0, count);

        var f0 = note.Frequency;
        var attack = Math.Max(ShortestAttack, ins.Attack);
        var decayTau = Math.Max(0.001, ins.Decay / 3.0);
        var sustain = Math.Clamp(ins.Sustain, 0f, 1f);
        var glideTau = Math.Max(0.001, ins.GlideTime / 3.0);
        var indexTau = Math.Max(0.001, ins.IndexTime / 3.0);
        var fmScale = 0.6 + 0.4 * note.Velocity;
        // The two copies sit either side of the note, so the pair stays in tune.
        var detuneUp = Math.Pow(2.0, ins.Detune / 2400.0);
        var detuneDown = 1.0 / detuneUp;
        var amplitude = ins.Gain * note.Velocity;
        var cutoff = ins.Cutoff > 0 ? 1.0 - Math.Exp(-2.0 * Math.PI * Math.Min(ins.Cutoff, 20000.0) / rate) : 1.0;
        var kind = KindOf(ins.Wave);
        var random = new NoiseSource(seed);
        if (kind == Kind.Pluck) PrepareString(f0, ins.Brightness, ref random);

        double phase = 0, phase2 = 0, phaseM = 0;
        double low1 = 0, low2 = 0, svfLow = 0, svfBand = 0;
        double gateLevel = 0;
        var svfQ = 1.0 / (0.7 + 8.0 * Math.Clamp(ins.Brightness, 0f, 1f));
        var svfF = 2.0 * Math.Sin(Math.PI * Math.Min(f0, rate / 6.5) / rate);
        // Exponential curves advance by one multiplication per sample.
        var decayStep = Math.Exp(-1.0 / (decayTau * rate));
        var glideStep = Math.Exp(-1.0 / (glideTau * rate));
        var indexStep = Math.Exp(-1.0 / (indexTau * rate));
        var releaseStep = Math.Exp(-3.0 / (release * rate));
        double decayCurve = 1, glideCurve = 1, indexCurve = 1, releaseCurve = 1;
        var bends = ins.Glide != 0 || ins.VibratoDepth > 0;
        var f = f0;

        for (var i = 0; i < count; i++)
        {
            var t = i / rate;
            double env;
            if (t < gate)
            {
                if (t < attack)
                {
                    env = 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
                }
                else
                {
                    env = sustain + (1 - sustain) * decayCurve;
                    decayCurve *= decayStep;
                }
                gateLevel = env;
            }
            else
            {
                // From wherever the note stood at its end, down to exactly zero at the end of the release.
                var x = (t - gate) / release;
                env = x >= 1 ? 0 : gateLevel * releaseCurve * (1 - x);
                releaseCurve *= releaseStep;
            }

            if (bends)
            {
                var semis = ins.Glide * glideCurve;
                glideCurve *= glideStep;
                if (ins.VibratoDepth > 0)
                {
                    var fade = Math.Clamp((t - ins.VibratoDelay) / 0.3, 0, 1);
                    semis += ins.VibratoDepth / 100.0 * fade * Sin(ins.VibratoRate * t);
                }
                f = f0 * Math.Pow(2.0, semis / 12.0);
            }

            double s;
            switch (kind)
            {
                case Kind.Fm:
                    var index = (ins.IndexEnd + (ins.Index - ins.IndexEnd) * indexCurve) * fmScale;
                    indexCurve *= indexStep;
                    s = Sin(phase + index / (2 * Math.PI) * Sin(phaseM));
                    phaseM += f * ins.Ratio / rate;
                    break;
                case Kind.Pluck:
                    s = NextPluck();
                    break;
                case Kind.Noise:
                    var high = random.Next() - svfLow - svfQ * svfBand;
                    svfBand += svfF * high;
                    svfLow += svfF * svfBand;
                    s = svfBand * 2.0;
                    break;
                default:
                    s = ins.Detune == 0
                        ? Additive(ins.Harmonics, phase, f)
                        : 0.5 * (Additive(ins.Harmonics, phase, f * detuneDown) + Additive(ins.Harmonics, phase2, f * detuneUp));
                    break;
            }
            phase += (ins.Detune == 0 ? f : f * detuneDown) / rate;
            phase2 += f * detuneUp / rate;
            if (phase > 1e6) phase -= Math.Floor(phase);

            low1 += cutoff * (s - low1);
            low2 += cutoff * (low1 - low2);
            output[i] = (float)(low2 * env * amplitude);
        }
        return output;
    }

    private enum Kind { Additive, Fm, Pluck, Noise }

    private static Kind KindOf(string wave) => wave.ToLowerInvariant() switch
    {
        "fm" => Kind.Fm,
        "pluck" => Kind.Pluck,
        "noise" => Kind.Noise,
        _ => Kind.Additive,
    };

    private static double GateSeconds(InstrumentSheet ins, double held)
    {
        var gate = Math.Max(held, Math.Max(ShortestAttack, ins.Attack));
        // A struck sound with nothing held has faded to a thousandth after about 2.3 decay times.
        if (ins.Sustain <= 0f) gate = Math.Min(gate, Math.Max(ShortestAttack, ins.Attack) + 2.3 * Math.Max(0.001, ins.Decay));
        return gate;
    }

    private static double ReleaseSeconds(InstrumentSheet ins) => Math.Max(ShortestRelease, ins.Release);

    private static double Additive(float[] harmonics, double phase, double f)
    {
        // sin(k x) by the recurrence sin((k+1) x) = 2 cos x sin(k x) - sin((k-1) x): two look-ups for any number of partials.
        var sin1 = Sin(phase);
        var twoCos = 2 * Sin(phase + 0.25);
        double previous = 0, current = sin1, sum = 0;
        for (var k = 0; k < harmonics.Length; k++)
        {
            // Partials above the audible band would fold back as noise.
            if ((k + 1) * f > Score.SampleRate * 0.45) break;
            sum += harmonics[k] * current;
            var next = twoCos * current - previous;
            previous = current;
            current = next;
        }
        return sum;
    }

    /// <summary>Fills the string with soft noise whose mean is zero; the pluck state holds its tuning.</summary>
    private void PrepareString(double f0, float brightness, ref NoiseSource random)
    {
        // The loop's averaging filter adds half a sample; the all-pass supplies the fraction.
        var delay = Score.SampleRate / f0 - 0.5;
        var n = (int)Math.Floor(delay);
        var frac = delay - n;
        if (frac < 0.1)
        {
            n--;
            frac += 1;
        }
        n = Math.Clamp(n, 2, 16384);
        if (_string.Length < n) _string = new float[n];
        var soften = 0.15 + 0.8 * Math.Clamp(brightness, 0f, 1f);
        double last = 0, mean = 0;
        for (var i = 0; i < n; i++)
        {
            last += soften * (random.Next() - last);
            _string[i] = (float)last;
            mean += last;
        }
        mean /= n;
        var peak = 1e-9;
        for (var i = 0; i < n; i++)
        {
            _string[i] -= (float)mean;
            peak = Math.Max(peak, Math.Abs(_string[i]));
        }
        for (var i = 0; i < n; i++) _string[i] = (float)(_string[i] / peak);
        _pluckLength = n;
        _pluckAllpass = (1 - frac) / (1 + frac);
        _pluckFeedback = 0.992 + 0.0075 * Math.Clamp(brightness, 0f, 1f);
        _pluckPos = 0;
        _pluckPrev = _pluckApIn = _pluckApOut = 0;
    }

    private int _pluckLength;
    private double _pluckAllpass;
    private double _pluckFeedback;
    private int _pluckPos;
    private double _pluckPrev;
    private double _pluckApIn;
    private double _pluckApOut;

    /// <summary>One sample of the plucked string; the sample read is fed back averaged, tuned and damped.</summary>
    private double NextPluck()
    {
        var x = (double)_string[_pluckPos];
        var averaged = 0.5 * (x + _pluckPrev);
        _pluckPrev = x;
        var tuned = _pluckAllpass * averaged + _pluckApIn - _pluckAllpass * _pluckApOut;
        _pluckApIn = averaged;
        _pluckApOut = tuned;
        _string[_pluckPos] = (float)(tuned * _pluckFeedback);
        _pluckPos = _pluckPos + 1 == _pluckLength ? 0 : _pluckPos + 1;
        return x;
    }

    private static double Sin(double cycles)
    {
        var x = cycles - Math.Floor(cycles);
        var pos = x * TableSize;
        var i = (int)pos;
        var frac = pos - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * frac;
    }

    private static float[] BuildSine()
    {
        var table = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++) table[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return table;
    }
}
