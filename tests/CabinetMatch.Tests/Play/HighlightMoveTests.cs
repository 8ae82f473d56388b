using System.Numerics;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Tests.Game;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Play;

/// <summary>
/// The goods highlight on a cabinet of two rows of three faces, every place filled: the arrows reach the nearest item
/// in their direction as it stands on screen, side faces and front alike, and Tab and a pause keep to a fixed order.
/// </summary>
[Collection("World")]
public sealed class HighlightMoveTests
{
    private static PlayKeys Keys => PlayScreen.Node.GetComponent<PlayKeys>()!;
    private static float Yaw() => CabinetTurner.Yaw(TM_GameTra.instance!.m_Box_Tra);

    /// <summary>Two rows (shelves 0-2 above, 3-5 below; 0 and 3 face the player), one layer, all 18 places filled.</summary>
    private static LevelFixture TwoRows()
    {
        var ids = string.Join("/", Enumerable.Range(0, 18).Select(i => 1 + i % 9));
        var f = new LevelFixture(1, [Level(1, 1, ids)], [Cabinet(1, rows: 2)]);
        f.Wait(0.5f);
        return f;
    }

    /// <summary>The goods a click can pick now, with their screen points and shelf heights.</summary>
    private static List<(Node goods, Vector2 at, float row)> InView()
    {
        var list = new List<(Node, Vector2, float)>();
        foreach (var shelf in Controller.boxList)
        {
            foreach (var goods in shelf.GetComponent<TM_Box>()!.modelList)
            {
                if (goods is not null && Model(goods).IsPickable && PlayKeys.ScreenPoint(Model(goods), out var at)) list.Add((goods, at, shelf.Position.Y));
            }
        }
        return list;
    }

    /// <summary>
    /// Where the key should take the highlight, read off the screen: Left/Right the nearest item across in the same
    /// shelf row (null at the row's end); Up/Down the next row's item nearest across.
    /// </summary>
    private static Node? Expected(Node from, KeyCode key)
    {
        var all = InView();
        var (_, at, row) = all.Single(g => g.goods == from);
        if (key is KeyCode.LeftArrow or KeyCode.RightArrow)
        {
            var side = key == KeyCode.RightArrow ? 1 : -1;
            return all.Where(g => g.goods != from && MathF.Abs(g.row - row) < 0.01f && (g.at.X - at.X) * side > 1f)
                .OrderBy(g => (g.at.X - at.X) * side).Select(g => g.goods).FirstOrDefault();
        }
        var up = key == KeyCode.UpArrow ? 1 : -1;
        var rows = all.Where(g => (g.row - row) * up > 0.01f).Select(g => g.row).ToList();
        if (rows.Count == 0) return null;
        var next = rows.OrderBy(r => (r - row) * up).First();
        return all.Where(g => MathF.Abs(g.row - next) < 0.01f).OrderBy(g => MathF.Abs(g.at.X - at.X)).First().goods;
    }

    private static void TabTo(LevelFixture f, Node goods)
    {
        for (var i = 0; i < 40 && Keys.Focus?.Node != goods; i++) f.Host.PressKey(KeyCode.Tab);
        Assert.Same(goods, Keys.Focus?.Node);
    }

    [Theory]
    [InlineData(1, 0, KeyCode.RightArrow)] // left face to the front item beside it
    [InlineData(0, 0, KeyCode.LeftArrow)] // front to the left face
    [InlineData(0, 2, KeyCode.RightArrow)] // front to the right face
    [InlineData(2, 2, KeyCode.LeftArrow)] // right face to the front
    [InlineData(0, 1, KeyCode.DownArrow)]
    [InlineData(3, 0, KeyCode.UpArrow)]
    [InlineData(4, 1, KeyCode.UpArrow)] // a side item whose place above is hidden by the post
    [InlineData(2, 0, KeyCode.DownArrow)]
    [InlineData(1, 2, KeyCode.LeftArrow)] // the row's end
    [InlineData(5, 0, KeyCode.RightArrow)] // the row's end
    public void An_arrow_takes_the_highlight_to_the_nearest_item_that_way_or_turns_at_the_rows_end(int shelf, int entry, KeyCode key)
    {
        using var f = TwoRows();
        var from = Goods(shelf, entry);
        TabTo(f, from);
        var expected = Expected(from, key);
        f.Host.PressKey(key);
        f.Wait(0.4f);
        if (expected is not null)
        {
            Assert.Same(expected, Keys.Focus?.Node);
            Assert.Equal(0f, Yaw(), 0.01f);
            return;
        }
        Assert.Same(from, Keys.Focus?.Node);
        if (key is KeyCode.LeftArrow or KeyCode.RightArrow) Assert.Equal(key == KeyCode.RightArrow ? 120f : -120f, Yaw(), 0.01f);
    }

    [Fact]
    public void Arrows_pressed_while_the_cabinet_turns_move_from_where_the_goods_come_to_rest()
    {
        using var f = TwoRows();
        var from = Goods(5, 0);
        TabTo(f, from);
        // The row's end: the cabinet turns; the next two presses arrive while it is still turning.
        f.Host.PressKey(KeyCode.RightArrow);
        f.Host.Step();
        f.Host.PressKey(KeyCode.LeftArrow);
        f.Host.Step();
        f.Host.PressKey(KeyCode.LeftArrow);
        Assert.True(PlayScreen.turner.IsEasing);
        f.Wait(0.5f);
        Assert.Equal(120f, Yaw(), 0.01f);
        var once = Expected(from, KeyCode.LeftArrow)!;
        Assert.Same(Expected(once, KeyCode.LeftArrow), Keys.Focus?.Node);
    }

    [Fact]
    public void Tab_walks_rows_from_the_top_left_to_right_across_the_faces_and_a_pause_keeps_the_highlight()
    {
        using var f = TwoRows();
        var order = InView().OrderByDescending(g => g.row).ThenBy(g => g.at.X).Select(g => g.goods).ToList();
        Assert.True(order.Count > 10);
        var walked = new List<Node>();
        for (var i = 0; i < order.Count; i++)
        {
            f.Host.PressKey(KeyCode.Tab);
            walked.Add(Keys.Focus!.Node);
        }
        Assert.Equal(order, walked);

        // Paused and continued, the highlight is where it was: Tab goes on from there and Enter picks that item.
        f.Host.PressKey(KeyCode.Tab);
        var at = Keys.Focus!.Node;
        Assert.Same(order[0], at);
        foreach (var key in new[] { KeyCode.P, KeyCode.P, KeyCode.Escape, KeyCode.Escape })
        {
            f.Host.PressKey(key);
            f.Wait(0.6f);
        }
        Assert.Equal(GameState.Playing, State);
        Assert.Same(at, Keys.Focus?.Node);
        Assert.True(Keys.m_Focus_Obj!.ActiveSelf);
        f.Host.PressKey(KeyCode.Tab);
        Assert.Same(order[1], Keys.Focus?.Node);
        f.Host.PressKey(KeyCode.Enter);
        Assert.Contains(order[1], Board.modelList);
    }
}
