using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// Positions of overlay elements in canvas space (reference pixels, origin bottom left): the "world
/// positions" that fly-in icons start from and head to.
/// </summary>
public static class UiSpace
{
    public static Vector3 Position(Node node) =>
        node.GetComponent<RectTransform>() is { } rt ? new Vector3(rt.position, 0f) : node.Position;

    public static void SetPosition(Node node, Vector3 canvas)
    {
        if (node.GetComponent<RectTransform>() is { } rt) rt.position = new Vector2(canvas.X, canvas.Y);
        else node.Position = canvas;
    }

    /// <summary>The local position that puts the node's pivot at a canvas point (for local tweens).</summary>
    public static Vector3 LocalFor(Node node, Vector3 canvas) =>
        node.GetComponent<RectTransform>() is { } rt ? new Vector3(rt.CanvasToAnchoredPosition(new Vector2(canvas.X, canvas.Y)), 0f) : canvas;

    /// <summary>A window point (pixels) in canvas space.</summary>
    public static Vector3 FromScreen(Vector2 screen) => new(Canvas.ScreenToCanvas(screen), 0f);
}
