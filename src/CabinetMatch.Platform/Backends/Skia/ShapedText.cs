using CabinetMatch.Platform.Overlay;

namespace CabinetMatch.Platform.Backends.Skia;

/// <summary>One placed glyph: its face and id, pen position on the baseline (box space: origin top left, y down).</summary>
internal readonly record struct ShapedGlyph(FaceId Face, ushort Glyph, float X, float Y, float Advance, int Cluster, int Line, bool Missing);

/// <summary>One laid-out line: the text range it shows, where it sits and how big it is (box space).</summary>
internal readonly record struct ShapedLine(int Start, int End, float X, float Top, float Baseline, float Width, float Height, int Level);

/// <summary>A text shaped, broken into lines and aligned inside its box, ready to measure or rasterize.</summary>
internal sealed class ShapedText
{
    public List<ShapedGlyph> Glyphs { get; } = new();
    public List<ShapedLine> Lines { get; } = new();

    /// <summary>Font size the text was laid out with (smaller than asked after a best fit).</summary>
    public float FontSize { get; set; }

    /// <summary>Widest line.</summary>
    public float Width { get; set; }

    /// <summary>Sum of the line heights.</summary>
    public float Height { get; set; }

    /// <summary>A word was wider than the box and had to be split.</summary>
    public bool BrokeWord { get; set; }

    /// <summary>Glyphs drawn as the missing-glyph box.</summary>
    public int MissingGlyphs { get; set; }

    /// <summary>The area the lines cover, in box space (x, y of the top left corner).</summary>
    public Rect LineBounds { get; set; }

    /// <summary>The area the glyphs actually draw, in box space (x, y of the top left corner); empty without ink.</summary>
    public Rect Ink { get; set; }

    /// <summary>True when some glyph draws something.</summary>
    public bool HasInk => Ink.width > 0 && Ink.height > 0;
}
