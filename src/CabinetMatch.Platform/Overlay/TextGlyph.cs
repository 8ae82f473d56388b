namespace CabinetMatch.Platform.Overlay;

/// <summary>
/// One glyph of laid-out text: the index of the first character it shows, its line, its pen position and
/// advance in canvas units (x from the left of the text box, y of the baseline from its top, y down),
/// and whether it is the missing-glyph box.
/// </summary>
public readonly record struct TextGlyph(int cluster, int line, float x, float y, float advance, bool missing);
