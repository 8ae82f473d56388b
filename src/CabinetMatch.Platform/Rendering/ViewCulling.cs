using System.Numerics;

namespace CabinetMatch.Platform.Rendering;

/// <summary>
/// Decides, frame by frame, which world boxes the camera cannot see: those outside the view frustum, and those
/// wholly hidden behind the solid boxes (<see cref="Mesh.occluders"/>) of opaque meshes in view. The occluders are
/// drawn into a coarse grid over the screen that keeps, per cell, how near a solid face is sure to cover all of it;
/// a box is hidden when every cell it touches is covered by something nearer than its nearest corner.
/// </summary>
public sealed class ViewCulling
{
    /// <summary>Grid cells across the screen.</summary>
    public const int Columns = 128;

    private readonly Vector4[] _planes = new Vector4[6];
    private readonly Vector3[] _corners = new Vector3[8];
    private readonly Vector3[] _world = new Vector3[8];
    private bool[] _inside = new bool[1024];
    private readonly Vector2[] _box = new Vector2[8];
    private readonly Vector2[] _hull = new Vector2[17];
    private float[] _cover = new float[Columns * Columns * 2];
    private Matrix4x4 _viewProj;
    private Vector3 _eye;
    private float _near;
    private int _rows = Columns;
    private bool _covered;

    /// <summary>Occluders drawn into the grid this frame.</summary>
    public int OccluderCount { get; private set; }

    /// <summary>
    /// Starts a frame: the camera's view-projection (row vectors), its position, the distance of its near plane
    /// and the screen's width over height. Forgets the occluders of the last frame.
    /// </summary>
    public void Begin(in Matrix4x4 viewProj, Vector3 eye, float near, float aspect)
    {
        // Row-vector clip = v * M, so each clip coordinate is a column of M.
        var c1 = new Vector4(viewProj.M11, viewProj.M21, viewProj.M31, viewProj.M41);
        var c2 = new Vector4(viewProj.M12, viewProj.M22, viewProj.M32, viewProj.M42);
        var c3 = new Vector4(viewProj.M13, viewProj.M23, viewProj.M33, viewProj.M43);
        var c4 = new Vector4(viewProj.M14, viewProj.M24, viewProj.M34, viewProj.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
        _viewProj = viewProj;
        _eye = eye;
        _near = near;
        _rows = Math.Clamp((int)MathF.Round(Columns / MathF.Max(aspect, 1e-3f)), 8, Columns * 4);
        if (_cover.Length < Columns * _rows) _cover = new float[Columns * _rows];
        if (_covered) Array.Clear(_cover);
        _covered = false;
        OccluderCount = 0;
    }

    /// <summary>True when some of the box may lie inside the view frustum.</summary>
    public bool InFrustum(in Bounds b)
    {
        for (var i = 0; i < _planes.Length; i++)
        {
            var p = _planes[i];
            var n = new Vector3(p.X, p.Y, p.Z);
            var reach = MathF.Abs(n.X) * b.extents.X + MathF.Abs(n.Y) * b.extents.Y + MathF.Abs(n.Z) * b.extents.Z;
            if (Vector3.Dot(n, b.center) + p.W < -reach) return false;
        }
        return true;
    }

    /// <summary>Draws the solid boxes of a mesh that is drawn opaque at <paramref name="model"/> this frame.</summary>
    public void AddOccluders(Mesh mesh, in Matrix4x4 model)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        foreach (var box in mesh.occluders)
        {
            var world = box * model;
            if (DrawBox(world)) OccluderCount++;
        }
    }

