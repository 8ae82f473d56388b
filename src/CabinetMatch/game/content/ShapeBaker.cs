using System.Numerics;
using System.Text.Json;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// Turns the "shapes" lists of content files into vertex-coloured geometry: each shape is a unit
/// primitive (built once, white, shared) moved, turned, scaled and tinted into a <see cref="MeshCombiner"/>.
/// The shape names and their options are documented in Resources/Prefabs/README.md.
/// </summary>
internal static class ShapeBaker
{
    // Limits far above what any model needs, so a typing slip cannot make start-up bake for minutes or run out of memory.
    /// <summary>Most segments a shape may ask for in each direction.</summary>
    public const int MaxSegments = 64;
    /// <summary>Most shapes in one "shapes" list.</summary>
    public const int MaxShapes = 256;
    /// <summary>Largest size or distance from the origin of a shape, in model units.</summary>
    public const float MaxExtent = 100f;

    private static readonly Dictionary<string, Mesh> UnitMeshes = new();
    private static readonly object Gate = new();

    /// <summary>
    /// Adds every shape of a "shapes" array, placed by <paramref name="space"/>, leaving out the triangles that
    /// lie inside another shape of the array; problems go to the reader. A <paramref name="detail"/> below 1
    /// builds the curved shapes with that share of their segments (a coarse copy for where detail is lost).
    /// </summary>
    public static void AddShapes(ContentReader reader, JsonElement shapes, string where, Matrix4x4 space, MeshCombiner into, float detail = 1f)
    {
        if (shapes.GetArrayLength() > MaxShapes)
        {
            reader.Fail(where, $"holds {shapes.GetArrayLength()} shapes; at most {MaxShapes} are allowed");
            return;
        }
        var baked = new List<Baked>();
        var i = 0;
        foreach (var shape in shapes.EnumerateArray())
        {
            var b = Bake(reader, shape, ContentReader.Index(where, i), space, detail);
            if (!reader.Ok) return;
            if (b is not null) baked.Add(b.Value);
            i++;
        }

        var parts = new EnclosedTriangles.Part[baked.Count];
        for (var k = 0; k < parts.Length; k++) parts[k] = new EnclosedTriangles.Part(baked[k].Mesh, baked[k].Transform, baked[k].Color.a >= 0.999f);
        var keep = EnclosedTriangles.Keep(parts);
        for (var k = 0; k < parts.Length; k++)
        {
            var b = baked[k];
            into.Add(b.Mesh, b.Transform, b.Color, keep[k]);
            foreach (var box in b.Occluders) into.AddOccluder(box * b.Transform);
        }
    }

    private static Baked? Bake(ContentReader reader, JsonElement shape, string where, Matrix4x4 space, float detail)
    {
        if (shape.ValueKind != JsonValueKind.Object)
        {
            reader.Fail(where, "must be an object");
            return null;
        }
        var kind = reader.String(shape, "shape", "", where);
        var position = reader.Vector(shape, "position", Vector3.Zero, where);
        var rotation = reader.Vector(shape, "rotation", Vector3.Zero, where);
        var scale = reader.Vector(shape, "scale", Vector3.One, where);
        var color = reader.Color(shape, "color", Color.white, where);
        if (!reader.Ok) return null;
        if (!(scale.X > 0 && scale.Y > 0 && scale.Z > 0))
        {
            reader.Fail(ContentReader.Join(where, "scale"), "must be positive");
            return null;
        }
        if (MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) > MaxExtent || position.Length() > MaxExtent)
        {
            reader.Fail(where, $"scale and position must stay within {MaxExtent} units");
            return null;
        }

