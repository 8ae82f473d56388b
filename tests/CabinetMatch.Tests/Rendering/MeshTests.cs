/*
 * Checks the geometry of the primitive shapes, the arguments they and Mesh refuse, and the merging
 * of meshes by MeshCombiner. Facing is judged from the triangle winding through FrontNormal and
 * then compared with the stored normals and with a point known to be inside the shape. Winding and
 * normals have to agree, since either could be wrong without the other.
 */
using System.Numerics;
using CabinetMatch.Platform.Rendering;
using Xunit;

namespace CabinetMatch.Tests.Rendering;

public sealed class MeshTests
{
    private static readonly Color Red = new(1f, 0.1f, 0.1f);

    /// <summary>
    /// Each row gives the full extents expected of the bounds. A torus of ring radius 1 and tube
    /// radius 0.25 spans 2 x (1 + 0.25) = 2.5 across and 0.5 in height, and the capsule's height of
    /// 1.5 includes its round ends.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Shapes() => new()
    {
        { "box", Primitives.Box(new Vector3(1, 2, 3), Red), new Vector3(1, 2, 3) },
        { "rounded box", Primitives.RoundedBox(new Vector3(2, 1, 1), 0.2f, Red), new Vector3(2, 1, 1) },
        { "bevelled box", Primitives.RoundedBox(new Vector3(1, 1, 1), 0.1f, Red, segments: 1), new Vector3(1, 1, 1) },
        { "sphere", Primitives.Sphere(0.5f, Red), new Vector3(1, 1, 1) },
        { "cylinder", Primitives.Cylinder(0.5f, 2f, Red), new Vector3(1, 2, 1) },
        { "cone", Primitives.Cone(0.5f, 1.5f, Red), new Vector3(1, 1.5f, 1) },
        { "capsule", Primitives.Capsule(0.25f, 1.5f, Red), new Vector3(0.5f, 1.5f, 0.5f) },
        { "torus", Primitives.Torus(1f, 0.25f, Red), new Vector3(2.5f, 0.5f, 2.5f) },
        { "plane", Primitives.Plane(2f, 3f, Red), new Vector3(2, 0, 3) },
        { "quad", Primitives.Quad(2f, 3f, Red), new Vector3(2, 3, 0) },
    };

