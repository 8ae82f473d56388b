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

    private readonly Box[] _boxes;
    // Inner node: first child (the second follows its subtree, at _next); leaf: -1 - first triangle slot.
    private readonly int[] _first;
    private readonly int[] _next;
    private readonly int[] _count;
    private readonly int[] _order;
    // The corners of each triangle, three in a row, in leaf order (slivers apart): a leaf reads one stretch of
    // memory rather than jumping through the index list to the vertices.
    private readonly Vector3[] _corners;
    private readonly Vector3[] _sliverCorners;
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
        _sliverCorners = Corners(slivers.ToArray(), positions, indices);
        var triangles = _order.Length;
        var capacity = Math.Max(1, 2 * triangles);
        _boxes = new Box[capacity];
        _first = new int[capacity];
        _next = new int[capacity];
        _count = new int[capacity];
        Build(0, triangles, 0, centres, lo, hi);
        _corners = Corners(_order, positions, indices);
    }

    private static Vector3[] Corners(int[] triangles, ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        var corners = new Vector3[triangles.Length * 3];
        for (var i = 0; i < triangles.Length; i++)
        {
            for (var k = 0; k < 3; k++) corners[i * 3 + k] = positions[indices[triangles[i] * 3 + k]];
        }
        return corners;
    }

    /// <summary>
    /// Calls <see cref="MeshRaycast"/>'s triangle test on every triangle whose box the ray meets before
    /// <paramref name="best"/>; returns the nearest distance found below it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Raycast(Vector3 o, Vector3 d, ref float best)
    {
        var found = false;
        var slivers = _sliverCorners;
        for (var s3 = 0; s3 + 2 < slivers.Length; s3 += 3)
        {
            if (MeshRaycast.Triangle(o, d, slivers[s3], slivers[s3 + 1], slivers[s3 + 2], out var t) && t < best)
            {
                best = t;
                found = true;
            }
        }
        if (_order.Length == 0) return found;
        var corners = _corners;
        // An axis the ray runs along (or nearly) cannot be divided by; such rays take the careful path.
        var parallel = MathF.Abs(d.X) < 1e-12f || MathF.Abs(d.Y) < 1e-12f || MathF.Abs(d.Z) < 1e-12f;
        var inverse = Vector3.One / d;
        // Nearer child first, so the nearest hit is found early and prunes the rest; the answer is the nearest
        // hit whatever the order. Each box waits with where the ray enters and leaves it.
        Span<int> stack = stackalloc int[MaxDepth + 2];
        Span<float> enters = stackalloc float[MaxDepth + 2];
        Span<float> exits = stackalloc float[MaxDepth + 2];
        var top = 0;
        if (!Enters(o, inverse, parallel, d, _boxes[0], out var rootEnter, out var rootExit)) return found;
        stack[0] = 0;
        enters[0] = rootEnter;
        exits[0] = rootExit;
        top = 1;
        while (top > 0)
        {
            top--;
            var node = stack[top];
            // A hit found since the box was pushed may now lie before it.
            if (Separate(enters[top], MathF.Min(best, exits[top]))) continue;
            var first = _first[node];
            if (first < 0)
            {
                var end = (-1 - first + _count[node]) * 3;
                for (var t3 = (-1 - first) * 3; t3 < end; t3 += 3)
                {
                    if (MeshRaycast.Triangle(o, d, corners[t3], corners[t3 + 1], corners[t3 + 2], out var t) && t < best)
                    {
                        best = t;
                        found = true;
                    }
                }
                continue;
            }
            var second = _next[node];
            var inFirst = Enters(o, inverse, parallel, d, _boxes[first], out var firstEnter, out var firstExit) && !Separate(firstEnter, MathF.Min(best, firstExit));
            var inSecond = Enters(o, inverse, parallel, d, _boxes[second], out var secondEnter, out var secondExit) && !Separate(secondEnter, MathF.Min(best, secondExit));
            if (inFirst && inSecond && secondEnter < firstEnter)
            {
                Push(stack, enters, exits, ref top, first, firstEnter, firstExit);
                Push(stack, enters, exits, ref top, second, secondEnter, secondExit);
            }
            else
            {
                if (inSecond) Push(stack, enters, exits, ref top, second, secondEnter, secondExit);
                if (inFirst) Push(stack, enters, exits, ref top, first, firstEnter, firstExit);
            }
        }
        return found;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Push(Span<int> stack, Span<float> enters, Span<float> exits, ref int top, int node, float enter, float exit)
    {
        stack[top] = node;
        enters[top] = enter;
        exits[top] = exit;
        top++;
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
        _boxes[node] = new Box(min - grow, max + grow);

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

    // Entry and exit may differ from exact by rounding that grows with the distance along the ray: allow for it.
    private static bool Separate(float enter, float exit) => enter > exit + 1e-5f * (enter + MathF.Abs(exit));

    /// <summary>
    /// Where the ray enters and leaves the box (enter from 0 on), and false when it misses it;
    /// <paramref name="inverse"/> holds 1 / d.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Enters(Vector3 o, Vector3 inverse, bool parallel, Vector3 d, in Box box, out float enter, out float exit)
    {
        if (parallel) return EntersParallel(o, d, box.Min, box.Max, out enter, out exit);
        var t1 = (box.Min - o) * inverse;
        var t2 = (box.Max - o) * inverse;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        enter = MathF.Max(0f, MathF.Max(near.X, MathF.Max(near.Y, near.Z)));
        exit = MathF.Min(far.X, MathF.Min(far.Y, far.Z));
        return true;
    }

    private static bool EntersParallel(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float enter, out float exit)
    {
        enter = 0f;
        exit = float.PositiveInfinity;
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
        }
        return true;
    }

    private readonly struct Box(Vector3 min, Vector3 max)
    {
        public readonly Vector3 Min = min;
        public readonly Vector3 Max = max;
    }
}
