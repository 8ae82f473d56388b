using CabinetMatch.Tests.Game;
using Xunit;

namespace CabinetMatch.Tests.Play;

/// <summary>A level being turned back and forth allocates nothing, frame by frame, once the level's opening has run.</summary>
[Collection("World")]
public sealed class TurnAllocationTests
{
    [Fact]
    public void Every_frame_of_a_long_turn_at_a_big_level_allocates_nothing()
    {
        // Ad loads are answered long after the turn: a loaded ad is an event of its own, like a merge, not the turn's work.
        var settings = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Settings", "settings.json"))
            .Replace("\"loadDelaySeconds\": 0.5", "\"loadDelaySeconds\": 600", StringComparison.Ordinal);
        Assert.Contains("600", settings, StringComparison.Ordinal);
        using var f = new LevelFixture(51, settings: settings);
        // Past the level's opening moments (the music's track starting, the first hover), which allocate once.
        f.Wait(4f);
        var host = f.Host;
        var frames = new List<long>();
        var box = TM_GameTra.instance!.m_Box_Tra;
        var turned = 0f;
        host.Press(100, 480);
        var x = 100f;
        var step = 9f;
        // Four seconds of dragging, back and forth, with the clock, the profile's saves and the text running.
        for (var frame = 0; frame < 240; frame++)
        {
            if (x + step > 440 || x + step < 100) step = -step;
            x += step;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var was = box.LocalRotation;
            host.DragTo(x, 480);
            frames.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            turned += MathF.Abs(System.Numerics.Quaternion.Dot(was, box.LocalRotation)) < 0.99999f ? 1 : 0;
        }
        host.Release(x, 480);

        Assert.Equal(GameState.Playing, LevelFixture.State);
        Assert.True(turned > 150, $"the cabinet turned in only {turned} of 240 frames");
        var worst = frames.Select((bytes, i) => (bytes, i)).MaxBy(p => p.bytes);
        Assert.True(worst.bytes == 0, $"frame {worst.i} of the turn allocated {worst.bytes} bytes");
    }
}
