/*
 * Plays the hint prop on small fixed deals, checking which items it marks, how the cabinet turns
 * to them, how long the marks last and what a use costs. Each test deals its shelves with Fixed,
 * starts the hint by its button or the H key, and reads the result from PlayScreen.hint. Marks are
 * recognised by the outline value on the item's material and by the item's changing scale. Time
 * passes only as the fixture waits, settles or steps, so taps are followed by Settle before the
 * board is read.
 */
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using CabinetMatch.Tests.Game;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Play;

/// <summary>
/// The tests read static state such as Stage, UserData and PlayerPrefs. xUnit does not run tests of
/// one collection in parallel, which keeps the World tests from changing it under each other.
/// </summary>
[Collection("World")]
public sealed class HintTests
{
    /// <summary>
    /// Fixed deals on three shelves (front layer first); <c>intoBar</c> are taps made before the hint
    /// (shelf:id); <c>marked</c> is the ids the hint must mark, <c>turnTo</c> the shelf it must bring round.
    /// </summary>
    [Theory]
    [InlineData("front triple", "1 1 1", "2 3 4", "5 6 7", "", "1 1 1", 0, false)]
    [InlineData("needs a turn", "1 2 3", "4 4 4", "5 6 7", "", "4 4 4", 1, false)]
    [InlineData("two already in the bar", "5 5 7", "5 3 3", "3 1 1", "0:5 0:5", "5", 1, false)]
    [InlineData("none reachable now", "1 2 3", "4 5 6 | 7 7 7", "8 9 1", "", "4 5 6 7 7 7", 1, true)]
    public void The_hint_marks_the_cheapest_triple_and_picking_it_merges(string name, string s0, string s1, string s2, string intoBar, string marked, int turnTo, bool nearest)
    {
        // The name only labels the case in the test results; the discard marks it as used.
        _ = name;
        using var f = Fixed(s0, s1, s2, slots: 7);
        // An empty string gives no taps. "0:5 0:5" taps id 5 on shelf 0 twice, which leaves one
        // more 5 to complete the triple.
        foreach (var tap in intoBar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = tap.Split(':');
            f.TapId(int.Parse(parts[0]), int.Parse(parts[1]));
            f.Settle();
        }
        // Puts shelf 0 in front whatever the taps above did, so that turnTo 0 means no turn and 1
        // means a real one.
        FaceCamera(0);
        f.Host.Step(1);
        var stars = Stage.star;

        f.TapUi(PropButton(PropType.Hint).m_Btn_Obj.Node);
        var hint = PlayScreen.hint!;
        Assert.True(hint.IsShowing);
        Assert.Equal(nearest, hint.ShowedNearest);
        var models = Enumerable.Range(0, hint.MarkedCount).Select(i => hint.Marked(i)!).ToList();
        // Both sides are sorted, so the order of marking is not checked here. Items already in the
        // bar carry no mark, hence the single "5" in the third case.
        Assert.Equal(marked.Split(' ').Select(int.Parse).Order(), models.Select(m => m.modelID).Order());
        // The marks carry the pointer feedback's golden outline.
        Assert.All(models, m => Assert.True(m.meshs[0].material!.GetFloat(Platform.Rendering.Material.OutlineProperty) > 0f));

        // The cabinet comes round to the shelf only when it is away from the front.
        f.Wait(0.8f);
        var shelf = Controller.boxList[turnTo];
        Assert.InRange(FrontAngle(shelf), -3f, 3f);

        // Picking the marks (front ones first, as a player would) makes the merge.
        foreach (var m in models)
        {
            // An earlier pick may have merged or removed an item, and a full bar takes no more. In
            // the fourth case 4, 5 and 6 go first to uncover the 7s, so five items are in the bar
            // before the sixth pick merges.
            if (!m.Node.IsDestroyed && m.modelState == ModelState.Normal && Board.modelList.Count < Board.itemSum) f.Tap(m.Node);
            f.Settle();
        }
        f.Settle();
        // Each case ends in exactly one merge, worth three stars.
        Assert.Equal(stars + 3, Stage.star);
    }

