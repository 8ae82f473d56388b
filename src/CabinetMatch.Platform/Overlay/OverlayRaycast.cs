using System.Numerics;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Overlay;

/// <summary>Finds the overlay elements under a window point.</summary>
public static class OverlayRaycast
{
    private static readonly List<Canvas> Canvases = new();
    private static readonly List<Node> Hits = new();

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every active ray-cast target whose rectangle holds the
    /// window point (pixels, origin bottom left), topmost first: later siblings and children above earlier ones
    /// and parents, higher-order canvases above lower ones.
    /// </summary>
    public static void RaycastAll(Vector2 screenPoint, List<Node> results)
    {
        results.Clear();
        var world = World.CurrentOrNull;
        if (world is null) return;
        var point = Canvas.ScreenToCanvas(screenPoint);
        Canvas.GetSorted(world, Canvases);
        for (var c = Canvases.Count - 1; c >= 0; c--)
        {
            Hits.Clear();
            var visitor = new HitVisitor(point, Hits);
            OverlayTree.Walk(Canvases[c], ref visitor);
            for (var i = Hits.Count - 1; i >= 0; i--) results.Add(Hits[i]);
        }
        Hits.Clear();
    }

    /// <summary>The topmost element under the window point, or null.</summary>
    public static Node? RaycastTop(Vector2 screenPoint, List<Node> scratch)
    {
        RaycastAll(screenPoint, scratch);
        return scratch.Count > 0 ? scratch[0] : null;
    }

    private readonly struct HitVisitor(Vector2 point, List<Node> hits) : IOverlayVisitor
    {
        public void Visit(in OverlayNode node)
        {
            var g = node.Graphic;
            if (g is null || !g.raycastTarget || !node.BlocksRaycasts || !g.IsActiveAndEnabled) return;
            if (node.Clipped && !node.Clip.Contains(point)) return;
            if (!Matrix3x2.Invert(node.ToCanvas, out var inv)) return;
            if (node.Rect.Contains(Vector2.Transform(point, inv))) hits.Add(node.Node);
        }
    }

    /// <summary>
    /// Keeps the ray-cast targets of one walk, for many points tested while the overlay stays as it is (the
    /// player bot checks every front goods item in one look): each answer is that of <see cref="RaycastAll"/>.
    /// </summary>
    public sealed class Snapshot
    {
        private readonly List<Target> _targets = new();

        /// <summary>Walks the overlay once and keeps what a point could hit.</summary>
        public void Capture()
        {
            _targets.Clear();
            var world = World.CurrentOrNull;
            if (world is null) return;
            Canvas.GetSorted(world, Canvases);
            var visitor = new CaptureVisitor(_targets);
            for (var c = Canvases.Count - 1; c >= 0; c--) OverlayTree.Walk(Canvases[c], ref visitor);
        }

        /// <summary>True when some kept target lies under the window point.</summary>
        public bool Any(Vector2 screenPoint)
        {
            var point = Canvas.ScreenToCanvas(screenPoint);
            foreach (var t in _targets)
            {
                if (t.Clipped && !t.Clip.Contains(point)) continue;
                if (t.Rect.Contains(Vector2.Transform(point, t.Inverse))) return true;
            }
            return false;
        }
    }

    private readonly record struct Target(Matrix3x2 Inverse, Rect Rect, Rect Clip, bool Clipped);

    private readonly struct CaptureVisitor(List<Target> targets) : IOverlayVisitor
    {
        public void Visit(in OverlayNode node)
        {
            var g = node.Graphic;
            if (g is null || !g.raycastTarget || !node.BlocksRaycasts || !g.IsActiveAndEnabled) return;
            if (!Matrix3x2.Invert(node.ToCanvas, out var inv)) return;
            targets.Add(new Target(inv, node.Rect, node.Clip, node.Clipped));
        }
    }
}
