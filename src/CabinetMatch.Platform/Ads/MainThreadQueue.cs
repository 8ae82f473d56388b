using System.Collections.Concurrent;

namespace CabinetMatch.Platform.Ads;

/// <summary>Hands work from another thread to the main thread: <see cref="Post"/> anywhere, <see cref="Drain"/> on the main thread.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public bool IsEmpty => _queue.IsEmpty;

    /// <summary>Runs everything posted so far, oldest first; work posted meanwhile waits for the next drain.</summary>
    public void Drain()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++) action();
    }
}