    [Fact]
    public void The_marks_last_3_s_and_leave_an_item_once_it_is_picked()
    {
        using var f = Fixed("1 1 1", "2 3 4", "5 6 7");
        // Taken before the hint starts, because marking changes the scale and the resting value is
        // needed to check that it comes back.
        var scales = Enumerable.Range(0, 3).Select(i => Goods(0, i).LocalScale).ToArray();
        f.TapUi(PropButton(PropType.Hint).m_Btn_Obj.Node);
        var hint = PlayScreen.hint!;
        var first = hint.Marked(0)!;
        var scale = scales[Shelf(0).modelList.IndexOf(first.Node)];
        f.Wait(0.3f);
        Assert.NotEqual(scale, first.Node.LocalScale);

        f.Tap(first.Node);
        f.Settle();
        // Passes once the picked item has lost its mark or has left the normal state.
        Assert.False(hint.IsMarked(first) && first.modelState == ModelState.Normal);
        Assert.Equal(0f, first.meshs[0].material!.GetFloat(Platform.Rendering.Material.OutlineProperty));

        var second = hint.Marked(1)!;
        var secondScale = scales[Shelf(0).modelList.IndexOf(second.Node)];
        // Together with the 0.3 s and the settling above, this goes beyond the 3 s the marks last.
        f.Wait(3f);
        Assert.False(hint.IsShowing);
        Assert.Equal(secondScale, second.Node.LocalScale);
        Assert.Equal(0f, second.meshs[0].material!.GetFloat(Platform.Rendering.Material.OutlineProperty));
    }

    [Fact]
    public void H_uses_one_hint_stored_under_its_key_and_with_none_left_the_buy_panel_offers_it()
    {
        using var f = Fixed("1 1 1", "2 3 4", "5 6 7");
        Assert.Equal(3, UserData.GetPropNum(PropType.Hint));
        var button = PropButton(PropType.Hint);
        Assert.True(button.Node.ActiveSelf);

        f.Host.PressKey(KeyCode.H);
        f.Host.Step(1);
        Assert.True(PlayScreen.hint!.IsShowing);
        Assert.Equal(2, UserData.GetPropNum(PropType.Hint));
        // The default of -1 tells a missing key apart from a stored count.
        Assert.Equal(2, PlayerPrefs.GetInt("PropNum_Hint", -1));
        Assert.Equal("2", button.m_PropNum_Text.text);
        // The cool-down holds a second press.
        f.Host.PressKey(KeyCode.H);
        f.Host.Step(1);
        Assert.Equal(2, UserData.GetPropNum(PropType.Hint));

        UserData.SetPropNum(PropType.Hint, 0);
        // Initialises the play screen again with the count at 0, so the next press finds no hint
        // to use and opens the buy panel.
        PlayScreen.Init();
        f.Host.Step(1);
        f.Host.PressKey(KeyCode.H);
        f.Host.Step(1);
        var buy = UIManager.GetUi(UIID.UI_BuyProp)!;
        Assert.True(buy.ActiveSelf);
        var panel = buy.GetComponent<UI_BuyProp>()!;
        Assert.Equal(PropType.Hint, panel.buyType);
        Assert.Equal("100", panel.m_BuyPrice_Text.text);
        Assert.Equal(GameState.Pause, State);
        Assert.False(PlayScreen.hint.IsShowing);
    }

    /// <summary>
    /// Angle in degrees of the shelf around the vertical axis, 0 when it stands on the negative Z
    /// side, which is the front. A shelf at X 2, Z 0 gives 90, and one at X 0, Z -2 gives 0.
    /// </summary>
    private static float FrontAngle(Node shelf)
    {
        var p = shelf.Position;
        return MathF.Atan2(p.X, -p.Z) * 180f / MathF.PI;
    }
}
