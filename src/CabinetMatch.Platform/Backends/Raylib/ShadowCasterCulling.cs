using System.Numerics;
using CabinetMatch.Platform.Rendering;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// Finds the shadow casters that the light cannot see: those wholly behind the solid boxes (<see cref="Mesh.occluders"/>)
/// of other casters, as seen along the light. The depth map keeps, at each texel, the depth nearest to the light, so
/// such a caster never writes to it and need not be drawn; the map is the same without it. (Goods under the shelf board
/// above them are the common case.) The boxes are drawn into a coarse grid over the lit area that keeps, per cell, a
/// depth by which a solid face is sure to cover all of the cell; a caster is hidden when every cell its box touches is
/// covered nearer to the light than the box's nearest corner. Knows nothing of GL, so it can be tested without a window.
/// </summary>
internal sealed class ShadowCasterCulling
{
    /// <summary>Grid cells along each side of the lit area.</summary>
    public const int Cells = 128;

    private readonly float[] _cover = new float[Cells * Cells];
    private readonly Vector3[] _corners = new Vector3[8];
    private readonly Vector2[] _box = new Vector2[8];
    private readonly Vector2[] _hull = new Vector2[17];
    private readonly List<Matrix4x4> _pending = new();
    private bool[] _inside = new bool[(Cells + 1) * (Cells + 1)];
    private Matrix4x4 _toGrid;
    private Matrix4x4 _lastToGrid;
    private float _margin;
    private bool _covered;
    private int _occluders;
    private HashCode _signature;
    private int _lastSignature;
    private bool _drawn;

    /// <summary>Occluder boxes added since <see cref="Begin"/>.</summary>
    public int OccluderCount => _occluders;

    /// <summary>
    /// Starts a frame: the light's view (world to light space, z along the light) and the lit area's corners in light
    /// space. The occluders of the last frame are kept until <see cref="EndOccluders"/> finds them changed.
    /// </summary>
    public void Begin(in Matrix4x4 lightView, Vector3 min, Vector3 max)
    {
        var size = Vector3.Max(max - min, new Vector3(1e-6f));
        // Light space to grid space: x and y in cells, z in world units along the light.
        var scale = Matrix4x4.CreateScale(Cells / size.X, Cells / size.Y, 1f);
        _toGrid = lightView * Matrix4x4.CreateTranslation(-min.X, -min.Y, 0f) * scale;
        // A face at the caster's own depth must not hide it.
        _margin = size.Z * 1e-4f + 1e-4f;
        _occluders = 0;
        _signature = new HashCode();
        _signature.Add(_toGrid);
        _pending.Clear();
    }

