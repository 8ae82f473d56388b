using CabinetMatch.Platform.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// One raylib sound per clip, built once from its samples, and pooled aliases of it: every voice plays its
/// own alias, so one clip can sound several times at once without copying its samples.
/// </summary>
internal sealed class RaylibAudioClips : IDisposable
{
    private readonly Dictionary<AudioClip, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>An alias of the clip's sound ready to play; null when raylib refused the clip.</summary>
    public Sound? Rent(AudioClip clip)
    {
        if (!_entries.TryGetValue(clip, out var entry))
        {
            entry = new Entry(Build(clip));
            _entries[clip] = entry;
        }
        if (entry.Base is not { } baseSound) return null;
        return entry.Free.Count > 0 ? entry.Free.Pop() : RL.LoadSoundAlias(baseSound);
    }

    /// <summary>Gives an alias back for the next voice of the same clip.</summary>
    public void Return(AudioClip clip, Sound alias)
    {
        RL.StopSound(alias);
        if (_entries.TryGetValue(clip, out var entry)) entry.Free.Push(alias);
        else RL.UnloadSoundAlias(alias);
    }

    private static unsafe Sound? Build(AudioClip clip)
    {
        if (clip.samples == 0) return null;
        fixed (float* data = clip.Data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            // raylib converts the samples to the device format and keeps its own copy.
            var sound = RL.LoadSoundFromWave(wave);
            if (RL.IsSoundValid(sound)) return sound;
            Scene.Log.Error($"the sound device refused clip '{clip.name}'; it plays silently");
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            while (entry.Free.Count > 0) RL.UnloadSoundAlias(entry.Free.Pop());
            if (entry.Base is { } b) RL.UnloadSound(b);
        }
        _entries.Clear();
    }

    private sealed class Entry(Sound? baseSound)
    {
        public Sound? Base { get; } = baseSound;
        public Stack<Sound> Free { get; } = new();
    }
}
