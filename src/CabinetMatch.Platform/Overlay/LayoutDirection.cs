namespace CabinetMatch.Platform.Overlay;

/// <summary>Which way an overlay's rows run: the reading direction of its language.</summary>
public enum LayoutDirection
{
    LeftToRight,

    /// <summary>
    /// Every element is placed mirrored in its parent (anchors, pivot and x offset read from the right), texts align
    /// from the right, and horizontal fills, sliders and scroll views run from the right. Pictures and glyphs are not
    /// mirrored.
    /// </summary>
    RightToLeft,
}