    /// <summary>
    /// True when every point of a box, given in its own space and placed by <paramref name="model"/> (row vectors),
    /// lies behind solid occluders drawn this frame.
    /// </summary>
    public bool IsHidden(in Bounds local, in Matrix4x4 model)
    {
        if (!_covered) return false;
        var nearest = 0f;
        var e = local.extents;
        for (var i = 0; i < 8; i++)
        {
            var p = local.center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            if (!Project(Vector3.Transform(p, model), out var s)) return false;
            _box[i] = new Vector2(s.X, s.Y);
            nearest = MathF.Max(nearest, s.Z);
        }
        var n = GridPolygon.Hull(_box, _hull);
        var cells = GridPolygon.CellRange(_hull, n, Columns, _rows, out var x0, out var x1, out var y0, out var y1);
        if (!cells) return false;
        // A little margin: a face exactly at the box's own depth must not hide it.
        var bound = nearest * 1.0001f;
        for (var y = y0; y <= y1; y++)
        {
            var row = y * Columns;
            for (var x = x0; x <= x1; x++)
            {
                if (_cover[row + x] <= bound && GridPolygon.Touches(_hull, n, x, y)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A point in grid space: x and y in cells, z the inverse of its distance along the view (larger is nearer,
    /// and it varies linearly across the screen over a flat face). False at or before the near plane.
    /// </summary>
    private bool Project(Vector3 p, out Vector3 grid)
    {
        var clip = Vector4.Transform(new Vector4(p, 1f), _viewProj);
        if (clip.W <= _near)
        {
            grid = default;
            return false;
        }
        var inv = 1f / clip.W;
        grid = new Vector3((clip.X * inv * 0.5f + 0.5f) * Columns, (clip.Y * inv * 0.5f + 0.5f) * _rows, inv);
        return true;
    }

    private bool DrawBox(in Matrix4x4 box)
    {
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            _world[i] = Vector3.Transform(local, box);
            // A box cut by the near plane is drawn with a hole in it.
            if (!Project(_world[i], out _corners[i])) return false;
        }
        var centre = new Vector3(box.M41, box.M42, box.M43);
        var drawn = false;
        // The six faces as corner indices around each (bit 0: x, bit 1: y, bit 2: z).
        drawn |= DrawFace(centre, 0, 2, 6, 4);
        drawn |= DrawFace(centre, 1, 3, 7, 5);
        drawn |= DrawFace(centre, 0, 1, 5, 4);
        drawn |= DrawFace(centre, 2, 3, 7, 6);
        drawn |= DrawFace(centre, 0, 1, 3, 2);
        drawn |= DrawFace(centre, 4, 5, 7, 6);
        return drawn;
    }

    /// <summary>
    /// Marks the cells a face turned towards the camera covers completely, each with the farthest depth the face
    /// has inside it. (Back faces lie behind front faces of the same box; they would only add weaker bounds.)
    /// </summary>
    private bool DrawFace(Vector3 centre, int ia, int ib, int ic, int id)
    {
        var faceCentre = (_world[ia] + _world[ic]) * 0.5f;
        var normal = Vector3.Cross(_world[ib] - _world[ia], _world[id] - _world[ia]);
        if (Vector3.Dot(normal, faceCentre - centre) < 0) normal = -normal;
        if (Vector3.Dot(normal, faceCentre - _eye) >= 0) return false;

        var a = _corners[ia];
        var b = _corners[ib];
        var c = _corners[ic];
        var d = _corners[id];
        var area = Cross(a, b, c) + Cross(a, c, d);
        if (MathF.Abs(area) < 1e-3f) return false;
        var sign = MathF.Sign(area);

        // Depth over the face as a plane z = gx * x + gy * y + g0.
        var u = b - a;
        var v = d - a;
        var det = u.X * v.Y - u.Y * v.X;
        if (MathF.Abs(det) < 1e-8f) return false;
        var gx = (u.Z * v.Y - v.Z * u.Y) / det;
        var gy = (v.Z * u.X - u.Z * v.X) / det;
        var g0 = a.Z - gx * a.X - gy * a.Y;

        // Grid corners inside the face: corner (x, y) is the lower left corner of cell (x, y).
        var x0 = Math.Max(0, (int)MathF.Ceiling(Min4(a.X, b.X, c.X, d.X)));
        var x1 = Math.Min(Columns, (int)MathF.Floor(Max4(a.X, b.X, c.X, d.X)));
        var y0 = Math.Max(0, (int)MathF.Ceiling(Min4(a.Y, b.Y, c.Y, d.Y)));
        var y1 = Math.Min(_rows, (int)MathF.Floor(Max4(a.Y, b.Y, c.Y, d.Y)));
        if (x1 <= x0 || y1 <= y0) return false;
        var width = x1 - x0 + 1;
        var count = width * (y1 - y0 + 1);
        if (_inside.Length < count) _inside = new bool[count * 2];
        for (var y = y0; y <= y1; y++)
        {
            var k = (y - y0) * width;
            for (var x = x0; x <= x1; x++) _inside[k + x - x0] = Inside(a, b, c, d, sign, x, y);
        }

        var any = false;
        for (var y = y0; y < y1; y++)
        {
            var k = (y - y0) * width - x0;
            for (var x = x0; x < x1; x++)
            {
                if (!_inside[k + x] || !_inside[k + x + 1] || !_inside[k + width + x] || !_inside[k + width + x + 1]) continue;
                var farthest = gx * (gx < 0 ? x + 1 : x) + gy * (gy < 0 ? y + 1 : y) + g0;
                ref var cell = ref _cover[y * Columns + x];
                if (farthest > cell) cell = farthest;
                any = true;
            }
        }
        _covered |= any;
        return any;
    }

    private static bool Inside(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float sign, float x, float y) =>
        Edge(a, b, x, y) * sign >= 0 && Edge(b, c, x, y) * sign >= 0 && Edge(c, d, x, y) * sign >= 0 && Edge(d, a, x, y) * sign >= 0;

    private static float Edge(Vector3 p, Vector3 q, float x, float y) => (q.X - p.X) * (y - p.Y) - (q.Y - p.Y) * (x - p.X);

    private static float Cross(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static float Min4(float a, float b, float c, float d) => MathF.Min(MathF.Min(a, b), MathF.Min(c, d));

    private static float Max4(float a, float b, float c, float d) => MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
}
