/*
 * Copies a texture's pixels into a Skia image and returns that image encoded as PNG bytes.
 */
using CabinetMatch.Platform.Rendering;
using SkiaSharp;

namespace CabinetMatch.Platform.Backends.Skia;

/// <summary>PNG encoding of a texture's pixels.</summary>
internal static class SkiaPng
{
    public static unsafe byte[] Encode(Texture2D texture)
    {
        // The same layout SkiaTextRasterizer draws in: premultiplied RGBA, four bytes a pixel,
        // rows without padding.
        var info = new SKImageInfo(texture.width, texture.height, SKColorType.Rgba8888, SKAlphaType.Premul);
        fixed (byte* pixels = texture.pixels)
        {
            using var image = SKImage.FromPixelCopy(info, (IntPtr)pixels, texture.width * 4);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        }
    }
}
