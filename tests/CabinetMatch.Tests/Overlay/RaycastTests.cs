/*
 * Checks which elements a window point hits and in what order. Each test builds overlapping
 * elements in an OverlayScene, converts a canvas point to window pixels and compares the names
 * that come back, topmost first. Changes to order, activity, masks, groups and transforms must
 * show in the next cast. One test also compares the yes-or-no answer of a captured snapshot with
 * full ray casts over a grid of points.
 */
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Overlay;

[Collection("World")]
public sealed class RaycastTests
{
    private static List<string> Names(Vector2 screen)
    {
        var hits = new List<Node>();
        OverlayRaycast.RaycastAll(screen, hits);
        return hits.ConvertAll(n => n.Name);
    }

    [Fact]
    public void Hits_come_topmost_first_honouring_draw_order_activity_and_target_flags()
    {
        using var scene = new OverlayScene();
        var a = OverlayScene.AddImage(scene.Canvas, "A", new Vector2(400, 400), Vector2.Zero);
        OverlayScene.AddImage(a.Node, "B", new Vector2(200, 200), Vector2.Zero);
        var d = OverlayScene.AddImage(a.Node, "D", new Vector2(300, 300), Vector2.Zero);
        // D covers the test point but is inactive, so it must be missing from the first result.
        d.Node.SetActive(false);
        var c = OverlayScene.AddImage(scene.Canvas, "C", new Vector2(200, 200), new Vector2(50, 0));
        OverlayScene.AddImage(scene.Canvas, "E", new Vector2(600, 600), Vector2.Zero).raycastTarget = false;
        scene.Host.Step();
        // Canvas centre plus 40 to the right: inside A, B, C, D and E alike, so only order and
        // flags decide the result.
        var point = Canvas.CanvasToScreen(new Vector2(540 + 40, 960));

        Assert.Equal(["C", "B", "A"], Names(point));

        // No frame is stepped between these changes, so the ray cast has to read the tree as it
        // stands.
        d.Node.SetActive(true);
        Assert.Equal(["C", "D", "B", "A"], Names(point));

        // First sibling means drawn first, so C drops behind A and everything inside A.
        c.Node.SetAsFirstSibling();
        Assert.Equal(["D", "B", "A", "C"], Names(point));

        c.Enabled = false;
        Assert.Equal(["D", "B", "A"], Names(point));

        // The group on A also silences its children B and D. C is disabled and E is no target, so
        // nothing is left.
        a.Node.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Assert.Empty(Names(point));
    }

    [Fact]
    public void A_snapshot_answers_every_point_as_a_fresh_ray_cast_does()
    {
        using var scene = new OverlayScene();
        var view = OverlayScene.AddImage(scene.Canvas, "View", new Vector2(300, 300), new Vector2(-100, 0));
        view.Node.AddComponent<RectMask>();
        // Wider than the masked view, so the snapshot has to clip as the ray cast does.
        OverlayScene.AddImage(view.Node, "Row", new Vector2(700, 80), Vector2.Zero);
        var turned = OverlayScene.AddImage(scene.Canvas, "Turned", new Vector2(200, 60), new Vector2(150, 200));
        turned.Node.LocalEulerAngles = new Vector3(0, 0, 30);
        OverlayScene.AddImage(scene.Canvas, "Off", new Vector2(200, 200), new Vector2(200, -200)).Node.SetActive(false);
        OverlayScene.AddImage(scene.Canvas, "Not a target", new Vector2(500, 500), Vector2.Zero).raycastTarget = false;
        OverlayScene.AddImage(scene.Canvas, "Let through", new Vector2(200, 200), new Vector2(-200, -300))
            .Node.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var over = scene.Host.World.CreateRoot("Popup");
        over.AddComponent<Canvas>().sortingOrder = 5;
        OverlayScene.AddImage(over, "Card", new Vector2(120, 120), new Vector2(0, 300));
        scene.Host.Step();

        var snapshot = new OverlayRaycast.Snapshot();
        // Captured after the scene is complete, as the snapshot is compared with casts on the same
        // unchanged scene.
        snapshot.Capture();
        var hits = 0;
        // The grid runs 20 pixels or so past each edge of the 540 x 960 window, so points outside
        // it are compared too.
        for (var x = -20f; x <= 560f; x += 13f)
        {
            for (var y = -20f; y <= 980f; y += 13f)
            {
                var point = new Vector2(x, y);
                var expected = Names(point).Count > 0;
                Assert.True(expected == snapshot.Any(point), $"at {point}: {string.Join(", ", Names(point))}");
                if (expected) hits++;
            }
        }
        // Guards against both sides agreeing only because nothing is ever hit. View alone covers
        // 150 x 150 window pixels, which is 12 x 12 = 144 grid points.
        Assert.True(hits > 100, $"only {hits} points hit anything");
    }

    [Fact]
    public void Masks_clip_hits_and_higher_canvases_come_first()
    {
        using var scene = new OverlayScene();
        var view = OverlayScene.AddImage(scene.Canvas, "View", new Vector2(200, 200), Vector2.Zero);
        view.Node.AddComponent<RectMask>();
        OverlayScene.AddImage(view.Node, "Row", new Vector2(600, 100), Vector2.Zero);
        var over = scene.Host.World.CreateRoot("Popup");
        over.AddComponent<Canvas>().sortingOrder = 5;
        OverlayScene.AddImage(over, "Card", new Vector2(100, 100), Vector2.Zero);
        scene.Host.Step();

        // Card wins through its canvas's sorting order of 5. Row precedes View because a child is
        // drawn over its parent.
        Assert.Equal(["Card", "Row", "View"], Names(Canvas.CanvasToScreen(new Vector2(540, 960))));
        // Inside the row but outside the masking view: nothing.
        Assert.Empty(Names(Canvas.CanvasToScreen(new Vector2(540 + 250, 960))));
    }

    [Fact]
    public void Scaled_and_rotated_elements_are_hit_where_they_are_drawn()
    {
        using var scene = new OverlayScene();
        var bar = OverlayScene.Add(scene.Canvas, "Bar", new Vector2(400, 40), Vector2.Zero, pivot: new Vector2(0, 0.5f));
        bar.AddComponent<Image>();
        // The bar's 400 units now run from y 960 to 1360, and its thickness from x 520 to 560.
        bar.LocalEulerAngles = new Vector3(0, 0, 90);
        scene.Host.Step();

        // Turned a quarter counter-clockwise about its left-centre pivot, the bar now points up from the centre.
        Assert.Equal(["Bar"], Names(Canvas.CanvasToScreen(new Vector2(540, 960 + 350))));
        // This point would be hit if the rotation were ignored.
        Assert.Empty(Names(Canvas.CanvasToScreen(new Vector2(540 + 350, 960))));

        // Scale works along the bar's own length before the turn, so it now ends at 960 + 200: 350
        // up misses, 150 up still hits.
        bar.LocalScale = new Vector3(0.5f, 1, 1);
        Assert.Empty(Names(Canvas.CanvasToScreen(new Vector2(540, 960 + 350))));
        Assert.Equal(["Bar"], Names(Canvas.CanvasToScreen(new Vector2(540, 960 + 150))));
    }
}
