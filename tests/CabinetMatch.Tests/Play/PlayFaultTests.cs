using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Tests.Game;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Play;

/// <summary>Faults found when the game was played in its window, each as the session that showed it.</summary>
[Collection("World")]
public sealed class PlayFaultTests
{
    [Fact]
    public void A_goods_item_flying_back_to_its_shelf_cannot_be_tapped_until_it_has_landed()
    {
        using var f = Fixed("1 2 3 | 4 5 6");
        var banana = Goods(0, 1);
        f.Tap(banana);
        f.Settle();
        Assert.Equal([2], BarIds());

        Board.OnAllModelReturnBox();
        // Its old place is empty, so it goes to the end of the stack; tap it on the way there.
        f.Host.Step(3);
        var landing = Shelf(0).EntryLocalPosition(6) + Model(banana).offset;
        Assert.True((banana.LocalPosition - landing).Length() > 0.1f, "still in flight");
        var p = ScreenOf(banana);
        f.Host.Backend.Inject(Platform.Input.PointerEventKind.Move, p);
        f.Host.Backend.Inject(Platform.Input.PointerEventKind.Down, p);
        f.Host.Backend.Inject(Platform.Input.PointerEventKind.Up, p);
        f.Host.Step();
        f.Wait(0.5f);

        Assert.Empty(Board.modelList);
        // Every entry of the shelf is an item that sits there, and the item under the front place is still there.
        Assert.Equal([1, -1, 3, 4, 5, 6, 2], ShelfIds(0));
        Assert.All(Shelf(0).modelList.OfType<Node>(), g => Assert.NotEqual(ModelState.OnBoard, Model(g).modelState));
        Assert.Same(Controller.boxList[0], Model(Goods(0, 0)).parentTra);

        // Once landed it is an ordinary shelf item again and the level can still be cleared.
        f.Tap(Goods(0, 0));
        f.Tap(Goods(0, 2));
        f.Settle();
        Assert.Equal([4, 5, 6, 2], ShelfIds(0));
        Assert.Equal(ModelState.Normal, Model(Goods(0, 0)).modelState);
    }

    [Fact]
    public void A_level_that_ends_during_a_freeze_does_not_show_the_freeze_icon_on_the_next_one()
    {
        using var f = Fixed("1 1 1");
        PlayScreen.OnShow_CoolTime();
        Assert.True(PlayScreen.m_CoolTime_Obj.ActiveSelf);
        f.Tap(Goods(0, 0));
        f.Tap(Goods(0, 1));
        f.Tap(Goods(0, 2));
        Assert.True(f.Host.StepUntil(() => f.Outcomes.Count > 0, 300));

        f.OpenPlay();

        Assert.False(PlayScreen.m_CoolTime_Obj.ActiveSelf);
        Assert.False(PlayScreen.m_CoolTime_Panel.ActiveSelf);
        Assert.False(PlayScreen.isCoolTime);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(9)]
    public void The_bar_tray_has_a_well_under_every_slot_of_the_level(int slots)
    {
        using var f = Fixed("1 2 3", slots: slots);
        var tray = Board.Node.GetComponentInChildren<MeshRenderer>()!;
        var half = tray.mesh!.bounds.extents.X;
        var interval = Board.itemInterval;

        var active = Enumerable.Range(0, Board.m_BoardItem_Tra.ChildCount).Select(Board.m_BoardItem_Tra.GetChild).Where(n => n.ActiveSelf).ToList();
        Assert.Equal(slots, active.Count);
        Assert.All(active, slot => Assert.InRange(MathF.Abs(slot.LocalPosition.X) + interval / 2f, 0f, half));
        // And no wide empty ends: the tray is as long as its slots.
        Assert.InRange(half * 2f, interval * slots, interval * slots + 0.4f);
    }

    [Fact]
    public void The_win_choice_leaves_no_developer_line_in_the_players_log()
    {
        using var f = Fixed("1 1 1");
        f.Tap(Goods(0, 0));
        f.Tap(Goods(0, 1));
        f.Tap(Goods(0, 2));
        Assert.True(f.Host.StepUntil(() => f.Outcomes.Count > 0, 300));

        Assert.Equal([true], f.Outcomes);
        Assert.DoesNotContain("ShowWin", Log.Recent);
    }
}
