/*
 * Plays scripted picks in small levels and checks what the bar does with them: slot layout,
 * grouping by id, merging, closing gaps and losing. Each test opens its own LevelFixture, taps
 * items by shelf and id, and lets the host run until the flights end. The bar's list changes at
 * the tap itself while the items are still flying, so checks right after TapId look at order, and
 * those after Settle at positions and results. Merging and losing are decided when an item lands,
 * which is why several tests depend on the order of landings.
 */
using System.Numerics;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Game;

/// <summary>
/// Shares the collection of the engine tests, so no other test in it runs a world at the same time.
/// The fixture belongs to each test's using statement, so the class itself has nothing to dispose.
/// </summary>
[Collection("World")]
public sealed class BarTests
{
    [Fact]
    public void The_slots_follow_the_level_record_centred_on_the_bar_and_made_as_needed()
    {
        var pos = new[] { 0.5, -6.0, 1.5 };
        // Nine slots first and five after, so the second level has to reuse the bar and put slots
        // away.
        LevelData[] levels = [FixedLevel("1 2 3", slots: 9), Level(2, 0, "1/2/3", slots: 5)];
        levels[0].boardPos = pos;
        using var f = new LevelFixture(1, levels, [Cabinet(1)]);
        var items = Board.m_BoardItem_Tra;
        var interval = Board.itemInterval;

        // The play screen lifts the bar to just under the cabinet; the builder puts it where the record says.
        Assert.Equal(0.5f, Controller.boardObj!.LocalPosition.X);
        Assert.Equal(1.5f, Controller.boardObj.LocalPosition.Z);
        Controller.OnCreateBoard();
        Assert.Equal(new Vector3(0.5f, -6f, 1.5f), Controller.boardObj.LocalPosition);
        Assert.Equal(9, Board.itemSum);
        Assert.Equal(9, items.ChildCount);
        for (var k = 0; k < 9; k++)
        {
            Assert.True(items.GetChild(k).ActiveSelf);
            // Slot 4 is the middle of nine and sits at x 0; the ends lie four intervals to either
            // side.
            Assert.Equal(interval * (k - 4), items.GetChild(k).LocalPosition.X, 1e-4f);
            Assert.NotNull(items.GetChild(k).GetComponent<TM_Board_Item>());
        }

        var bar = Controller.boardObj;
        UserData.SetRecentLevel(2);
        PlayScreen.Init();
        f.Host.Step(1);

        Assert.Same(bar, Controller.boardObj);
        Assert.Equal(5, Board.itemSum);
        // Counts active children instead of ChildCount, since slots left over from the larger
        // level may stay on as inactive ones.
        Assert.Equal(5, Enumerable.Range(0, items.ChildCount).Count(k => items.GetChild(k).ActiveSelf));
        for (var k = 0; k < 5; k++) Assert.Equal(interval * (k - 2), items.GetChild(k).LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void A_second_item_of_an_id_goes_next_to_its_twin_and_pushes_the_rest_right()
    {
        using var f = Fixed("1 2 3", "1 5 6");
        f.TapId(0, 1);
        f.TapId(0, 2);
        f.TapId(0, 3);
        f.Settle();

        f.TapId(1, 1);

        // The new 1 enters at index 1, behind its twin. The 2 and 3 move up to indexes 2 and 3 and
        // have to slide, while the first 1 stays where it is.
        Assert.Equal([1, 1, 2, 3], BarIds());
        Assert.True(Model(Board.modelList[2]).isMoveAnim);
        Assert.True(Model(Board.modelList[3]).isMoveAnim);
        Assert.False(Model(Board.modelList[0]).isMoveAnim);
        f.Settle();
        for (var k = 0; k < 4; k++) Assert.True(OnSlot(Board.modelList[k], k), $"slot {k}");
        Assert.All(Board.modelList, g => Assert.Equal(ModelState.OnBoard, Model(g).modelState));
        Assert.Equal(GameState.Playing, State);
    }

    [Fact]
    public void A_third_item_merges_its_group_over_the_middle_one_and_the_rest_closes_the_gap()
    {
        using var f = Fixed("1 1 2", "1 5 6");
        f.TapId(0, 1);
        f.TapId(0, 1);
        f.TapId(0, 2);
        f.Settle();
        var middle = Board.modelList[1];
        // Worked out before the tap, while the middle item still rests on its slot; the merge will
        // carry it away.
        var point = middle.Position + new Vector3(0, Board.compoundHeight, 0);
        var b = Board.modelList[2];

        f.TapId(1, 1);
        Assert.Equal([1, 1, 1, 2], BarIds());
        // Copied now, because the merge takes these three out of modelList.
        var triple = Board.modelList.Take(3).ToList();
        Assert.True(f.Host.StepUntil(() => Board.modelList.Count == 1, 40));

        Assert.Same(b, Board.modelList[0]);
        Assert.All(triple, g => Assert.Equal(ModelState.Compound, Model(g).modelState));
        Assert.All(triple, g => Assert.Same(TM_GameTra.instance!.m_DeathModel_Tra, g.Parent));
        // A merging item is on its way to death; sending it back does nothing.
        Model(triple[0]).OnReturnBox();
        Assert.Equal(ModelState.Compound, Model(triple[0]).modelState);
        // The place the third 1 came from stays empty, which confirms that the item was not sent
        // back.
        Assert.Equal([-1, 5, 6], ShelfIds(1));

        // Each merged item bursts where its flight ends, as seen from the camera: on the line of sight to the merge
        // point but nearer, so the shelf and the tray in front of the point do not cut it.
        Assert.True(f.Host.StepUntil(() => triple.All(g => g.IsDestroyed), 40));
        var effects = TM_GameTra.instance!.m_Effect_Tra;
        Assert.Equal(3, effects.ChildCount);
        var eye = CabinetMatch.Platform.Rendering.Camera.main!.Node.Position;
        for (var i = 0; i < 3; i++)
        {
            var p = effects.GetChild(i).Position;
            // The dot product of two unit vectors is the cosine of the angle between them. Above
            // 0.99999 means within about a quarter of a degree, and the length check then wants
            // the burst more than one unit nearer to the eye.
            var along = Vector3.Dot(Vector3.Normalize(p - eye), Vector3.Normalize(point - eye));
            Assert.True(along > 0.99999f && (p - eye).Length() < (point - eye).Length() - 1f, $"{p} is not in front of the merge point {point}");
        }
        f.Settle();
        Assert.True(OnSlot(b, 0));
        Assert.Equal(3, Stage.star);
        Assert.Equal(GameState.Playing, State);
    }

    [Fact]
    public void Every_item_behind_a_merged_group_slides_left_to_close_the_gap()
    {
        using var f = Fixed("1 1 2", "1 3 4", "5 6 7");
        f.TapId(0, 1);
        f.TapId(0, 1);
        f.TapId(0, 2);
        f.TapId(1, 3);
        f.TapId(2, 5);
        f.Settle();
        // The items 2, 3 and 5 rest on slots 2 to 4. The third 1 pushes them one to the right, and
        // after the merge they must end on slots 0 to 2.
        var rest = Board.modelList.Skip(2).ToList();

        f.TapId(1, 1);
        f.Settle();

        Assert.Equal([2, 3, 5], BarIds());
        // Compares the objects themselves, so the same items must remain in the same order and not
        // just equal ids.
        Assert.Equal(rest, Board.modelList);
        for (var k = 0; k < rest.Count; k++) Assert.True(OnSlot(rest[k], k), $"item {k} did not slide to slot {k}");
    }

    [Fact]
    public void The_level_is_lost_when_the_bar_is_full_after_a_landing()
    {
        using var f = Fixed("1 2 3", "4 5 6", "7 8 9");
        f.ProbePanels(UIID.UI_Relive);
        // Six different ids, so nothing can merge and six of the seven slots stay taken.
        foreach (var (shelf, id) in new[] { (0, 1), (0, 2), (0, 3), (1, 4), (1, 5), (1, 6) }) f.TapId(shelf, id);
        f.Settle();
        Assert.Equal(GameState.Playing, State);

        f.TapId(2, 7);
        Assert.Equal(7, Board.modelList.Count);
        // The list is full already, but the seventh item is still in the air and the loss waits
        // for its landing.
        Assert.Equal(GameState.Playing, State);
        Assert.True(f.Host.StepUntil(() => State == GameState.Result, 40));

        Assert.False(Model(Board.modelList[6]).isMoveAnim);
        Assert.Equal([false], f.Outcomes);
        Assert.Equal(["open UI_Relive"], f.Opened);
        Assert.False(PlayScreen.isRotate);
    }

    [Fact]
    public void A_landing_that_fills_the_bar_loses_although_a_still_flying_item_would_complete_a_triple()
    {
        using var f = Fixed("2 1 1", "3 4 2", "1 5 6");
        foreach (var (shelf, id) in new[] { (0, 2), (0, 1), (0, 1), (1, 3), (1, 4) }) f.TapId(shelf, id);
        f.Settle();
        Assert.Equal([2, 1, 1, 3, 4], BarIds());

        f.TapId(1, 2);
        f.TapId(2, 1);
        // The 2 goes in at index 1 and the 1 behind the other 1s at index 4, which makes seven
        // items with a triple among them that has not all landed.
        Assert.Equal([2, 2, 1, 1, 1, 3, 4], BarIds());
        var third = Board.modelList[4];
        var flyingAtLoss = false;
        // Read inside the callback, at the moment the level ends; looking after the wait could
        // miss that the item was still moving.
        f.OnLevelEnded = _ => flyingAtLoss = Model(third).isMoveAnim;
        Assert.True(f.Host.StepUntil(() => State == GameState.Result, 40));

        Assert.True(flyingAtLoss);
        Assert.Equal([false], f.Outcomes);
        Assert.Equal(7, Board.modelList.Count);
    }

    [Fact]
    public void A_group_of_four_at_rest_merges_all_four()
    {
        // The two new 1s are pushed aside by the 2 picked after them, which drops their own landing
        // checks; all come to rest in the frame the 2 lands, so its check finds four 1s.
        using var f = Fixed("2 1 1", "1 1 2");
        f.TapId(0, 2);
        f.TapId(0, 1);
        f.TapId(0, 1);
        f.Settle();
        Assert.Equal([2, 1, 1], BarIds());

        f.TapId(1, 1);
        f.TapId(1, 1);
        f.TapId(1, 2);
        // The last pick enters at index 1 beside its twin, and so moves every 1 one slot to the
        // right.
        Assert.Equal([2, 2, 1, 1, 1, 1], BarIds());
        f.Settle();

        Assert.Equal([2, 2], BarIds());
        // Four merged items give four stars, one for each, as three give three in the plain merge.
        Assert.Equal(4, Stage.star);
        Assert.Equal(GameState.Playing, State);
    }

    [Fact]
    public void Sending_back_an_empty_bar_changes_nothing()
    {
        using var f = Fixed("1 2 3");
        Board.OnAllModelReturnBox();
        f.Host.Step(20);

        Assert.Empty(Board.modelList);
        Assert.Equal([1, 2, 3], ShelfIds(0));
        // The slots must be left alone too: the bar still counts seven and shows all of them.
        Assert.Equal(7, Board.itemSum);
        Assert.Equal(7, Enumerable.Range(0, Board.m_BoardItem_Tra.ChildCount).Count(k => Board.m_BoardItem_Tra.GetChild(k).ActiveSelf));
    }
}
