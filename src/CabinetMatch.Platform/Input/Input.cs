using System.Numerics;

namespace CabinetMatch.Platform.Input;

/// <summary>
/// Pointer state of the current frame: the primary button (mouse or finger) pressed, held and released,
/// and the pointer position in screen pixels, origin bottom left, y up.
/// </summary>
public static partial class Input
{
    private static bool _held;
    private static bool _down;
    private static bool _up;

    /// <summary>Pointer position in pixels (origin bottom left).</summary>
    public static Vector2 mousePosition { get; private set; }

    /// <summary>Touches on the screen; a desktop pointer is a mouse, so 0.</summary>
    public static int touchCount => 0;

    /// <summary>True in the frame the primary button went down.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && _down;

    /// <summary>True while the primary button is held (also in the frames it went down or up within).</summary>
    public static bool GetMouseButton(int button) => button == 0 && (_held || _down);

    /// <summary>True in the frame the primary button went up.</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && _up;

    /// <summary>Applies the raw events of one frame.</summary>
    public static void BeginFrame(IReadOnlyList<PointerEvent> events)
    {
        _down = false;
        _up = false;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            mousePosition = e.Position;
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    _down = true;
                    _held = true;
                    break;
                case PointerEventKind.Up:
                    if (_held || _down) _up = true;
                    _held = false;
                    break;
            }
        }
    }

    internal static void Reset()
    {
        _held = _down = _up = false;
        mousePosition = Vector2.Zero;
        ResetKeys();
    }
}
