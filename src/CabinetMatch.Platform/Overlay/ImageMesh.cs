using System.Numerics;

namespace CabinetMatch.Platform.Overlay;

/// <summary>A vertex of an overlay triangle: position in the element's own space and texture coordinates (v from the top).</summary>
internal readonly record struct MeshVertex(Vector2 Position, Vector2 Uv);

/// <summary>
/// Builds the triangles of an image (simple, 9-sliced, filled horizontally, vertically or radially) into a reused
/// buffer, so drawing allocates nothing per frame.
/// </summary>
internal sealed class ImageMesh
{
    private MeshVertex[] _vertices = new MeshVertex[64];

    public int Count { get; private set; }
    public ReadOnlySpan<MeshVertex> Vertices => _vertices.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>
    /// The image's triangles. <paramref name="uvRect"/> is the sprite's rectangle in texture units (0..1, v from the top);
    /// <paramref name="uvBorder"/> and <paramref name="localBorder"/> the 9-slice border (left, bottom, right, top)
    /// in texture units and in the element's units.
    /// </summary>
    public void Build(Image image, Rect rect, Rect uvRect, Vector4 uvBorder, Vector4 localBorder, float spriteAspect, bool mirrored = false)
    {
        Clear();
        switch (image.type)
        {
            case ImageType.Sliced when localBorder != Vector4.Zero:
                Sliced(rect, uvRect, uvBorder, localBorder, image.fillCenter);
                break;
            case ImageType.Filled when image.fillAmount < 1f:
                Filled(image, rect, uvRect, mirrored);
                break;
            default:
                if (image.preserveAspect && spriteAspect > 0) rect = FitAspect(rect, spriteAspect);
                Quad(rect, uvRect);
                break;
        }
    }

    /// <summary>One rectangle with the whole texture area.</summary>
    public void Quad(Rect r, Rect uv)
    {
        Ensure(6);
        var a = new MeshVertex(r.min, new Vector2(uv.x, uv.yMax));
        var b = new MeshVertex(new Vector2(r.xMax, r.y), new Vector2(uv.xMax, uv.yMax));
        var c = new MeshVertex(r.max, new Vector2(uv.xMax, uv.y));
        var d = new MeshVertex(new Vector2(r.x, r.yMax), new Vector2(uv.x, uv.y));
        Add(a); Add(b); Add(c);
        Add(a); Add(c); Add(d);
    }

