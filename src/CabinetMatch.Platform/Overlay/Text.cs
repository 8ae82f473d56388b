using System.Numerics;
using CabinetMatch.Platform.Backends.Skia;
using CabinetMatch.Platform.Rendering;

namespace CabinetMatch.Platform.Overlay;

/// <summary>
/// A label: text shaped with HarfBuzz (right to left for Arabic, the CJK forms of <see cref="FontSet.Language"/>),
/// wrapped inside its rectangle, aligned at one of nine points, optionally outlined, shadowed or shrunk to fit.
/// It is rasterized into a cached texture only when drawn and only again when something that shows changes.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private LayoutKey _layoutKey;
    private ShapedText? _layout;
    private TextureKey _textureKey;
    private Texture2D? _texture;
    private Rect _textureArea;

    /// <summary>The shown text; a line feed starts a new line.</summary>
    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Font size in canvas units (reference pixels).</summary>
    public float fontSize = 36f;

    /// <summary>Where the lines sit inside the rectangle.</summary>
    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Break lines at the rectangle's width; when false each paragraph stays one line.</summary>
    public bool wrap = true;

    /// <summary>Shrink the font (down to <see cref="minFontSize"/>) until the text fits its rectangle.</summary>
    public bool bestFit;

    /// <summary>Smallest size a best fit may shrink to.</summary>
    public float minFontSize = 12f;

    /// <summary>Line height as a multiple of the font's natural line height.</summary>
    public float lineSpacing = 1f;

    /// <summary>Bold Latin and Cyrillic face; other scripts are emboldened.</summary>
    public bool bold;

    /// <summary>Draw an outline around the letters.</summary>
    public bool outline;
    /// <summary>Colour of the outline.</summary>
    public Color outlineColor = new(0f, 0f, 0f, 0.85f);

    /// <summary>Outline thickness in canvas units.</summary>
    public float outlineWidth = 3f;

    /// <summary>Draw a drop shadow under the letters.</summary>
    public bool shadow;
    /// <summary>Colour of the shadow.</summary>
    public Color shadowColor = new(0f, 0f, 0f, 0.45f);

    /// <summary>Shadow offset in canvas units (y up: negative is below the text).</summary>
    public Vector2 shadowOffset = new(0f, -4f);

    /// <summary>Width of the text on one line per paragraph.</summary>
    public float preferredWidth => TextShaper.Layout(Request(new Rect(0, 0, 0, 0), wrapLines: false, fit: false)).Width;

    /// <summary>Height of the text wrapped at the rectangle's width.</summary>
    public float preferredHeight => TextShaper.Layout(Request(rectTransform.rect with { height = 0 }, wrap, fit: false)).Height;

    /// <summary>The font size the text is shown with (smaller than <see cref="fontSize"/> after a best fit).</summary>
    public float shownFontSize => GetLayout(rectTransform.rect).FontSize;

    /// <summary>Where the letters actually draw, in the element's own space (y up); empty for a text without ink.</summary>
    public Rect inkRect
    {
        get
        {
            var rect = rectTransform.rect;
            var layout = GetLayout(rect);
            if (!layout.HasInk) return new Rect(rect.center.X, rect.center.Y, 0, 0);
            var ink = layout.Ink;
            return new Rect(rect.x + ink.x, rect.yMax - ink.yMax, ink.width, ink.height);
        }
    }

    /// <summary>Glyphs of the current text that would show as the missing-glyph box.</summary>
    public int CountMissingGlyphs() => GetLayout(rectTransform.rect).MissingGlyphs;

    /// <summary>Adds the laid-out glyphs (box space of the rectangle: origin top left, y down) in display order.</summary>
    public void GetGlyphs(List<TextGlyph> glyphs) => FontSet.AddGlyphs(GetLayout(rectTransform.rect), glyphs);

    /// <summary>The colour to multiply the cached texture with.</summary>
    internal Color DrawTint => (HasEffects ? new Color(1f, 1f, 1f, color.a) : color) * stateTint;

    private bool HasEffects => outline && outlineWidth > 0 || shadow;

    /// <summary>The alignment as shown: left and right swap in a right-to-left layout.</summary>
    public TextAnchor shownAlignment => RectTransform.IsPlacedMirrored(Node) ? Mirror(alignment) : alignment;

    internal ShapedText GetLayout(Rect rect)
    {
        var shown = shownAlignment;
        var key = new LayoutKey(_text, fontSize, rect.width, rect.height, wrap, shown, lineSpacing, bold, bestFit, minFontSize, FontSet.Version);
        if (_layout is null || !key.Equals(_layoutKey))
        {
            _layout = TextShaper.Layout(Request(rect, wrap, bestFit, shown));
            _layoutKey = key;
        }
        return _layout;
    }

    /// <summary>
    /// The texture of the text at <paramref name="scale"/> pixels per canvas unit, rasterized when something changed;
    /// <paramref name="area"/> is where it goes in the element's own space. Null for empty text.
    /// </summary>
    internal Texture2D? GetTexture(Rect rect, float scale, out Rect area)
    {
        var layout = GetLayout(rect);
        var effects = HasEffects;
        var fill = effects ? color.WithAlpha(1f) : Color.white;
        var key = new TextureKey(layout, scale, fill, outline && outlineWidth > 0, outlineColor, outlineWidth, shadow, shadowColor, shadowOffset);
        if (!key.Equals(_textureKey) || (_texture is null && layout.Glyphs.Count > 0))
        {
            var ink = new TextInk(fill, key.Outline, outlineColor, outlineWidth, shadow, shadowColor, shadowOffset);
            var texture = SkiaTextRasterizer.Rasterize(layout, scale, ink, out var boxArea, _texture);
            if (texture != _texture) _texture?.Dispose();
            _texture = texture;
            _textureKey = key;
            // Box space is y down from the rectangle's top; the element's space is y up.
            _textureArea = new Rect(rect.x + boxArea.x, rect.yMax - boxArea.y - boxArea.height, boxArea.width, boxArea.height);
        }
        area = _textureArea;
        return _texture;
    }

    protected override void OnDestroy()
    {
        _texture?.Dispose();
        _texture = null;
    }

    private TextRequest Request(Rect rect, bool wrapLines, bool fit, TextAnchor? shown = null) =>
        new(_text, fontSize, rect.width, rect.height, wrapLines, shown ?? alignment, lineSpacing, bold, FontSet.Language, fit, minFontSize);

    private static TextAnchor Mirror(TextAnchor a) => ((int)a % 3) switch
    {
        0 => a + 2,
        2 => a - 2,
        _ => a,
    };

    private readonly record struct LayoutKey(string Text, float Size, float Width, float Height, bool Wrap, TextAnchor Alignment,
        float LineSpacing, bool Bold, bool BestFit, float MinSize, int FontVersion);

    private readonly record struct TextureKey(ShapedText Layout, float Scale, Color Fill, bool Outline, Color OutlineColor, float OutlineWidth,
        bool Shadow, Color ShadowColor, Vector2 ShadowOffset);
}
