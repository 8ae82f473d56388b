using System.Numerics;
using System.Text.Json;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// A parsed cabinet row file: the ring of shelves, their markers and colliders, and the wood of the whole
/// row baked into one mesh. Each file is read once; a file that cannot be used is reported in one log line.
/// </summary>
internal sealed class CabinetRowDefinition
{
    /// <summary>Markers per shelf: the builder deals three goods per layer.</summary>
    public const int MarkerCount = 3;

    /// <summary>
    /// Results are kept and handed out again, so a loaded definition should be treated as
    /// read-only.
    /// </summary>
    private static readonly ContentFiles<CabinetRowDefinition> Files = new("cabinet row template", Read);

    public string Name = "";
    public int shelfCount;
    public float radius;
    public float startAngle;
    public Vector3[] markers = [];
    public ColliderBox[] colliders = [];
    public Mesh? wood;
    public CabinetBackdrop.Colors? backdrop;

    /// <summary>Shelf k stands <see cref="radius"/> from the axis at its angle, facing outward (its +z towards the axis).</summary>
    public (Vector3 Position, Quaternion Rotation) ShelfPlacement(int k)
    {
        // Shelves share the full circle evenly: four with startAngle 0 stand at 0, 90, 180 and 270
        // degrees. With radius 2, shelf 0 is at z -2 and shelf 2 at z 2. The count must not be
        // zero, which Read ensures.
        var angle = startAngle + k * 360f / shelfCount;
        var rotation = MathUtil.FromEulerDegrees(new Vector3(0, angle, 0));
        return (Vector3.Transform(new Vector3(0, 0, -radius), rotation), rotation);
    }

    /// <summary>The parsed file of a row path, or null (logged once) when it cannot be used.</summary>
    public static CabinetRowDefinition? Load(string path) => Files.Load(path);

    /// <summary>The parsed file, or null with the line naming the file and its fault (not logged).</summary>
    public static CabinetRowDefinition? Check(string path, out string? error) => Files.Load(path, out error, quiet: true);

    private static CabinetRowDefinition? Read(ContentReader reader, JsonElement root, string name)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            reader.Fail("", "the file must hold one object");
            return null;
        }
        var d = new CabinetRowDefinition
        {
            Name = name,
            shelfCount = reader.Int(root, "shelfCount", 0, ""),
            radius = reader.Float(root, "radius", 0f, ""),
            startAngle = reader.Float(root, "startAngle", 0f, ""),
        };
        // The fallback of 0 is out of range, so a missing count cannot pass. Testing Ok first
        // keeps an earlier error from being followed by a second one.
        if (reader.Ok && d.shelfCount is < 1 or > 12) reader.Fail("shelfCount", "must be from 1 to 12");
        // Zero is allowed and puts the shelves on the axis itself.
        if (reader.Ok && d.radius < 0) reader.Fail("radius", "must not be negative");

        var markers = reader.Array(root, "markers", "", required: true);
        if (!reader.Ok || markers is null) return null;
        if (markers.Value.GetArrayLength() != MarkerCount)
        {
            reader.Fail("markers", $"must hold exactly {MarkerCount} positions");
            return null;
        }
        d.markers = new Vector3[MarkerCount];
        var i = 0;
        foreach (var m in markers.Value.EnumerateArray())
        {
            // A bad point records its error and yields zero; the loop runs on, and the next Ok
            // test rejects the file.
            d.markers[i] = ReadPoint(reader, m, ContentReader.Index("markers", i));
            i++;
        }

        var shelf = reader.Object(root, "shelf", "", required: true);
        if (!reader.Ok || shelf is null) return null;
        d.colliders = GoodsDefinition.ReadColliders(reader, shelf.Value, "shelf");
        if (reader.Ok && d.colliders.Length == 0) reader.Fail("shelf.colliders", "must hold at least one box");
        var shelfShapes = reader.Array(shelf.Value, "shapes", "shelf", required: true);
        // Shapes under "row" are optional and baked once for the whole row, not once per shelf.
        var row = reader.Object(root, "row", "", required: false);
        var rowShapes = row is null ? null : reader.Array(row.Value, "shapes", "row", required: false);
        if (!reader.Ok || shelfShapes is null) return null;

        // Without this object backdrop stays null; with it, a colour left out takes its default.
        if (reader.Object(root, "backdrop", "", required: false) is { } backdrop)
        {
            d.backdrop = new CabinetBackdrop.Colors(
                reader.Color(backdrop, "top", CabinetBackdrop.Default.Top, "backdrop"),
                reader.Color(backdrop, "bottom", CabinetBackdrop.Default.Bottom, "backdrop"),
                reader.Color(backdrop, "glow", CabinetBackdrop.Default.Glow, "backdrop"));
        }
        // No mesh work starts until all plain values have passed.
        if (!reader.Ok) return null;

        var combiner = new MeshCombiner();
        if (rowShapes is not null) ShapeBaker.AddShapes(reader, rowShapes.Value, "row.shapes", Matrix4x4.Identity, combiner);
        // Stops at the first shelf with a bad shape; the rest use the same shapes and would only
        // repeat the error.
        for (var k = 0; k < d.shelfCount && reader.Ok; k++)
        {
            var (position, rotation) = d.ShelfPlacement(k);
            // Turns the shapes first, then moves them out to the shelf; the reverse order would
            // swing the offset round as well.
            ShapeBaker.AddShapes(reader, shelfShapes.Value, "shelf.shapes", Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), combiner);
        }
        if (!reader.Ok) return null;
        // Empty shape lists are valid and leave wood null.
        if (combiner.VertexCount > 0) d.wood = combiner.Build($"{name}/Wood");
        return d;
    }

    private static Vector3 ReadPoint(ContentReader reader, JsonElement value, string where)
    {
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3)
        {
            Span<float> v = stackalloc float[3];
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                // A number too large for a float can be read as infinity, so finiteness is tested
                // too. Leaving early keeps i below 3, which leads to the error below.
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out v[i]) || !float.IsFinite(v[i])) break;
                i++;
            }
            if (i == 3) return new Vector3(v[0], v[1], v[2]);
        }
        reader.Fail(where, "must be three numbers");
        // Only a filler: the recorded error, not this value, tells the caller that reading failed.
        return Vector3.Zero;
    }
}