    /// <summary>Adds the solid boxes of a caster that is drawn into the depth map at <paramref name="model"/> this frame.</summary>
    public void AddOccluders(Mesh mesh, in Matrix4x4 model)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        foreach (var box in mesh.occluders)
        {
            var m = box * model;
            _pending.Add(m);
            _signature.Add(m);
            _occluders++;
        }
    }

    /// <summary>Draws the occluders into the grid, unless they and the light are the same as when it was last drawn.</summary>
    public void EndOccluders()
    {
        var signature = _signature.ToHashCode();
        if (_drawn && signature == _lastSignature && _toGrid == _lastToGrid) return;
        _drawn = true;
        _lastSignature = signature;
        _lastToGrid = _toGrid;
        Array.Fill(_cover, float.PositiveInfinity);
        _covered = false;
        foreach (var box in _pending) DrawBox(box * _toGrid);
    }

    /// <summary>
    /// True when every point of a box, given in its own space and placed by <paramref name="model"/> (row vectors),
    /// lies behind the occluders as seen from the light. Parts outside the lit area do not count: the map has no texels there.
    /// </summary>
    public bool IsHidden(in Bounds local, in Matrix4x4 model)
    {
        if (!_covered) return false;
        var m = model * _toGrid;
        var nearest = float.PositiveInfinity;
        var e = local.extents;
        for (var i = 0; i < 8; i++)
        {
            var p = local.center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            var g = Vector3.Transform(p, m);
            _box[i] = new Vector2(g.X, g.Y);
            nearest = MathF.Min(nearest, g.Z);
        }
        var n = GridPolygon.Hull(_box, _hull);
        _ = GridPolygon.CellRange(_hull, n, Cells, Cells, out var x0, out var x1, out var y0, out var y1);
        var bound = nearest - _margin;
        for (var y = y0; y <= y1; y++)
        {
            var row = y * Cells;
            for (var x = x0; x <= x1; x++)
            {
                if (_cover[row + x] >= bound && GridPolygon.Touches(_hull, n, x, y)) return false;
            }
        }
        return true;
    }

    /// <summary>Draws the faces of a unit cube placed by <paramref name="box"/> (into grid space) that face the light.</summary>
    private void DrawBox(in Matrix4x4 box)
    {
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            _corners[i] = Vector3.Transform(local, box);
        }
        var centre = new Vector3(box.M41, box.M42, box.M43);
        // The six faces as corner indices around each (bit 0: x, bit 1: y, bit 2: z).
        DrawFace(centre, 0, 2, 6, 4);
        DrawFace(centre, 1, 3, 7, 5);
        DrawFace(centre, 0, 1, 5, 4);
        DrawFace(centre, 2, 3, 7, 6);
        DrawFace(centre, 0, 1, 3, 2);
        DrawFace(centre, 4, 5, 7, 6);
    }

    /// <summary>
    /// Marks the cells a face turned towards the light covers completely, each with the farthest depth the face has
    /// inside it. (Faces turned away lie behind the others of the same box.) Grid space is light space scaled in x and
    /// y alone, so a face's depth is a plane over the grid.
    /// </summary>
    private void DrawFace(Vector3 centre, int ia, int ib, int ic, int id)
    {
        var a = _corners[ia];
        var b = _corners[ib];
        var c = _corners[ic];
        var d = _corners[id];
        var faceCentre = (a + c) * 0.5f;
        var normal = Vector3.Cross(b - a, d - a);
        if (Vector3.Dot(normal, faceCentre - centre) < 0) normal = -normal;
        // The light looks along +z: a face towards it points to -z.
        if (normal.Z >= 0) return;

        var area = Cross(a, b, c) + Cross(a, c, d);
        if (MathF.Abs(area) < 1e-3f) return;
        var sign = MathF.Sign(area);

        var u = b - a;
        var v = d - a;
        var det = u.X * v.Y - u.Y * v.X;
        if (MathF.Abs(det) < 1e-8f) return;
        var gx = (u.Z * v.Y - v.Z * u.Y) / det;
        var gy = (v.Z * u.X - u.Z * v.X) / det;
        var g0 = a.Z - gx * a.X - gy * a.Y;

        // Grid corners inside the face: corner (x, y) is the lower left corner of cell (x, y).
        var x0 = Math.Max(0, (int)MathF.Ceiling(Min4(a.X, b.X, c.X, d.X)));
        var x1 = Math.Min(Cells, (int)MathF.Floor(Max4(a.X, b.X, c.X, d.X)));
        var y0 = Math.Max(0, (int)MathF.Ceiling(Min4(a.Y, b.Y, c.Y, d.Y)));
        var y1 = Math.Min(Cells, (int)MathF.Floor(Max4(a.Y, b.Y, c.Y, d.Y)));
        if (x1 <= x0 || y1 <= y0) return;
        var width = x1 - x0 + 1;
        for (var y = y0; y <= y1; y++)
        {
            var k = (y - y0) * width;
            for (var x = x0; x <= x1; x++) _inside[k + x - x0] = Inside(a, b, c, d, sign, x, y);
        }

        for (var y = y0; y < y1; y++)
        {
            var k = (y - y0) * width - x0;
            for (var x = x0; x < x1; x++)
            {
                if (!_inside[k + x] || !_inside[k + x + 1] || !_inside[k + width + x] || !_inside[k + width + x + 1]) continue;
                var farthest = gx * (gx > 0 ? x + 1 : x) + gy * (gy > 0 ? y + 1 : y) + g0;
                ref var cell = ref _cover[y * Cells + x];
                if (farthest < cell) cell = farthest;
                _covered = true;
            }
        }
    }

    private static bool Inside(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float sign, float x, float y) =>
        Edge(a, b, x, y) * sign >= 0 && Edge(b, c, x, y) * sign >= 0 && Edge(c, d, x, y) * sign >= 0 && Edge(d, a, x, y) * sign >= 0;

    private static float Edge(Vector3 p, Vector3 q, float x, float y) => (q.X - p.X) * (y - p.Y) - (q.Y - p.Y) * (x - p.X);

    private static float Cross(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static float Min4(float a, float b, float c, float d) => MathF.Min(MathF.Min(a, b), MathF.Min(c, d));

    private static float Max4(float a, float b, float c, float d) => MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
}
