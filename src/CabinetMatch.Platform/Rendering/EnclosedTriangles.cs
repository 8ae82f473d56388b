using System.Numerics;

namespace CabinetMatch.Platform.Rendering;

/// <summary>
/// Finds the triangles of meshes about to be combined that lie wholly inside another closed, convex, opaque
/// part: no camera can ever see them, yet a software GL pays for every one.
/// </summary>
public static class EnclosedTriangles
{
    // In the container's own space: a corner must lie this far inside every face, so touching parts keep their faces.
    private const float Inside = 1e-4f;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, Faces> Known = new();

    /// <summary>A mesh placed by a row-vector transform; only solid (opaque) parts hide others.</summary>
    public readonly record struct Part(Mesh Mesh, Matrix4x4 Transform, bool Solid);

    /// <summary>
    /// For each part, one flag per triangle: false where all three corners lie inside one other solid, convex
    /// part. Convexity is checked; the parts must be closed surfaces, as the primitives are.
    /// </summary>
    public static bool[][] Keep(IReadOnlyList<Part> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var containers = new List<(int Part, Plane[] Planes, Bounds Bounds, Matrix4x4 ToLocal)>();
        for (var j = 0; j < parts.Count && containers.Count < 64; j++)
        {
            var p = parts[j];
            if (!p.Solid || !Matrix4x4.Invert(p.Transform, out var toLocal)) continue;
            var planes = Known.GetValue(p.Mesh, m => new Faces(ConvexFaces(m))).Planes;
            if (planes is not null) containers.Add((j, planes, p.Mesh.bounds, toLocal));
        }

        var keep = new bool[parts.Count][];
        for (var i = 0; i < parts.Count; i++)
        {
            var mesh = parts[i].Mesh;
            var flags = new bool[mesh.TriangleCount];
            Array.Fill(flags, true);
            keep[i] = flags;
            if (containers.Count == 0) continue;

            // Bit c of a corner's mask: the corner lies inside container c.
            var positions = mesh.Positions;
            var masks = new ulong[positions.Length];
            for (var v = 0; v < positions.Length; v++)
            {
                var world = Vector3.Transform(positions[v], parts[i].Transform);
                for (var c = 0; c < containers.Count; c++)
                {
                    var (part, planes, bounds, toLocal) = containers[c];
                    if (part == i) continue;
                    var local = Vector3.Transform(world, toLocal);
                    if (bounds.Contains(local) && InsideAll(planes, local)) masks[v] |= 1UL << c;
                }
            }
            var indices = mesh.Indices;
            for (var t = 0; t < flags.Length; t++)
            {
                // A convex container that holds all three corners holds the whole triangle.
                if ((masks[indices[t * 3]] & masks[indices[t * 3 + 1]] & masks[indices[t * 3 + 2]]) != 0) flags[t] = false;
            }
        }
        return keep;
    }

    /// <summary>The outward face planes of a closed convex mesh; null when some vertex lies outside a face.</summary>
    private static Plane[]? ConvexFaces(Mesh mesh)
    {
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        if (indices.Length < 12) return null;
        var centre = Vector3.Zero;
        foreach (var p in positions) centre += p;
        centre /= positions.Length;
        var scale = MathF.Max(mesh.bounds.extents.X, MathF.Max(mesh.bounds.extents.Y, mesh.bounds.extents.Z));
        var slack = scale * 1e-4f;

        var planes = new List<Plane>(indices.Length / 3);
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = positions[indices[t]];
            var cross = Vector3.Cross(positions[indices[t + 1]] - a, positions[indices[t + 2]] - a);
            if (cross.LengthSquared() < 1e-20f) continue;
            var n = Vector3.Normalize(cross);
            if (Vector3.Dot(n, centre - a) > 0) n = -n;
            var plane = new Plane(n, -Vector3.Dot(n, a));
            foreach (var p in positions)
            {
                if (Plane.DotCoordinate(plane, p) > slack) return null;
            }
            planes.Add(plane);
        }
        // An open mesh (a single quad) has a "convex" face list too; a closed solid needs faces on every side.
        return Encloses(planes, centre, slack) ? planes.ToArray() : null;
    }

    /// <summary>True when the planes bound the centre on every side (each axis direction meets a face).</summary>
    private static bool Encloses(List<Plane> planes, Vector3 centre, float slack)
    {
        if (planes.Count < 4) return false;
        ReadOnlySpan<Vector3> directions = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var d in directions)
        {
            var met = false;
            foreach (var p in planes)
            {
                if (Vector3.Dot(p.Normal, d) > 0.01f) { met = true; break; }
            }
            if (!met) return false;
        }
        return Plane.DotCoordinate(planes[0], centre) < -slack;
    }

    private sealed record Faces(Plane[]? Planes);

    private static bool InsideAll(Plane[] planes, Vector3 p)
    {
        foreach (var plane in planes)
        {
            if (Plane.DotCoordinate(plane, p) > -Inside) return false;
        }
        return true;
    }
}
