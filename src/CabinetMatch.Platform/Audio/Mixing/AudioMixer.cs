using CabinetMatch.Platform.Audio.Mastering;

namespace CabinetMatch.Platform.Audio.Mixing;

/// <summary>
/// The master bus: every voice mixed in our own code, the music ducked under long effects, the master volume, and a
/// look-ahead limiter last, so the mix never goes above <see cref="CeilingDb"/>. Volume changes, stops and pauses
/// ramp over a few milliseconds instead of jumping. Safe to drive from the game's thread while the device's thread
/// renders; nothing is allocated once the voices are warm.
/// </summary>
public sealed class AudioMixer : IAudioOutput
{
    /// <summary>The highest level the mix leaves with, in dBFS.</summary>
    public const double CeilingDb = -1.0;

    /// <summary>How far the music drops under a long effect.</summary>
    public const double DuckDb = -8.0;

    /// <summary>Effects at least this long (the win and fail jingles) duck the music; short ones would make it pump.</summary>
    public const float DuckingClipSeconds = 1.5f;

    private const int Block = 512;
    private const double RampSeconds = 0.005;
    private const double DuckAttackSeconds = 0.03;
    private const double DuckReleaseSeconds = 0.3;
    private const float Silent = 1e-5f;

    private readonly object _gate = new();
    private readonly Dictionary<int, Voice> _byHandle = new();
    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _pool = new();
    private readonly float[] _music = new float[Block];
    private readonly float[] _effects = new float[Block];
    private readonly LookAheadLimiter _limiter;
    private readonly float _ramp;
    private readonly double _duckAttack, _duckRelease, _duckFloor;
    private int _nextHandle;
    private float _master = 1f, _masterGain = 1f;
    private double _duck = 1;
    private bool _paused;

    /// <summary>A mixer rendering <paramref name="rate"/> samples a second.</summary>
    public AudioMixer(int rate = 44100)
    {
        Rate = rate;
        _limiter = new LookAheadLimiter(rate, CeilingDb);
        _ramp = (float)(1 - Math.Exp(-1 / (RampSeconds * rate)));
        _duckAttack = 1 - Math.Exp(-1 / (DuckAttackSeconds * rate));
        _duckRelease = 1 - Math.Exp(-1 / (DuckReleaseSeconds * rate));
        _duckFloor = Math.Pow(10, DuckDb / 20);
    }

    /// <summary>Samples per second of the mix.</summary>
    public int Rate { get; }

    /// <summary>The music bus's gain at the end of the last render, 1 when not ducked.</summary>
    public float MusicGain
    {
        get
        {
            lock (_gate) return (float)_duck;
        }
    }

    /// <summary>The limiter's gain on the last sample rendered.</summary>
    public float LimiterGain
    {
        get
        {
            lock (_gate) return _limiter.Gain;
        }
    }

    /// <inheritdoc/>
    public bool Audible => true;

    /// <inheritdoc/>
    public float MasterVolume
    {
        get
        {
            lock (_gate) return _master;
        }
        set
        {
            lock (_gate) _master = VoiceTable.ClampVolume(value);
        }
    }

    /// <inheritdoc/>
    public bool Paused
    {
        get
        {
            lock (_gate) return _paused;
        }
        set
        {
            lock (_gate) _paused = value;
        }
    }

