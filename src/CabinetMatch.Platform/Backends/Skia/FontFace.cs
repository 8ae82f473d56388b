using System.Collections.Concurrent;
using SkiaSharp;
using HB = HarfBuzzSharp;

namespace CabinetMatch.Platform.Backends.Skia;

/// <summary>The faces the overlay draws with; each is one font file of the game's resources.</summary>
internal enum FaceId
{
    Latin,
    LatinBold,
    Arabic,
    CjkSimplified,
    CjkTraditional,
    CjkJapanese,
    ArabicBold,
    CjkSimplifiedBold,
    CjkTraditionalBold,
    CjkJapaneseBold,
}

/// <summary>A glyph's ink box in ems from its pen position, y up: left, bottom, right, top.</summary>
internal readonly record struct GlyphInk(float Left, float Bottom, float Right, float Top)
{
    public bool IsEmpty => Right <= Left || Top <= Bottom;
}

/// <summary>One loaded font file: the Skia typeface that draws it and the HarfBuzz font that shapes it.</summary>
internal sealed class FontFace : IDisposable
{
    private readonly HB.Blob _blob;
    private readonly HB.Face _face;
    private readonly ConcurrentDictionary<uint, GlyphInk> _ink = new();

    public FontFace(FaceId id, string file)
    {
        Id = id;
        File = file;
        _blob = HB.Blob.FromFile(file);
        _face = new HB.Face(_blob, 0);
        Shaper = new HB.Font(_face);
        UnitsPerEm = Math.Max(16, _face.UnitsPerEm);
        Shaper.SetScale(UnitsPerEm, UnitsPerEm);
        Typeface = SKTypeface.FromFile(file) ?? throw new InvalidDataException($"Skia cannot read the font '{file}'");
        if (Shaper.TryGetHorizontalFontExtents(out var extents))
        {
            Ascent = extents.Ascender / (float)UnitsPerEm;
            Descent = -extents.Descender / (float)UnitsPerEm;
            LineGap = extents.LineGap / (float)UnitsPerEm;
        }
        if (Ascent <= 0 || Descent < 0)
        {
            Ascent = 0.9f;
            Descent = 0.25f;
        }
    }

    public FaceId Id { get; }
    public string File { get; }
    public HB.Font Shaper { get; }
    public SKTypeface Typeface { get; }
    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline, in ems (positive).</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>The drawn extent of a glyph in ems (y up from the baseline); empty for a blank one.</summary>
    public GlyphInk Ink(uint glyph) => _ink.GetOrAdd(glyph, static (g, shaper) =>
    {
        if (!shaper.Font.TryGetGlyphExtents(g, out var e) || e.Width == 0 || e.Height == 0) return default;
        var k = 1f / shaper.UnitsPerEm;
        return new GlyphInk(e.XBearing * k, (e.YBearing + e.Height) * k, (e.XBearing + e.Width) * k, e.YBearing * k);
    }, (Font: Shaper, UnitsPerEm));

    /// <summary>True when the font has a real glyph for the code point.</summary>
    public bool Has(int codepoint) => Shaper.TryGetGlyph((uint)codepoint, out var glyph) && glyph != 0;

    public void Dispose()
    {
        Typeface.Dispose();
        Shaper.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }
}
