/*
 * Generates vertex-coloured meshes from sizes and segment counts, with no state kept between
 * calls. Each shape checks its arguments first, then fills a MeshBuilder of its own with vertices
 * before joining them by index and building the mesh. Spheres, capsules and tori lay their
 * vertices out row by row and leave the joining to Grid, while cylinders and cones close their
 * ends with Cap. Corner order does not follow one winding throughout, so triangles go through the
 * builder's FacingNormals calls, and the normals given to the vertices must point outwards.
 */
using System.Numerics;

namespace CabinetMatch.Platform.Rendering;

/// <summary>
/// Low-poly shapes centred on the origin with one vertex colour (white when none is given).
/// Round shapes stand along Y. Build each once and share it.
/// </summary>
public static class Primitives
{
    /// <summary>A box with flat faces.</summary>
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        CheckPositive(size.X, nameof(size)); CheckPositive(size.Y, nameof(size)); CheckPositive(size.Z, nameof(size));
        var c = color ?? Color.white;
        var b = new MeshBuilder();
        var h = size * 0.5f;
        for (var face = 0; face < 6; face++)
        {
            Axes(face, out var n, out var u, out var v);
            // The dot product with the absolute axis picks out the half size along that axis. For
            // size (2, 4, 6), h is (1, 2, 3), and the -Y face gets its centre at (0, -2, 0).
            var center = n * Vector3.Dot(Vector3.Abs(n), h);
            var hu = u * Vector3.Dot(Vector3.Abs(u), h);
            var hv = v * Vector3.Dot(Vector3.Abs(v), h);
            // Each face has four vertices of its own, 24 in total, because a corner shared between
            // faces could hold just one normal and the edges would shade as if round. It also lets
            // each face run over the full 0 to 1 texture range.
            var i0 = b.AddVertex(center - hu - hv, n, c, new Vector2(0, 0));
            var i1 = b.AddVertex(center + hu - hv, n, c, new Vector2(1, 0));
            var i2 = b.AddVertex(center + hu + hv, n, c, new Vector2(1, 1));
            var i3 = b.AddVertex(center - hu + hv, n, c, new Vector2(0, 1));
            b.AddQuadFacingNormals(i0, i1, i2, i3);
        }
        return b.Build("Box", withUv: true);
    }

    /// <summary>
    /// A box with rounded edges and corners of <paramref name="radius"/>; one segment gives a bevel (chamfer).
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, Color? color = null, int segments = 2)
    {
        CheckPositive(size.X, nameof(size)); CheckPositive(size.Y, nameof(size)); CheckPositive(size.Z, nameof(size));
        if (radius < 0) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The corner radius must not be negative.");
        if (segments < 1) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A rounded box needs at least one segment.");
        var h = size * 0.5f;
        // The radius is cut to the smallest half size, otherwise the inner box would get negative
        // extents and the clamp below would have its minimum above its maximum. Size (2, 4, 6)
        // with radius 5 gives r = 1 and inner = (0, 1, 2).
        var r = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        // With practically no rounding the plain box is returned instead, which is named "Box" and
        // carries texture coordinates, unlike the rounded mesh.
        if (r <= 1e-6f) return Box(size, color);

        var c = color ?? Color.white;
        var inner = h - new Vector3(r);
        var b = new MeshBuilder();
        // Each side of the face needs segments + 1 coordinates, so two segments make 6 per axis
        // and 25 quads per face.
        Span<float> cu = stackalloc float[2 * segments + 2];
        Span<float> cv = stackalloc float[2 * segments + 2];
        for (var face = 0; face < 6; face++)
        {
            Axes(face, out var n, out var u, out var v);
            var hn = Vector3.Dot(Vector3.Abs(n), h);
            FillEdgeCoordinates(cu, Vector3.Dot(Vector3.Abs(u), inner), r, segments);
            FillEdgeCoordinates(cv, Vector3.Dot(Vector3.Abs(v), inner), r, segments);
            var first = b.VertexCount;
            for (var j = 0; j < cv.Length; j++)
            {
                for (var i = 0; i < cu.Length; i++)
                {
                    // The point starts on the flat face, core is the closest point of the inner
                    // box, and the vertex ends up r away from core in the direction between them.
                    // In the flat middle that direction is n itself. On the rim of a face it has
                    // equal parts along both face normals, so the neighbouring face computes the
                    // same position and normal there and the seam closes without shared vertices.
                    var p = n * hn + u * cu[i] + v * cv[j];
                    var core = Vector3.Clamp(p, -inner, inner);
                    var d = p - core;
                    // The offset d should reach r along n, so the fallback matters only when r is
                    // so small beside the box that rounding swallows it and leaves nothing to
                    // normalise.
                    var normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    b.AddVertex(core + normal * r, normal, c);
                }
            }
            var row = cu.Length;
            for (var j = 0; j < cv.Length - 1; j++)
            {
                for (var i = 0; i < row - 1; i++)
                {
                    var a = first + j * row + i;
                    b.AddQuadFacingNormals(a, a + 1, a + row + 1, a + row);
                }
            }
        }
        return b.Build("RoundedBox");
    }

    /// <summary>A sphere of longitude by latitude segments (12 x 8 reads well at goods size).</summary>
    public static Mesh Sphere(float radius, Color? color = null, int longitude = 12, int latitude = 8)
    {
        CheckPositive(radius, nameof(radius));
        if (longitude < 3) throw new ArgumentOutOfRangeException(nameof(longitude), longitude, "A sphere needs at least 3 longitude segments.");
        if (latitude < 2) throw new ArgumentOutOfRangeException(nameof(latitude), latitude, "A sphere needs at least 2 latitude segments.");
        var c = color ?? Color.white;
        var b = new MeshBuilder();
        for (var i = 0; i <= latitude; i++)
        {
            // Theta runs from 0 at the +Y pole to pi at the -Y pole. Both loops include their end
            // value: the last column repeats the first position with texture u = 1 instead of 0,
            // and each pole is a whole row of vertices, so 12 x 8 segments make 13 x 9 = 117
            // vertices.
            var theta = MathF.PI * i / latitude;
            for (var j = 0; j <= longitude; j++)
            {
                var phi = 2f * MathF.PI * j / longitude;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.AddVertex(n * radius, n, c, new Vector2(j / (float)longitude, i / (float)latitude));
            }
        }
        // Grid counts vertices, not segments, hence the + 1 on both.
        Grid(b, 0, longitude + 1, latitude + 1);
        return b.Build("Sphere", withUv: true);
    }

    /// <summary>A closed cylinder from -height/2 to +height/2 along Y.</summary>
    public static Mesh Cylinder(float radius, float height, Color? color = null, int segments = 12)
    {
        CheckPositive(radius, nameof(radius)); CheckPositive(height, nameof(height)); CheckSegments(segments);
        var c = color ?? Color.white;
        var b = new MeshBuilder();
        var hy = height * 0.5f;
        var first = b.VertexCount;
        // Vertices go in as pairs, top at even and bottom at odd offsets. The pair at j = segments
        // repeats the first one, so the side quads need no wrap-around.
        for (var j = 0; j <= segments; j++)
        {
            var n = Ring(j, segments);
            b.AddVertex(n * radius + new Vector3(0, hy, 0), n, c);
            b.AddVertex(n * radius - new Vector3(0, hy, 0), n, c);
        }
        for (var j = 0; j < segments; j++)
        {
            var a = first + j * 2;
            // The corners must go around the quad: top j, bottom j, bottom j + 1, top j + 1.
            // Swapping the last two would make it cross itself.
            b.AddQuadFacingNormals(a, a + 1, a + 3, a + 2);
        }
        // The caps add rim vertices of their own, since their normals point along Y while those of
        // the side point outwards.
        Cap(b, radius, hy, Vector3.UnitY, segments, c);
        Cap(b, radius, -hy, -Vector3.UnitY, segments, c);
        return b.Build("Cylinder");
    }

    /// <summary>A cone with its base at -height/2 and its tip at +height/2 along Y.</summary>
    public static Mesh Cone(float radius, float height, Color? color = null, int segments = 12)
    {
        CheckPositive(radius, nameof(radius)); CheckPositive(height, nameof(height)); CheckSegments(segments);
        var c = color ?? Color.white;
        var b = new MeshBuilder();
        var hy = height * 0.5f;
        for (var j = 0; j < segments; j++)
        {
            var r0 = Ring(j, segments);
            var r1 = Ring(j + 1, segments);
            // The tip has no single normal, so each side triangle gets its own tip vertex with the
            // normal of the direction halfway between its two base corners.
            var mid = Ring(j + 0.5f, segments);
            var slope = radius / height;
            var a = b.AddVertex(r0 * radius - new Vector3(0, hy, 0), SideNormal(r0, slope), c);
            var d = b.AddVertex(r1 * radius - new Vector3(0, hy, 0), SideNormal(r1, slope), c);
            var tip = b.AddVertex(new Vector3(0, hy, 0), SideNormal(mid, slope), c);
            b.AddTriangleFacingNormals(a, d, tip);
        }
        Cap(b, radius, -hy, -Vector3.UnitY, segments, c);
        return b.Build("Cone");

        // A side line of the cone runs inwards by radius while rising by height, and (1, radius /
        // height) is perpendicular to it. For radius 1 and height 2 the line (-1, 2) and the
        // normal (1, 0.5) give -1 + 1 = 0.
        static Vector3 SideNormal(Vector3 ring, float slope) => Vector3.Normalize(new Vector3(ring.X, slope, ring.Z));
    }

    /// <summary>A capsule of total <paramref name="height"/> (at least two radii) along Y.</summary>
    public static Mesh Capsule(float radius, float height, Color? color = null, int segments = 12, int rings = 3)
    {
        CheckPositive(radius, nameof(radius)); CheckSegments(segments);
        if (height < radius * 2f) throw new ArgumentOutOfRangeException(nameof(height), height, "A capsule is at least two radii tall.");
        if (rings < 1) throw new ArgumentOutOfRangeException(nameof(rings), rings, "A capsule needs at least one ring per cap.");
        var c = color ?? Color.white;
        var b = new MeshBuilder();
        // Distance from the origin to the centre of each half sphere: radius 1 and height 5 give
        // 1.5, so the tips lie at 2.5. At exactly two radii it is 0 and the shape is a sphere.
        var offset = height * 0.5f - radius;
        var rows = 0;
        for (var half = 0; half < 2; half++)
        {
            for (var k = 0; k <= rings; k++)
            {
                // The first half covers 0 to 90 degrees, the second 90 to 180. The equator row is
                // therefore added twice, once at +offset and once at -offset, and the quads
                // between those two rows form the straight side. Three rings give 8 rows.
                var theta = MathF.PI * 0.5f * (half * rings + k) / rings;
                var y = half == 0 ? offset : -offset;
                for (var j = 0; j <= segments; j++)
                {
                    var phi = 2f * MathF.PI * j / segments;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    b.AddVertex(n * radius + new Vector3(0, y, 0), n, c);
                }
                rows++;
            }
        }
        Grid(b, 0, segments + 1, rows);
        return b.Build("Capsule");
    }

    /// <summary>A ring of <paramref name="radius"/> (centre to tube centre) lying in the XZ plane.</summary>
    public static Mesh Torus(float radius, float tube, Color? color = null, int segments = 16, int sides = 8)
    {
        CheckPositive(radius, nameof(radius)); CheckPositive(tube, nameof(tube)); CheckSegments(segments);
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), sides, "A torus tube needs at least 3 sides.");
        var c = color ?? Color.white;
        var b = new MeshBuilder();
        for (var i = 0; i <= segments; i++)
        {
            var around = Ring(i, segments);
            for (var j = 0; j <= sides; j++)
            {
                var a = 2f * MathF.PI * j / sides;
                // The tube circle is spanned by the outward direction and +Y, so a = 0 lies on the
                // outer rim at radius + tube and a = pi on the inner one at radius - tube.
                var n = around * MathF.Cos(a) + Vector3.UnitY * MathF.Sin(a);
                b.AddVertex(around * radius + n * tube, n, c);
            }
        }
        // A row is one circle around the tube, and rows follow each other around the ring. Both
        // directions repeat their first vertices at the end to close the surface.
        Grid(b, 0, sides + 1, segments + 1);
        return b.Build("Torus");
    }

    /// <summary>A flat rectangle in the XZ plane facing up (+Y).</summary>
    public static Mesh Plane(float width, float depth, Color? color = null)
    {
        CheckPositive(width, nameof(width)); CheckPositive(depth, nameof(depth));
        return Rectangle("Plane", new Vector3(width * 0.5f, 0, 0), new Vector3(0, 0, depth * 0.5f), Vector3.UnitY, color);
    }

    /// <summary>A flat rectangle in the XY plane facing -Z, towards a camera that looks along +Z.</summary>
    public static Mesh Quad(float width, float height, Color? color = null)
    {
        CheckPositive(width, nameof(width)); CheckPositive(height, nameof(height));
        return Rectangle("Quad", new Vector3(width * 0.5f, 0, 0), new Vector3(0, height * 0.5f, 0), -Vector3.UnitZ, color);
    }

    /// <summary>
    /// The vectors hu and hv are half edges from the centre, so callers pass half the width and
    /// depth. They also check the sizes and supply a unit normal perpendicular to both.
    /// </summary>
    private static Mesh Rectangle(string name, Vector3 hu, Vector3 hv, Vector3 n, Color? color)
    {
        var c = color ?? Color.white;
        var b = new MeshBuilder();
        var i0 = b.AddVertex(-hu - hv, n, c, new Vector2(0, 0));
        var i1 = b.AddVertex(hu - hv, n, c, new Vector2(1, 0));
        var i2 = b.AddVertex(hu + hv, n, c, new Vector2(1, 1));
        var i3 = b.AddVertex(-hu + hv, n, c, new Vector2(0, 1));
        b.AddQuadFacingNormals(i0, i1, i2, i3);
        return b.Build(name, withUv: true);
    }

    /// <summary>Face normal and its two in-plane axes for the six box faces.</summary>
    private static void Axes(int face, out Vector3 n, out Vector3 u, out Vector3 v)
    {
        // Even faces look along the positive axis and odd ones along the negative: face 3 is -Y.
        // Only n changes sign, not u and v, so the same corner order winds oppositely on the two
        // faces of a pair.
        var sign = face % 2 == 0 ? 1f : -1f;
        switch (face / 2)
        {
            case 0: n = Vector3.UnitX * sign; u = Vector3.UnitZ; v = Vector3.UnitY; break;
            case 1: n = Vector3.UnitY * sign; u = Vector3.UnitX; v = Vector3.UnitZ; break;
            default: n = Vector3.UnitZ * sign; u = Vector3.UnitX; v = Vector3.UnitY; break;
        }
    }

    /// <summary>
    /// Face grid coordinates along one axis: the rounded edge on each side spans 45 degrees of arc
    /// (the neighbouring face supplies the other 45), the flat middle one segment.
    /// </summary>
    private static void FillEdgeCoordinates(Span<float> coords, float inner, float r, int segments)
    {
        // Coordinates come out in ascending order and fill exactly 2 * segments + 2 places. The
        // tangent makes the arc steps equal in angle once the points are pushed onto the rounding;
        // even steps would bunch them up. With inner = 1, r = 0.5 and two segments they are -1.5,
        // -1.207, -1, 1, 1.207, 1.5.
        var k = 0;
        for (var s = segments; s >= 0; s--) coords[k++] = -inner - r * MathF.Tan(MathF.PI * 0.25f * s / segments);
        for (var s = 0; s <= segments; s++) coords[k++] = inner + r * MathF.Tan(MathF.PI * 0.25f * s / segments);
    }

    /// <summary>
    /// Unit direction in the XZ plane at step j of a full turn, starting at +X and heading for +Z.
    /// The step is a float so that a cone can ask for the angle between two corners.
    /// </summary>
    private static Vector3 Ring(float j, int segments)
    {
        var phi = 2f * MathF.PI * j / segments;
        return new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
    }

    /// <summary>
    /// Fans triangles from a centre vertex to a rim of its own. All normals here are equal, so the
    /// rim needs no repeated vertex and the modulo joins the last triangle back to the first: with
    /// 12 segments it uses rim vertices 11 and 0.
    /// </summary>
    private static void Cap(MeshBuilder b, float radius, float y, Vector3 n, int segments, Color c)
    {
        var center = b.AddVertex(new Vector3(0, y, 0), n, c);
        var first = b.VertexCount;
        for (var j = 0; j < segments; j++) b.AddVertex(Ring(j, segments) * radius + new Vector3(0, y, 0), n, c);
        for (var j = 0; j < segments; j++) b.AddTriangleFacingNormals(center, first + j, first + (j + 1) % segments);
    }

    /// <summary>Triangles over a grid of vertices laid out row by row.</summary>
    private static void Grid(MeshBuilder b, int first, int columns, int rows)
    {
        // Rows and columns are not wrapped around, so a closed surface must repeat its first row
        // or column. A torus of 16 segments and 8 sides passes 17 rows of 9 columns and gets 16 x
        // 8 = 128 quads.
        for (var i = 0; i < rows - 1; i++)
        {
            for (var j = 0; j < columns - 1; j++)
            {
                var a = first + i * columns + j;
                b.AddQuadFacingNormals(a, a + 1, a + columns + 1, a + columns);
            }
        }
    }

    /// <summary>
    /// The negated comparison also rejects NaN, which a plain value &lt;= 0 test would let through.
    /// </summary>
    private static void CheckPositive(float value, string name)
    {
        if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, "Sizes must be positive and finite.");
    }

    private static void CheckSegments(int segments)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A round shape needs at least 3 segments.");
    }
}
