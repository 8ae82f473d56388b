using System.Numerics;
using System.Runtime.CompilerServices;

namespace CabinetMatch.Platform.Physics;

/// <summary>
/// Boxes around groups of a mesh's triangles, nested, so a ray tests only the triangles near its path. The
/// boxes are grown a little beyond their triangles, so a triangle the ray hits is never left out: the nearest
/// hit is the same as testing every triangle. Slivers (nearly no area for their edges) can be "hit" by rounding
/// far outside any box, so they stay out of the boxes and are tested by every ray.
/// </summary>
internal sealed class TriangleTree
{
    private const int LeafTriangles = 4;
    private const int MaxDepth = 48;

    private readonly Vector3[] _min;
    private readonly Vector3[] _max;
    // Inner node: first child (the second follows its subtree, at _next); leaf: -1 - first triangle slot.
    private readonly int[] _first;
    private readonly int[] _next;
    private readonly int[] _count;
    private readonly int[] _order;
    private readonly int[] _slivers;
    private int _nodes;

    public TriangleTree(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        var all = indices.Length / 3;
        var order = new List<int>(all);
        var slivers = new List<int>();
        var centres = new Vector3[all];
        var lo = new Vector3[all];
        var hi = new Vector3[all];
        for (var t = 0; t < all; t++)
        {
            var a = positions[indices[t * 3]];
            var b = positions[indices[t * 3 + 1]];
            var c = positions[indices[t * 3 + 2]];
            var e1 = b - a;
            var e2 = c - a;
            if (!(Vector3.Cross(e1, e2).LengthSquared() > 1e-6f * e1.LengthSquared() * e2.LengthSquared())) slivers.Add(t);
            else order.Add(t);
            lo[t] = Vector3.Min(a, Vector3.Min(b, c));
            hi[t] = Vector3.Max(a, Vector3.Max(b, c));
            centres[t] = (lo[t] + hi[t]) * 0.5f;
        }
        _order = order.ToArray();
        _slivers = slivers.ToArray();
        var triangles = _order.Length;
        var capacity = Math.Max(1, 2 * triangles);
        _min = new Vector3[capacity];
        _max = new Vector3[capacity];
        _first = new int[capacity];
        _next = new int[capacity];
        _count = new int[capacity];
        Build(0, triangles, 0, centres, lo, hi);
    }

    /// <summary>
    /// Calls <see cref="MeshRaycast"/>'s triangle test on every triangle whose box the ray meets before
    /// <paramref name="best"/>; returns the nearest distance found below it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Raycast(Vector3 o, Vector3 d, ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, ref float best)
    {
        var found = false;
        foreach (var sliver in _slivers)
        {
            var s3 = sliver * 3;
            if (MeshRaycast.Triangle(o, d, positions[indices[s3]], positions[indices[s3 + 1]], positions[indices[s3 + 2]], out var t) && t < best)
            {
                best = t;
                found = true;
            }
        }
        if (_order.Length == 0) return found;
        Span<int> stack = stackalloc int[MaxDepth + 2];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            var node = stack[--top];
            if (!Enters(o, d, _min[node], _max[node], best)) continue;
            var first = _first[node];
            if (first < 0)
            {
                var slot = -1 - first;
                for (var i = 0; i < _count[node]; i++)
                {
                    var t3 = _order[slot + i] * 3;
                    if (MeshRaycast.Triangle(o, d, positions[indices[t3]], positions[indices[t3 + 1]], positions[indices[t3 + 2]], out var t) && t < best)
                    {
                        best = t;
                        found = true;
                    }
                }
                continue;
            }
            stack[top++] = _next[node];
            stack[top++] = first;
        }
        return found;
    }

    private int Build(int from, int to, int depth, Vector3[] centres, Vector3[] lo, Vector3[] hi)
    {
        var node = _nodes++;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cmin = min;
        var cmax = max;
        for (var i = from; i < to; i++)
        {
            var t = _order[i];
            min = Vector3.Min(min, lo[t]);
            max = Vector3.Max(max, hi[t]);
            cmin = Vector3.Min(cmin, centres[t]);
            cmax = Vector3.Max(cmax, centres[t]);
        }
        // Grown by a little more than rounding can move a hit, relative to the size and place of the box.
        var grow = (max - min) * 1e-3f + Vector3.Abs(min + max) * 1e-5f + new Vector3(1e-6f);
        _min[node] = min - grow;
        _max[node] = max + grow;

        var spread = cmax - cmin;
        if (to - from <= LeafTriangles || depth >= MaxDepth || !(MathF.Max(spread.X, MathF.Max(spread.Y, spread.Z)) > 0f))
        {
            _first[node] = -1 - from;
            _count[node] = to - from;
            return node;
        }
        var axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        var mid = (from + to) / 2;
        Array.Sort(_order, from, to - from, Comparer<int>.Create((a, b) => centres[a][axis].CompareTo(centres[b][axis])));
        _first[node] = Build(from, mid, depth + 1, centres, lo, hi);
        _next[node] = Build(mid, to, depth + 1, centres, lo, hi);
        return node;
    }

    private static bool Enters(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float best)
    {
        var enter = 0f;
        var exit = best;
        for (var i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                if (o[i] < min[i] || o[i] > max[i]) return false;
                continue;
            }
            var t1 = (min[i] - o[i]) / d[i];
            var t2 = (max[i] - o[i]) / d[i];
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            exit = MathF.Min(exit, MathF.Max(t1, t2));
            if (enter > exit) return false;
        }
        return true;
    }
}
