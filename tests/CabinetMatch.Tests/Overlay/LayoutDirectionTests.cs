using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Overlay;

/// <summary>
/// One layout read in both directions: a row (icon beside its label), a bar, a strip of items and a paged view come
/// out mirrored under a right-to-left canvas, while glyphs, canvas points and kept groups stay as they are.
/// </summary>
[Collection("World")]
public sealed class LayoutDirectionTests
{
    [Theory]
    [InlineData(LayoutDirection.LeftToRight)]
    [InlineData(LayoutDirection.RightToLeft)]
    public void A_row_a_bar_and_a_strip_run_in_the_canvas_direction(LayoutDirection direction)
    {
        using var scene = new OverlayScene();
        scene.Canvas.GetComponent<Canvas>()!.layoutDirection = direction;
        var rtl = direction == LayoutDirection.RightToLeft;
        // Canvas x of a point written at x in a 1080-wide layout.
        float X(float x) => rtl ? 1080f - x : x;

        // A 600-wide row centred on the canvas (x 240..840): an icon 50 in from its start, the label after it.
        var row = OverlayScene.Add(scene.Canvas, "Row", new Vector2(600, 100), new Vector2(0, 600));
        var icon = OverlayScene.Add(row, "Icon", new Vector2(80, 80), new Vector2(50, 0), anchor: new Vector2(0, 0.5f));
        var labelRt = OverlayScene.Add(row, "Label", Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!;
        labelRt.anchorMin = Vector2.Zero;
        labelRt.anchorMax = Vector2.One;
        labelRt.offsetMin = new Vector2(100, 0);
        var label = labelRt.Node.AddComponent<Text>();
        label.text = "Gold";
        label.fontSize = 40;
        label.alignment = TextAnchor.MiddleLeft;

        // A progress bar over the same span, and an interactable slider below it.
        var bar = Bar(scene.Canvas, "Bar", new Vector2(0, 400), out var barFill);
        bar.value = 0.3f;
        var knob = Bar(scene.Canvas, "Slider", new Vector2(0, 200), out _);
        knob.interactable = true;

        // A strip of five items laid out from its start, 120 apart.
        var strip = OverlayScene.Add(scene.Canvas, "Strip", new Vector2(600, 100), new Vector2(0, -200));
        var items = new RectTransform[5];
        for (var i = 0; i < items.Length; i++)
            items[i] = OverlayScene.Add(strip, "Item" + i, new Vector2(100, 100), new Vector2(60 + 120 * i, 0), anchor: new Vector2(0, 0.5f)).GetComponent<RectTransform>()!;
        scene.Host.Step();

        Assert.Equal(X(290), icon.GetComponent<RectTransform>()!.position.X, 1);
        Span<Vector2> corners = stackalloc Vector2[4];
        labelRt.GetWorldCorners(corners);
        Assert.Equal(rtl ? 240f : 340f, corners[0].X, 1);
        Assert.Equal(rtl ? 740f : 840f, corners[2].X, 1);
        // The word sits at the row's start side of its box, its letters in their own order.
        Assert.Equal(rtl ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, label.shownAlignment);
        var glyphs = new List<TextGlyph>();
        label.GetGlyphs(glyphs);
        var first = glyphs[0].x;
        var end = glyphs[^1].x + glyphs[^1].advance;
        Assert.True(first < end, "the glyphs are not mirrored");
        if (rtl) Assert.Equal(500f, end, 0);
        else Assert.Equal(0f, first, 0);

        // The fill grows from the start: 30 % of 600 from x 240 (left to right) or from x 840 (right to left).
        barFill.GetWorldCorners(corners);
        Assert.Equal(rtl ? 660f : 240f, corners[0].X, 1);
        Assert.Equal(rtl ? 840f : 420f, corners[2].X, 1);
        // A press a quarter of the way along, counted from the start, sets a quarter.
        var press = Canvas.CanvasToScreen(new Vector2(X(240 + 150), 960 + 200));
        scene.Host.Tap(press.X, press.Y);
        Assert.Equal(0.25f, knob.value, 2);

        for (var i = 1; i < items.Length; i++)
            Assert.Equal(X(240 + 60 + 120 * i), items[i].position.X, 1);

        // A flight to a canvas point lands there in either direction.
        items[2].position = new Vector2(100, 300);
        Assert.Equal(new Vector2(100, 300), items[2].position);
        Assert.Equal(rtl, items[2].isMirrored);
    }

    [Fact]
    public void A_group_that_keeps_its_direction_lays_its_parts_out_as_written()
    {
        using var scene = new OverlayScene();
        scene.Canvas.GetComponent<Canvas>()!.layoutDirection = LayoutDirection.RightToLeft;
        var group = OverlayScene.Add(scene.Canvas, "Digits", new Vector2(300, 100), new Vector2(100, 0), anchor: new Vector2(0, 0.5f));
        group.GetComponent<RectTransform>()!.keepDirection = true;
        var tens = OverlayScene.Add(group, "Tens", new Vector2(100, 100), new Vector2(50, 0), anchor: new Vector2(0, 0.5f));
        scene.Host.Step();

        // The group itself follows the canvas (100 in from the right edge), its parts run left to right inside it.
        var groupRt = group.GetComponent<RectTransform>()!;
        Assert.True(groupRt.isMirrored);
        Assert.Equal(980f, groupRt.position.X, 1);
        Assert.False(tens.GetComponent<RectTransform>()!.isMirrored);
        Assert.Equal(980f - 150f + 50f, tens.GetComponent<RectTransform>()!.position.X, 1);
    }

    [Theory]
    [InlineData(LayoutDirection.LeftToRight)]
    [InlineData(LayoutDirection.RightToLeft)]
    public void A_paged_view_starts_at_its_first_page_and_follows_the_finger(LayoutDirection direction)
    {
        using var scene = new OverlayScene();
        scene.Canvas.GetComponent<Canvas>()!.layoutDirection = direction;
        var rtl = direction == LayoutDirection.RightToLeft;
        var view = OverlayScene.AddImage(scene.Canvas, "View", new Vector2(1080, 800), Vector2.Zero);
        view.Node.AddComponent<RectMask>();
        var scroll = view.Node.AddComponent<ScrollRect>();
        scroll.vertical = false;
        scroll.inertia = false;
        var content = OverlayScene.Add(view.Node, "Content", new Vector2(3240, 800), Vector2.Zero, anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f)).GetComponent<RectTransform>()!;
        scroll.content = content;
        var pages = new Node[3];
        for (var i = 0; i < 3; i++) pages[i] = OverlayScene.AddImage(content.Node, "Page" + i, new Vector2(1080, 800), new Vector2(540 + 1080 * i, 0)).Node;
        foreach (var p in pages) p.GetComponent<RectTransform>()!.anchorMin = p.GetComponent<RectTransform>()!.anchorMax = new Vector2(0, 0.5f);
        scene.Host.Step(2);

        scroll.horizontalNormalizedPosition = 0f;
        scene.Host.Step();
        Assert.Equal(540f, pages[0].GetComponent<RectTransform>()!.position.X, 1);
        scroll.horizontalNormalizedPosition = 0.5f;
        scene.Host.Step();
        Assert.Equal(540f, pages[1].GetComponent<RectTransform>()!.position.X, 1);
        Assert.Equal(0.5f, scroll.horizontalNormalizedPosition, 3);

        // Dragging 100 window pixels (200 canvas units) to the left moves the pages with the finger.
        var start = Canvas.CanvasToScreen(new Vector2(540, 960));
        scene.Host.Press(start.X, start.Y);
        scene.Host.DragTo(start.X - 100, start.Y, 5);
        Assert.Equal(340f, pages[1].GetComponent<RectTransform>()!.position.X, 1);
        // Towards the last page in reading order: right of page 1 when left to right, left of it when right to left.
        Assert.True(rtl ? scroll.horizontalNormalizedPosition < 0.5f : scroll.horizontalNormalizedPosition > 0.5f);
        scene.Host.Release(start.X - 100, start.Y);
    }

    private static Slider Bar(Node parent, string name, Vector2 position, out RectTransform fill)
    {
        var bar = OverlayScene.AddImage(parent, name, new Vector2(600, 60), position);
        fill = OverlayScene.Add(bar.Node, "Fill", Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!;
        fill.Stretch();
        var slider = bar.Node.AddComponent<Slider>();
        slider.fillRect = fill;
        return slider;
    }
}
