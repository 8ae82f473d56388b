/*
 * Turns the visible images and texts of a world into quads for SceneCapture. Take hands one
 * Visitor to each canvas in sorted order, and Visit appends to the shared list, so list order is
 * draw order.
 */
using System.Numerics;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Bench;

/// <summary>Takes the overlay elements the window would draw, in order, as quads in window pixels.</summary>
internal static class OverlayCapture
{
    public static void Take(World world, List<SceneCapture.OverlayQuad> into)
    {
        var canvases = new List<Canvas>();
        Canvas.GetSorted(world, canvases);
        var visitor = new Visitor(into, Canvas.scaleFactor, Canvas.screenOffset);
        foreach (var canvas in canvases) OverlayTree.Walk(canvas, ref visitor);
    }

    private readonly struct Visitor(List<SceneCapture.OverlayQuad> into, float scale, Vector2 offset) : IOverlayVisitor
    {
        public void Visit(in OverlayNode node)
        {
            var graphic = node.Graphic;
            if (graphic is null || !graphic.IsActiveAndEnabled || node.Alpha <= 0f) return;
            if (node.Rect.width == 0 || node.Rect.height == 0) return;
            var isText = graphic is Text;
            if (!isText && graphic is not Image) return;
            var tint = graphic is Text text ? text.DrawTint : graphic.color * graphic.stateTint;
            // Text and images take their tint from different members; either way a product of zero
            // alpha draws nothing.
            if (tint.a * node.Alpha <= 0f) return;
            var r = node.Rect;
            var q = new SceneCapture.OverlayQuad { IsText = isText, Tint = new Vector4(tint.r, tint.g, tint.b, MathF.Min(tint.a * node.Alpha, 1f)) };
            // BareProgram assigns its texture coordinates by this corner order, so both must
            // change together.
            Vector2[] local = [new(r.x, r.yMax), new(r.x, r.y), new(r.xMax, r.y), new(r.xMax, r.yMax)];
            for (var i = 0; i < 4; i++)
            {
                var p = Vector2.Transform(local[i], node.ToCanvas) * scale + offset;
                // Flips y to count down from the top: in a window 960 high, 100 becomes 860.
                q.Corners[i] = new Vector2(p.X, Screen.height - p.Y);
            }
            into.Add(q);
        }
    }
}
