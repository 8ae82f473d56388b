using System.Collections;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Timing;

/// <summary>A running timed routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();

    internal Routine(Component owner, IEnumerator? body, bool isInvoke)
    {
        Owner = owner;
        IsInvoke = isInvoke;
        if (body is null) IsDone = true;
        else Frames.Push(body);
    }

    /// <summary>The component that started the routine.</summary>
    public Component Owner { get; }

    /// <summary>True once the routine ended or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>A delayed call: it survives deactivation and stops only with its component.</summary>
    internal bool IsInvoke { get; }

    internal Wait? Waiting { get; set; }
    internal Routine? Awaiting { get; set; }
    internal int AdvancedFrame { get; set; }

    /// <summary>The running wait's own state (seconds left, or the realtime it ends at).</summary>
    internal double WaitMark { get; set; }
}
