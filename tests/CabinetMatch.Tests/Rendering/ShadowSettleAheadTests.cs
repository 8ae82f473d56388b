using System.Numerics;
using CabinetMatch.Platform.Backends.Raylib;
using Xunit;

namespace CabinetMatch.Tests.Rendering;

/// <summary>Drawing the settled light's shadow map ahead while the cabinet rests, and taking it on the settle only when it is right.</summary>
public class ShadowSettleAheadTests
{
    private static readonly Matrix4x4 Settled = Matrix4x4.CreateOrthographic(10, 10, 0, 10);

    /// <summary>
    /// Frames after the turntable stopped: goods it carries have stood still all along (in its frame), the stand it
    /// turns on only since it stopped. Returns the parts drawn ahead and whether the map was taken on the settle.
    /// </summary>
    private sealed class Rest
    {
        public readonly ShadowSettleAhead Ahead = new();
        public readonly List<object> Casters = Enumerable.Range(0, 6).Select(_ => new object()).ToList();
        public readonly Dictionary<object, Matrix4x4> At = new();
        public readonly Dictionary<object, int> Still = new();
        public readonly Dictionary<object, int> Mesh = new();
        public int Parts;
        public int Starts;
        public bool PartsInOrder = true;

        public Rest()
        {
            for (var k = 0; k < Casters.Count; k++)
            {
                At[Casters[k]] = Matrix4x4.CreateTranslation(k, 0, 0);
                Mesh[Casters[k]] = 1;
                // The last caster is the stand: it moved in the turntable's frame until the turntable stopped.
                Still[Casters[k]] = k == Casters.Count - 1 ? 0 : 500;
            }
        }

        public bool Frame(int still, Matrix4x4? light = null)
        {
            var held = still < ShadowCasterSplit.RestFrames;
            Ahead.BeginFrame(held, still);
            foreach (var c in Casters) Ahead.Caster(c, Mesh[c], At[c], Still[c]);
            Ahead.EndFrame(held ? Matrix4x4.Identity : light ?? Settled);
            if (Ahead.StartDue)
            {
                Starts++;
                Ahead.Start(Settled);
            }
            if (Ahead.PartDue >= 0)
            {
                // Checked by the tests afterwards: an assertion here would allocate in the frames measured.
                PartsInOrder &= Ahead.PartDue == Parts % ShadowSettleAhead.Parts;
                Parts++;
                Ahead.PartDrawn();
            }
            foreach (var c in Casters) Still[c]++;
            return Ahead.Adopt;
        }

        /// <summary>From the turntable's stop to its settle; <paramref name="during"/> runs on each frame before it is drawn.</summary>
        public bool UntilSettle(Action<int>? during = null, Matrix4x4? light = null)
        {
            var adopt = false;
            for (var still = 1; still <= ShadowCasterSplit.RestFrames; still++)
            {
                during?.Invoke(still);
                adopt = Frame(still, still == ShadowCasterSplit.RestFrames ? light : null);
            }
            return adopt;
        }

        public void MoveNow(object c)
        {
            At[c] *= Matrix4x4.CreateTranslation(0, 0.5f, 0);
            Still[c] = 0;
        }
    }

    [Fact]
    public void A_rest_with_nothing_changing_draws_every_part_ahead_and_the_settle_takes_the_map()
    {
        var r = new Rest();
        Assert.True(r.UntilSettle());
        Assert.Equal(ShadowSettleAhead.Parts, r.Parts);
        Assert.True(r.PartsInOrder);
        Assert.Equal(1, r.Starts);
        // Resting on, nothing more is drawn ahead or taken.
        for (var still = ShadowCasterSplit.RestFrames + 1; still < 40; still++) Assert.False(r.Frame(still));
        Assert.Equal(ShadowSettleAhead.Parts, r.Parts);
    }

    [Fact]
    public void Rest_after_rest_allocates_nothing_after_the_first_second()
    {
        var r = new Rest();
        var warm = System.Diagnostics.Stopwatch.StartNew();
        var rests = 0;
        for (; rests < 5 || warm.Elapsed < TimeSpan.FromSeconds(1); rests++) Cycle();
        var bytes = new long[20];
        for (var k = 0; k < bytes.Length; k++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(Cycle());
            bytes[k] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.All(bytes, b => Assert.Equal(0, b));

        bool Cycle()
        {
            // A turn (the stand moves in the turntable's frame), then a rest to the settle and a little beyond.
            r.Frame(0);
            r.Still[r.Casters[^1]] = 0;
            var adopt = false;
            for (var still = 1; still <= ShadowCasterSplit.RestFrames + 3; still++) adopt |= r.Frame(still);
            return adopt;
        }
    }

    public static TheoryData<string> Changes => new()
    {
        "a caster moves", "a caster moves and stops again", "a caster goes away", "a caster appears at rest",
        "a caster changes mesh", "the settled light differs",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_while_the_map_is_drawn_ahead_leaves_it_untaken(string change)
    {
        var r = new Rest();
        var apple = r.Casters[2];
        var light = change == "the settled light differs" ? Matrix4x4.CreateOrthographic(12, 10, 0, 10) : (Matrix4x4?)null;
        var adopt = r.UntilSettle(still =>
        {
            if (still != ShadowCasterSplit.RestFrames - 2) return;
            switch (change)
            {
                case "a caster moves": r.MoveNow(apple); break;
                case "a caster moves and stops again":
                    // Back where it was drawn, but it stood still only since: not at rest on the settle.
                    r.Still[apple] = 0;
                    break;
                case "a caster goes away": r.Casters.Remove(apple); break;
                case "a caster appears at rest":
                    var star = new object();
                    r.Casters.Insert(1, star);
                    r.At[star] = Matrix4x4.Identity;
                    r.Still[star] = 500;
                    r.Mesh[star] = 1;
                    break;
                case "a caster changes mesh": r.Mesh[apple] = 2; break;
            }
        }, light);
        Assert.False(adopt);
        Assert.Equal(ShadowSettleAhead.Parts, r.Parts + (change == "the settled light differs" ? 0 : 2));
    }

    [Fact]
    public void A_drag_that_pauses_starts_nothing_and_a_turn_resumed_mid_drawing_draws_again_at_the_next_stop()
    {
        var r = new Rest();
        // The cabinet turns on fixed steps: a drag leaves it still for a frame or two now and then.
        for (var pause = 0; pause < 5; pause++)
        {
            r.Frame(1);
            r.Frame(2);
            r.Frame(0);
        }
        Assert.Equal(0, r.Starts);

        for (var still = 1; still <= ShadowCasterSplit.RestFrames - 2; still++) r.Frame(still);
        Assert.Equal(1, r.Starts);
        Assert.Equal(3, r.Parts);
        // The turn goes on: the light stays held and the map drawn ahead is for a direction it will not settle at.
        r.Frame(0);
        foreach (var c in r.Casters.Take(r.Casters.Count - 1)) r.Still[c] = 500;
        r.Still[r.Casters[^1]] = 0;
        r.Parts = 0;
        Assert.True(r.UntilSettle());
        Assert.Equal(2, r.Starts);
        Assert.Equal(ShadowSettleAhead.Parts, r.Parts);
    }
}
