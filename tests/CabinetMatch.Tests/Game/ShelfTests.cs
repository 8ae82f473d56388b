using System.Numerics;
using CabinetMatch.Platform.Physics;
using CabinetMatch.Platform.Scene;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Game;

[Collection("World")]
public sealed class ShelfTests
{
    private static bool Pickable(Node goods) => goods.GetComponentsInChildren<BoxCollider>(true).All(c => c.enabled);

    private static Vector3 EntryPosition(int shelf, int index) =>
        Shelf(shelf).m_ModelPos_Tra.GetChild(index % 3).LocalPosition + new Vector3(0, 0, StaticData.layerDistance * (index / 3));

    private static bool AtEntry(int shelf, int index)
    {
        var goods = Goods(shelf, index);
        return (goods.LocalPosition - (EntryPosition(shelf, index) + Model(goods).offset)).Length() < 1e-3f;
    }

    /// <summary>Visible entries are Normal in front and Locked behind; entries beyond the shown layers are hidden.</summary>
    private static void AssertLayout(int shelf, int showLayer)
    {
        var list = Shelf(shelf).modelList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } goods) continue;
            Assert.True(AtEntry(shelf, i), $"entry {i} is not in place");
            Assert.Equal(i % 3, Model(goods).posID);
            Assert.Equal(i < 3 * showLayer, goods.ActiveSelf);
            if (!goods.ActiveSelf) continue;
            Assert.Equal(i < 3 ? ModelState.Normal : ModelState.Locked, Model(goods).modelState);
            Assert.Equal(i < 3, Pickable(goods));
        }
    }

    [Fact]
    public void Emptying_the_front_layer_moves_the_stack_one_layer_forward_at_once_in_state_and_over_0_3_s_in_place()
    {
        using var f = Fixed("1 2 3 | 4 5 6 | 7 8 9");
        AssertLayout(0, 2);
        var seven = Goods(0, 6);
        Assert.False(seven.ActiveSelf);

        f.Tap(Goods(0, 0));
        f.Tap(Goods(0, 1));
        Assert.Equal([-1, -1, 3, 4, 5, 6, 7, 8, 9], ShelfIds(0));
        Assert.Equal(ModelState.Locked, Model(Goods(0, 3)).modelState);

        f.Tap(Goods(0, 2));

        Assert.Equal([4, 5, 6, 7, 8, 9], ShelfIds(0));
        // The new front can be picked while it still slides forward.
        var four = Goods(0, 0);
        Assert.Equal(ModelState.Normal, Model(four).modelState);
        Assert.True(Pickable(four));
        Assert.True(seven.ActiveSelf);
        Assert.Equal(ModelState.Locked, Model(seven).modelState);
        Assert.False(AtEntry(0, 0));

        f.Wait(0.3f);
        f.Host.Step(1);
        AssertLayout(0, 2);
    }

    public static TheoryData<string, string, int, string> Returns => new()
    {
        // Own entry empty: the item goes behind the last layer, hidden there, and the front gap stays.
        { "1 2 3 | 4 5 6", "1", 2, "-1 2 3 | 4 5 6 | 1" },
        // The front moved forward and no entry is empty: every returned item is appended.
        { "1 2 3 | 4 5 6", "1 2 3", 2, "4 5 6 | 1 2 3" },
        // The front moved forward onto a gap: the first returned item fills the first empty entry.
        { "1 2 3 | 4 -1 6", "1 2 3", 2, "4 1 6 | 2 3" },
        // A shelf emptied of every layer takes its goods back into the front.
        { "1 2 3", "1 2 3", 2, "1 2 3" },
        // With one shown layer the appended goods are hidden.
        { "1 2 3 | 4 5 6", "1 2 3", 1, "4 5 6 | 1 2 3" },
        // Own entry empty while another gap exists: appended all the same, the gap stays.
        { "1 2 3 | 4 -1 6", "3", 2, "1 2 -1 | 4 -1 6 | 3" },
        // Own entry taken and the first gap is entry 0: the item fills entry 0.
        { "1 2 3 | -1 5 6", "1 2 3", 2, "2 5 6 | 1 3" },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void Goods_sent_back_from_the_bar_follow_the_return_rule(string deal, string taken, int showLayer, string after)
    {
        using var f = Fixed(deal, showLayer: showLayer);
        foreach (var id in taken.Split(' ').Select(int.Parse))
        {
            f.Tap(Goods(0, Array.IndexOf(ShelfIds(0), id)));
        }
        f.Settle();
        var returning = Board.modelList.ToList();

        Board.OnAllModelReturnBox();

        Assert.Empty(Board.modelList);
        Assert.Equal(after.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries).Select(int.Parse), ShelfIds(0));
        // On the way back the goods are Normal and keep their colliders.
        Assert.All(returning, g => Assert.Equal(ModelState.Normal, Model(g).modelState));
        Assert.All(returning, g => Assert.True(Pickable(g)));
        Assert.All(returning, g => Assert.True(g.ActiveSelf));
        Assert.All(returning, g => Assert.Same(Shelf(0).m_Model_Tra, g.Parent));

        f.Wait(0.3f);
        f.Host.Step(1);
        AssertLayout(0, showLayer);
    }

    [Fact]
    public void A_list_of_a_gap_and_one_item_empties_when_that_item_is_taken()
    {
        using var f = Fixed("1 2 3", "3 3 4", "-1 -1 -1");
        Assert.True(Shelf(2).IsComplete());
        foreach (var i in new[] { 0, 1, 2 }) f.Tap(Goods(0, i));
        Assert.Empty(Shelf(0).modelList);
        f.Tap(Goods(1, 0));
        f.Tap(Goods(1, 1));
        f.Settle();
        Assert.Equal([1, 2], BarIds());

        Board.OnAllModelReturnBox();
        f.Wait(0.35f);
        Assert.Equal([1, 2], ShelfIds(0));
        AssertLayout(0, 2);

        f.Tap(Goods(0, 0));
        Assert.Equal([-1, 2], ShelfIds(0));
        f.Tap(Goods(0, 1));

        Assert.Empty(Shelf(0).modelList);
        Assert.True(Shelf(0).IsComplete());
        Assert.Equal([1, 2], BarIds());
    }

    [Fact]
    public void Hidden_layers_stay_hidden_when_a_deep_stack_moves_forward()
    {
        using var f = Fixed("1 2 3 | 4 5 6 | 7 8 9 | 1 2 3", showLayer: 2);
        foreach (var id in new[] { 1, 2, 3 }) f.TapId(0, id);
        f.Wait(0.35f);

        Assert.Equal([4, 5, 6, 7, 8, 9, 1, 2, 3], ShelfIds(0));
        AssertLayout(0, 2);
    }

    [Fact]
    public void Goods_sent_back_while_still_flying_to_the_bar_land_on_their_shelf_and_never_merge()
    {
        using var f = Fixed("1 1 1 | 2 2 2");
        f.TapId(0, 1);
        f.TapId(0, 1);
        f.TapId(0, 1);
        Assert.Contains(Board.modelList, g => Model(g).isMoveAnim);

        Board.OnAllModelReturnBox();
        f.Wait(1f);

        Assert.Empty(Board.modelList);
        Assert.Equal(0, Board.m_Model_Tra.ChildCount);
        Assert.Equal(0, TM_GameTra.instance!.m_DeathModel_Tra.ChildCount);
        Assert.Equal(0, Stage.star);
        Assert.Equal(3, ShelfIds(0).Count(id => id == 1));
        Assert.Equal(GameState.Playing, State);
        AssertLayout(0, 2);
    }
}
