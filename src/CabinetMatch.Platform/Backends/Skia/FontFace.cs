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

/// <summary>One loaded font file: the Skia typeface that draws it and the HarfBuzz font that shapes it.</summary>
internal sealed class FontFace : IDisposable
{
    private readonly HB.Blob _blob;
    private readonly HB.Face _face;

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
