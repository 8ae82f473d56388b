using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Physics;

/// <summary>Ray casts against the enabled colliders on active nodes of the current world.</summary>
public static class Physics
{
    /// <summary>Mask with every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Mask used when none is given: every layer.</summary>
    public const int DefaultRaycastLayers = AllLayers;

    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.distance.CompareTo(b.distance);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on the masked layers.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        var world = World.CurrentOrNull;
        if (world is null || !(maxDistance >= 0)) return false;
        var found = false;
        var best = maxDistance;
        var probe = new BroadPhase(ray);
        var colliders = world.Set<Collider>().Items;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled || !LayerMask.Includes(layerMask, c.Node.Layer) || !probe.MayHit(c, best)) continue;
            if (c.Raycast(ray, best, out var hit) && (!found || hit.distance < best))
            {
                hitInfo = hit;
                best = hit.distance;
                found = true;
            }
        }
        return found;
    }

    /// <summary>True when the ray hits anything on the masked layers.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>Fills <paramref name="results"/> with every hit along the ray, nearest first; returns their number.</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var world = World.CurrentOrNull;
        if (world is null || !(maxDistance >= 0)) return 0;
        var probe = new BroadPhase(ray);
        var colliders = world.Set<Collider>().Items;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled || !LayerMask.Includes(layerMask, c.Node.Layer) || !probe.MayHit(c, maxDistance)) continue;
            if (c.Raycast(ray, maxDistance, out var hit)) results.Add(hit);
        }
        SortByDistance(results);
        return results.Count;
    }

    /// <summary>
    /// The order <see cref="List{T}.Sort(Comparison{T})"/> gives, hits at equal distances included, without its
    /// delegate calls for the few hits a ray has: the same steps as its small-list sort, and that sort itself past them.
    /// </summary>
    internal static void SortByDistance(List<RaycastHit> hits)
    {
        if (hits.Count > 16)
        {
            hits.Sort(ByDistance);
            return;
        }
        var a = CollectionsMarshal.AsSpan(hits);
        switch (a.Length)
        {
            case < 2:
                return;
            case 2:
                SwapIfGreater(a, 0, 1);
                return;
            case 3:
                SwapIfGreater(a, 0, 1);
                SwapIfGreater(a, 0, 2);
                SwapIfGreater(a, 1, 2);
                return;
        }
        for (var i = 0; i < a.Length - 1; i++)
        {
            var t = a[i + 1];
            var j = i;
            while (j >= 0 && t.distance.CompareTo(a[j].distance) < 0)
            {
                a[j + 1] = a[j];
                j--;
            }
            a[j + 1] = t;
        }
    }

    private static void SwapIfGreater(Span<RaycastHit> a, int i, int j)
    {
        if (a[i].distance.CompareTo(a[j].distance) > 0) (a[i], a[j]) = (a[j], a[i]);
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit>();
        RaycastAll(ray, list, maxDistance, layerMask);
        return list.ToArray();
    }

    /// <summary>
    /// The cheap first test of a ray against a collider's world box: a collider it rules out has no hit, so only
    /// the few the ray comes near take the exact test, whose answer stays the one decides.
    /// </summary>
    private readonly struct BroadPhase
    {
        private readonly Vector3 _origin;
        private readonly Vector3 _inverse;
        // A direction along an axis (or nearly) cannot be divided by: every collider then takes the exact test.
        private readonly bool _off;

        public BroadPhase(Ray ray)
        {
            var d = ray.direction;
            _origin = ray.origin;
            _inverse = Vector3.One / d;
            _off = MathF.Abs(d.X) < 1e-12f || MathF.Abs(d.Y) < 1e-12f || MathF.Abs(d.Z) < 1e-12f;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MayHit(Collider c, float maxDistance)
        {
            if (_off) return true;
            if (c.BoundsVersion != c.Node.TransformVersion) c.RenewBounds();
            if (!c.HasBounds) return true;
            var t1 = (c.BoundsMin - _origin) * _inverse;
            var t2 = (c.BoundsMax - _origin) * _inverse;
            var near = Vector3.Min(t1, t2);
            var far = Vector3.Max(t1, t2);
            var enter = MathF.Max(0f, MathF.Max(near.X, MathF.Max(near.Y, near.Z)));
            var exit = MathF.Min(maxDistance, MathF.Min(far.X, MathF.Min(far.Y, far.Z)));
            // The box is grown well beyond rounding; a little slack on the distances as well.
            return enter <= exit + 1e-5f * (enter + MathF.Abs(exit)) + 1e-6f;
        }
    }
}
