namespace CabinetMatch.Platform.Audio;

/// <summary>
/// The bookkeeping every audio output shares: live voices by handle, their settings and how far each has
/// played in real time. Voice objects are pooled so steady playing allocates nothing.
/// </summary>
internal sealed class VoiceTable
{
    private readonly Dictionary<int, Voice> _byHandle = new();
    private readonly Stack<Voice> _pool = new();
    private int _nextHandle;

    /// <summary>Live voices in start order.</summary>
    public List<Voice> Active { get; } = new();

    public Voice Start(AudioClip clip, float volume, float pitch, bool loop, int frame, AudioGroup group = AudioGroup.Effects)
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new Voice();
        // Handles only grow, so a stale handle can never address a newer voice.
        _nextHandle = _nextHandle == int.MaxValue ? 1 : _nextHandle + 1;
        v.Handle = _nextHandle;
        v.Clip = clip;
        v.Volume = ClampVolume(volume);
        v.Pitch = ClampPitch(pitch);
        v.Loop = loop;
        v.Paused = false;
        v.Position = 0;
        v.StartFrame = frame;
        v.Group = group;
        _byHandle[v.Handle] = v;
        Active.Add(v);
        return v;
    }

    public Voice? Get(int handle) => handle != 0 && _byHandle.TryGetValue(handle, out var v) ? v : null;

    /// <summary>Forgets the voice at <paramref name="index"/> of <see cref="Active"/>.</summary>
    public void RemoveAt(int index)
    {
        var v = Active[index];
        Active.RemoveAt(index);
        _byHandle.Remove(v.Handle);
        v.Clip = null!;
        _pool.Push(v);
    }

    public void Remove(Voice v)
    {
        var i = Active.IndexOf(v);
        if (i >= 0) RemoveAt(i);
    }

    /// <summary>
    /// Moves a voice on by <paramref name="seconds"/> of real time unless it started this very frame (it has not
    /// sounded for a whole frame yet). Loops wrap; true when a one-shot voice reached its end.
    /// </summary>
    public static bool Advance(Voice v, float seconds, int frame)
    {
        if (v.Paused || v.StartFrame == frame) return false;
        var length = (double)v.Clip.length;
        v.Position += seconds * v.Pitch;
        if (v.Position < length - 1e-6) return false;
        if (!v.Loop)
        {
            v.Position = length;
            return true;
        }
        v.Position = length > 0 ? v.Position % length : 0;
        return false;
    }

    public static float ClampVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>Pitch is kept in [0.05, 3]: the device cannot play backwards or stand still.</summary>
    public static float ClampPitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, 0.05f, 3f);

    internal sealed class Voice
    {
        public int Handle;
        public AudioClip Clip = null!;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Paused;
        public double Position;
        public int StartFrame;
        public AudioGroup Group;
    }
}
