using System.Numerics;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Overlay;

/// <summary>
/// The rectangle of an overlay element inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of its own rectangle), the anchored position (= the node's local x and y, so local-move tweens move
/// the element) and the size delta. The node's scale and rotation apply around the pivot.
/// A node under a canvas without this component fills its parent (anchors 0..1, size delta 0, pivot 0.5).
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower left anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper right anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point the element is placed, scaled and rotated about, as a fraction of its own rectangle.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Size added to the distance between the anchors (the size itself when the anchors meet).</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>
    /// Lays the children out as written, left to right, even under a right-to-left overlay (a picture built of
    /// parts, a group of digits); the element itself still follows its parent's direction.
    /// </summary>
    public bool keepDirection;

    /// <summary>Extra visual scale about the pivot for press feedback; leaves the node's own scale to tweens.</summary>
    internal float feedbackScale = 1f;

    /// <summary>The pivot's offset from the anchor reference point; the node's local position x and y.</summary>
    public Vector2 anchoredPosition
    {
        get => new(Node.LocalPosition.X, Node.LocalPosition.Y);
        set => Node.LocalPosition = new Vector3(value, Node.LocalPosition.Z);
    }

    /// <summary>The element's rectangle in its own space (the pivot at the origin).</summary>
    public Rect rect => TryGetPlacement(Node, out var p) ? p.Rect : new Rect(-pivot.X * sizeDelta.X, -pivot.Y * sizeDelta.Y, sizeDelta.X, sizeDelta.Y);

    /// <summary>Lower left corner offset from the lower left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var change = value - offsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper right corner offset from the upper right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var change = value - offsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
        }
    }

    /// <summary>The pivot in canvas space; setting it moves the anchored position.</summary>
    public Vector2 position
    {
        get => TryGetPlacement(Node, out var p) ? p.ToCanvas.Translation : anchoredPosition;
        set => anchoredPosition = CanvasToAnchoredPosition(value);
    }

    /// <summary>True when the element is placed mirrored: its anchors, pivot and x offset read from the parent's right.</summary>
    public bool isMirrored => IsPlacedMirrored(Node);

    /// <summary>True when the node is placed mirrored in its parent (a right-to-left overlay, no parent keeping its direction).</summary>
    public static bool IsPlacedMirrored(Node node) => node.Parent is { } parent && LaysOutMirrored(parent);

    /// <summary>True when the node's children are placed mirrored.</summary>
    public static bool LaysOutMirrored(Node node)
    {
        if (node.GetComponent<Canvas>() is { } canvas && canvas.isRootCanvas) return canvas.layoutDirection == LayoutDirection.RightToLeft;
        if (node.GetComponent<RectTransform>() is { keepDirection: true }) return false;
        return IsPlacedMirrored(node);
    }

    /// <summary>Gets the element if it has one, or adds a default one.</summary>
    public static RectTransform Of(Node node) => node.GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();

    /// <summary>Anchors the element to fill its parent exactly.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Writes the four corners in canvas space into <paramref name="corners"/>: lower left, upper left,
    /// upper right, lower right. False (and the corners untouched) when the element is not under a canvas.
    /// </summary>
    public bool GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        if (!TryGetPlacement(Node, out var p)) return false;
        var r = p.Rect;
        corners[0] = Vector2.Transform(r.min, p.ToCanvas);
        corners[1] = Vector2.Transform(new Vector2(r.x, r.yMax), p.ToCanvas);
        corners[2] = Vector2.Transform(r.max, p.ToCanvas);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.y), p.ToCanvas);
        return true;
    }

    /// <summary>A point of the element's own space in canvas space.</summary>
    public Vector2 LocalToCanvas(Vector2 local) => TryGetPlacement(Node, out var p) ? Vector2.Transform(local, p.ToCanvas) : local;

    /// <summary>A canvas point in the element's own space; NaN when the element is collapsed to nothing.</summary>
    public Vector2 CanvasToLocal(Vector2 canvas)
    {
        if (!TryGetPlacement(Node, out var p)) return canvas;
        return Matrix3x2.Invert(p.ToCanvas, out var inv) ? Vector2.Transform(canvas, inv) : new Vector2(float.NaN);
    }

    /// <summary>A window point (pixels, origin bottom left) in the element's own space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen) => CanvasToLocal(Canvas.ScreenToCanvas(screen));

    /// <summary>True when the window point lies on the element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var local = ScreenToLocal(screen);
        return !float.IsNaN(local.X) && rect.Contains(local);
    }

    /// <summary>The anchored position that puts the pivot at a canvas point (for flights to another element).</summary>
    public Vector2 CanvasToAnchoredPosition(Vector2 canvasPoint)
    {
        var parent = Node.Parent;
        if (parent is null || !TryGetPlacement(parent, out var pp)) return canvasPoint;
        if (!Matrix3x2.Invert(pp.ToCanvas, out var inv)) return anchoredPosition;
        var offset = Vector2.Transform(canvasPoint, inv) - AnchorReference(pp.Rect, pp.ChildrenMirrored);
        return pp.ChildrenMirrored ? offset with { X = -offset.X } : offset;
    }

    /// <summary>Sets the size along one axis keeping the anchors (adjusting the size delta).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = Node.Parent is { } parent && TryGetPlacement(parent, out var pp) ? pp.Rect.size : Vector2.Zero;
        var span = (anchorMax - anchorMin) * parentSize;
        if (axis == 0) sizeDelta.X = size - span.X;
        else sizeDelta.Y = size - span.Y;
    }

    /// <summary>The point of the parent's rectangle the anchored position is measured from.</summary>
    internal Vector2 AnchorReference(Rect parentRect, bool mirrored)
    {
        GetLayout(this, mirrored, out var aMin, out var aMax, out var pv);
        var lo = parentRect.Lerp(aMin);
        var hi = parentRect.Lerp(aMax);
        return lo + (hi - lo) * pv;
    }

    /// <summary>
    /// Where a node sits: its rectangle in its own space, the map from its space to canvas space, and whether its
    /// children are placed mirrored.
    /// </summary>
    internal readonly record struct Placement(Rect Rect, Matrix3x2 ToCanvas, bool ChildrenMirrored);

    /// <summary>Computes a node's placement by walking up to its root canvas; false when it is under none.</summary>
    internal static bool TryGetPlacement(Node node, out Placement placement)
    {
        if (node.GetComponent<Canvas>() is { } canvas && canvas.isRootCanvas)
        {
            placement = new Placement(Canvas.localRect, Canvas.RootMatrix, canvas.layoutDirection == LayoutDirection.RightToLeft);
            return true;
        }
        if (node.Parent is null || !TryGetPlacement(node.Parent, out var parent))
        {
            placement = default;
            return false;
        }
        var rt = node.GetComponent<RectTransform>();
        Place(node, rt, parent.Rect, parent.ChildrenMirrored, out var rect, out var local);
        placement = new Placement(rect, local * parent.ToCanvas, parent.ChildrenMirrored && rt is not { keepDirection: true });
        return true;
    }

    /// <summary>
    /// The rectangle of a child inside its parent's rectangle and the map from its space to the parent's. A mirrored
    /// child reads its anchors, pivot, x offset and turn from the right; its own space is not flipped, so what it
    /// draws keeps its orientation.
    /// </summary>
    internal static void Place(Node node, RectTransform? rt, Rect parentRect, bool mirrored, out Rect rect, out Matrix3x2 toParent)
    {
        Vector2 size, pivotPoint, pv;
        var pos = new Vector2(node.LocalPosition.X, node.LocalPosition.Y);
        var rotation = node.LocalRotation;
        if (mirrored)
        {
            pos.X = -pos.X;
            rotation = new Quaternion(rotation.X, -rotation.Y, -rotation.Z, rotation.W);
        }
        var feedback = 1f;
        if (rt is null)
        {
            size = parentRect.size;
            pv = new Vector2(0.5f);
            pivotPoint = parentRect.center + pos;
        }
        else
        {
            GetLayout(rt, mirrored, out var aMin, out var aMax, out pv);
            var lo = parentRect.Lerp(aMin);
            var hi = parentRect.Lerp(aMax);
            size = hi - lo + rt.sizeDelta;
            pivotPoint = lo + (hi - lo) * pv + pos;
            feedback = rt.feedbackScale;
        }
        rect = new Rect(-pv.X * size.X, -pv.Y * size.Y, size.X, size.Y);
        var scale = node.LocalScale;
        var m = Matrix4x4.CreateScale(scale.X * feedback, scale.Y * feedback, scale.Z) * Matrix4x4.CreateFromQuaternion(rotation);
        toParent = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, pivotPoint.X, pivotPoint.Y);
    }

    /// <summary>The anchors and pivot as placed: mirrored ones read from the right.</summary>
    private static void GetLayout(RectTransform rt, bool mirrored, out Vector2 anchorMin, out Vector2 anchorMax, out Vector2 pivot)
    {
        if (!mirrored)
        {
            anchorMin = rt.anchorMin;
            anchorMax = rt.anchorMax;
            pivot = rt.pivot;
            return;
        }
        anchorMin = new Vector2(1f - rt.anchorMax.X, rt.anchorMin.Y);
        anchorMax = new Vector2(1f - rt.anchorMin.X, rt.anchorMax.Y);
        pivot = new Vector2(1f - rt.pivot.X, rt.pivot.Y);
    }
}
