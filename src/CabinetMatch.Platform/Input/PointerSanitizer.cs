using System.Numerics;

namespace CabinetMatch.Platform.Input;

/// <summary>
/// Keeps pointer positions the game can do arithmetic with: a position that is not a number is replaced
/// by the last good one (a press or release is never lost, a bare move is dropped), and one far outside
/// the window (huge or infinite) is clamped to a band of one window size around it.
/// </summary>
public sealed class PointerSanitizer
{
    private Vector2 _last;

    /// <summary>Cleans the frame's events in place for a window of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Clean(List<PointerEvent> events, int width, int height)
    {
        var w = Math.Max(1, width);
        var h = Math.Max(1, height);
        for (var i = events.Count - 1; i >= 0; i--)
        {
            // Walked from the end so drops keep indexes valid; the last good position is fixed below in order.
            if (events[i].Kind == PointerEventKind.Move && IsNaN(events[i].Position)) events.RemoveAt(i);
        }
        for (var i = 0; i < events.Count; i++)
        {
            var p = events[i].Position;
            p = IsNaN(p) ? _last : new Vector2(Math.Clamp(p.X, -w, 2f * w), Math.Clamp(p.Y, -h, 2f * h));
            _last = p;
            if (p != events[i].Position) events[i] = events[i] with { Position = p };
        }
    }

    private static bool IsNaN(Vector2 p) => float.IsNaN(p.X) || float.IsNaN(p.Y);
}
