using System.Collections;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Timing;

/// <summary>Runs the timed routines of all components once per frame, after Update.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _batch = new();

    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        _running.Add(r);
        // Like common engines: the routine runs up to its first yield at once.
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        r.IsDone = true;
        _running.Remove(r);
    }

    internal void StopAll(Component owner)
    {
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Owner == owner)
            {
                _running[i].IsDone = true;
                _running.RemoveAt(i);
            }
        }
    }

    internal void Clear()
    {
        foreach (var r in _running) r.IsDone = true;
        _running.Clear();
    }

    internal void Tick()
    {
        _batch.AddRange(_running);
        foreach (var r in _batch)
        {
            if (r.IsDone) continue;
            // Anything that advanced earlier this frame (started in Update, say) resumes next frame.
            if (r.AdvancedFrame == Time.frameCount) continue;
            if (r.Awaiting is { IsDone: false }) continue;
            r.Awaiting = null;
            if (r.Waiting is not null)
            {
                if (!r.Waiting.Tick()) continue;
                r.Waiting = null;
            }
            Advance(r);
        }
        _batch.Clear();
    }

    private void Advance(Routine r)
    {
        r.AdvancedFrame = Time.frameCount;
        while (!r.IsDone && r.Frames.Count > 0)
        {
            var top = r.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"routine of {r.Owner.GetType().Name} on '{r.Owner.Node?.Path}' failed: {e.GetType().Name}: {e.Message}");
                Log.Debug(e.ToString());
                Finish(r);
                return;
            }
            if (!moved)
            {
                r.Frames.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case Wait w:
                    w.Begin();
                    r.Waiting = w;
                    return;
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                case Routine other:
                    if (!other.IsDone) { r.Awaiting = other; return; }
                    continue;
                default:
                    return;
            }
        }
        if (r.Frames.Count == 0) Finish(r);
    }

    private void Finish(Routine r)
    {
        r.IsDone = true;
        _running.Remove(r);
    }
}
