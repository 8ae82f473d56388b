/*
 * Checks scrolling by simulated pointer input and by setting positions directly. Tests build a
 * list or pager in an OverlayScene, step the host so frames pass, and read the content's anchored
 * position and the scroll's normalized position. Pointer input is in window pixels and content
 * moves in canvas units, two units per pixel in the default 540 x 960 window. Dragging, gliding,
 * springing back and the choice between click and scroll are all observed this way.
 */
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using Xunit;

namespace CabinetMatch.Tests.Overlay;

[Collection("World")]
public sealed class ScrollRectTests
{
    /// <summary>A 600 x 800 vertical list whose 2400-unit content starts at its top, with a button in the first row.</summary>
    private static (ScrollRect Scroll, RectTransform Content, Button Row) BuildList(OverlayScene scene)
    {
        var view = OverlayScene.AddImage(scene.Canvas, "View", new Vector2(600, 800), Vector2.Zero);
        view.Node.AddComponent<RectMask>();
        var scroll = view.Node.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = OverlayScene.Add(view.Node, "Content", new Vector2(0, 2400), Vector2.Zero, anchor: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1)).GetComponent<RectTransform>()!;
        // Anchored across the full width of the view's top edge, so the zero width in sizeDelta
        // means as wide as the view. With the pivot at the top, anchoredPosition.Y is the distance
        // scrolled down.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        scroll.content = content;
        var row = OverlayScene.AddImage(content.Node, "Row", new Vector2(500, 150), new Vector2(0, -100));
        // Measures the row's -100 from the top of the content, placing it 25 to 175 units below
        // that edge.
        row.rectTransform.anchorMin = row.rectTransform.anchorMax = new Vector2(0.5f, 1);
        return (scroll, content, row.Node.AddComponent<Button>());
    }

    [Fact]
    public void Dragging_moves_the_content_under_the_pointer_then_it_glides_and_stops()
    {
        using var scene = new OverlayScene();
        var (scroll, content, _) = BuildList(scene);
        var changes = new List<Vector2>();
        scroll.onValueChanged.AddListener(changes.Add);
        scene.Host.Step(2);
        // 1 is the top of the content and 0 the bottom.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        var host = scene.Host;
        // Below the first row, on the view's own image, so no button is involved in this drag.
        var start = Canvas.CanvasToScreen(new Vector2(540, 900));
        host.Press(start.X, start.Y);
        host.DragTo(start.X, start.Y + 200, 10);

        // 200 window pixels at half scale are 400 canvas units; 400 of 1600 hidden units is a quarter.
        Assert.Equal(400f, content.anchoredPosition.Y, 1);
        Assert.Equal(0.75f, scroll.verticalNormalizedPosition, 3);
        Assert.NotEmpty(changes);
        Assert.Equal(0.75f, changes[^1].Y, 3);

        host.Release(start.X, start.Y + 200);
        host.Step(10);
        var glided = content.anchoredPosition.Y;
        Assert.True(glided > 450f, $"content should glide on after the release, is at {glided}");
        host.StepSeconds(4f);
        // Compared with exactly zero: the glide has to end, not merely become slow, which is why
        // the position below must not change at all.
        Assert.Equal(0f, scroll.velocity.Y);
        var rest = content.anchoredPosition.Y;
        host.Step(5);
        Assert.Equal(rest, content.anchoredPosition.Y);
        // 1600 is the hidden height, 2400 - 800, so the glide may not come to rest past the end.
        Assert.InRange(rest, glided, 1600f);
    }

    [Fact]
    public void Content_pulled_past_its_end_springs_back()
    {
        using var scene = new OverlayScene();
        var (scroll, content, _) = BuildList(scene);
        scene.Host.Step();
        var start = Canvas.CanvasToScreen(new Vector2(540, 900));
        scene.Host.Press(start.X, start.Y);
        scene.Host.DragTo(start.X, start.Y - 150, 5);
        // The pointer went down 150 pixels, or 300 units. The range asks for some movement, but
        // less than that.
        var pulled = content.anchoredPosition.Y;
        // Pulling down past the top is resisted: the content moves less than the pointer did.
        Assert.InRange(pulled, -299f, -10f);
        scene.Host.Release(start.X, start.Y - 150);
        scene.Host.StepSeconds(1.5f);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_button_in_the_list_clicks_on_a_tap_but_not_when_the_press_becomes_a_scroll()
    {
        using var scene = new OverlayScene();
        var (_, content, row) = BuildList(scene);
        var clicks = 0;
        row.onClick.AddListener(() => clicks++);
        scene.Host.Step();
        // Taken before any scrolling, while the row is at its starting place.
        var p = OverlayScene.ScreenCentre(row.Node);

        scene.Tap(row.Node);
        Assert.Equal(1, clicks);

        scene.Host.Press(p.X, p.Y);
        // 40 pixels are 80 units. The row travels with the pointer, so the release still happens
        // over the button, and only the scroll can be what prevents the click.
        scene.Host.DragTo(p.X, p.Y + 40, 4);
        scene.Host.Release(p.X, p.Y + 40);
        Assert.Equal(1, clicks);
        Assert.True(content.anchoredPosition.Y > 70f);
    }

    [Fact]
    public void Setting_the_normalized_position_places_pages_and_stops_the_glide()
    {
        using var scene = new OverlayScene();
        var view = OverlayScene.AddImage(scene.Canvas, "Pager", new Vector2(1080, 1920), Vector2.Zero);
        var scroll = view.Node.AddComponent<ScrollRect>();
        scroll.vertical = false;
        var content = OverlayScene.Add(view.Node, "Pages", new Vector2(3240, 1920), Vector2.Zero, anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f)).GetComponent<RectTransform>()!;
        scroll.content = content;
        scene.Host.Step();

        // Gives the scroll a speed first, so that the reset to zero below is visible.
        scroll.velocity = new Vector2(500, 0);
        scroll.horizontalNormalizedPosition = 0.5f;
        // Three pages of 1080 in a view of 1080 leave 2160 hidden. Half of that is 1080, negative
        // because the content moves left.
        Assert.Equal(-1080f, content.anchoredPosition.X, 2);
        Assert.Equal(Vector2.Zero, scroll.velocity);
        scroll.normalizedPosition = new Vector2(1, 0);
        Assert.Equal(-2160f, content.anchoredPosition.X, 2);
        // The position must survive a few frames, with no leftover glide or spring moving it.
        scene.Host.Step(3);
        Assert.Equal(1f, scroll.horizontalNormalizedPosition, 3);
    }
}
