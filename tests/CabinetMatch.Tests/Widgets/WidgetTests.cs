/*
 * Drives three widgets through the overlay host and checks what they show. The pager tests build a
 * row of pages with BuildPager, turn them by a simulated swipe or a direct call, and compare the
 * page index with the scroll position, where page i of three sits at i * 0.5. The two text widgets
 * are stepped frame by frame while their changing text is collected. The pager also obeys two
 * switches in StaticData, which outlive a test, so their values are saved on construction and put
 * back in Dispose.
 */
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Tests.Overlay;
using Xunit;

namespace CabinetMatch.Tests.Widgets;

/// <summary>The paged view, the counting number and the self-typing caption on a bare canvas.</summary>
[Collection("World")]
public sealed class WidgetTests : IDisposable
{
    private readonly OverlayScene _scene = new();
    /// <summary>
    /// Field initialisers run before the test body, so these hold the values from before the test
    /// changed them.
    /// </summary>
    private readonly int _shop = StaticData.isOpen_Shop;
    private readonly int _rank = StaticData.isOpen_Rank;

    public void Dispose()
    {
        StaticData.isOpen_Shop = _shop;
        StaticData.isOpen_Rank = _rank;
        _scene.Dispose();
    }

    /// <summary>A full-width view over <paramref name="pages"/> pages of one view width each, side by side.</summary>
    private (ScrollPageTool Pager, ScrollRect Scroll) BuildPager(int pages)
    {
        var view = OverlayScene.AddImage(_scene.Canvas, "View", new Vector2(1080, 1920), Vector2.Zero);
        view.Node.AddComponent<RectMask>();
        var scroll = view.Node.AddComponent<ScrollRect>();
        scroll.vertical = false;
        // Anchored and pivoted at its left edge, so page centres lie at 540, 1620 and 2700 from
        // there. Three pages are 3240 wide, leaving 2160 of travel, and one page of 1080 is half
        // of it.
        var grid = OverlayScene.Add(view.Node, "Grid", new Vector2(1080 * pages, 1920), Vector2.Zero, anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f));
        for (var i = 0; i < pages; i++) OverlayScene.Add(grid, "Page" + i, new Vector2(1080, 1920), new Vector2(540 + 1080 * i, 0), anchor: new Vector2(0, 0.5f));
        scroll.content = grid.GetComponent<RectTransform>();
        var pager = view.Node.AddComponent<ScrollPageTool>();
        // Must be assigned before the first step, as the pager works out its pages from this node
        // during the frames that follow.
        pager.uUIGrid = grid;
        _scene.Host.Step(2);
        return (pager, scroll);
    }

    /// <summary>
    /// A positive dx drags to the right and brings in the page before; a negative one brings in the
    /// page after.
    /// </summary>
    private void Swipe(float dx)
    {
        var host = _scene.Host;
        host.Press(270, 480);
        host.DragTo(270 + dx, 480, 6);
        host.Release(270 + dx, 480);
    }

    [Fact]
    public void Three_pages_sit_at_0_half_and_1_and_the_view_eases_to_the_middle_one()
    {
        var (pager, scroll) = BuildPager(3);

        Assert.Equal([0f, 0.5f, 1f], pager.PagePositions);
        Assert.Equal(1, pager.GetCurrentPageIndex());
        Assert.Equal(3, pager.GetTotalPages());
        _scene.Host.StepSeconds(2f);
        Assert.Equal(0.5f, scroll.horizontalNormalizedPosition, 2);
    }

    /// <summary>
    /// Each case starts on page 1. Exactly 50 either way springs back, while 51 turns the page.
    /// With the shop switch at 1 page 0 cannot be reached, and with the rank switch at 1 page 2
    /// cannot.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 50f, 1)]
    [InlineData(0, 0, -50f, 1)]
    [InlineData(0, 0, 51f, 0)]
    [InlineData(0, 0, -51f, 2)]
    [InlineData(1, 0, 51f, 1)]
    [InlineData(0, 1, -51f, 1)]
    public void A_swipe_longer_than_50_pixels_turns_one_page_unless_a_switch_locks_it(int shop, int rank, float dx, int page)
    {
        StaticData.isOpen_Shop = shop;
        StaticData.isOpen_Rank = rank;
        var (pager, scroll) = BuildPager(3);

        Swipe(dx);
        // The index changes ahead of the view, so the easing gets two seconds to settle before the
        // position is compared.
        _scene.Host.StepSeconds(2f);

        Assert.Equal(page, pager.GetCurrentPageIndex());
        Assert.Equal(page * 0.5f, scroll.horizontalNormalizedPosition, 2);
    }

    [Theory]
    [InlineData(2, true, 1)]
    [InlineData(1, true, 1)]
    [InlineData(0, false, 1)]
    [InlineData(1, false, 1)]
    public void The_switches_stop_the_pager_short_of_the_outer_pages(int from, bool left, int page)
    {
        StaticData.isOpen_Shop = 1;
        StaticData.isOpen_Rank = 1;
        var (pager, _) = BuildPager(3);
        pager.SetCurrentPageIndex(from);

        if (left) pager.ToLeft();
        else pager.ToRight();

        // No frame runs after the turn, so the target must already agree with the index: 1 * 0.5 =
        // 0.5 in every row.
        Assert.Equal(page, pager.GetCurrentPageIndex());
        Assert.Equal(page * 0.5f, pager.TargetPagePosition);
    }

    [Fact]
    public void Page_indexes_outside_the_pages_are_ignored()
    {
        var (pager, _) = BuildPager(3);

        // Ignored is not the same as clamped: clamping would go to page 2 and then to page 0,
        // whereas the index has to stay at 1.
        pager.SetCurrentPageIndex(3);
        pager.SetCurrentPageIndex(-1);

        Assert.Equal(1, pager.GetCurrentPageIndex());
    }

    [Fact]
    public void A_count_from_60000_to_59950_steps_down_from_the_old_value_and_stays_at_the_end()
    {
        var text = OverlayScene.Add(_scene.Canvas, "Rank", new Vector2(300, 80), Vector2.Zero).AddComponent<Text>();
        var anim = text.Node.AddComponent<UI_TextAnim>();
        _scene.Host.Step();

        // The distance of -50 over 10 steps gives 5 a step, hence eleven texts including the
        // start, which is shown at once.
        anim.Init(60000, 59950, "# ", 10, 0);
        var shown = new List<string> { text.text };
        for (var i = 0; i < 120; i++)
        {
            _scene.Host.Step();
            // Records a text only when it changes, so the list gives the order of values however
            // many frames each one lasts. The remaining frames would expose any change after the
            // end.
            if (shown[^1] != text.text) shown.Add(text.text);
        }

        Assert.Equal(["# 60000", "# 59995", "# 59990", "# 59985", "# 59980", "# 59975", "# 59970", "# 59965", "# 59960", "# 59955", "# 59950"], shown);
        Assert.False(anim.IsCounting);
    }

    [Fact]
    public void A_count_of_decimals_ends_on_the_exact_value()
    {
        var text = OverlayScene.Add(_scene.Canvas, "Score", new Vector2(300, 80), Vector2.Zero).AddComponent<Text>();
        var anim = text.Node.AddComponent<UI_TextAnim>();
        _scene.Host.Step();

        anim.Init(1, 2, "", 4, 1);
        Assert.Equal("1", text.text);
        _scene.Host.StepSeconds(0.4f);

        // Compared as text, so an end value left at 1.9 or written as 2.0 would fail.
        Assert.Equal("2", text.text);
        Assert.False(anim.IsCounting);
    }

    [Fact]
    public void A_caption_at_speed_2_adds_a_character_every_half_second_and_never_rests_on_the_whole_text()
    {
        var text = OverlayScene.Add(_scene.Canvas, "Caption", new Vector2(600, 80), Vector2.Zero).AddComponent<Text>();
        text.text = "Loading...";
        var anim = text.Node.AddComponent<LoadText_Anim>();
        anim.speed = 2f;
        _scene.Host.Step();
        // The first frame already cuts the ten characters to seven. The caption then cycles
        // through lengths 7, 8 and 9 and goes back to 7.
        Assert.Equal("Loading", text.text);

        var seen = new List<(int Frame, string Text)>();
        // Seven entries need six changes about 30 frames apart, roughly 180 frames, so 200 is
        // enough. The first entry only marks where watching began, so the interval is measured
        // between the second and third.
        for (var frame = 1; frame <= 200; frame++)
        {
            _scene.Host.Step();
            if (seen.Count == 0 || seen[^1].Text != text.text) seen.Add((frame, text.text));
        }

        Assert.Equal(["Loading", "Loading.", "Loading..", "Loading", "Loading.", "Loading..", "Loading"], seen.Select(s => s.Text).Take(7));
        // One character per half second at 60 frames a second: 30 frames apart.
        Assert.InRange(seen[2].Frame - seen[1].Frame, 29, 31);
        Assert.DoesNotContain(seen, s => s.Text == "Loading...");
    }

    [Fact]
    public void A_caption_shorter_than_the_shown_count_stays_whole()
    {
        var text = OverlayScene.Add(_scene.Canvas, "Caption", new Vector2(600, 80), Vector2.Zero).AddComponent<Text>();
        // One character, fewer than the seven a caption starts with, so cutting to that count
        // would run past the end of the string.
        text.text = "…";
        text.Node.AddComponent<LoadText_Anim>();
        _scene.Host.Step(60);

        Assert.Equal("…", text.text);
    }
}
