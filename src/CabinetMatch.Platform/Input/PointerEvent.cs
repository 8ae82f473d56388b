using System.Numerics;

namespace CabinetMatch.Platform.Input;

/// <summary>One raw pointer event of a frame, in screen pixels with the origin at the bottom left.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);

/// <summary>What a pointer did.</summary>
public enum PointerEventKind
{
    Move,
    Down,
    Up,
}
