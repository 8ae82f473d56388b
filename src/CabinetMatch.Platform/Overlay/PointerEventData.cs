using System.Numerics;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Overlay;

/// <summary>The pointer as the overlay's handlers see it; positions in window pixels, origin bottom left.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>The topmost element under the pointer when the event was made.</summary>
    public Node? pointerCurrentRaycast { get; internal set; }

    /// <summary>The element that took the press (a down or click handler), or null.</summary>
    public Node? pointerPress { get; internal set; }

    /// <summary>The element that receives the drag events of this press, or null.</summary>
    public Node? pointerDrag { get; internal set; }

    /// <summary>True once the pointer moved past the drag threshold with a drag handler under it.</summary>
    public bool dragging { get; internal set; }

    /// <summary>False once a drag handed the press over to a drag handler; a release then clicks nothing.</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>Set by a handler to stop the event system from doing more with this press.</summary>
    public bool used { get; set; }

    internal void Reset()
    {
        delta = Vector2.Zero;
        pointerCurrentRaycast = null;
        pointerPress = null;
        pointerDrag = null;
        dragging = false;
        eligibleForClick = false;
        used = false;
    }
}
