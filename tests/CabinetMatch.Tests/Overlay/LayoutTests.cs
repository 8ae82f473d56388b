/*
 * Checks how anchors, pivots, offsets and scale turn into canvas positions, and how canvas
 * positions turn into window pixels. Elements are placed in an OverlayScene and their corners are
 * read back in canvas units, where the area is 1080 x 1920 with its origin at the bottom left. The
 * canvas is fitted whole into the window, so one scale and one offset convert between the two
 * spaces. Ray casts then confirm that hits follow the same mapping.
 */
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Overlay;

/// <summary>
/// Canvas scale and offset are static, so classes in this collection must not run in parallel with
/// one another.
/// </summary>
[Collection("World")]
public sealed class LayoutTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1000, 1000, 1000f / 1920f, (1000 - 1080 * 1000f / 1920f) / 2, 0f)]
    [InlineData(800, 2000, 800f / 1080f, 0f, (2000 - 1920 * 800f / 1080f) / 2)]
    public void Anchors_pivot_and_letterbox_map_elements_to_the_window(int width, int height, float scale, float offsetX, float offsetY)
    {
        // The scale is the smaller of width / 1080 and height / 1920. A 1000 x 1000 window gives
        // 0.5208, leaving a bar of 218.75 pixels on either side.
        using var scene = new OverlayScene(width, height);
        // Top right corner element, 20 in from the right and 30 down from the top.
        var badge = OverlayScene.Add(scene.Canvas, "Badge", new Vector2(200, 100), new Vector2(-20, -30), anchor: Vector2.One, pivot: Vector2.One);
        badge.AddComponent<Image>();
        var inner = OverlayScene.Add(badge, "Inner", Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!;
        inner.anchorMin = Vector2.Zero;
        inner.anchorMax = Vector2.One;
        inner.offsetMin = new Vector2(10, 10);
        inner.offsetMax = new Vector2(-10, -10);
        var background = OverlayScene.Add(scene.Canvas, "Background", Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!;
        background.Stretch();
        background.Node.AddComponent<Image>();
        // Added after the badge, so without this move it would be drawn on top and come first in
        // the hits.
        background.Node.SetAsFirstSibling();
        scene.Host.Step();

        Assert.Equal(scale, Canvas.scaleFactor, 4);
        AssertNear(new Vector2(offsetX, offsetY), Canvas.screenOffset);

        Span<Vector2> corners = stackalloc Vector2[4];
        Assert.True(badge.GetComponent<RectTransform>()!.GetWorldCorners(corners));
        // The pivot sits at (1080 - 20, 1920 - 30) = (1060, 1890), and the 200 x 100 size extends
        // left and down from it. Corner 0 is bottom left, corner 2 top right.
        AssertNear(new Vector2(860, 1790), corners[0]);
        AssertNear(new Vector2(1060, 1890), corners[2]);
        Assert.True(inner.GetWorldCorners(corners));
        AssertNear(new Vector2(870, 1800), corners[0]);
        AssertNear(new Vector2(1050, 1880), corners[2]);

        var topRight = Canvas.CanvasToScreen(new Vector2(1055, 1885));
        AssertNear(new Vector2(1055 * scale + offsetX, 1885 * scale + offsetY), topRight);
        AssertNear(new Vector2(1055, 1885), Canvas.ScreenToCanvas(topRight));
        var hits = new List<Node>();
        OverlayRaycast.RaycastAll(topRight, hits);
        Assert.Equal(["Badge", "Background"], hits.ConvertAll(n => n.Name));

        // The bars beside the reference area belong to no element, not even a stretched background.
        if (offsetX > 1 || offsetY > 1)
        {
            var bar = offsetX > 1 ? new Vector2(offsetX * 0.5f, height * 0.5f) : new Vector2(width * 0.5f, offsetY * 0.5f);
            // The list still holds two nodes from the earlier cast, so the check below also needs
            // RaycastAll to clear it.
            OverlayRaycast.RaycastAll(bar, hits);
            Assert.Empty(hits);
        }
    }

    [Fact]
    public void Scale_turns_about_the_pivot_and_canvas_points_convert_to_anchored_positions()
    {
        using var scene = new OverlayScene();
        var panel = OverlayScene.Add(scene.Canvas, "Panel", new Vector2(400, 200), new Vector2(-100, 50), anchor: new Vector2(1, 0), pivot: new Vector2(1, 0));
        var rt = panel.GetComponent<RectTransform>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        AssertNear(new Vector2(580, 50), corners[0]);

        panel.LocalScale = new Vector3(2, 2, 1);
        rt.GetWorldCorners(corners);
        // The pivot is the bottom right corner, so it stays at (980, 50) while the doubled size of
        // 800 x 400 grows left and up.
        AssertNear(new Vector2(980, 50), corners[3]);
        AssertNear(new Vector2(180, 50), corners[0]);
        AssertNear(new Vector2(180, 450), corners[1]);

        // A flight target given in canvas space lands the pivot exactly there.
        var icon = OverlayScene.Add(panel, "Icon", new Vector2(50, 50), Vector2.Zero, anchor: new Vector2(0, 1));
        var iconRt = icon.GetComponent<RectTransform>()!;
        // The icon's anchor is the panel's top left, now at (180, 450). The target is (360, 510)
        // away, which the panel's scale of 2 turns into an anchored position of (180, 255).
        iconRt.anchoredPosition = iconRt.CanvasToAnchoredPosition(new Vector2(540, 960));
        AssertNear(new Vector2(540, 960), iconRt.position);
        iconRt.position = new Vector2(100, 1800);
        // Local zero is the pivot, so it must land on the position just set.
        AssertNear(new Vector2(100, 1800), iconRt.LocalToCanvas(Vector2.Zero));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
