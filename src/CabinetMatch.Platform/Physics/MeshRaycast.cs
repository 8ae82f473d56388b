using System.Numerics;
using System.Runtime.CompilerServices;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Physics;

/// <summary>
/// Ray casts against drawn triangles: the narrow test behind a box collider, so that a pick lands on what the
/// player sees rather than on a box that is larger than its shape. Picking and the player bot cast many rays a
/// frame during play, so the loops are compiled optimised from their first call.
/// </summary>
public static class MeshRaycast
{
    /// <summary>Distance along the ray to the nearest triangle of one renderer's mesh, both faces counted.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Raycast(MeshRenderer renderer, Ray ray, float maxDistance, out float distance)
    {
        distance = float.PositiveInfinity;
        var mesh = renderer.mesh;
        if (mesh is null || mesh.TriangleCount == 0) return false;
        if (!renderer.Node.TryGetWorldInverse(out var inverse)) return false;

        // In the mesh's own space the ray keeps its parameter, so t there is the world distance.
        var o = Vector3.Transform(ray.origin, inverse);
        var d = Vector3.TransformNormal(ray.direction, inverse);
        if (!HitsBox(o, d, mesh.bounds, maxDistance)) return false;

        var best = maxDistance;
        mesh.RayTree ??= new TriangleTree(mesh.Positions, mesh.Indices);
        var found = mesh.RayTree.Raycast(o, d, ref best);
        if (found) distance = best;
        return found;
    }

    /// <summary>
    /// Builds the mesh's ray tree now rather than at its first ray cast, so that a level pays for it while it
    /// loads and not in the middle of play.
    /// </summary>
    public static void Prepare(Mesh? mesh)
    {
        if (mesh is null || mesh.TriangleCount == 0) return;
        mesh.RayTree ??= new TriangleTree(mesh.Positions, mesh.Indices);
    }

    /// <summary>Nearest triangle hit among the active renderers under a node (the node included).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Raycast(Node root, Ray ray, float maxDistance, List<MeshRenderer> scratch, out float distance)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(scratch);
        distance = float.PositiveInfinity;
        scratch.Clear();
        root.GetComponentsInChildren(scratch, false);
        var best = maxDistance;
        var found = false;
        for (var i = 0; i < scratch.Count; i++)
        {
            var r = scratch[i];
            if (!r.IsActiveAndEnabled) continue;
            if (Raycast(r, ray, best, out var t))
            {
                best = t;
                found = true;
            }
        }
        scratch.Clear();
        if (found) distance = best;
        return found;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool HitsBox(Vector3 o, Vector3 d, Bounds b, float maxDistance)
    {
        var min = b.min;
        var max = b.max;
        var enter = 0f;
        var exit = maxDistance;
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

    // Möller–Trumbore, without back-face rejection: thin parts are seen from both sides.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
