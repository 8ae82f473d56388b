using System.Numerics;
using CabinetMatch.Platform.Rendering;

namespace CabinetMatch.Platform.Overlay;

/// <summary>A rectangle of a texture with a 9-slice border, loadable with Resources.Load&lt;Sprite&gt;.</summary>
public sealed class Sprite
{
    /// <summary>A sprite covering the rectangle <paramref name="rect"/> (pixels, origin top left) of a texture.</summary>
    public Sprite(Texture2D texture, Rect rect, Vector4 border = default, float pixelsPerUnit = 1f, string name = "")
    {
        this.texture = texture;
        this.rect = rect;
        this.border = border;
        this.pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;
        this.name = name;
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default, float pixelsPerUnit = 1f, string name = "") =>
        new(texture, new Rect(0, 0, texture.width, texture.height), border, pixelsPerUnit, name);

    /// <summary>The texture holding the picture.</summary>
    public Texture2D texture { get; }

    /// <summary>Pixel rectangle in the texture, origin at the texture's top left.</summary>
    public Rect rect { get; }

    /// <summary>9-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>Texture pixels per canvas unit (2 for a sprite drawn at twice the detail).</summary>
    public float pixelsPerUnit { get; }

    /// <summary>The resource path or a name for log lines.</summary>
    public string name { get; }
}
