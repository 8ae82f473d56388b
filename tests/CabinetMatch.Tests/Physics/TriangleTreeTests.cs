/*
 * Checks that the triangle tree gives the same nearest hit as testing the triangles one by one,
 * over several mesh shapes. Make builds a mesh by name, EveryTriangle gives the reference answer,
 * and the theory sends both the same seeded rays and limits. In both, the best distance goes in as
 * the limit and comes out as the hit distance, or unchanged on a miss.
 */
using System.Numerics;
using CabinetMatch.Platform.Physics;
using CabinetMatch.Platform.Rendering;
using Xunit;

namespace CabinetMatch.Tests.PhysicsTests;

public sealed class TriangleTreeTests
{
    public static TheoryData<string> Meshes => new() { "sphere", "torus", "plane", "box", "far capsule", "big sphere" };

    /// <summary>
    /// The shapes differ in what strains a tree: a flat plane has no thickness, the box is only
    /// 0.01 deep, and the far capsule and the big sphere have large coordinates, where floats are
    /// coarser.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "sphere" => Primitives.Sphere(0.5f, null, 24, 16),
        "torus" => Primitives.Torus(1f, 0.2f, null, 32, 12),
        "plane" => Primitives.Plane(2f, 3f),
        "box" => Primitives.Box(new Vector3(0.3f, 2f, 0.01f)),
        "far capsule" => Shifted(Primitives.Capsule(0.1f, 0.4f, null, 16, 4), new Vector3(40f, -25f, 90f)),
        "big sphere" => Primitives.Sphere(300f, null, 48, 32),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Moves a copy of the positions. A shift leaves normals and the triangles' indices valid, so
    /// those are handed on as they are.
    /// </summary>
    private static Mesh Shifted(Mesh m, Vector3 by)
    {
        var p = m.Positions.ToArray();
        for (var i = 0; i < p.Length; i++) p[i] += by;
        return new Mesh(m.Name, p, m.Normals, m.Colors, m.Indices);
    }

    // Every triangle tested, nearest kept: what the tree must answer, to the bit.
    private static bool EveryTriangle(Mesh mesh, Vector3 o, Vector3 d, ref float best)
    {
        var p = mesh.Positions;
        var ix = mesh.Indices;
        var found = false;
        for (var i = 0; i < ix.Length; i += 3)
        {
            // The comparison is strict, so a hit exactly at the limit does not count.
            if (MeshRaycast.Triangle(o, d, p[ix[i]], p[ix[i + 1]], p[ix[i + 2]], out var t) && t < best)
            {
                best = t;
                found = true;
            }
        }
        return found;
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void The_tree_finds_the_same_nearest_hit_as_every_triangle(string name)
    {
        var mesh = Make(name);
        var tree = new TriangleTree(mesh.Positions, mesh.Indices);
        var random = new Random(7);
        var centre = mesh.bounds.center;
        // Scaled to the mesh, so that origins range from its centre to well outside it at any
        // size.
        var reach = mesh.bounds.extents.Length() * 3f + 1f;
        var hits = 0;
        for (var i = 0; i < 3000; i++)
        {
            var origin = centre + RandomUnit(random) * reach * (float)random.NextDouble();
            // Aim at corners and edge midpoints too: rays that graze a triangle's border are the hard ones.
            var v = mesh.Positions[mesh.Indices[random.Next(mesh.Indices.Length)]];
            var w = mesh.Positions[mesh.Indices[random.Next(mesh.Indices.Length)]];
            var target = (i % 3) switch
            {
                0 => v,
                1 => (v + w) * 0.5f,
                _ => centre + RandomUnit(random) * mesh.bounds.extents.Length() * 1.2f,
            };
            // Some rays run along an axis, the case the boxes cannot divide by.
            if (i % 7 == 0) origin = target - (i % 3 == 0 ? Vector3.UnitX : i % 3 == 1 ? Vector3.UnitY : Vector3.UnitZ) * reach;
            var ray = new Ray(origin, target - origin);
            // Every fifth ray gets a finite limit, which can cut off hits that would otherwise be
            // found.
            var limit = i % 5 == 0 ? (float)random.NextDouble() * reach : float.PositiveInfinity;
            var expected = limit;
            var expectedFound = EveryTriangle(mesh, ray.origin, ray.direction, ref expected);
            var actual = limit;
            var actualFound = tree.Raycast(ray.origin, ray.direction, ref actual);
            Assert.Equal(expectedFound, actualFound);
            // Exact equality, also on a miss, where both sides must have left the limit untouched.
            Assert.Equal(expected, actual);
            if (expectedFound) hits++;
        }
        // Guards against an empty success: two misses agree as well.
        Assert.True(hits > 300, $"only {hits} of the rays hit the {name}");
    }

    [Fact]
    public void A_mesh_without_triangles_is_never_hit()
    {
        // With no triangles there is nothing to build from, yet the tree must still answer a cast
        // with a miss.
        var tree = new TriangleTree([], []);
        var best = float.PositiveInfinity;
        Assert.False(tree.Raycast(Vector3.Zero, Vector3.UnitZ, ref best));
    }

    private static Vector3 RandomUnit(Random r)
    {
        var v = new Vector3((float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1);
        // Normalising a vector of length zero gives NaN, so a very short draw is replaced by a
        // fixed direction.
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitY;
    }
}
