using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. Build it before its first frame: items added later are refused.
/// Each placed tween takes its start value when the sequence reaches it.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Step> _steps = new();
    private float _duration;
    private float _lastStart;

    /// <summary>Creates an empty sequence in the current world.</summary>
    public Sequence() => RegisterIn(null);

    /// <inheritdoc />
    public override float Duration => _duration;

    /// <summary>Places <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(_duration, tween);

    /// <summary>Lengthens the sequence by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureOpen();
        if (seconds > 0f) _duration += seconds;
        return this;
    }

    /// <summary>Places a callback at the current end of the sequence.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    /// <summary>Places <paramref name="tween"/> to start with the item added last (at 0 when there is none).</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="atTime"/> seconds, running beside whatever else is there.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureOpen();
        if (tween == this) throw new InvalidOperationException("A sequence cannot hold itself.");
        for (var s = Parent; s is not null; s = s.Parent)
        {
            if (s == tween) throw new InvalidOperationException("A sequence cannot hold the sequence that holds it.");
        }
        if (tween.Parent is not null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (tween.HasBegun || !tween.IsActive) throw new InvalidOperationException("Only a tween that has not started can join a sequence.");
        tween.Parent = this;
        AddStep(new Step(Start(atTime), tween, null));
        _duration = MathF.Max(_duration, Start(atTime) + tween.Delay + tween.Duration);
        return this;
    }

    /// <summary>Places a callback at <paramref name="atTime"/> seconds.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureOpen();
        AddStep(new Step(Start(atTime), null, callback));
        _duration = MathF.Max(_duration, Start(atTime));
        return this;
    }

    internal override bool Animates(Node node, bool subtree)
    {
        if (base.Animates(node, subtree)) return true;
        foreach (var step in _steps)
        {
            if (step.Tween is not null && step.Tween.Animates(node, subtree)) return true;
        }
        return false;
    }

    private protected override void Begin() { }

    private protected override void Apply(float local, bool atEnd)
    {
        // Steps are sorted by start, so a pass that jumps far still runs them in timeline order.
        for (var i = 0; i < _steps.Count; i++)
        {
            var step = _steps[i];
            if (!atEnd && local < step.Start - Tolerance) break;
            if (step.Tween is { } tween)
            {
                if (atEnd) tween.GoTo(tween.Delay + tween.Duration, forceEnd: true);
                else tween.GoTo(local - step.Start);
            }
            else if (!step.Fired)
            {
                step.Fired = true;
                RunCallback(step.Callback!);
            }
            if (!IsActive) return;
        }
    }

    private void RunCallback(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"sequence callback{TargetText()} failed: {e.GetType().Name}: {e.Message}");
            Log.Debug(e.ToString());
        }
    }

    private static float Start(float atTime) => atTime > 0f ? atTime : 0f;

    private void AddStep(Step step)
    {
        _lastStart = step.Start;
        var at = _steps.Count;
        while (at > 0 && _steps[at - 1].Start > step.Start) at--;
        _steps.Insert(at, step);
    }

    private void EnsureOpen()
    {
        if (HasBegun || !IsActive || Parent is not null && Parent.HasBegun)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started.");
        }
    }

    private sealed class Step(float start, Tween? tween, Action? callback)
    {
        public float Start { get; } = start;
        public Tween? Tween { get; } = tween;
        public Action? Callback { get; } = callback;
        public bool Fired { get; set; }
    }
}
