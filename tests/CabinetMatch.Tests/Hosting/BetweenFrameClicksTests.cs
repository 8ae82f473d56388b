using CabinetMatch.Platform.Backends.Raylib;
using Xunit;

namespace CabinetMatch.Tests.Hosting;

/// <summary>Clicks that raylib cannot see (both edges between two of its polls) are found from the raw edges.</summary>
public sealed class BetweenFrameClicksTests
{
    // One frame: raylib's pressed / released / held, whether the window is usable, the raw edges read ("+" press,
    // "-" release), and the click given that frame ("." none, "t" tap, "h" tap while held).
    public static TheoryData<string, string> Cases => new()
    {
        // Both edges in one raw read, raylib saw nothing: the tap comes the next frame.
        { "... u +-|... u", ".t" },
        // The raw reads split the click while raylib took both edges in one poll: still one tap.
        { "... u +|... u -|... u", "..t" },
        // raylib saw the press and the release itself: nothing more.
        { "p.. u +|..h u -|.r. u", "..." },
        // The raw connection reads the press a frame before raylib polls it.
        { "... u +|p.h u|..h u -|.r. u", "...." },
        // Released and pressed again while held.
        { "..h u -+|..h u", ".h" },
        { "..h u -|..h u +|..h u", "..h" },
        // Another window has the focus or the pointer is outside: raw edges are not ours.
        { "... - +-|... u", ".." },
        { "... - +|... u -|... u", "..." },
        // raylib's own edge in the frame the tap is due: the found tap gives way, as it is raylib's.
        { "... u +-|p.h u|..h u", "..." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_click_is_given_once(string frames, string expected)
    {
        var clicks = new BetweenFrameClicks();
        var edges = new List<int>();
        var given = "";
        foreach (var frame in frames.Split('|'))
        {
            var parts = frame.Split(' ');
            var state = parts[0];
            edges.Clear();
            if (parts.Length > 2)
                foreach (var c in parts[2]) edges.Add(c == '+' ? 1 : -1);
            var tap = clicks.Frame(state[0] == 'p', state[1] == 'r', parts[1] == "u", state[2] == 'h', edges);
            given += tap switch { BetweenFrameClicks.Tap => "t", BetweenFrameClicks.TapWhileHeld => "h", _ => "." };
        }
        Assert.Equal(expected, given);
    }
}
