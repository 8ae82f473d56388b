/*
 * Checks single goods items rather than whole levels: the length of their flights, the callbacks
 * at the end, and how they look on the shelf and in the bar. Most tests call a model's movement
 * methods directly on a shelf item and count frames with FramesUntil, at 60 frames per second of
 * game time. BarTarget supplies destinations at an exact distance, so the expected duration
 * follows from the number given. The last test goes through real taps instead, because colours and
 * shadows change with the item's place in the game.
 */
using System.Numerics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Game;

[Collection("World")]
public sealed class GoodsTests
{
    /// <summary>The local position in the bar's goods container that lies <paramref name="distance"/> to the right of the item.</summary>
    private static Vector3 BarTarget(Node goods, float distance)
    {
        // Takes the item's world position into the container's space, so the distance is measured
        // from where the item is now. The offset is subtracted because OnMoveLocalPos adds it
        // again to the landing position.
        Matrix4x4.Invert(Board.m_Model_Tra.WorldMatrix, out var toBar);
        return Vector3.Transform(goods.Position, toBar) + new Vector3(distance, 0, 0) - Model(goods).offset;
    }

    /// <summary>Steps until <paramref name="done"/> holds; the number of frames it took.</summary>
    private static int FramesUntil(LevelFixture f, Func<bool> done, int limit = 60)
    {
        // Gives 0 if the condition already holds and the limit if it never does; 60 lies outside
        // the ranges the callers accept, so a timeout fails their assert.
        var frames = 0;
        while (!done() && frames < limit)
        {
            f.Host.Step(1);
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 0.2f)]
    [InlineData(4f, 0.4f)]
    [InlineData(12f, 0.5f)]
    public void A_flight_to_a_bar_slot_takes_a_tenth_of_a_second_per_unit_and_at_most_half_a_second(float distance, float seconds)
    {
        using var f = Fixed("1 2 3");
        var goods = Goods(0, 1);
        var target = BarTarget(goods, distance);
        // Stays at -1 until the callback delivers the landed item's id, which is 2 for entry 1 of
        // this deal.
        var landedWith = -1;

        Model(goods).OnMoveLocalPos(Board.m_Model_Tra, target, id => landedWith = id);

        Assert.True(Model(goods).isMoveAnim);
        var frames = FramesUntil(f, () => landedWith >= 0);
        // One frame at most is lost because a move starts counting at the frame after it was made.
        Assert.InRange(frames, (int)MathF.Round(seconds * 60), (int)MathF.Round(seconds * 60) + 1);
        Assert.Equal(2, landedWith);
        Assert.False(Model(goods).isMoveAnim);
        Assert.True((goods.LocalPosition - (target + Model(goods).offset)).Length() < 1e-4f);
    }

    [Fact]
    public void A_new_flight_cuts_the_running_one_whose_callback_never_runs()
    {
        using var f = Fixed("1 2 3");
        var goods = Goods(0, 0);
        var first = 0;
        var second = 0;
        // Five units take half a second, so after three frames this flight is still far from its
        // end when the next one replaces it.
        Model(goods).OnMoveLocalPos(Board.m_Model_Tra, BarTarget(goods, 5), _ => first++);
        f.Host.Step(3);

        Model(goods).OnMoveLocalPos(Board.m_Model_Tra, BarTarget(goods, 1), _ => second++);
        f.Host.Step(60);

        Assert.Equal((0, 1), (first, second));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 18)]
    public void A_shelf_placement_is_at_once_without_callback_or_animated_over_0_3_s_with_it(int type, int frames)
    {
        using var f = Fixed("1 2 3");
        var shelf = Shelf(0);
        var goods = Goods(0, 0);
        var to = new Vector3(0.5f, 0, 3f);
        var called = 0;

        Model(goods).SetPosData(0, to, shelf.m_Model_Tra, shelf.Node, type, () => called++);

        var took = FramesUntil(f, () => (goods.LocalPosition - (to + Model(goods).offset)).Length() < 1e-4f);
        Assert.InRange(took, frames, frames + 1);
        // Runs on past the placement, so that a late or repeated callback would show in the count.
        f.Host.Step(30);
        Assert.Equal(type == 0 ? 0 : 1, called);
        // startPos keeps the bare target, without the model's offset that the node's position
        // includes.
        Assert.Equal(to, Model(goods).startPos);
    }

    [Theory]
    [InlineData(1f, 0.1f)]
    [InlineData(20f, 0.5f)]
    public void A_merge_flight_is_capped_at_half_a_second_and_ends_in_a_star_and_the_item_s_death(float distance, float seconds)
    {
        using var f = Fixed("1 2 3");
        var goods = Goods(0, 2);
        var point = goods.Position + new Vector3(0, distance, 0);

        Model(goods).OnModel_Compound(TM_GameTra.instance!.m_DeathModel_Tra, point);

        Assert.Equal(ModelState.Compound, Model(goods).modelState);
        var frames = FramesUntil(f, () => goods.IsDestroyed);
        // One unit takes 6 or 7 frames; 20 units would take 2 s but are capped at 30 or 31 frames.
        Assert.InRange(frames, (int)MathF.Round(seconds * 60), (int)MathF.Round(seconds * 60) + 1);
        Assert.Equal(1, Stage.star);
        Assert.Equal(1, TM_GameTra.instance.m_Effect_Tra.ChildCount);
        // Goods are left on the shelves, so the merge does not win.
        Assert.Empty(f.Outcomes);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    public void Locked_goods_are_dimmed_front_goods_show_their_colours_and_goods_in_the_bar_cast_no_shadow(int id)
    {
        using var f = Fixed($"2 3 4 | {id} 5 6");
        var goods = Goods(0, 3);
        var model = Model(goods);
        var parts = model.SkinModelObjs.Select(p => p.GetComponent<MeshRenderer>()!.material!).ToArray();
        // A model with a single part holds the dimmed colour itself; with several parts, each
        // brings its own in a TM_Model_Color.
        var dimmed = model.SkinModelObjs.Length == 1
            ? [model.disableColor]
            : model.SkinModelObjs.Select(p => p.GetComponent<TM_Model_Color>()!.disableColor).ToArray();
        Assert.Equal(dimmed, parts.Select(m => m.GetColor(Material.ColorProperty)));

        // Emptying the front layer unlocks the item behind it. The ids 2, 3 and 4 differ, so
        // nothing merges in the bar meanwhile.
        foreach (var k in new[] { 0, 1, 2 }) f.Tap(Goods(0, k));
        Assert.All(parts, m => Assert.Equal(Color.white, m.GetColor(Material.ColorProperty)));
        f.Wait(0.3f);
        f.Tap(goods);
        Assert.Contains(goods, Board.modelList);

        // Collected once and checked again after the return, so both asserts look at the same
        // renderers.
        var renderers = goods.GetComponentsInChildren<MeshRenderer>(true);
        Assert.All(renderers, r => Assert.False(r.castShadows));
        f.Settle();
        Board.OnAllModelReturnBox();
        Assert.All(renderers, r => Assert.True(r.castShadows));
    }
}
