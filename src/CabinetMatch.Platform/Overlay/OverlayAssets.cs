using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Backends.Skia;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Overlay;

/// <summary>Teaches Resources to load sprites and textures: registered vector sprites first, then PNG files.</summary>
public static class OverlayAssets
{
    private static readonly string[] PngExtensions = [".png"];
    private static int _installed;

    /// <summary>Adds the loaders once; canvases and sprite registration call it, so boot code rarely needs to.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        Resources.AddLoader<Sprite>(LoadSprite);
        Resources.AddLoader<Texture2D>(LoadTexture);
    }

    private static Sprite? LoadSprite(string path)
    {
        var registered = Sprites.Find(path);
        if (registered is not null) return registered;
        var texture = LoadTexture(path);
        return texture is null ? null : Sprite.Create(texture, name: path);
    }

    private static Texture2D? LoadTexture(string path)
    {
        var file = Resources.FindFile(path, PngExtensions);
        if (file is null) return null;
        var texture = SkiaImageDecoder.Decode(file);
        if (texture is null)
        {
            Log.Error($"image '{path}.png' could not be read; the element shows no picture");
            return null;
        }
        texture.name = path;
        return texture;
    }
}