    /// <inheritdoc/>
    public int ActiveVoices
    {
        get
        {
            lock (_gate) return _byHandle.Count;
        }
    }

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioGroup group)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_gate)
        {
            var v = _pool.Count > 0 ? _pool.Pop() : new Voice();
            // Handles only grow, so a stale handle can never address a newer voice.
            _nextHandle = _nextHandle == int.MaxValue ? 1 : _nextHandle + 1;
            v.Handle = _nextHandle;
            v.Clip = clip;
            v.Volume = VoiceTable.ClampVolume(volume);
            // A voice starts at its level: the clips begin at silence, and a fade-in would blunt their attack.
            v.Gain = v.Volume;
            v.Pitch = VoiceTable.ClampPitch(pitch);
            v.Loop = loop;
            v.Paused = false;
            v.Stopping = false;
            v.Position = 0;
            v.Group = group;
            _byHandle[v.Handle] = v;
            _voices.Add(v);
            return v.Handle;
        }
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
        lock (_gate)
        {
            // The voice fades out over a few milliseconds; for the game it is gone at once.
            if (_byHandle.Remove(voice, out var v)) v.Stopping = true;
        }
    }

    /// <inheritdoc/>
    public void SetPaused(int voice, bool paused)
    {
        lock (_gate)
        {
            if (_byHandle.TryGetValue(voice, out var v)) v.Paused = paused;
        }
    }

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
        lock (_gate)
        {
            if (_byHandle.TryGetValue(voice, out var v)) v.Volume = VoiceTable.ClampVolume(volume);
        }
    }

    /// <inheritdoc/>
    public void SetPitch(int voice, float pitch)
    {
        lock (_gate)
        {
            if (_byHandle.TryGetValue(voice, out var v)) v.Pitch = VoiceTable.ClampPitch(pitch);
        }
    }

    /// <inheritdoc/>
    public void SetLoop(int voice, bool loop)
    {
        lock (_gate)
        {
            if (_byHandle.TryGetValue(voice, out var v)) v.Loop = loop;
        }
    }

    /// <inheritdoc/>
    public VoiceState GetState(int voice)
    {
        lock (_gate)
        {
            if (!_byHandle.TryGetValue(voice, out var v)) return VoiceState.None;
            return v.Paused ? VoiceState.Paused : VoiceState.Playing;
        }
    }

    /// <inheritdoc/>
    public float GetTime(int voice)
    {
        lock (_gate) return _byHandle.TryGetValue(voice, out var v) ? (float)(v.Position / v.Clip.frequency) : 0f;
    }

    /// <summary>Moves a voice to <paramref name="seconds"/> into its clip.</summary>
    public void SetTime(int voice, float seconds)
    {
        lock (_gate)
        {
            if (_byHandle.TryGetValue(voice, out var v)) v.Position = Math.Clamp(seconds * (double)v.Clip.frequency, 0, v.Clip.samples);
        }
    }

    /// <summary>The volume a voice is set to (its own, before the master and the buses); 0 for unknown handles.</summary>
    public float GetVolume(int voice)
    {
        lock (_gate) return _byHandle.TryGetValue(voice, out var v) ? v.Volume : 0f;
    }

    /// <inheritdoc/>
    public void Update()
    {
    }

    /// <summary>
    /// Renders the next <paramref name="output"/>.Length samples of the mix; <paramref name="limiterGains"/>, when given
    /// (as long as the output), receives the limiter's gain on each sample.
    /// </summary>
    public void Render(Span<float> output, Span<float> limiterGains = default)
    {
        lock (_gate)
        {
            for (var from = 0; from < output.Length; from += Block)
            {
                var count = Math.Min(Block, output.Length - from);
                RenderBlock(output.Slice(from, count), limiterGains.IsEmpty ? default : limiterGains.Slice(from, count));
            }
        }
    }

    private void RenderBlock(Span<float> output, Span<float> limiterGains)
    {
        var n = output.Length;
        var music = _music.AsSpan(0, n);
        var effects = _effects.AsSpan(0, n);
        music.Clear();
        effects.Clear();
        var ducking = false;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Group == AudioGroup.Effects && !v.Stopping && !v.Paused && v.Clip.length >= DuckingClipSeconds) ducking = true;
            if (MixVoice(v, v.Group == AudioGroup.Music ? music : effects)) continue;
            _voices.RemoveAt(i);
            if (!v.Stopping) _byHandle.Remove(v.Handle);
            v.Clip = null!;
            _pool.Push(v);
        }

        var duckTarget = ducking && !_paused ? _duckFloor : 1.0;
        var duckStep = duckTarget < _duck ? _duckAttack : _duckRelease;
        var masterTarget = _paused ? 0f : _master;
        for (var i = 0; i < n; i++)
        {
            _duck += (duckTarget - _duck) * duckStep;
            _masterGain += (masterTarget - _masterGain) * _ramp;
            output[i] = (float)((music[i] * _duck + effects[i]) * _masterGain);
        }
        _limiter.Process(output, limiterGains);
    }

    /// <summary>Adds one voice into its bus; false when it has finished (played out, or faded after a stop).</summary>
    private bool MixVoice(Voice v, Span<float> bus)
    {
        var held = v.Paused || _paused;
        var target = v.Stopping || held ? 0f : v.Volume;
        if (v.Gain <= Silent && target <= Silent)
        {
            v.Gain = target;
            // A stopped voice that has faded is done; a held one waits where it is.
            return !v.Stopping;
        }
        var data = v.Clip.Data;
        var length = data.Length;
        if (length == 0) return false;
        var step = v.Pitch * (double)v.Clip.frequency / Rate;
        var pos = v.Position;
        var gain = v.Gain;
        for (var i = 0; i < bus.Length; i++)
        {
            if (pos >= length)
            {
                if (!v.Loop)
                {
                    v.Position = length;
                    return false;
                }
                pos -= length;
            }
            var k = (int)pos;
            var frac = (float)(pos - k);
            var a = data[k];
            var b = k + 1 < length ? data[k + 1] : v.Loop ? data[0] : 0f;
            gain += (target - gain) * _ramp;
            bus[i] += (a + (b - a) * frac) * gain;
            pos += step;
        }
        v.Position = pos;
        v.Gain = gain;
        return !(v.Stopping && gain <= Silent);
    }

    private sealed class Voice
    {
        public int Handle;
        public AudioClip Clip = null!;
        public float Volume;
        public float Gain;
        public float Pitch;
        public bool Loop;
        public bool Paused;
        public bool Stopping;
        public double Position;
        public AudioGroup Group;
    }
}
