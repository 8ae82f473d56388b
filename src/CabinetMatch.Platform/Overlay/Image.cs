using System.Numerics;

namespace CabinetMatch.Platform.Overlay;

/// <summary>How an image spreads its sprite over its rectangle.</summary>
public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A sprite or a flat colour over the element's rectangle: stretched, 9-sliced or partly filled,
/// optionally with procedural rounded corners.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture; null draws a flat colour.</summary>
    public Sprite? sprite;

    /// <summary>How the sprite spreads over the rectangle.</summary>
    public ImageType type = ImageType.Simple;

    /// <summary>How a filled image grows.</summary>
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>
    /// Where the fill starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top;
    /// radial 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int fillOrigin;

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool fillClockwise = true;

    /// <summary>Sliced images draw their middle part when true.</summary>
    public bool fillCenter = true;

    /// <summary>Simple images keep the sprite's proportions inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Radius of procedural rounded corners in canvas units, for flat-colour images (0: square).</summary>
    public float cornerRadius;

    /// <summary>Shown fraction of a filled image, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Sizes the rectangle to the sprite's size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        rectTransform.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height) / sprite.pixelsPerUnit;
    }
}