    /// <summary>Left-handed: the front of a triangle is where its counter-clockwise side faces.</summary>
    private static Vector3 FrontNormal(Mesh mesh, int t)
    {
        // The argument t is an offset into the index array, so it must be a multiple of three and
        // not a triangle number. The result is not normalised; callers use only its sign.
        var p = mesh.Positions;
        var i = mesh.Indices;
        return -Vector3.Cross(p[i[t + 1]] - p[i[t]], p[i[t + 2]] - p[i[t]]);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_face_outwards_with_unit_normals_their_size_and_colour(string name, Mesh mesh, Vector3 size)
    {
        Assert.True(mesh.TriangleCount > 0, name);
        Assert.True(Vector3.Distance(size, mesh.bounds.size) < 1e-3f, $"{name}: size {mesh.bounds.size}");
        Assert.True(mesh.bounds.center.Length() < 1e-3f, $"{name} is centred");
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
        foreach (var c in mesh.Colors) Assert.Equal(Red, c);

        var torus = name == "torus";
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var front = FrontNormal(mesh, t);
            // On curved shapes a corner normal can differ from the face's own direction, so the
            // sum of the three stands for the side the triangle is lit on.
            var n = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            Assert.True(Vector3.Dot(front, n) > 0, $"{name}: triangle {t / 3} faces against its normals");

            // Normals point away from the inside: the centre, or the ring of the torus tube.
            var centroid = (mesh.Positions[mesh.Indices[t]] + mesh.Positions[mesh.Indices[t + 1]] + mesh.Positions[mesh.Indices[t + 2]]) / 3f;
            // Dropping Y and normalising gives the nearest point on a circle of radius 1, which
            // fits only because the torus in Shapes has a ring radius of 1.
            var inside = torus ? Vector3.Normalize(new Vector3(centroid.X, 0, centroid.Z)) : Vector3.Zero;
            // The plane and the quad have no inside: their centroids lie in the same plane as the
            // origin, so the dot product would be zero and the check would fail.
            if (size.X > 0 && size.Y > 0 && size.Z > 0 || torus)
                Assert.True(Vector3.Dot(front, centroid - inside) > 0, $"{name}: triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Flat_shapes_face_their_documented_side()
    {
        // Two triangles make up each flat shape, at index offsets 0 and 3. The plane faces up
        // along +Y and the quad faces -Z, towards a viewer looking along +Z.
        Assert.All(Enumerable.Range(0, 2), t => Assert.True(FrontNormal(Primitives.Plane(1, 1), t * 3).Y > 0));
        Assert.All(Enumerable.Range(0, 2), t => Assert.True(FrontNormal(Primitives.Quad(1, 1), t * 3).Z < 0));
    }

    [Fact]
    public void A_rounded_box_has_round_corners_on_its_radius()
    {
        var half = new Vector3(1f, 0.5f, 0.75f);
        const float r = 0.2f;
        var mesh = Primitives.RoundedBox(half * 2, r, segments: 3);
        // Shrinking the box by the radius leaves a core of half size (0.8, 0.3, 0.55). Clamping a
        // vertex to it finds the nearest core point, whether the vertex lies on a face, an edge or
        // a corner.
        var core = half - new Vector3(r);
        foreach (var p in mesh.Positions)
        {
            // Every vertex lies at the radius from the inner core box.
            var nearest = Vector3.Clamp(p, -core, core);
            Assert.Equal(r, Vector3.Distance(p, nearest), 3);
        }
        var cornerDistance = mesh.Positions.ToArray().Max(p => p.Length());
        // A sharp corner would lie 1.346 from the centre. A rounded one reaches at most the core
        // corner plus the radius, 1.016 + 0.2 = 1.216, well under the limit of 1.296.
        Assert.True(cornerDistance < half.Length() - 0.05f, "the sharp corner is cut away");
    }

    [Fact]
    public void Bad_sizes_are_refused_with_the_parameter_named()
    {
        // NaN is listed because it fails every ordered comparison, so a plain test for zero or
        // less would let it through. A capsule of radius 1 cannot be 1 high, as its two round ends
        // alone take up 2, and fewer than three sides cannot enclose a tube.
        var cases = new (Func<Mesh> make, string parameter)[]
        {
            (() => Primitives.Box(new Vector3(1, 0, 1)), "size"),
            (() => Primitives.Sphere(-1f), "radius"),
            (() => Primitives.Sphere(1f, longitude: 2), "longitude"),
            (() => Primitives.Cylinder(1f, float.NaN), "height"),
            (() => Primitives.Capsule(1f, 1f), "height"),
            (() => Primitives.RoundedBox(Vector3.One, 0.1f, segments: 0), "segments"),
            (() => Primitives.Torus(1f, 0.2f, sides: 2), "sides"),
        };
        foreach (var (make, parameter) in cases)
        {
            var e = Assert.Throws<ArgumentOutOfRangeException>(make);
            Assert.Equal(parameter, e.ParamName);
        }
        // Index 3 is one past the last of three vertices, and the next case has two normals for
        // three positions. Assert.Throws wants the exact type, so a subclass of ArgumentException
        // would fail here.
        Assert.Throws<ArgumentException>(() => new Mesh("Broken", new Vector3[3], new Vector3[3], default, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("Broken", new Vector3[3], new Vector3[2], default, new[] { 0, 1, 2 }));
    }

    [Fact]
    public void The_combiner_bakes_transforms_and_tints_into_one_mesh_that_still_faces_outwards()
    {
        var box = Primitives.Box(Vector3.One, new Color(1f, 1f, 0.5f));
        var combiner = new MeshCombiner();
        combiner.Add(box, Matrix4x4.CreateTranslation(-2, 0, 0));
        // System.Numerics applies the left matrix first: the box is stretched along X, turned so
        // that its length runs along Z, then moved. It ends up spanning 1.5 to 2.5 in X and -1 to
        // 1 in Z, which sets the Z bounds checked below.
        combiner.Add(box, Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(2, 0, 0), new Color(0.5f, 1f, 1f));
        // A negative scale mirrors the box and reverses its winding, so the combiner has to turn
        // the triangles round again or this part would face inwards.
        combiner.Add(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 3, 0));
        var mesh = combiner.Build("Cabinet");

        Assert.Equal(3 * box.VertexCount, mesh.VertexCount);
        Assert.Equal(3 * box.TriangleCount, mesh.TriangleCount);
        Assert.True(Vector3.Distance(new Vector3(-2.5f, -0.5f, -1f), mesh.bounds.min) < 1e-4f, mesh.bounds.ToString());
        Assert.True(Vector3.Distance(new Vector3(2.5f, 3.5f, 1f), mesh.bounds.max) < 1e-4f, mesh.bounds.ToString());
        Assert.Equal(new Color(1f, 1f, 0.5f), mesh.Colors[0]);
        // Tints multiply the vertex colours: (1, 1, 0.5) x (0.5, 1, 1) = (0.5, 1, 0.5). Vertices
        // are appended in the order of the Add calls, so the second part starts at
        // box.VertexCount.
        Assert.Equal(new Color(0.5f, 1f, 0.5f), mesh.Colors[box.VertexCount]);

        var centres = new[] { new Vector3(-2, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 3, 0) };
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            // Triangles keep the order of the Add calls too, so the index offset tells which part,
            // and so which centre, a triangle belongs to.
            var part = t / (box.Indices.Length);
            var front = FrontNormal(mesh, t);
            var a = mesh.Indices[t];
            Assert.True(Vector3.Dot(front, mesh.Normals[a]) > 0, $"part {part}: winding against the normal");
            Assert.True(Vector3.Dot(mesh.Normals[a], mesh.Positions[a] - centres[part]) > 0, $"part {part}: normal points inwards");
        }
    }
}
