/*
 * Launches the game with chosen shop and leaderboard switches and drives the pager with real
 * drags, checking the page reached and what it shows. The switches are static and outlive a
 * fixture, so the class saves them when it is constructed and puts them back in Dispose. Launch
 * must run before Swipe, which uses the fixture stored in _f.
 */
using CabinetMatch.Platform.Overlay;
using Xunit;

namespace CabinetMatch.Tests.Screens;

/// <summary>The main menu as a paged view and the loading caption, in the real game from launch.</summary>
[Collection("World")]
public sealed class MenuPagesTests : IDisposable
{
    private readonly int _shop = StaticData.isOpen_Shop;
    private readonly int _rank = StaticData.isOpen_Rank;
    private MenuFixture? _f;

    /// <summary>
    /// Runs after each test, also a failed one. The fixture may be null if the launch itself threw.
    /// </summary>
    public void Dispose()
    {
        _f?.Dispose();
        StaticData.isOpen_Shop = _shop;
        StaticData.isOpen_Rank = _rank;
    }

    private MenuFixture Launch(int shop, int rank)
    {
        // The switches are set before the fixture exists, so the menu is built with them in force.
        StaticData.isOpen_Shop = shop;
        StaticData.isOpen_Rank = rank;
        _f = new MenuFixture();
        _f.Host.StepSeconds(0.5f);
        return _f;
    }

    /// <summary>
    /// A positive dx drags to the right and moves one page towards the shop (page 0), a negative
    /// one towards the leaderboard (page 2). The wait at the end lets the pager come to rest.
    /// </summary>
    private void Swipe(float dx)
    {
        var host = _f!.Host;
        host.Press(270, 300);
        host.DragTo(270 + dx, 300, 8);
        host.Release(270 + dx, 300);
        host.StepSeconds(1.5f);
    }

    [Theory]
    [InlineData(1, 1, 200f, 1)]
    [InlineData(1, 1, -200f, 1)]
    [InlineData(0, 0, 200f, 0)]
    [InlineData(0, 0, -200f, 2)]
    public void The_menu_sits_between_the_shop_and_the_leaderboard_and_the_switches_keep_the_player_in_the_middle(int shop, int rank, float dx, int page)
    {
        Launch(shop, rank);
        var pager = MenuFixture.Main.m_Pages!;
        Assert.Equal(1, pager.GetCurrentPageIndex());
        Assert.Equal(3, pager.GetTotalPages());

        Swipe(dx);

        Assert.Equal(page, pager.GetCurrentPageIndex());
        // Three pages sit at scroll positions 0, 0.5 and 1, hence page * 0.5.
        Assert.Equal(page * 0.5f, pager.Node.GetComponent<ScrollRect>()!.horizontalNormalizedPosition, 2);
        Assert.True(MenuFixture.IsOpen(UIID.UI_Main));
        Assert.False(MenuFixture.IsOpen(UIID.UI_Play));
    }

    [Fact]
    public void The_shop_page_opens_the_shop_and_the_leaderboard_page_shows_the_stored_rank()
    {
        var f = Launch(0, 0);
        UserData.SetPlayerRankAndScore(4321, 77);
        Swipe(-200);
        var row = MenuFixture.Main.Node.GetComponentsInChildren<MenuRankRow>(true).Single();
        // The rank was stored after the menu opened, so the row is switched off and on to make it
        // show the new values.
        row.Node.SetActive(false);
        row.Node.SetActive(true);
        Assert.Equal("#4321", row.rank.text);
        Assert.Equal("77", row.score.text);

        // Two swipes are needed: from the leaderboard to the middle, then to the shop.
        Swipe(200);
        Swipe(200);
        Assert.Equal(0, MenuFixture.Main.m_Pages!.GetCurrentPageIndex());
        var open = MenuFixture.Main.Node.GetComponentsInChildren<Button>(true).Single(b => b.Node.Parent!.Name == "Open");
        f.Press(open);

        Assert.True(MenuFixture.IsOpen(UIID.UI_Shop));
    }

    [Fact]
    public void The_loading_caption_types_its_dots_and_starts_over()
    {
        _f = new MenuFixture(toMenu: false);
        var caption = UIManager.GetUi(UIID.UI_Loading)!.GetComponentsInChildren<LoadText_Anim>(true).Single().Node.GetComponent<Text>()!;
        var seen = new List<string>();
        for (var i = 0; i < 90; i++)
        {
            _f.Host.Step();
            // Only changes are recorded, so a caption that stays the same for many frames counts
            // once.
            if (seen.Count == 0 || seen[^1] != caption.text) seen.Add(caption.text);
        }

        Assert.Equal(["Loading", "Loading.", "Loading..", "Loading"], seen.Take(4));
    }
}
