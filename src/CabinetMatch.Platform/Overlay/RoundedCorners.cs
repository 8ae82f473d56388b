using CabinetMatch.Platform.Rendering;

namespace CabinetMatch.Platform.Overlay;

/// <summary>White rounded-rectangle textures, one per pixel radius, that flat-colour images with corners are 9-sliced from.</summary>
internal static class RoundedCorners
{
    /// <summary>Largest corner radius in pixels; larger radii are drawn from this one, scaled.</summary>
    public const int MaxRadius = 256;

    private static readonly Dictionary<int, Texture2D> Textures = new();

    /// <summary>A texture of side 2r + 2 pixels: a rounded rectangle of radius r filling it, flat along its middle row and column.</summary>
    public static Texture2D Get(int radiusPixels)
    {
        var r = Math.Clamp(radiusPixels, 1, MaxRadius);
        if (Textures.TryGetValue(r, out var texture)) return texture;
        var side = 2 * r + 2;
        var picture = new VectorPicture(side, side).RoundRect(new Rect(0, 0, side, side), r, Color.white);
        texture = picture.ToTexture(1f);
        texture.mipmaps = false;
        texture.name = $"rounded corner {r}";
        Textures[r] = texture;
        return texture;
    }
}
