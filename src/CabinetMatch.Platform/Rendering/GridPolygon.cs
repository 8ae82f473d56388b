using System.Numerics;

namespace CabinetMatch.Platform.Rendering;

/// <summary>Convex outlines of projected boxes on a grid of unit cells, shared by the view and shadow culling.</summary>
internal static class GridPolygon
{
    /// <summary>True when the cell (x, y) overlaps the convex polygon (counter-clockwise) of <paramref name="n"/> corners.</summary>
    public static bool Touches(Vector2[] polygon, int n, int x, int y)
    {
        for (var i = 0; i < n; i++)
        {
            var p = polygon[i];
            var q = polygon[i + 1 == n ? 0 : i + 1];
            var dx = q.X - p.X;
            var dy = q.Y - p.Y;
            // The cell lies outside an edge when even its corner farthest into the polygon is outside.
            var cx = dy > 0 ? x : x + 1;
            var cy = dx < 0 ? y : y + 1;
            if (dx * (cy - p.Y) - dy * (cx - p.X) < 0) return false;
        }
        return true;
    }

    /// <summary>The cells of a columns x rows grid under the polygon's bounds, clamped to the grid; false when none are.</summary>
    public static bool CellRange(Vector2[] polygon, int n, int columns, int rows, out int x0, out int x1, out int y0, out int y1)
    {
        var min = polygon[0];
        var max = polygon[0];
        for (var i = 1; i < n; i++)
        {
            min = Vector2.Min(min, polygon[i]);
            max = Vector2.Max(max, polygon[i]);
        }
        x0 = Math.Max(0, (int)MathF.Floor(min.X));
        x1 = Math.Min(columns - 1, (int)MathF.Floor(max.X));
        y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        y1 = Math.Min(rows - 1, (int)MathF.Floor(max.Y));
        return x0 <= x1 && y0 <= y1;
    }

    /// <summary>The convex hull of the points, counter-clockwise, into <paramref name="hull"/>; returns its corner count.</summary>
    public static int Hull(Vector2[] points, Vector2[] hull)
    {
        // Insertion sort by x then y: eight points.
        for (var i = 1; i < points.Length; i++)
        {
            var p = points[i];
            var j = i - 1;
            while (j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y)))
            {
                points[j + 1] = points[j];
                j--;
            }
            points[j + 1] = p;
        }
        var k = 0;
        for (var i = 0; i < points.Length; i++)
        {
            while (k >= 2 && Turn(hull[k - 2], hull[k - 1], points[i]) <= 0) k--;
            hull[k++] = points[i];
        }
        for (int i = points.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Turn(hull[k - 2], hull[k - 1], points[i]) <= 0) k--;
            hull[k++] = points[i];
        }
        return Math.Max(1, k - 1);
    }

    private static float Turn(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
