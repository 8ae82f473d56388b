using System.Numerics;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Tests.Overlay;

/// <summary>A headless world with one canvas and helpers to place elements and find them on screen.</summary>
internal sealed class OverlayScene : IDisposable
{
    public OverlayScene(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(width, height);
        Canvas = Host.World.CreateRoot("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public Node Canvas { get; }

    /// <summary>A child element with a rectangle (anchors and pivot centred unless given).</summary>
    public static Node Add(Node parent, string name, Vector2 size, Vector2 position, Vector2? anchor = null, Vector2? pivot = null)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        var rt = node.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchorMin = rt.anchorMax = anchor ?? new Vector2(0.5f);
        rt.pivot = pivot ?? new Vector2(0.5f);
        rt.anchoredPosition = position;
        return node;
    }

    /// <summary>An element with a flat image that catches the pointer.</summary>
    public static Image AddImage(Node parent, string name, Vector2 size, Vector2 position)
    {
        var image = Add(parent, name, size, position).AddComponent<Image>();
        image.color = Color.white;
        return image;
    }

    /// <summary>The window point of an element's centre.</summary>
    public static Vector2 ScreenCentre(Node node)
    {
        var rt = node.GetComponent<RectTransform>()!;
        return Platform.Overlay.Canvas.CanvasToScreen(rt.LocalToCanvas(rt.rect.center));
    }

    public void Tap(Node node)
    {
        var p = ScreenCentre(node);
        Host.Tap(p.X, p.Y);
    }

    public void Dispose() => Host.Dispose();
}
