using System.Numerics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Tests.Play;

/// <summary>
/// A software depth-buffered rasterizer of every active mesh the window would draw, writing which owner
/// (a goods item, or nothing for wood and trays) is frontmost at each pixel: the picture the player sees,
/// reduced to "what is under this pixel".
/// </summary>
public sealed class DrawnPixels
{
    private readonly float[] _depth;
    private readonly int[] _owner;
    private readonly List<Node> _owners = new();

    public int Width { get; }
    public int Height { get; }

    private DrawnPixels(int width, int height)
    {
        Width = width;
        Height = height;
        _depth = new float[width * height];
        _owner = new int[width * height];
        Array.Fill(_depth, float.PositiveInfinity);
        Array.Fill(_owner, -1);
    }

    /// <summary>Draws the world as the main camera sees it; <paramref name="ownerOf"/> names the owner of a renderer, or null.</summary>
    public static DrawnPixels Draw(World world, Camera camera, int width, int height, Func<MeshRenderer, Node?> ownerOf)
    {
        var d = new DrawnPixels(width, height);
        var ids = new Dictionary<Node, int>();
        foreach (var r in world.Set<MeshRenderer>().Items)
        {
            if (!r.IsActiveAndEnabled || r.mesh is null) continue;
            var owner = ownerOf(r);
            var id = -1;
            if (owner is not null && !ids.TryGetValue(owner, out id))
            {
                id = d._owners.Count;
                d._owners.Add(owner);
                ids[owner] = id;
            }
            d.Raster(r, camera, id);
        }
        return d;
    }

    private void Raster(MeshRenderer r, Camera camera, int id)
    {
        var mesh = r.mesh!;
        var m = r.Node.WorldMatrix;
        var pos = mesh.Positions;
        var screen = new Vector3[pos.Length];
        for (var i = 0; i < pos.Length; i++) screen[i] = camera.WorldToScreenPoint(Vector3.Transform(pos[i], m));
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var a = screen[idx[t]];
            var b = screen[idx[t + 1]];
            var c = screen[idx[t + 2]];
            if (a.Z < camera.nearClipPlane || b.Z < camera.nearClipPlane || c.Z < camera.nearClipPlane) continue;
            Triangle(a, b, c, id);
        }
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, int id)
    {
        var area = Edge(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-9f) return;
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var maxX = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var maxY = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = minY; y <= maxY; y++)
        {
            var py = y + 0.5f;
            for (var x = minX; x <= maxX; x++)
            {
                var px = x + 0.5f;
                var w0 = Edge(b, c, px, py) / area;
                var w1 = Edge(c, a, px, py) / area;
                var w2 = 1f - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                // Depth is linear in 1/z across the screen.
                var z = 1f / (w0 / a.Z + w1 / b.Z + w2 / c.Z);
                var k = y * Width + x;
                if (z >= _depth[k]) continue;
                _depth[k] = z;
                _owner[k] = id;
            }
        }
    }

    private static float Edge(Vector3 p, Vector3 q, float x, float y) => (q.X - p.X) * (y - p.Y) - (q.Y - p.Y) * (x - p.X);

    /// <summary>Pixels where <paramref name="owner"/> is frontmost.</summary>
    public int VisiblePixels(Node owner)
    {
        var id = _owners.IndexOf(owner);
        if (id < 0) return 0;
        var n = 0;
        foreach (var o in _owner) if (o == id) n++;
        return n;
    }

    /// <summary>
    /// The centre of what is seen of <paramref name="owner"/>: its visible pixel nearest to the centroid of all its
    /// visible pixels (a banana's centroid may lie off the banana), as a screen point; null when nothing is seen.
    /// </summary>
    public Vector2? SilhouetteCentre(Node owner)
    {
        var id = _owners.IndexOf(owner);
        if (id < 0) return null;
        double sx = 0, sy = 0;
        var n = 0;
        for (var k = 0; k < _owner.Length; k++)
        {
            if (_owner[k] != id) continue;
            sx += k % Width;
            sy += k / Width;
            n++;
        }
        if (n == 0) return null;
        var cx = sx / n;
        var cy = sy / n;
        var best = double.PositiveInfinity;
        var at = 0;
        for (var k = 0; k < _owner.Length; k++)
        {
            if (_owner[k] != id) continue;
            // Prefer pixels whose neighbours are the same owner: a click lands inside the shape, not on its rim.
            var x = k % Width;
            var y = k / Width;
            if (!Inside(x, y, id)) continue;
            var dd = (x - cx) * (x - cx) + (y - cy) * (y - cy);
            if (dd < best)
            {
                best = dd;
                at = k;
            }
        }
        if (double.IsPositiveInfinity(best)) return null;
        return new Vector2(at % Width + 0.5f, at / Width + 0.5f);
    }

    private bool Inside(int x, int y, int id)
    {
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var nx = x + dx;
                var ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= Width || ny >= Height || _owner[ny * Width + nx] != id) return false;
            }
        }
        return true;
    }

    /// <summary>The owner frontmost at a screen point, or null for wood, trays and background.</summary>
    public Node? OwnerAt(Vector2 p)
    {
        var x = (int)p.X;
        var y = (int)p.Y;
        if (x < 0 || y < 0 || x >= Width || y >= Height) return null;
        var id = _owner[y * Width + x];
        return id < 0 ? null : _owners[id];
    }
}
