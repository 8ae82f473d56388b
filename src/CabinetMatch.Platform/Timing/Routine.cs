using System.Collections;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Timing;

/// <summary>A running timed routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; internal set; }
    internal Wait? Waiting { get; set; }
    internal Routine? Awaiting { get; set; }
    internal int AdvancedFrame { get; set; }
}
