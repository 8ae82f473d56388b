using System.Numerics;

namespace CabinetMatch.Platform.Overlay;

/// <summary>A figure of lines and curves for a vector picture, in picture units, y up.</summary>
public sealed class VectorPath
{
    internal enum Verb
    {
        Move,
        Line,
        Quad,
        Cubic,
        Close,
        Circle,
        RoundRect,
    }

    internal readonly record struct Segment(Verb Verb, Vector2 A, Vector2 B = default, Vector2 C = default, float R = 0);

    internal List<Segment> Segments { get; } = new();

    /// <summary>Starts a new figure at (x, y).</summary>
    public VectorPath MoveTo(float x, float y) => Add(new Segment(Verb.Move, new Vector2(x, y)));
    /// <summary>A straight line to (x, y).</summary>
    public VectorPath LineTo(float x, float y) => Add(new Segment(Verb.Line, new Vector2(x, y)));

    /// <summary>A quadratic curve through control point (cx, cy) to (x, y).</summary>
    public VectorPath QuadTo(float cx, float cy, float x, float y) => Add(new Segment(Verb.Quad, new Vector2(cx, cy), new Vector2(x, y)));

    /// <summary>A cubic curve through two control points to (x, y).</summary>
    public VectorPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y) =>
        Add(new Segment(Verb.Cubic, new Vector2(c1x, c1y), new Vector2(c2x, c2y), new Vector2(x, y)));

    /// <summary>Closes the figure back to its start.</summary>
    public VectorPath Close() => Add(new Segment(Verb.Close, default));

    /// <summary>Adds a whole circle as its own figure.</summary>
    public VectorPath AddCircle(Vector2 centre, float radius) => Add(new Segment(Verb.Circle, centre, R: radius));

    /// <summary>Adds a rounded rectangle as its own figure.</summary>
    public VectorPath AddRoundRect(Rect rect, float radius) => Add(new Segment(Verb.RoundRect, rect.min, rect.max, R: radius));

    /// <summary>A closed polygon through the points.</summary>
    public VectorPath AddPolygon(ReadOnlySpan<Vector2> points)
    {
        if (points.Length == 0) return this;
        MoveTo(points[0].X, points[0].Y);
        for (var i = 1; i < points.Length; i++) LineTo(points[i].X, points[i].Y);
        return Close();
    }

    /// <summary>A star of <paramref name="points"/> tips, the first pointing up, rotated by degrees counter-clockwise.</summary>
    public static VectorPath Star(Vector2 centre, int points, float outerRadius, float innerRadius, float rotationDegrees = 0)
    {
        var path = new VectorPath();
        var n = Math.Max(2, points) * 2;
        for (var i = 0; i < n; i++)
        {
            var angle = MathF.PI / 2 + (rotationDegrees * MathF.PI / 180f) + i * MathF.PI * 2 / n;
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            var p = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
            if (i == 0) path.MoveTo(p.X, p.Y);
            else path.LineTo(p.X, p.Y);
        }
        return path.Close();
    }

    private VectorPath Add(Segment s)
    {
        Segments.Add(s);
        return this;
    }
}
