using System.Numerics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Tests.Content;

/// <summary>
/// One goods kind drawn alone by a small depth-buffered rasterizer, from the same camera for every kind: a mask of
/// the pixels it covers and the albedo (vertex colour times part tint) frontmost at each, so kinds can be compared
/// by silhouette and by the colour that covers most of them. The item stands as on a shelf (its template's
/// rotation and scale), optionally turned about its bar spin axis.
/// </summary>
internal sealed class GoodsPortrait
{
    public const int Size = 128;
    // A little above the shelf, looking at the middle of a 1-unit item from 6 units: about the shelf view.
    private static readonly Vector3 Eye = new(0f, 0.75f, -6f);
    private static readonly Vector3 Target = new(0f, 0.5f, 0f);
    private const float Focal = Size / 1.5f * 6f;

    private readonly float[] _depth = new float[Size * Size];
    private readonly Color?[] _albedo = new Color?[Size * Size];
    private readonly int[] _part = new int[Size * Size];
    private readonly Color[] _vertex = new Color[Size * Size];
    private readonly Vector3[] _normal = new Vector3[Size * Size];

    /// <summary>Direction from the item towards the camera.</summary>
    public static Vector3 ToEye => Vector3.Normalize(Eye - Target);

    public int Covered { get; private set; }

    public bool this[int k] => _albedo[k] is not null;

    public static GoodsPortrait Draw(GoodsDefinition goods, float turnDegrees = 0f, bool skinOnly = false)
    {
        var p = new GoodsPortrait();
        Array.Fill(p._depth, float.PositiveInfinity);
        var view = Matrix4x4.CreateLookAtLeftHanded(Eye, Target, Vector3.UnitY);
        var place = Matrix4x4.CreateScale(goods.scale)
            * Matrix4x4.CreateFromQuaternion(MathUtil.FromEulerDegrees(goods.rotate)
                * Quaternion.CreateFromAxisAngle(Vector3.Normalize(goods.axis), turnDegrees * MathUtil.Deg2Rad));
        for (var i = 0; i < goods.parts.Length; i++)
        {
            if (skinOnly && !goods.parts[i].skin) continue;
            p.Raster(goods.parts[i], i, place, view);
        }
        foreach (var a in p._albedo) if (a is not null) p.Covered++;
        return p;
    }

    private void Raster(GoodsPart part, int partIndex, Matrix4x4 place, Matrix4x4 view)
    {
        var pos = part.mesh.Positions;
        var colors = part.mesh.Colors;
        var world = new Vector3[pos.Length];
        var screen = new Vector3[pos.Length];
        for (var i = 0; i < pos.Length; i++)
        {
            world[i] = Vector3.Transform(pos[i], place);
            var v = Vector3.Transform(world[i], view);
            screen[i] = new Vector3(Size * 0.5f + Focal * v.X / v.Z, Size * 0.5f - Focal * v.Y / v.Z, v.Z);
        }
        var idx = part.mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var vertex = colors[idx[t]];
            // The mean of the corners' smooth normals: close to what the shader interpolates.
            var normals = part.mesh.Normals;
            var n = Vector3.TransformNormal(normals[idx[t]] + normals[idx[t + 1]] + normals[idx[t + 2]], place);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            if (Vector3.Dot(n, ToEye) < 0) n = -n;
            Triangle(screen[idx[t]], screen[idx[t + 1]], screen[idx[t + 2]], vertex * part.color, partIndex, vertex, n);
        }
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, int part, Color vertex, Vector3 normal)
    {
        var area = Edge(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-9f) return;
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var maxX = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var maxY = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var w0 = Edge(b, c, x + 0.5f, y + 0.5f) / area;
                var w1 = Edge(c, a, x + 0.5f, y + 0.5f) / area;
                var w2 = 1f - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                var z = 1f / (w0 / a.Z + w1 / b.Z + w2 / c.Z);
                var k = y * Size + x;
                if (z >= _depth[k]) continue;
                _depth[k] = z;
                _albedo[k] = color;
                _part[k] = part;
                _vertex[k] = vertex;
                _normal[k] = normal;
            }
        }
    }

    private static float Edge(Vector3 p, Vector3 q, float x, float y) => (q.X - p.X) * (y - p.Y) - (q.Y - p.Y) * (x - p.X);

    /// <summary>Every covered pixel: the part drawn there, its vertex colour and the surface's normal (facing the camera).</summary>
    public IEnumerable<(int Part, Color Vertex, Vector3 Normal)> Pixels()
    {
        for (var k = 0; k < Size * Size; k++)
        {
            if (_albedo[k] is not null) yield return (_part[k], _vertex[k], _normal[k]);
        }
    }

    /// <summary>The albedo covering the most pixels, with its share of the covered pixels.</summary>
    public (Color Colour, float Share) MainColour()
    {
        var counts = new Dictionary<Color, int>();
        foreach (var a in _albedo)
        {
            if (a is not { } c) continue;
            counts[c] = counts.GetValueOrDefault(c) + 1;
        }
        var best = counts.MaxBy(kv => kv.Value);
        return (best.Key, best.Value / (float)Math.Max(1, Covered));
    }

    /// <summary>Every albedo drawn, with its share of the covered pixels.</summary>
    public Dictionary<Color, float> Palette()
    {
        var counts = new Dictionary<Color, float>();
        foreach (var a in _albedo)
        {
            if (a is not { } c) continue;
            counts[c] = counts.GetValueOrDefault(c) + 1f / Math.Max(1, Covered);
        }
        return counts;
    }

    /// <summary>Intersection over union of two masks drawn from the same camera.</summary>
    public static float IntersectionOverUnion(GoodsPortrait a, GoodsPortrait b)
    {
        int both = 0, either = 0;
        for (var k = 0; k < Size * Size; k++)
        {
            if (a[k] && b[k]) both++;
            if (a[k] || b[k]) either++;
        }
        return either == 0 ? 1f : both / (float)either;
    }
}
