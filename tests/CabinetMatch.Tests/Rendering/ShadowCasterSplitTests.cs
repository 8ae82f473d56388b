using System.Numerics;
using CabinetMatch.Platform.Backends.Raylib;
using Xunit;

namespace CabinetMatch.Tests.Rendering;

/// <summary>Which casters stay in the shadow map drawn once and which are drawn again over its copy.</summary>
public class ShadowCasterSplitTests
{
    private static readonly Matrix4x4 Light = Matrix4x4.CreateOrthographic(10, 10, 0, 10);

    /// <summary>Three casters: a shelf and two goods, all at rest since they appeared.</summary>
    private sealed class Scene
    {
        public readonly object Shelf = new();
        public readonly object Apple = new();
        public readonly object Pear = new();
        public readonly Dictionary<object, Matrix4x4> At = new();
        public readonly List<object> Present = new();
        public readonly ShadowCasterSplit Split = new();

        public Scene()
        {
            foreach (var o in new[] { Shelf, Apple, Pear })
            {
                Present.Add(o);
                // Present.Count has already grown, so the casters stand at x = 1, 2 and 3.
                At[o] = Matrix4x4.CreateTranslation(Present.Count, 0, 0);
            }
        }

        public void Frame(Matrix4x4? light = null)
        {
            Split.Begin(light ?? Light);
            foreach (var o in Present) Split.Add(o, 1, At[o], footprint: Footprint(o));
            Split.End();
        }

        /// <summary>The place a caster covers in the map: the shelf spans the row, goods a little round where they stand.</summary>
        public Vector4 Footprint(object o)
        {
            var x = At[o].M41;
            var y = At[o].M42;
            return o == Shelf ? new Vector4(0, -1, 10, 0.1f) : new Vector4(x - 0.4f, y, x + 0.4f, y + 0.8f);
        }

        /// <summary>
        /// The split knows casters by their position in the order of the Add calls. This index is
        /// right only while Present is unchanged since the last Frame, so ask after running a frame
        /// and not between a change and the next one.
        /// </summary>
        public bool IsStatic(object o) => Split.IsStatic(Present.IndexOf(o));

        public bool Reaches(object o, Vector4 place) => Split.Reaches(Present.IndexOf(o), place);

        public void Move(object o) => At[o] *= Matrix4x4.CreateTranslation(0, 0.1f, 0);
    }

    [Fact]
    public void The_first_frame_draws_every_caster_into_the_static_map_and_later_still_frames_draw_nothing()
    {
        var s = new Scene();
        // Casters seen on the very first frame go straight into the static map, without having to
        // rest first.
        s.Frame();
        Assert.True(s.Split.RebuildStatic);
        Assert.False(s.Split.HasMoving);
        for (var f = 0; f < 10; f++)
        {
            s.Frame();
            Assert.False(s.Split.RebuildStatic);
            Assert.False(s.Split.RedrawMoving);
        }
    }

