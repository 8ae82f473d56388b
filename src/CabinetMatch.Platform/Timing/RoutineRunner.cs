/*
 * Each component coroutine is a stack of enumerators that advances at most once per Tick. Start
 * enters a routine in the running list and advances it at once; Tick later checks what it waits on
 * and, when that is over, calls Advance to run it to its next yield. Stopping sets IsDone as well
 * as removing the entry, because a Tick under way works from a copy of the list and skips routines
 * by that flag.
 */
using System.Collections;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Timing;

/// <summary>Runs the timed routines and delayed calls of all components once per frame, after Update.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _batch = new();

    /// <summary>Routines and delayed calls still running.</summary>
    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator body, bool isInvoke = false)
    {
        var r = new Routine(owner, body, isInvoke);
        // Listed before the first advance, so a body that ends or fails at once is removed by
        // Stop; the caller may get a routine already done.
        _running.Add(r);
        // As in the common engines: the routine runs up to its first yield at once.
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        _running.Remove(r);
    }

    /// <summary>Stops the routines of a component; its delayed calls too when <paramref name="includeInvokes"/>.</summary>
    internal void StopAll(Component owner, bool includeInvokes)
    {
        // Backwards, so RemoveAt shifts only entries already checked.
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            var r = _running[i];
            if (r.Owner != owner || (r.IsInvoke && !includeInvokes)) continue;
            r.IsDone = true;
            _running.RemoveAt(i);
        }
    }

    internal void StopInvokes(Component owner)
    {
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            var r = _running[i];
            if (r.Owner != owner || !r.IsInvoke) continue;
            r.IsDone = true;
            _running.RemoveAt(i);
        }
    }

    internal bool HasInvokes(Component owner)
    {
        foreach (var r in _running)
        {
            if (r.Owner == owner && r.IsInvoke) return true;
        }
        return false;
    }

    internal void Clear()
    {
        foreach (var r in _running) r.IsDone = true;
        _running.Clear();
    }

    internal void Tick()
    {
        // Bodies may start or stop routines while they run, which changes the running list; the
        // loop needs a copy.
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
                // IsOver may count time down, so it is asked once per frame: a 0.05 s wait at 0.02
                // s frames leaves 0.03, 0.01, then -0.01 and ends on the third.
                if (!r.Waiting.IsOver(r)) continue;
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
                Log.Failure($"routine of {r.Owner.GetType().Name} on '{r.Owner.Node?.Path}' failed: {e.GetType().Name}: {e.Message}");
                Log.Debug(e.ToString());
                Stop(r);
                return;
            }
            // The body may have stopped its own routine during MoveNext; what it yielded is then
            // ignored.
            if (r.IsDone) return;
            if (!moved)
            {
                // The enclosing body resumes in this same frame, without an extra wait.
                r.Frames.Pop();
                continue;
            }
            switch (top.Current)
            {
                case Wait w:
                    r.Waiting = w;
                    w.Begin(r);
                    return;
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                case Routine other:
                    if (!other.IsDone) { r.Awaiting = other; return; }
                    continue;
                default:
                    // null and any other value wait one frame.
                    return;
            }
        }
        if (r.Frames.Count == 0) Stop(r);
    }
}
