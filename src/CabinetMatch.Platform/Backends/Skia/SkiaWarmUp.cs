using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Rendering;

namespace CabinetMatch.Platform.Backends.Skia;

/// <summary>
/// Loads Skia, HarfBuzz and the Latin face and runs each drawing path once on a worker thread while the window
/// opens and the tables load, so the first frame's pictures and texts do not pay for native loading and JIT.
/// </summary>
internal static class SkiaWarmUp
{
    public static void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "skia warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    private static void Run()
    {
        try
        {
            var white = Color.FromBytes(255, 255, 255);
            var picture = new VectorPicture(8, 8)
                .FillRect(new Rect(0, 0, 8, 8), Paint.Linear(Vector2.Zero, new Vector2(0, 8), white, Color.FromBytes(0, 0, 0)))
                .Circle(new Vector2(4, 4), 3, Paint.Radial(new Vector2(4, 4), 3, white, white).Blurred(1f))
                .Path(new VectorPath().MoveTo(0, 0).LineTo(8, 4).QuadTo(4, 8, 0, 8).Close(), Paint.Solid(white).Stroke(1f))
                .Text("Ag", new Vector2(4, 4), 4, white);
            _ = picture.ToTexture().pixels;
            var shaped = TextShaper.Layout(new TextRequest("Ag", 12, 0, 0, false, TextAnchor.UpperLeft, 1f, false, "en", false, 12));
            var ink = new TextInk(white, true, white, 1f, true, white, Vector2.One);
            _ = SkiaTextRasterizer.Rasterize(shaped, 1f, ink, out _);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a head start: the real first draw meets and reports the same problem.
        }
    }
}
