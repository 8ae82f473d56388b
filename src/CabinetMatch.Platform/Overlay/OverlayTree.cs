using System.Numerics;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Overlay;

/// <summary>What the walk knows of one overlay node: its placement, inherited opacity, clip and pointer switches.</summary>
internal readonly struct OverlayNode
{
    public OverlayNode(Node node, Graphic? graphic, Rect rect, Matrix3x2 toCanvas, float alpha, Rect clip, bool clipped, bool blocksRaycasts, bool interactable,
        bool mirrored, bool childrenMirrored)
    {
        Mirrored = mirrored;
        ChildrenMirrored = childrenMirrored;
        Node = node;
        Graphic = graphic;
        Rect = rect;
        ToCanvas = toCanvas;
        Alpha = alpha;
        Clip = clip;
        Clipped = clipped;
        BlocksRaycasts = blocksRaycasts;
        Interactable = interactable;
    }

    public Node Node { get; }

    /// <summary>The first enabled graphic on the node, if any.</summary>
    public Graphic? Graphic { get; }

    public Rect Rect { get; }
    public Matrix3x2 ToCanvas { get; }
    public float Alpha { get; }

    /// <summary>Canvas-space clip rectangle, valid when <see cref="Clipped"/>.</summary>
    public Rect Clip { get; }

    public bool Clipped { get; }
    public bool BlocksRaycasts { get; }
    public bool Interactable { get; }

    /// <summary>Placed mirrored in its parent (a right-to-left layout): its fills and text alignment read from the right.</summary>
    public bool Mirrored { get; }

    /// <summary>Its children are placed mirrored.</summary>
    public bool ChildrenMirrored { get; }
}

/// <summary>Receives the nodes of an overlay walk in draw order.</summary>
internal interface IOverlayVisitor
{
    void Visit(in OverlayNode node);
}

/// <summary>
/// Walks a canvas in draw order (a parent before its children, children in sibling order) computing each active
/// node's placement on the way down, so drawing and ray casts share one notion of where things are.
/// </summary>
internal static class OverlayTree
{
    public static void Walk<TVisitor>(Canvas canvas, ref TVisitor visitor) where TVisitor : struct, IOverlayVisitor
    {
        var node = canvas.Node;
        if (!node.ActiveInHierarchy) return;
        var full = new Rect(0, 0, Canvas.ReferenceSize.X, Canvas.ReferenceSize.Y);
        var rtl = canvas.layoutDirection == LayoutDirection.RightToLeft;
        var root = Describe(node, Canvas.localRect, Canvas.RootMatrix, 1f, full, canvas.clipToReference, true, true, false, rtl);
        Visit(root, ref visitor);
    }

    private static void Visit<TVisitor>(in OverlayNode info, ref TVisitor visitor) where TVisitor : struct, IOverlayVisitor
    {
        visitor.Visit(info);
        var node = info.Node;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var rt = child.GetComponent<RectTransform>();
            var mirrored = info.ChildrenMirrored;
            RectTransform.Place(child, rt, info.Rect, mirrored, out var rect, out var toParent);
            var toCanvas = toParent * info.ToCanvas;
            var described = Describe(child, rect, toCanvas, info.Alpha, info.Clip, info.Clipped, info.BlocksRaycasts, info.Interactable,
                mirrored, mirrored && rt is not { keepDirection: true });
            Visit(described, ref visitor);
        }
    }

    private static OverlayNode Describe(Node node, Rect rect, Matrix3x2 toCanvas, float alpha, Rect clip, bool clipped, bool blocks, bool interactable,
        bool mirrored, bool childrenMirrored)
    {
        Graphic? graphic = null;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g when graphic is null && g.Enabled && !g.IsDestroyed:
                    graphic = g;
                    break;
                case CanvasGroup group when group.Enabled:
                    alpha *= group.alpha;
                    blocks &= group.blocksRaycasts;
                    interactable &= group.interactable;
                    break;
                case RectMask mask when mask.Enabled:
                    var bounds = Bounds(rect, toCanvas);
                    clip = clipped ? clip.Intersect(bounds) : bounds;
                    clipped = true;
                    break;
            }
        }
        return new OverlayNode(node, graphic, rect, toCanvas, alpha, clip, clipped, blocks, interactable, mirrored, childrenMirrored);
    }

    /// <summary>The canvas-space bounding box of a local rectangle.</summary>
    public static Rect Bounds(Rect local, Matrix3x2 toCanvas)
    {
        var a = Vector2.Transform(local.min, toCanvas);
        var b = Vector2.Transform(local.max, toCanvas);
        var c = Vector2.Transform(new Vector2(local.x, local.yMax), toCanvas);
        var d = Vector2.Transform(new Vector2(local.xMax, local.y), toCanvas);
        return Rect.MinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
