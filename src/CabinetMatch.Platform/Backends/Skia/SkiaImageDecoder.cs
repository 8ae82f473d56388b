/*
 * Decodes an image file through an SKCodec straight into the pinned pixel array of a new texture,
 * converting to premultiplied RGBA on the way, and turns a failed open, decode or file access into
 * null.
 */
using CabinetMatch.Platform.Rendering;
using SkiaSharp;

namespace CabinetMatch.Platform.Backends.Skia;

/// <summary>Reads image files (PNG) into textures.</summary>
internal static class SkiaImageDecoder
{
    /// <summary>The image as a premultiplied texture, or null when the file cannot be decoded.</summary>
    public static unsafe Texture2D? Decode(string file)
    {
        try
        {
            using var codec = SKCodec.Create(file);
            if (codec is null) return null;
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            if (info.Width <= 0 || info.Height <= 0) return null;
            var texture = new Texture2D(info.Width, info.Height);
            fixed (byte* pixels = texture.pixels)
            {
                var result = codec.GetPixels(info, (IntPtr)pixels);
                // IncompleteInput is accepted, so a file that ends early still gives a texture
                // with the part that was decoded before the data ran out.
                if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return null;
            }
            texture.Apply();
            return texture;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