    public static TheoryData<string> Changes => new() { "moves", "is removed", "changes mesh", "light turns" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_static_caster_that_changes_redraws_the_static_map_without_it(string change)
    {
        var s = new Scene();
        s.Frame();
        s.Frame();
        var mesh = 1;
        Matrix4x4? light = null;
        switch (change)
        {
            case "moves": s.Move(s.Apple); break;
            case "is removed": s.Present.Remove(s.Apple); break;
            case "light turns": light = Matrix4x4.CreateOrthographic(12, 10, 0, 10); break;
        }
        if (change == "changes mesh")
        {
            s.Split.Begin(Light);
            foreach (var o in s.Present) s.Split.Add(o, o == s.Apple ? 2 : mesh, s.At[o]);
            s.Split.End();
        }
        else
        {
            s.Frame(light);
        }
        Assert.True(s.Split.RebuildStatic);
        // A single caster leaving is patched out of the map; a turned light draws it whole.
        Assert.Equal(change != "light turns", s.Split.PatchOnly);
        if (change is "moves" or "changes mesh")
        {
            // It changed just now, so it is drawn as a moving caster, not kept where the static map had it.
            Assert.False(s.IsStatic(s.Apple));
            Assert.True(s.Split.RedrawMoving);
        }
        if (s.Present.Contains(s.Shelf)) Assert.True(s.IsStatic(s.Shelf));
    }

    [Fact]
    public void A_moving_caster_is_drawn_again_on_every_frame_it_moves_and_the_static_map_is_kept()
    {
        var s = new Scene();
        s.Frame();
        s.Move(s.Apple);
        // This first move takes the apple out of the static map and so redraws it. It is kept
        // outside the loop, which checks that further moves leave the static map alone.
        s.Frame();
        for (var f = 0; f < 20; f++)
        {
            s.Move(s.Apple);
            s.Frame();
            Assert.False(s.Split.RebuildStatic);
            Assert.True(s.Split.RedrawMoving);
            Assert.True(s.Split.HasMoving);
            Assert.False(s.IsStatic(s.Apple));
            Assert.True(s.IsStatic(s.Pear));
        }
        // Standing still, its shadow stays where it was last drawn.
        s.Frame();
        // HasMoving and RedrawMoving differ here: the apple still belongs to the moving group, but
        // nothing in that group changed, so its last drawing can be reused.
        Assert.False(s.Split.RedrawMoving);
        Assert.True(s.Split.HasMoving);
    }

    [Fact]
    public void A_caster_that_appears_is_drawn_as_moving_without_redrawing_the_static_map()
    {
        var s = new Scene();
        s.Frame();
        // Unlike the casters of the first frame, a latecomer starts in the moving group, which
        // spares a redraw of the static map.
        var star = new object();
        s.Present.Add(star);
        s.At[star] = Matrix4x4.Identity;
        s.Frame();
        Assert.False(s.Split.RebuildStatic);
        Assert.True(s.Split.RedrawMoving);
        Assert.False(s.IsStatic(star));
    }

    [Fact]
    public void A_caster_that_moved_joins_the_static_map_only_after_resting_when_the_map_is_next_redrawn()
    {
        var s = new Scene();
        s.Frame();
        s.Move(s.Apple);
        s.Frame();
        for (var f = 0; f < ShadowCasterSplit.RestFrames; f++) s.Frame();
        Assert.False(s.IsStatic(s.Apple));
        s.Move(s.Pear);
        s.Frame();
        Assert.True(s.Split.RebuildStatic);
        Assert.True(s.IsStatic(s.Apple));
        Assert.False(s.IsStatic(s.Pear));
        // The pear is patched out and the apple drawn in, not the whole map again.
        Assert.True(s.Split.PatchOnly);
        Assert.True(s.Split.IsJoining(s.Present.IndexOf(s.Apple)));
        Assert.False(s.Split.IsJoining(s.Present.IndexOf(s.Shelf)));
    }

    public static TheoryData<string> Leavings => new() { "moves", "is removed", "changes mesh", "moves while culled" };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void A_caster_leaving_the_map_clears_the_place_it_was_drawn_and_redraws_there_only_what_reaches_it(string change)
    {
        var s = new Scene();
        s.Frame();
        s.Frame();
        var drawnAt = s.Footprint(s.Apple);
        s.Split.Begin(Light);
        foreach (var o in s.Present.ToList())
        {
            var mesh = 1;
            var drawn = true;
            if (o == s.Apple)
            {
                if (change == "is removed") continue;
                if (change is "moves" or "moves while culled") s.Move(s.Apple);
                if (change == "changes mesh") mesh = 2;
                drawn = change != "moves while culled";
            }
            s.Split.Add(o, mesh, s.At[o], drawn, s.Footprint(o));
        }
        s.Split.End();
        if (change == "is removed") s.Present.Remove(s.Apple);

        Assert.True(s.Split.PatchOnly);
        Assert.Equal(1, s.Split.PatchCount);
        // Where it was drawn, not where it went: that is the depth the map must lose.
        Assert.Equal(drawnAt, s.Split.Patch(0));
        Assert.True(s.Reaches(s.Shelf, drawnAt));
        Assert.False(s.Reaches(s.Pear, drawnAt));
        if (change is "moves" or "changes mesh") Assert.False(s.Reaches(s.Apple, drawnAt));

        // Once out, it stays out: still frames change nothing, and back at its old place it is a new arrival,
        // drawn over the copy, not taken for the depth the map no longer has.
        s.Frame();
        Assert.False(s.Split.RebuildStatic);
        if (change == "is removed")
        {
            s.Present.Add(s.Apple);
            s.Frame();
            Assert.False(s.Split.RebuildStatic);
            Assert.True(s.Split.RedrawMoving);
        }
        Assert.False(s.IsStatic(s.Apple));
    }

    [Theory]
    [InlineData(ShadowCasterSplit.MaxPatches, true)]
    [InlineData(ShadowCasterSplit.MaxPatches + 1, false)]
    public void Casters_leaving_at_once_are_patched_out_up_to_a_few_and_beyond_that_the_map_is_drawn_whole(int leaving, bool patched)
    {
        var split = new ShadowCasterSplit();
        var goods = Enumerable.Range(0, ShadowCasterSplit.MaxPatches + 3).Select(_ => new object()).ToArray();
        void Frame(int gone)
        {
            split.Begin(Light);
            for (var k = gone; k < goods.Length; k++) split.Add(goods[k], 1, Matrix4x4.CreateTranslation(k, 0, 0), footprint: new Vector4(k, 0, k + 0.8f, 1));
            split.End();
        }

        Frame(0);
        Frame(0);
        Frame(leaving);
        Assert.True(split.RebuildStatic);
        Assert.Equal(patched, split.PatchOnly);
        Assert.Equal(patched ? leaving : 0, split.PatchCount);
        // The places of the goods that left: the first ones, whose footprints start at their index.
        Assert.Equal(Enumerable.Range(0, split.PatchCount).Select(k => (float)k), Enumerable.Range(0, split.PatchCount).Select(p => split.Patch(p).X).Order());
        Assert.True(split.IsStatic(0));
    }

    [Fact]
    public void Taps_that_patch_the_map_every_frame_allocate_nothing_after_the_first_second()
    {
        var split = new ShadowCasterSplit();
        var owners = Enumerable.Range(0, 200).Select(_ => new object()).ToArray();
        var lifted = new bool[owners.Length];
        var frames = new long[240];
        var warm = System.Diagnostics.Stopwatch.StartNew();
        var frame = 0;
        for (; frame < 60 || warm.Elapsed < TimeSpan.FromSeconds(1); frame++) Frame(frame);
        for (var f = 0; f < frames.Length; f++, frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frame(frame);
            frames[f] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.All(frames, bytes => Assert.Equal(0, bytes));

        void Frame(int frame)
        {
            // One item a frame leaves its place for another (a tap), and those that came to rest join the map.
            lifted[frame % owners.Length] = !lifted[frame % owners.Length];
            split.Begin(Light);
            for (var k = 0; k < owners.Length; k++)
            {
                var y = lifted[k] ? 1f : 0f;
                split.Add(owners[k], k % 5, Matrix4x4.CreateTranslation(k * 0.1f, y, 1), footprint: new Vector4(k * 0.1f, y, k * 0.1f + 0.3f, y + 0.5f));
            }
            split.End();
            Assert.True(frame == 0 || split.PatchOnly);
        }
    }

    [Fact]
    public void A_moving_caster_that_is_removed_redraws_the_moving_map_without_it()
    {
        var s = new Scene();
        s.Frame();
        s.Move(s.Apple);
        s.Frame();
        // The apple had already left the static map when it moved, so removing it leaves that map
        // valid and the moving group empty.
        s.Present.Remove(s.Apple);
        s.Frame();
        Assert.False(s.Split.RebuildStatic);
        Assert.False(s.Split.HasMoving);
    }

    [Fact]
    public void After_every_caster_moved_and_came_to_rest_the_next_move_keeps_the_resting_ones_in_the_static_map()
    {
        var s = new Scene();
        s.Frame();
        // Moving everything for several frames leaves no caster at rest where the first static map
        // had it.
        for (var f = 0; f < 5; f++)
        {
            foreach (var o in s.Present) s.Move(o);
            s.Frame();
        }
        for (var f = 0; f < ShadowCasterSplit.RestFrames; f++) s.Frame();
        // This single move has to rebuild the static map with the rested shelf and pear in it.
        // Otherwise they would stay in the moving group and be drawn again whenever the apple
        // moves.
        s.Move(s.Apple);
        s.Frame();
        Assert.True(s.Split.RebuildStatic);
        Assert.True(s.IsStatic(s.Shelf));
        Assert.True(s.IsStatic(s.Pear));
        Assert.False(s.IsStatic(s.Apple));
    }

    [Fact]
    public void A_turn_whose_culling_drops_and_finds_casters_every_frame_allocates_nothing_after_its_first_second()
    {
        var split = new ShadowCasterSplit();
        var owners = Enumerable.Range(0, 300).Select(_ => new object()).ToArray();
        var frames = new long[240];
        // These frames take microseconds, so the first second is counted in frames and in time: the runtime's own
        // tiering of the code may allocate on this thread in its first moments, and that is not the split's.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        var frame = 0;
        for (; frame < 60 || warm.Elapsed < TimeSpan.FromSeconds(1); frame++) Frame(split, owners, frame);
        for (var f = 0; f < frames.Length; f++, frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frame(split, owners, frame);
            frames[f] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.All(frames, bytes => Assert.Equal(0, bytes));

        static void Frame(ShadowCasterSplit split, object[] owners, int frame)
        {
            split.Begin(Light);
            var turn = Matrix4x4.CreateRotationY(frame * 0.03f);
            // A window of the cabinet in view that slides round with the turn: casters leave it and come back.
            for (var k = 0; k < owners.Length; k++)
            {
                if ((k + frame) % 7 == 0 || (k + frame / 3) % 11 < 2) continue;
                split.Add(owners[k], k % 5, Matrix4x4.CreateTranslation(k * 0.1f, 0, 1) * turn);
            }
            split.End();
            Assert.True(frame == 0 || split.HasMoving);
        }
    }

    [Fact]
    public void A_caster_culled_out_of_the_pass_keeps_the_map_while_it_stays_put_and_rebuilds_it_once_it_moves()
    {
        var split = new ShadowCasterSplit();
        var shelf = new object();
        var apple = new object();
        var appleAt = Matrix4x4.CreateTranslation(2, 0, 0);
        void Frame(bool appleDrawn)
        {
            split.Begin(Light);
            split.Add(shelf, 1, Matrix4x4.Identity);
            split.Add(apple, 2, appleAt, appleDrawn);
            split.End();
        }

        Frame(true);
        Assert.True(split.RebuildStatic);
        // Culled for a while (turned out of view), then back: its depth in the map was right all along.
        for (var f = 0; f < 5; f++)
        {
            Frame(false);
            Assert.False(split.RebuildStatic);
        }
        Frame(true);
        Assert.False(split.RebuildStatic);
        Assert.False(split.RedrawMoving);

        // Rounding of a matrix carried into the map's frame is no move; a real move of a culled caster is.
        appleAt.M41 += 1e-6f;
        Frame(false);
        Assert.False(split.RebuildStatic);
        appleAt.M41 += 0.01f;
        Frame(false);
        Assert.True(split.RebuildStatic);
    }
}
