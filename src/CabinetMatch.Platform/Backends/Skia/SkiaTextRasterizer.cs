using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Rendering;
using SkiaSharp;

namespace CabinetMatch.Platform.Backends.Skia;

/// <summary>Colours and effects of a rasterized text.</summary>
internal readonly record struct TextInk(Color Fill, bool Outline, Color OutlineColor, float OutlineWidth, bool Shadow, Color ShadowColor, System.Numerics.Vector2 ShadowOffset);

/// <summary>Draws laid-out text into a texture with Skia.</summary>
internal static class SkiaTextRasterizer
{
    /// <summary>Largest texture side a text may take; longer texts are drawn smaller rather than failing.</summary>
    private const int MaxSide = 4096;

    /// <summary>
    /// Rasterizes <paramref name="text"/> at <paramref name="scale"/> pixels per canvas unit into a new texture;
    /// <paramref name="area"/> receives the box-space rectangle (top left origin, y down) the texture covers.
    /// </summary>
    public static Texture2D? Rasterize(ShapedText text, float scale, in TextInk ink, out Rect area, Texture2D? reuse = null)
    {
        area = default;
        if (text.Glyphs.Count == 0 || !(scale > 0)) return null;
        // Marks and tall letters may draw past the line box; the texture covers both.
        var b = text.HasInk ? Union(text.LineBounds, text.Ink) : text.LineBounds;
        var pad = 2f / scale + text.FontSize * 0.15f + (ink.Outline ? ink.OutlineWidth : 0f);
        var left = b.x - pad;
        var top = b.y - pad;
        var right = b.xMax + pad;
        var bottom = b.yMax + pad;
        if (ink.Shadow)
        {
            // Shadow offsets are y up like the rest of the overlay; the box is y down.
            left = MathF.Min(left, left + ink.ShadowOffset.X);
            right = MathF.Max(right, right + ink.ShadowOffset.X);
            top = MathF.Min(top, top - ink.ShadowOffset.Y);
            bottom = MathF.Max(bottom, bottom - ink.ShadowOffset.Y);
        }
        var w = (int)MathF.Ceiling((right - left) * scale);
        var h = (int)MathF.Ceiling((bottom - top) * scale);
        var fit = MathF.Min(1f, MaxSide / (float)Math.Max(w, h));
        scale *= fit;
        w = Math.Clamp((int)MathF.Ceiling((right - left) * scale), 1, MaxSide);
        h = Math.Clamp((int)MathF.Ceiling((bottom - top) * scale), 1, MaxSide);
        area = new Rect(left, top, w / scale, h / scale);

        // A text that changes to one of the same size (a clock's digits) is drawn again into its own texture.
        var texture = reuse is { IsDisposed: false, mipmaps: false } old && old.width == w && old.height == h
            ? reuse
            : new Texture2D(w, h) { mipmaps = false, name = "text" };
        using var blob = BuildBlob(text, scale, -left * scale, -top * scale);
        if (blob is null)
        {
            if (texture == reuse)
            {
                Array.Clear(texture.pixels);
                texture.Apply();
            }
            return texture;
        }
        Draw(texture, blob, scale, ink);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Paints from back to front, each pass covering the one before: shadow, outline, fill.
    /// </summary>
    private static unsafe void Draw(Texture2D texture, SKTextBlob blob, float scale, in TextInk ink)
    {
        var info = new SKImageInfo(texture.width, texture.height, SKColorType.Rgba8888, SKAlphaType.Premul);
        fixed (byte* pixels = texture.pixels)
        {
            using var surface = SKSurface.Create(info, (IntPtr)pixels, texture.width * 4);
            if (surface is null) return;
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { IsAntialias = true };
            if (ink.Shadow)
            {
                paint.Color = ToSk(ink.ShadowColor);
                canvas.DrawText(blob, ink.ShadowOffset.X * scale, -ink.ShadowOffset.Y * scale, paint);
            }
            if (ink.Outline && ink.OutlineWidth > 0)
            {
                paint.Style = SKPaintStyle.Stroke;
                // A stroke is centred on the glyph edge and the fill then covers its inner half,
                // so the width is doubled. An outline of 1.5 at scale 2 strokes 6 pixels, of which
                // 3 stay visible outside.
                paint.StrokeWidth = ink.OutlineWidth * 2f * scale;
                paint.StrokeJoin = SKStrokeJoin.Round;
                paint.Color = ToSk(ink.OutlineColor);
                canvas.DrawText(blob, 0, 0, paint);
                // The same paint draws the fill next and would otherwise stroke it.
                paint.Style = SKPaintStyle.Fill;
            }
            paint.Color = ToSk(ink.Fill);
            canvas.DrawText(blob, 0, 0, paint);
            canvas.Flush();
        }
    }

    /// <summary>
    /// Gives each stretch of neighbouring glyphs with the same face its own run, since a run has
    /// one font. Glyphs of a face that cannot be loaded are left out, and the result is null when
    /// no run was made. The caller disposes the blob.
    /// </summary>
    internal static SKTextBlob? BuildBlob(ShapedText text, float scale, float dx, float dy)
    {
        using var builder = new SKTextBlobBuilder();
        var glyphs = text.Glyphs;
        var any = false;
        for (var i = 0; i < glyphs.Count;)
        {
            var face = glyphs[i].Face;
            var end = i + 1;
            while (end < glyphs.Count && glyphs[end].Face == face) end++;
            var loaded = FontLibrary.Get(face);
            if (loaded is not null)
            {
                // Subpixel placement without hinting keeps the glyphs at the fractional positions
                // the layout computed.
                using var font = new SKFont(loaded.Typeface, text.FontSize * scale)
                {
                    Subpixel = true,
                    Edging = SKFontEdging.Antialias,
                    Hinting = SKFontHinting.None,
                };
                var run = builder.AllocatePositionedRun(font, end - i);
                var ids = run.Glyphs;
                var positions = run.Positions;
                for (var g = i; g < end; g++)
                {
                    ids[g - i] = glyphs[g].Glyph;
                    positions[g - i] = new SKPoint(glyphs[g].X * scale + dx, glyphs[g].Y * scale + dy);
                }
                any = true;
            }
            i = end;
        }
        return any ? builder.Build() : null;
    }

    private static Rect Union(Rect a, Rect b) => Rect.MinMax(System.Numerics.Vector2.Min(a.min, b.min), System.Numerics.Vector2.Max(a.max, b.max));

    /// <summary>
    /// Rounds and clamps each channel, so 0.5 becomes 128 and values outside 0 to 1 do not wrap
    /// around in the byte.
    /// </summary>
    internal static SKColor ToSk(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.a * 255f), 0, 255));
}
