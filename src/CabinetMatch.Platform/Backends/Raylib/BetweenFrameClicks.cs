namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// Finds the clicks whose press and release both came between two of raylib's polls, so that raylib saw the button
/// unchanged, from the raw button edges the X server sends on a connection of our own. The two connections read at
/// different moments: a click's two edges can fall into two reads of the raw connection while raylib takes both in
/// one poll, so an edge whose partner has not come yet is kept for the next read.
/// </summary>
internal sealed class BetweenFrameClicks
{
    /// <summary>No click to give.</summary>
    public const int None = 0;
    /// <summary>A press, then a release, while the button was up.</summary>
    public const int Tap = 1;
    /// <summary>A release, then a press, while the button was held.</summary>
    public const int TapWhileHeld = 2;

    private int _pending;
    private int _carried;

    /// <summary>
    /// One frame. <paramref name="pressed"/> and <paramref name="released"/> are raylib's edges this frame,
    /// <paramref name="usable"/> whether the window has the focus and the pointer, <paramref name="held"/> raylib's
    /// button state, <paramref name="edges"/> the raw edges read this frame (+1 press, -1 release; an edge kept from
    /// the last read is put in front). Returns the click found last frame, given now that raylib has read the
    /// pointer's move that came with it.
    /// </summary>
    public int Frame(bool pressed, bool released, bool usable, bool held, List<int> edges)
    {
        var give = !pressed && !released ? _pending : None;
        _pending = None;
        if (_carried != 0) edges.Insert(0, _carried);
        _carried = 0;
        // raylib saw an edge itself: the raw ones up to now are its.
        if (pressed || released || !usable) return give;
        if (HasPressAndRelease(edges)) _pending = held ? TapWhileHeld : Tap;
        else if (edges.Count > 0) _carried = edges[^1];
        return give;
    }

    private static bool HasPressAndRelease(List<int> edges)
    {
        bool press = false, release = false;
        foreach (var e in edges)
        {
            if (e > 0) press = true;
            else release = true;
        }
        return press && release;
    }
}
