using System.Numerics;

namespace CabinetMatch.Platform.Overlay;

/// <summary>An axis-aligned rectangle: position of its lower left corner and its size (y up).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    /// <summary>Lower left corner.</summary>
    public Vector2 min => new(x, y);
    /// <summary>Upper right corner.</summary>
    public Vector2 max => new(x + width, y + height);
    /// <summary>Width and height.</summary>
    public Vector2 size => new(width, height);
    /// <summary>The middle point.</summary>
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    /// <summary>Right edge.</summary>
    public float xMax => x + width;
    /// <summary>Top edge.</summary>
    public float yMax => y + height;

    /// <summary>The rectangle between two corners.</summary>
    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.Y >= y && p.X <= x + width && p.Y <= y + height;

    /// <summary>The overlap of two rectangles (empty size when they do not meet).</summary>
    public Rect Intersect(Rect other)
    {
        var lo = Vector2.Max(min, other.min);
        var hi = Vector2.Max(lo, Vector2.Min(max, other.max));
        return MinMax(lo, hi);
    }

    /// <summary>A point from normalized coordinates (0,0 lower left, 1,1 upper right).</summary>
    public Vector2 Lerp(Vector2 t) => new(x + width * t.X, y + height * t.Y);
}