    /// <summary>A 9-slice of the texture area over the rectangle.</summary>
    public void Sliced(Rect r, Rect uv, Vector4 uvBorder, Vector4 border, bool fillCenter)
    {
        // Borders wider than the element shrink together so the corners never overlap.
        var sx = border.X + border.Z > r.width && border.X + border.Z > 0 ? r.width / (border.X + border.Z) : 1f;
        var sy = border.Y + border.W > r.height && border.Y + border.W > 0 ? r.height / (border.Y + border.W) : 1f;
        Span<float> xs = [r.x, r.x + border.X * sx, r.xMax - border.Z * sx, r.xMax];
        Span<float> ys = [r.y, r.y + border.Y * sy, r.yMax - border.W * sy, r.yMax];
        Span<float> us = [uv.x, uv.x + uvBorder.X, uv.xMax - uvBorder.Z, uv.xMax];
        Span<float> vs = [uv.yMax, uv.yMax - uvBorder.Y, uv.y + uvBorder.W, uv.y];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                Ensure(6);
                var a = new MeshVertex(new Vector2(xs[i], ys[j]), new Vector2(us[i], vs[j]));
                var b = new MeshVertex(new Vector2(xs[i + 1], ys[j]), new Vector2(us[i + 1], vs[j]));
                var c = new MeshVertex(new Vector2(xs[i + 1], ys[j + 1]), new Vector2(us[i + 1], vs[j + 1]));
                var d = new MeshVertex(new Vector2(xs[i], ys[j + 1]), new Vector2(us[i], vs[j + 1]));
                Add(a); Add(b); Add(c);
                Add(a); Add(c); Add(d);
            }
        }
    }

    private void Filled(Image image, Rect r, Rect uv, bool mirrored)
    {
        var f = image.fillAmount;
        if (f <= 0f) return;
        switch (image.fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    var w = r.width * f;
                    // A right-to-left layout fills from the other side, like its rows.
                    var fromRight = image.fillOrigin == 1 != mirrored;
                    var part = fromRight ? r with { x = r.xMax - w, width = w } : r with { width = w };
                    Quad(part, UvOf(part, r, uv));
                    break;
                }
            case FillMethod.Vertical:
                {
                    var h = r.height * f;
                    var part = image.fillOrigin == 1 ? r with { y = r.yMax - h, height = h } : r with { height = h };
                    Quad(part, UvOf(part, r, uv));
                    break;
                }
            default:
                Radial(r, uv, f, image.fillOrigin, image.fillClockwise);
                break;
        }
    }

    /// <summary>A pie of the rectangle from the origin side, swept by <paramref name="f"/> of a full turn.</summary>
    private void Radial(Rect r, Rect uv, float f, int origin, bool clockwise)
    {
        var c = r.center;
        var half = r.size * 0.5f;
        if (half.X <= 0 || half.Y <= 0) return;
        var start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var sweep = f * 360f;
        var sign = clockwise ? -1f : 1f;

        // Corners lying inside the sweep, in sweep order; between them the boundary is a straight edge.
        Span<float> cornerAt = stackalloc float[4];
        var count = 0;
        for (var k = 0; k < 4; k++)
        {
            var corner = new Vector2(k is 0 or 3 ? half.X : -half.X, k < 2 ? half.Y : -half.Y);
            var angle = MathF.Atan2(corner.Y, corner.X) * 180f / MathF.PI;
            var d = Wrap((angle - start) * sign);
            if (d > 0 && d < sweep)
            {
                var at = count++;
                while (at > 0 && cornerAt[at - 1] > d)
                {
                    cornerAt[at] = cornerAt[at - 1];
                    at--;
                }
                cornerAt[at] = d;
            }
        }
        var previous = Boundary(c, half, start);
        var centre = new MeshVertex(c, UvAt(c, r, uv));
        for (var k = 0; k <= count; k++)
        {
            var d = k < count ? cornerAt[k] : sweep;
            var next = Boundary(c, half, start + sign * d);
            Ensure(3);
            Add(centre);
            Add(new MeshVertex(previous, UvAt(previous, r, uv)));
            Add(new MeshVertex(next, UvAt(next, r, uv)));
            previous = next;
        }
    }

    private static Vector2 Boundary(Vector2 c, Vector2 half, float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        // Clamped so rounding never puts a point a hair outside the rectangle.
        return Vector2.Clamp(c + dir * MathF.Min(tx, ty), c - half, c + half);
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.width / MathF.Max(r.height, 1e-6f) > aspect)
        {
            var w = r.height * aspect;
            return r with { x = r.x + (r.width - w) * 0.5f, width = w };
        }
        var h = r.width / aspect;
        return r with { y = r.y + (r.height - h) * 0.5f, height = h };
    }

    private static Vector2 UvAt(Vector2 p, Rect r, Rect uv)
    {
        var t = new Vector2((p.X - r.x) / r.width, (p.Y - r.y) / r.height);
        return new Vector2(uv.x + uv.width * t.X, uv.yMax - uv.height * t.Y);
    }

    private static Rect UvOf(Rect part, Rect whole, Rect uv)
    {
        var lo = UvAt(part.min, whole, uv);
        var hi = UvAt(part.max, whole, uv);
        return Rect.MinMax(new Vector2(lo.X, hi.Y), new Vector2(hi.X, lo.Y));
    }

    private void Add(in MeshVertex v) => _vertices[Count++] = v;

    private void Ensure(int more)
    {
        if (Count + more <= _vertices.Length) return;
        Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, Count + more));
    }
}
