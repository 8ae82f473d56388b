/*
 * Replays the commands of a vector picture, in order, on a Skia canvas that writes directly into
 * the texture's pixels. Draw sets up the flipped and scaled coordinates and passes each command to
 * Run, which either changes the canvas state or draws with a paint from ToPaint and, for paths, a
 * path from ToPath. Transforms, Save and Restore act on the commands after them, so the order must
 * be kept. Text is laid out by TextShaper and turned into a blob by SkiaTextRasterizer.
 */
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using SkiaSharp;

namespace CabinetMatch.Platform.Backends.Skia;

/// <summary>Draws a vector picture into a texture with Skia (y up in the picture, rows from the top in the texture).</summary>
internal static class SkiaPictureRasterizer
{
    public static unsafe void Draw(VectorPicture picture, Texture2D texture, float pixelsPerUnit)
    {
        var info = new SKImageInfo(texture.width, texture.height, SKColorType.Rgba8888, SKAlphaType.Premul);
        fixed (byte* pixels = texture.pixels)
        {
            // The surface draws into the pinned array itself, so it must be created, used and
            // disposed inside the fixed block. A row takes width * 4 bytes, one byte per RGBA
            // channel.
            using var surface = SKSurface.Create(info, (IntPtr)pixels, texture.width * 4);
            if (surface is null)
            {
                Log.Error($"picture '{texture.name}' of {texture.width} x {texture.height} could not be drawn");
                return;
            }
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            // A point goes through the last transform first: it is scaled and flipped, then moved
            // down by the height. At height 64 and 2 pixels per unit, y = 0 lands on row 64 (the
            // bottom edge) and y = 32 on row 0.
            canvas.Translate(0, texture.height);
            canvas.Scale(pixelsPerUnit, -pixelsPerUnit);
            foreach (var c in picture.Commands) Run(canvas, c);
            canvas.Flush();
        }
        texture.Apply();
    }

    private static void Run(SKCanvas canvas, in VectorPicture.Command c)
    {
        // State commands return here, before a paint and its native objects are built for nothing.
        switch (c.Op)
        {
            case VectorPicture.Op.Save: canvas.Save(); return;
            case VectorPicture.Op.Restore: canvas.Restore(); return;
            case VectorPicture.Op.Translate: canvas.Translate(c.Point.X, c.Point.Y); return;
            case VectorPicture.Op.Scale: canvas.Scale(c.Point.X, c.Point.Y); return;
            // The angle is in degrees about the given point. Because the y axis is flipped, a
            // positive angle turns counterclockwise in the finished image.
            case VectorPicture.Op.Rotate: canvas.RotateDegrees(c.Value, c.Point.X, c.Point.Y); return;
        }
        using var paint = ToPaint(c.Paint);
        switch (c.Op)
        {
            case VectorPicture.Op.FillRect:
                canvas.DrawRect(ToSk(c.Rect), paint);
                break;
            case VectorPicture.Op.RoundRect:
                canvas.DrawRoundRect(ToSk(c.Rect), c.Value, c.Value, paint);
                break;
            case VectorPicture.Op.Circle:
                canvas.DrawCircle(c.Point.X, c.Point.Y, c.Value, paint);
                break;
            case VectorPicture.Op.Path when c.Path is not null:
                using (var path = ToPath(c.Path)) canvas.DrawPath(path, paint);
                break;
            case VectorPicture.Op.Text when !string.IsNullOrEmpty(c.Text):
                DrawText(canvas, c, paint);
                break;
        }
    }

    private static void DrawText(SKCanvas canvas, in VectorPicture.Command c, SKPaint paint)
    {
        // No wrapping and a zero box make the layout keep the text's natural size with its top
        // left at the origin; the anchor is applied below instead.
        var request = new TextRequest(c.Text!, c.Value, 0, 0, false, TextAnchor.UpperLeft, 1f, c.Bold, FontSet.Language, false, c.Value);
        var shaped = TextShaper.Layout(request);
        // Anchors count row by row, three to a row. Value 5 gives column 2 and row 1, so the text
        // moves left by its full width and up by half its height.
        var column = (int)c.Anchor % 3;
        var row = (int)c.Anchor / 3;
        var x = c.Point.X - shaped.Width * column * 0.5f;
        // The shaped box is y down from its top; the picture is y up.
        var yTop = c.Point.Y + shaped.Height * row * 0.5f;
        canvas.Save();
        canvas.Translate(x, yTop);
        // This second flip cancels the one in Draw; without it the glyphs would stand on their
        // heads.
        canvas.Scale(1, -1);
        using var blob = SkiaTextRasterizer.BuildBlob(shaped, 1f, 0, 0);
        if (blob is not null) canvas.DrawText(blob, 0, 0, paint);
        canvas.Restore();
    }

    private static SKPaint ToPaint(in Paint p)
    {
        var paint = new SKPaint { IsAntialias = true, Color = SkiaTextRasterizer.ToSk(p.color) };
        // A stroke width of zero or less leaves the paint in its default fill style.
        if (p.strokeWidth > 0)
        {
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = p.strokeWidth;
            paint.StrokeJoin = SKStrokeJoin.Round;
            paint.StrokeCap = SKStrokeCap.Round;
        }
        var colors = new[] { SkiaTextRasterizer.ToSk(p.color), SkiaTextRasterizer.ToSk(p.color2) };
        // Other kinds get no shader and show the plain colour. The radius is held at 0.001 or more
        // because a radial gradient needs a positive one.
        paint.Shader = p.kind switch
        {
            PaintKind.Linear => SKShader.CreateLinearGradient(new SKPoint(p.from.X, p.from.Y), new SKPoint(p.to.X, p.to.Y), colors, SKShaderTileMode.Clamp),
            PaintKind.Radial => SKShader.CreateRadialGradient(new SKPoint(p.from.X, p.from.Y), MathF.Max(p.radius, 0.001f), colors, SKShaderTileMode.Clamp),
            _ => null,
        };
        if (p.blur > 0) paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, p.blur);
        return paint;
    }

    /// <summary>
    /// Builds a native path that the caller must dispose.
    /// </summary>
    private static SKPath ToPath(VectorPath source)
    {
        var path = new SKPath();
        foreach (var s in source.Segments)
        {
            switch (s.Verb)
            {
                case VectorPath.Verb.Move: path.MoveTo(s.A.X, s.A.Y); break;
                case VectorPath.Verb.Line: path.LineTo(s.A.X, s.A.Y); break;
                case VectorPath.Verb.Quad: path.QuadTo(s.A.X, s.A.Y, s.B.X, s.B.Y); break;
                case VectorPath.Verb.Cubic: path.CubicTo(s.A.X, s.A.Y, s.B.X, s.B.Y, s.C.X, s.C.Y); break;
                case VectorPath.Verb.Close: path.Close(); break;
                case VectorPath.Verb.Circle: path.AddCircle(s.A.X, s.A.Y, s.R); break;
                case VectorPath.Verb.RoundRect: path.AddRoundRect(new SKRect(s.A.X, s.A.Y, s.B.X, s.B.Y), s.R, s.R); break;
            }
        }
        return path;
    }

    private static SKRect ToSk(Rect r) => new(r.x, r.y, r.xMax, r.yMax);
}
