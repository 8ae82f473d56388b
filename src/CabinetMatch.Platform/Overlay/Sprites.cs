using System.Collections.Concurrent;
using System.Numerics;

namespace CabinetMatch.Platform.Overlay;

/// <summary>Sprites made in code (vector pictures) registered under resource paths for Resources.Load&lt;Sprite&gt;.</summary>
public static class Sprites
{
    private static readonly ConcurrentDictionary<string, Sprite> Registered = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers a vector picture as the sprite at <paramref name="path"/>, drawn at <paramref name="pixelsPerUnit"/>
    /// texture pixels per picture unit when first drawn. The 9-slice border is in picture units (left, bottom, right, top).
    /// Register before the first load of the path: loads are cached.
    /// </summary>
    public static Sprite Register(string path, VectorPicture picture, float pixelsPerUnit = 2f, Vector4 border = default)
    {
        OverlayAssets.Install();
        var texture = picture.ToTexture(pixelsPerUnit);
        texture.name = path;
        var sprite = Sprite.Create(texture, border * pixelsPerUnit, pixelsPerUnit, path);
        Registered[path] = sprite;
        return sprite;
    }

    /// <summary>Registers a ready sprite under a resource path.</summary>
    public static void Register(string path, Sprite sprite)
    {
        OverlayAssets.Install();
        Registered[path] = sprite;
    }

    internal static Sprite? Find(string path) => Registered.TryGetValue(path, out var s) ? s : null;
}
