using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Tweening;

/// <summary>Drives every running tween of a world once per frame, after the timed routines.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = new();

    /// <summary>Tweens running on their own (not inside a sequence).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive && t.Parent is null) n++;
            }
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        tween.CreatedFrame = Timing.Time.frameCount;
        _tweens.Add(tween);
    }

    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        var frame = Timing.Time.frameCount;
        // Tweens added during the pass (by completion callbacks) start counting next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent is not null || t.CreatedFrame == frame) continue;
            var dt = t.IsUnscaled ? unscaledDelta : scaledDelta;
            if (dt <= 0f) continue;
            try
            {
                t.GoTo(t.Elapsed + dt);
            }
            catch (Exception e)
            {
                // A setter that throws ends its tween; the others go on.
                Log.Error($"tween{t.TargetText()} failed and was killed: {e.GetType().Name}: {e.Message}");
                Log.Debug(e.ToString());
                t.MarkKilled();
            }
        }
        Compact();
    }

    /// <summary>Kills the tweens that animate <paramref name="node"/>; returns how many.</summary>
    internal int Kill(Node node, bool complete) => KillWhere(node, subtree: false, complete);

    /// <summary>Kills, without completing, the tweens that animate <paramref name="root"/> or a node under it.</summary>
    internal void KillUnder(Node root) => KillWhere(root, subtree: true, complete: false);

    internal bool IsTweening(Node node)
    {
        foreach (var t in _tweens)
        {
            if (t.IsActive && t.Parent is null && t.Animates(node, subtree: false)) return true;
        }
        return false;
    }

    internal void Clear()
    {
        foreach (var t in _tweens) t.MarkKilled();
        _tweens.Clear();
    }

    private int KillWhere(Node node, bool subtree, bool complete)
    {
        var killed = 0;
        // Completion callbacks may start new tweens on the node; those are not part of this kill.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent is not null || !t.Animates(node, subtree)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent is null) _tweens[kept++] = t;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
