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
        var colliders = world.Set<Collider>().Items;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled || !LayerMask.Includes(layerMask, c.Node.Layer)) continue;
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
        var colliders = world.Set<Collider>().Items;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled || !LayerMask.Includes(layerMask, c.Node.Layer)) continue;
            if (c.Raycast(ray, maxDistance, out var hit)) results.Add(hit);
        }
        results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit>();
        RaycastAll(ray, list, maxDistance, layerMask);
        return list.ToArray();
    }
}
