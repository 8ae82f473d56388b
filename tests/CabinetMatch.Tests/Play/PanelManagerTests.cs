/*
 * Runs UIManager on a plain Canvas node with one placed panel and four templates. All of these
 * carry a ProbePanel that writes its opens and closes into one shared list, so the tests can check
 * the order of calls as well as the state of the nodes. xUnit creates the class anew for each
 * case, so each starts with an empty list and with UI_Main as the current id, though nothing has
 * been opened.
 */
using System.Numerics;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using CabinetMatch.Tests.Game;
using Xunit;

namespace CabinetMatch.Tests.Play;

/// <summary>The panel manager on a bare overlay root whose panel templates are probes.</summary>
[Collection("World")]
public sealed class PanelManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Node _root = new("Canvas");
    private readonly List<string> _calls = new();

    public PanelManagerTests()
    {
        // The preferences are static, so they are unbound before and after each case to keep
        // bindings from passing between tests.
        PlayerPrefs.Unbind();
        var placed = new Node("UI_Main");
        // The panel is switched off and put under the root before the manager is added, so the
        // manager finds it there when it starts.
        placed.SetActive(false);
        placed.SetParent(_root, false);
        placed.AddComponent<ProbePanel>().Calls = _calls;
        _root.AddComponent<UIManager>();
        _host.World.AddRoot(_root);
        var manager = UIManager.Instance;
        // Removes the templates the manager came with, so that only the four ids below can create
        // a panel.
        Array.Clear(manager.m_UI_Prefabs);
        foreach (var id in new[] { UIID.UI_Top, UIID.UI_Win, UIID.UI_Rate, UIID.UI_Relive })
        {
            manager.m_UI_Prefabs[(int)id] = ProbePanel.Template(id, _calls);
        }
        // Runs one frame so that the manager has started before a test uses it.
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        PlayerPrefs.Unbind();
    }

    [Fact]
    public void The_first_open_creates_the_panel_from_its_template_and_later_opens_reuse_it()
    {
        var win = UIManager.OpenUI(UIID.UI_Win, UIID.UI_None)!;

        Assert.Equal("UI_Win", win.Name);
        Assert.Same(_root, win.Parent);
        Assert.Equal(Vector3.Zero, win.LocalPosition);
        Assert.True(win.ActiveSelf);
        Assert.Equal(UIID.UI_Win, win.GetComponent<UIParent>()!.siruiid);
        Assert.Equal(UIID.UI_Win, UIManager.Instance.curUIID);
        Assert.Equal(["open UI_Win"], _calls);

        // Opening another panel leaves Win open, so the next call opens one that is already open:
        // it is closed first, then opened again on the same node.
        UIManager.OpenUI(UIID.UI_Relive, UIID.UI_None);
        Assert.Same(win, UIManager.OpenUI(UIID.UI_Win, UIID.UI_None));
        Assert.Equal(["open UI_Win", "open UI_Relive", "close UI_Win", "open UI_Win"], _calls);
        // The panel opened last is drawn above the others.
        Assert.Same(win, _root.GetChild(_root.ChildCount - 1));
    }

    [Fact]
    public void A_panel_placed_under_the_manager_is_adopted_without_a_template()
    {
        var placed = _root.GetChild(0);

        Assert.Same(placed, UIManager.OpenUI(UIID.UI_Main, UIID.UI_None));
        Assert.Equal(["open UI_Main"], _calls);
    }

    [Theory]
    [InlineData(21)]
    [InlineData(-1)]
    [InlineData(17)]
    public void Ids_out_of_range_or_without_a_panel_open_nothing(int id)
    {
        var children = _root.ChildCount;

        Assert.Null(UIManager.OpenUI(id, UIID.UI_None));

        // An unchanged child count shows that no node was created for the refused id.
        Assert.Equal(children, _root.ChildCount);
        Assert.Equal(UIID.UI_Main, UIManager.Instance.curUIID);
        Assert.Empty(_calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_is_immediate_whatever_is_asked_and_returns_the_current_id(bool animated)
    {
        var relive = UIManager.OpenUI(UIID.UI_Relive, UIID.UI_None)!;
        UIManager.OpenUI(UIID.UI_Top, UIID.UI_None);
        // Opening the top bar leaves Relive as the current panel; UI_Top does not take over the
        // current id.
        Assert.Equal(UIID.UI_Relive, UIManager.Instance.curUIID);

        UIManager.CloseUI(relive, animated);

        // No frame runs after CloseUI, so the panel is off at once even when an animated close was
        // asked for.
        Assert.False(relive.ActiveSelf);
        Assert.Equal(UIID.UI_Main, UIManager.Instance.curUIID);
        // A closed panel stays to be opened again.
        Assert.False(relive.IsDestroyed);
        Assert.Same(relive, UIManager.GetUi(UIID.UI_Relive));
    }

    [Theory]
    [InlineData(4, false, UIID.UI_Rate)]
    [InlineData(9, false, UIID.UI_Rate)]
    [InlineData(14, false, UIID.UI_Rate)]
    [InlineData(1, false, UIID.UI_Win)]
    [InlineData(2, false, UIID.UI_Win)]
    [InlineData(3, false, UIID.UI_Win)]
    [InlineData(5, false, UIID.UI_Win)]
    [InlineData(8, false, UIID.UI_Win)]
    [InlineData(4, true, UIID.UI_Win)]
    [InlineData(9, true, UIID.UI_Win)]
    public void A_won_level_asks_for_a_rating_after_levels_4_9_14_until_the_player_has_rated(int level, bool rated, UIID opened)
    {
        // Both values are set before ShowWin, which chooses between the rating and the win panel
        // by them.
        UserData.SetRecentLevel(level);
        UserData.SetIsRate(rated ? 1 : 0);

        UIManager.ShowWin();

        // The log holds exactly one entry, so the rating panel comes instead of the win panel, not
        // along with it.
        Assert.Equal(["open " + opened], _calls);
        Assert.Equal(opened, UIManager.Instance.curUIID);
    }
}
