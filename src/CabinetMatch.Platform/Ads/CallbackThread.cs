using System.Collections.Concurrent;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Ads;

/// <summary>
/// The network's own thread: callbacks run there, as a real SDK delivers them. The frame that hands a batch
/// over waits until it has run, so the order of events across frames stays the same from run to run.
/// </summary>
internal sealed class CallbackThread : IDisposable
{
    private const int BatchTimeoutMs = 2000;
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly AutoResetEvent _batchDone = new(false);

    public CallbackThread()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "ad network callbacks" };
        _thread.Start();
    }

    public bool IsCurrent => Thread.CurrentThread == _thread;

    /// <summary>Runs the callbacks on the network thread, in order, and waits for them.</summary>
    public void RunBatch(List<Action> batch)
    {
        if (batch.Count == 0) return;
        foreach (var a in batch) _work.Add(a);
        _work.Add(() => _batchDone.Set());
        if (!_batchDone.WaitOne(BatchTimeoutMs)) Log.Error("ad network: callbacks took longer than 2 s; going on without waiting");
    }

    private void Run()
    {
        foreach (var action in _work.GetConsumingEnumerable())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                // A subscriber that throws must not stop the network's thread.
                Log.Error($"ad network: a callback failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(1000);
    }
}