        var mesh = MeshOf(reader, shape, kind, ref scale, where, detail);
        if (mesh is null || !reader.Ok) return null;
        var local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEulerDegrees(rotation)) * Matrix4x4.CreateTranslation(position);
        var occluders = color.a >= 0.999f ? Occluders(reader, shape, kind, scale, where, detail) : [];
        return new Baked(mesh, local * space, color, occluders);
    }

    /// <summary>Solid boxes inside a shape, in the unit shape's space, for the renderer to hide things behind.</summary>
    private static Matrix4x4[] Occluders(ContentReader reader, JsonElement shape, string kind, Vector3 scale, string where, float detail)
    {
        if (kind == "box") return IsWall(scale) ? [Matrix4x4.Identity] : [];
        if (kind != "cylinder" || reader.Float(shape, "top", 1f, where) != 1f) return [];
        // Two squares turned by 45 degrees inside the drawn polygon: together they cover most of a disc.
        var segments = Fewer(reader.Pair(shape, "segments", (12, 0), where).A, 3, detail);
        var side = MathF.Cos(MathF.PI / segments) / MathF.Sqrt(2f);
        if (!IsWall(new Vector3(side * scale.X, scale.Y, side * scale.Z))) return [];
        var square = Matrix4x4.CreateScale(side, 1f, side);
        return [square, square * Matrix4x4.CreateRotationY(MathF.PI / 4f)];
    }

    private readonly record struct Baked(Mesh Mesh, Matrix4x4 Transform, Color Color, Matrix4x4[] Occluders);

    /// <summary>
    /// A box at least as large as a goods item on its two longer sides (a shelf's back wall) can hide one;
    /// smaller boxes are not worth testing against.
    /// </summary>
    private static bool IsWall(Vector3 size)
    {
        var smallest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        var middle = size.X + size.Y + size.Z - smallest - MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        return middle >= 1f;
    }

    /// <summary>
    /// The mesh of one shape. Shapes whose look depends on their size (rounded boxes, capsules) are built
    /// at that size, and <paramref name="scale"/> is changed to what is left to apply.
    /// </summary>
    /// <summary>The "segments" of a shape; more than <see cref="MaxSegments"/> in either direction is a problem.</summary>
    private static (int A, int B) Segments(ContentReader reader, JsonElement shape, (int A, int B) fallback, string where)
    {
        var pair = reader.Pair(shape, "segments", fallback, where);
        if (pair.A > MaxSegments || pair.B > MaxSegments) reader.Fail(ContentReader.Join(where, "segments"), $"must be at most {MaxSegments}");
        return reader.Ok ? pair : fallback;
    }

    /// <summary>A segment count cut to the share <paramref name="detail"/>, never below <paramref name="least"/> nor above what was asked.</summary>
    private static int Fewer(int segments, int least, float detail) =>
        detail >= 1f ? segments : Math.Min(segments, Math.Max(least, (int)MathF.Round(segments * detail)));

    private static Mesh? MeshOf(ContentReader reader, JsonElement shape, string kind, ref Vector3 scale, string where, float detail)
    {
        switch (kind)
        {
            case "box":
                return Unit("box", () => Primitives.Box(Vector3.One));
            case "roundbox":
                {
                    var radius = reader.Float(shape, "radius", 0.05f, where);
                    var (segments, _) = Segments(reader, shape, (2, 0), where);
                    if (!Check(reader, where, radius >= 0, "radius must not be negative") || !Check(reader, where, segments >= 1, "segments must be at least 1")) return null;
                    segments = Fewer(segments, 1, detail);
                    var size = scale;
                    scale = Vector3.One;
                    return Unit(FormattableString.Invariant($"roundbox {size} {radius} {segments}"), () => Primitives.RoundedBox(size, radius, null, segments));
                }
            case "sphere":
                {
                    var (lon, lat) = Segments(reader, shape, (12, 8), where);
                    if (!Check(reader, where, lon >= 3 && lat >= 2, "segments must be at least [3, 2]")) return null;
                    (lon, lat) = (Fewer(lon, 8, detail), Fewer(lat, 6, detail));
                    return Unit($"sphere {lon} {lat}", () => Primitives.Sphere(0.5f, null, lon, lat));
                }
            case "hemisphere":
                {
                    var (lon, lat) = Segments(reader, shape, (12, 4), where);
                    if (!Check(reader, where, lon >= 3 && lat >= 1, "segments must be at least [3, 1]")) return null;
                    (lon, lat) = (Fewer(lon, 8, detail), Fewer(lat, 3, detail));
                    return Unit($"hemisphere {lon} {lat}", () => Dome(lon, lat));
                }
            case "cylinder":
                {
                    var top = reader.Float(shape, "top", 1f, where);
                    var (segments, _) = Segments(reader, shape, (12, 0), where);
                    if (!Check(reader, where, top >= 0, "top must not be negative") || !Check(reader, where, segments >= 3, "segments must be at least 3")) return null;
                    segments = Fewer(segments, 8, detail);
                    if (top == 1f) return Unit($"cylinder {segments}", () => Primitives.Cylinder(0.5f, 1f, null, segments));
                    return Unit(FormattableString.Invariant($"frustum {segments} {top}"), () => Frustum(segments, top));
                }
            case "cone":
                {
                    var (segments, _) = Segments(reader, shape, (12, 0), where);
                    if (!Check(reader, where, segments >= 3, "segments must be at least 3")) return null;
                    segments = Fewer(segments, 8, detail);
                    return Unit($"cone {segments}", () => Primitives.Cone(0.5f, 1f, null, segments));
                }
            case "torus":
                {
                    var tube = reader.Float(shape, "tube", 0.3f, where);
                    var (around, sides) = Segments(reader, shape, (16, 6), where);
                    if (!Check(reader, where, tube > 0 && tube < 1, "tube must be between 0 and 1") || !Check(reader, where, around >= 3 && sides >= 3, "segments must be at least [3, 3]")) return null;
                    (around, sides) = (Fewer(around, 10, detail), Fewer(sides, 4, detail));
                    return Unit(FormattableString.Invariant($"torus {tube} {around} {sides}"), () => Primitives.Torus(0.5f - tube * 0.5f, tube * 0.5f, null, around, sides));
                }
            case "capsule":
                {
                    var (around, rings) = Segments(reader, shape, (10, 3), where);
                    if (!Check(reader, where, around >= 3 && rings >= 1, "segments must be at least [3, 1]")) return null;
                    (around, rings) = (Fewer(around, 8, detail), Fewer(rings, 2, detail));
                    var radius = MathF.Min(scale.X, scale.Z) * 0.5f;
                    var length = MathF.Max(scale.Y, radius * 2f);
                    scale = new Vector3(scale.X / (radius * 2f), 1f, scale.Z / (radius * 2f));
                    return Unit(FormattableString.Invariant($"capsule {radius} {length} {around} {rings}"), () => Primitives.Capsule(radius, length, null, around, rings));
                }
            case "wedge":
                {
                    var apex = reader.Float(shape, "apex", 0f, where);
                    if (!Check(reader, where, apex is >= -0.5f and <= 0.5f, "apex must be between -0.5 and 0.5")) return null;
                    return Unit(FormattableString.Invariant($"wedge {apex}"), () => Wedge(apex));
                }
            case "":
                reader.Fail(where, "\"shape\" is missing");
                return null;
            default:
                reader.Fail(where, $"unknown shape \"{kind}\" (known: box, roundbox, sphere, hemisphere, cylinder, cone, torus, capsule, wedge)");
                return null;
        }
    }

    private static bool Check(ContentReader reader, string where, bool ok, string problem)
    {
        if (!ok) reader.Fail(where, problem);
        return ok;
    }

    private static Mesh Unit(string key, Func<Mesh> build)
    {
        lock (Gate)
        {
            if (!UnitMeshes.TryGetValue(key, out var mesh))
            {
                mesh = build();
                UnitMeshes[key] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>Half an ellipsoid: flat face at y = -0.5, top at y = 0.5, diameter 1.</summary>
    private static Mesh Dome(int longitude, int latitude)
    {
        var b = new MeshBuilder();
        var white = Color.white;
        for (var i = 0; i <= latitude; i++)
        {
            var theta = MathF.PI * 0.5f * i / latitude;
            var r = MathF.Cos(theta) * 0.5f;
            var y = -0.5f + MathF.Sin(theta);
            for (var j = 0; j <= longitude; j++)
            {
                var phi = 2f * MathF.PI * j / longitude;
                // Normal of the ellipsoid x²/0.25 + (y+0.5)² + z²/0.25 = 1.
                var n = Vector3.Normalize(new Vector3(MathF.Cos(theta) * MathF.Cos(phi) * 2f, MathF.Sin(theta), MathF.Cos(theta) * MathF.Sin(phi) * 2f));
                b.AddVertex(new Vector3(r * MathF.Cos(phi), y, r * MathF.Sin(phi)), n, white);
            }
        }
        var row = longitude + 1;
        for (var i = 0; i < latitude; i++)
        {
            for (var j = 0; j < longitude; j++)
            {
                var a = i * row + j;
                b.AddQuadFacingNormals(a, a + 1, a + row + 1, a + row);
            }
        }
        Disc(b, -0.5f, 0.5f, -Vector3.UnitY, longitude);
        return b.Build("Dome");
    }

    /// <summary>A cylinder whose top diameter is <paramref name="top"/> times the bottom one.</summary>
    private static Mesh Frustum(int segments, float top)
    {
        var b = new MeshBuilder();
        var white = Color.white;
        var rb = 0.5f;
        var rt = 0.5f * top;
        var slope = rb - rt;
        for (var j = 0; j <= segments; j++)
        {
            var phi = 2f * MathF.PI * j / segments;
            var ring = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            var n = Vector3.Normalize(new Vector3(ring.X, slope, ring.Z));
            b.AddVertex(ring * rt + new Vector3(0, 0.5f, 0), n, white);
            b.AddVertex(ring * rb - new Vector3(0, 0.5f, 0), n, white);
        }
        for (var j = 0; j < segments; j++)
        {
            var a = j * 2;
            b.AddQuadFacingNormals(a, a + 1, a + 3, a + 2);
        }
        if (rt > 1e-4f) Disc(b, 0.5f, rt, Vector3.UnitY, segments);
        Disc(b, -0.5f, rb, -Vector3.UnitY, segments);
        return b.Build("Frustum");
    }

    /// <summary>A triangular prism: triangle (-0.5,-0.5), (0.5,-0.5), (apex,0.5) in XY, from z = -0.5 to 0.5.</summary>
    private static Mesh Wedge(float apex)
    {
        var b = new MeshBuilder();
        var white = Color.white;
        Span<Vector2> t = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(apex, 0.5f)];
        foreach (var z in (ReadOnlySpan<float>)[-0.5f, 0.5f])
        {
            var n = new Vector3(0, 0, MathF.Sign(z));
            var i0 = b.AddVertex(new Vector3(t[0], z), n, white);
            var i1 = b.AddVertex(new Vector3(t[1], z), n, white);
            var i2 = b.AddVertex(new Vector3(t[2], z), n, white);
            b.AddTriangleFacingNormals(i0, i1, i2);
        }
        for (var k = 0; k < 3; k++)
        {
            var p = t[k];
            var q = t[(k + 1) % 3];
            var edge = q - p;
            // Outward normal of the edge: the triangle runs counter-clockwise in XY, so outward is (dy, -dx).
            var n = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
            var a = b.AddVertex(new Vector3(p, -0.5f), n, white);
            var c = b.AddVertex(new Vector3(q, -0.5f), n, white);
            var d = b.AddVertex(new Vector3(q, 0.5f), n, white);
            var e = b.AddVertex(new Vector3(p, 0.5f), n, white);
            b.AddQuadFacingNormals(a, c, d, e);
        }
        return b.Build("Wedge");
    }

    private static void Disc(MeshBuilder b, float y, float radius, Vector3 n, int segments)
    {
        var white = Color.white;
        var center = b.AddVertex(new Vector3(0, y, 0), n, white);
        var first = b.VertexCount;
        for (var j = 0; j < segments; j++)
        {
            var phi = 2f * MathF.PI * j / segments;
            b.AddVertex(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius), n, white);
        }
        for (var j = 0; j < segments; j++) b.AddTriangleFacingNormals(center, first + j, first + (j + 1) % segments);
    }
}
