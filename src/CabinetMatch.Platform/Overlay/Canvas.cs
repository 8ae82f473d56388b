using System.Numerics;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Overlay;

/// <summary>
/// Root of an overlay: a reference area of 1080 x 1920 units scaled uniformly to fit the window and centred,
/// so bars may remain at two sides. Canvas space has its origin at the lower left of the reference area, y up.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The reference layout size every overlay is designed for.</summary>
    public static readonly Vector2 ReferenceSize = new(1080f, 1920f);

    /// <summary>Canvases with a higher order draw above and receive the pointer first.</summary>
    public int sortingOrder;

    /// <summary>Clip drawing to the reference area, leaving the bars to the 3D scene behind.</summary>
    public bool clipToReference = true;

    /// <summary>Which way the rows of this overlay run; right to left mirrors every layout below it.</summary>
    public LayoutDirection layoutDirection;

    /// <summary>Window pixels per reference unit.</summary>
    public static float scaleFactor => MathF.Min(Screen.width / ReferenceSize.X, Screen.height / ReferenceSize.Y);

    /// <summary>Window position (pixels, origin bottom left) of the reference area's lower left corner.</summary>
    public static Vector2 screenOffset => (new Vector2(Screen.width, Screen.height) - ReferenceSize * scaleFactor) * 0.5f;

    /// <summary>The window area the reference layout covers, in pixels with the origin bottom left.</summary>
    public static Rect pixelRect
    {
        get
        {
            var o = screenOffset;
            var s = ReferenceSize * scaleFactor;
            return new Rect(o.X, o.Y, s.X, s.Y);
        }
    }

    /// <summary>The canvas rectangle in its own node's space (centred on the node, like any pivot-centred element).</summary>
    public static Rect localRect => new(-ReferenceSize.X * 0.5f, -ReferenceSize.Y * 0.5f, ReferenceSize.X, ReferenceSize.Y);

    /// <summary>Window pixels (origin bottom left) to canvas units.</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen) => (screen - screenOffset) / scaleFactor;

    /// <summary>Canvas units to window pixels (origin bottom left).</summary>
    public static Vector2 CanvasToScreen(Vector2 canvas) => canvas * scaleFactor + screenOffset;

    /// <summary>Maps the canvas node's local space (origin at the centre) to canvas space.</summary>
    internal static Matrix3x2 RootMatrix => Matrix3x2.CreateTranslation(ReferenceSize * 0.5f);

    /// <summary>True when no canvas sits above this one; nested canvases are drawn as part of their root.</summary>
    public bool isRootCanvas => Node.Parent?.GetComponentInParent<Canvas>() is null;

    protected override void OnEnable()
    {
        World?.Set<Canvas>().Add(this);
        if (EventSystem.current is null || EventSystem.current.IsDestroyed) Node.AddComponent<EventSystem>();
        OverlayAssets.Install();
    }

    protected override void OnDisable() => World?.Set<Canvas>().Remove(this);

    /// <summary>Active root canvases of the world sorted by <see cref="sortingOrder"/>, lowest first (draw order).</summary>
    internal static void GetSorted(World world, List<Canvas> into)
    {
        into.Clear();
        var items = world.Set<Canvas>().Items;
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (!c.IsActiveAndEnabled || !c.isRootCanvas) continue;
            // Insertion keeps equal orders in registration order without allocating.
            var at = into.Count;
            while (at > 0 && into[at - 1].sortingOrder > c.sortingOrder) at--;
            into.Insert(at, c);
        }
    }
}
