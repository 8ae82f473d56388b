using System.Numerics;
using CabinetMatch.Platform.Backends.Skia;

namespace CabinetMatch.Platform.Overlay;

/// <summary>
/// The game's fonts, chosen per script: Noto Sans for Latin and Cyrillic, Noto Sans Arabic, and Noto Sans CJK whose
/// Simplified Chinese, Traditional Chinese or Japanese glyph forms follow <see cref="Language"/>.
/// The fonts are the game's own files under the resource folder "Fonts", never the system's.
/// </summary>
public static class FontSet
{
    private static string _language = "en";

    /// <summary>
    /// The language of the shown texts, as a culture name ("ja", "zh-CN", "zh-TW", "ar") or a language name of the
    /// game ("Japanese", "TraditionalChinese"). It picks the CJK glyph forms; texts lay themselves out again when it changes.
    /// </summary>
    public static string Language
    {
        get => _language;
        set
        {
            var v = value ?? "";
            if (v == _language) return;
            _language = v;
            Version++;
        }
    }

    /// <summary>Raised with every change of the language, so cached layouts know to refresh.</summary>
    internal static int Version { get; private set; }

    /// <summary>Number of glyphs of <paramref name="text"/> that would show as the missing-glyph box.</summary>
    public static int CountMissingGlyphs(string text, string? language = null, bool bold = false) =>
        TextShaper.CountMissing(text ?? "", language ?? _language, bold);

    /// <summary>
    /// Lays a text out at <paramref name="fontSize"/> canvas units, breaking lines at <paramref name="maxWidth"/>
    /// (infinite: one line per paragraph), and adds its glyphs in display order, left to right per line.
    /// </summary>
    public static void Layout(string text, float fontSize, List<TextGlyph> glyphs, float maxWidth = float.PositiveInfinity, string? language = null, bool bold = false)
    {
        var wrap = !float.IsPositiveInfinity(maxWidth);
        var request = new TextRequest(text ?? "", fontSize, wrap ? maxWidth : 0, 0, wrap, TextAnchor.UpperLeft, 1f, bold, language ?? _language, false, fontSize);
        AddGlyphs(TextShaper.Layout(request), glyphs);
    }

    /// <summary>Width and height of a text laid out as by <see cref="Layout"/>.</summary>
    public static Vector2 Measure(string text, float fontSize, float maxWidth = float.PositiveInfinity, string? language = null, bool bold = false)
    {
        var wrap = !float.IsPositiveInfinity(maxWidth);
        var request = new TextRequest(text ?? "", fontSize, wrap ? maxWidth : 0, 0, wrap, TextAnchor.UpperLeft, 1f, bold, language ?? _language, false, fontSize);
        var shaped = TextShaper.Layout(request);
        return new Vector2(shaped.Width, shaped.Height);
    }

    internal static void AddGlyphs(ShapedText shaped, List<TextGlyph> glyphs)
    {
        foreach (var g in shaped.Glyphs) glyphs.Add(new TextGlyph(g.Cluster, g.Line, g.X, g.Y, g.Advance, g.Missing));
    }
}
