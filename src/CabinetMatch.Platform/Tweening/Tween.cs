using System.Numerics;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Tweening;

/// <summary>
/// A timed animation driven once per frame by its world's <see cref="TweenManager"/> with scaled time
/// (or unscaled time, see <see cref="TweenExtensions.SetUnscaledTime{T}"/>). It starts counting the frame after
/// it is created, waits its delay, takes its start value, runs for its duration and ends exactly at its end value.
/// </summary>
public abstract class Tween
{
    // Frame times do not add up exactly in float; a tween this close to its end is at its end.
    internal const float Tolerance = 1e-5f;

    private Action? _onComplete;
    private bool _begun;

    private protected Tween() { }

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds from start to end, not counting the delay.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds counted so far, delay included.</summary>
    public float Elapsed { get; private set; }

    /// <summary>True when the tween counts real time, unaffected by the time scale.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>The node this tween animates or is bound to; its destruction drops the tween.</summary>
    public Node? Target { get; internal set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>True once the tween reached its end (its completion callback has run).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once the tween was killed or dropped before its end.</summary>
    public bool IsKilled { get; private set; }

    /// <summary>The sequence that drives this tween, or null when it runs on its own.</summary>
    public Sequence? Parent { get; internal set; }

    internal bool HasBegun => _begun;
    internal int CreatedFrame { get; set; }

    /// <summary>A tween of a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public static Tweener Value(float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Tweener.ForFloat(from, to, duration, setter).Register(null);
    }

    /// <summary>A tween of a vector from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public static Tweener Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Tweener.ForVector(from, to, duration, setter).Register(null);
    }

    /// <summary>A new empty sequence, running in the current world.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) GoTo(Delay + Duration, forceEnd: true);
        if (IsActive) IsKilled = true;
    }

    /// <summary>Jumps to the end and runs the completion callback; the same as <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    internal void SetOnComplete(Action? action) => _onComplete = action;

    /// <summary>True when this tween animates <paramref name="node"/> (or, with <paramref name="subtree"/>, a node under it).</summary>
    internal virtual bool Animates(Node node, bool subtree) => Target is not null && Covers(node, Target, subtree);

    private protected static bool Covers(Node node, Node target, bool subtree)
    {
        if (!subtree) return target == node;
        for (var n = target; n is not null; n = n.Parent)
        {
            if (n == node) return true;
        }
        return false;
    }

    /// <summary>Moves the tween to <paramref name="position"/> seconds of its own timeline (delay included).</summary>
    internal void GoTo(float position, bool forceEnd = false)
    {
        if (!IsActive) return;
        if (Target is { IsDestroyed: true })
        {
            Drop();
            return;
        }
        Elapsed = position;
        var local = position - Delay;
        if (local < 0f && !forceEnd) return;
        if (!_begun)
        {
            _begun = true;
            Begin();
            if (!IsActive) return;
        }
        if (forceEnd || local >= Duration - Tolerance)
        {
            Apply(Duration, atEnd: true);
            if (!IsActive) return;
            IsComplete = true;
            RunOnComplete();
        }
        else
        {
            Apply(local, atEnd: false);
        }
    }

    /// <summary>Takes the start values; called once, when the delay is over.</summary>
    private protected abstract void Begin();

    /// <summary>Applies the state at <paramref name="local"/> seconds after the start; <paramref name="atEnd"/> means exactly the end.</summary>
    private protected abstract void Apply(float local, bool atEnd);

    /// <summary>Ends the tween silently, with the sequence that drives it.</summary>
    private protected void Drop()
    {
        for (Tween? t = this; t is not null; t = t.Parent) t.IsKilled = true;
    }

    internal void MarkKilled() => IsKilled = true;

    private void RunOnComplete()
    {
        var action = _onComplete;
        if (action is null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"tween completion callback{TargetText()} failed: {e.GetType().Name}: {e.Message}");
            Log.Debug(e.ToString());
        }
    }

    internal string TargetText() => Target is null ? "" : $" on '{Target.Path}'";

    /// <summary>Hands the new tween to the world that will drive it.</summary>
    private protected void RegisterIn(Node? node)
    {
        var world = node?.World ?? World.CurrentOrNull
            ?? throw new InvalidOperationException("A tween needs a world to run in; none has been created.");
        world.Tweens.Add(this);
    }
}
