using System.Numerics;
using System.Text.Json;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// A parsed goods file: the <c>TM_Model</c> template fields, colliders and parts with their meshes baked.
/// Each file is read once; a file that cannot be used is reported in one log line.
/// </summary>
internal sealed class GoodsDefinition
{
    /// <summary>Most parts a goods model may have (each is a draw).</summary>
    public const int MaxParts = 16;

    private static readonly Color DefaultDisable = Color.FromBytes(136, 136, 136);
    private static readonly ContentFiles<GoodsDefinition> Files = new("goods template", Read);

    public string Name = "";
    public float scale = 1f;
    public Vector3 rotate;
    public Vector3 offset;
    public Vector3 axis = Vector3.UnitY;
    public Color disableColor;
    public ColliderBox[] colliders = [];
    public GoodsPart[] parts = [];

    /// <summary>The parsed file of a goods path, or null (logged once) when it cannot be used.</summary>
    public static GoodsDefinition? Load(string path) => Files.Load(path);

    /// <summary>The parsed file, or null with the line naming the file and its fault (not logged).</summary>
    public static GoodsDefinition? Check(string path, out string? error) => Files.Load(path, out error, quiet: true);

    private static GoodsDefinition? Read(ContentReader reader, JsonElement root, string name)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            reader.Fail("", "the file must hold one object");
            return null;
        }
        var d = new GoodsDefinition
        {
            Name = name,
            scale = reader.Float(root, "scale", 1f, ""),
            rotate = reader.Vector(root, "rotate", Vector3.Zero, ""),
            offset = reader.Vector(root, "offset", Vector3.Zero, ""),
            axis = reader.Vector(root, "axis", Vector3.UnitY, ""),
            disableColor = reader.Color(root, "disableColor", DefaultDisable, ""),
        };
        if (reader.Ok && !(d.scale > 0)) reader.Fail("scale", "must be positive");
        if (reader.Ok && d.axis.LengthSquared() < 1e-8f) reader.Fail("axis", "must not be zero");

        d.colliders = ReadColliders(reader, root, "");
        if (reader.Ok && d.colliders.Length == 0) reader.Fail("colliders", "must hold at least one box");

        var parts = reader.Array(root, "parts", "", required: true);
        if (!reader.Ok || parts is null) return null;
        var list = new List<GoodsPart>();
        if (parts.Value.GetArrayLength() > MaxParts)
        {
            reader.Fail("parts", $"holds {parts.Value.GetArrayLength()} parts; at most {MaxParts} are allowed");
            return null;
        }
        var i = 0;
        foreach (var p in parts.Value.EnumerateArray())
        {
            var where = ContentReader.Index("parts", i);
            var part = ReadPart(reader, p, where, name, i, d.disableColor);
            if (!reader.Ok || part is null) return null;
            list.Add(part);
            i++;
        }
        if (list.Count == 0) reader.Fail("parts", "must hold at least one part");

        d.parts = list.ToArray();
        return d;
    }

    internal static ColliderBox[] ReadColliders(ContentReader reader, JsonElement owner, string where)
    {
        var array = reader.Array(owner, "colliders", where, required: true);
        if (array is null) return [];
        var list = new List<ColliderBox>();
        var i = 0;
        foreach (var c in array.Value.EnumerateArray())
        {
            var at = ContentReader.Index(ContentReader.Join(where, "colliders"), i++);
            if (c.ValueKind != JsonValueKind.Object)
            {
                reader.Fail(at, "must be an object");
                return [];
            }
            var center = reader.Vector(c, "center", Vector3.Zero, at);
            var size = reader.Vector(c, "size", Vector3.One, at);
            if (reader.Ok && !(size.X > 0 && size.Y > 0 && size.Z > 0)) reader.Fail(ContentReader.Join(at, "size"), "must be positive");
            if (!reader.Ok) return [];
            list.Add(new ColliderBox(center, size));
        }
        return list.ToArray();
    }

    /// <summary>Share of the segments kept in a part's low-detail mesh.</summary>
    private const float LowDetail = 0.5f;

    /// <summary>A low-detail mesh is kept only when it has at most this share of the triangles (per cent).</summary>
    internal const int MostLowDetailPercent = 85;

    private static GoodsPart? ReadPart(ContentReader reader, JsonElement p, string where, string model, int index, Color modelDisable)
    {
        if (p.ValueKind != JsonValueKind.Object)
        {
            reader.Fail(where, "must be an object");
            return null;
        }
        var part = new GoodsPart
        {
            name = reader.String(p, "name", $"Part{index}", where),
            skin = reader.Bool(p, "skin", true, where),
            color = reader.Color(p, "color", Color.white, where),
            disableColor = reader.Color(p, "disableColor", modelDisable, where),
        };
        var finish = reader.String(p, "material", "satin", where);
        if (reader.Ok && !SurfaceFinishes.TryParse(finish, out part.finish))
            reader.Fail(ContentReader.Join(where, "material"), $"'{finish}' is not one of matte, satin, glossy, metal, glass, wood");
        var shapes = reader.Array(p, "shapes", where, required: true);
        if (!reader.Ok || shapes is null) return null;
        if (shapes.Value.GetArrayLength() == 0)
        {
            reader.Fail(ContentReader.Join(where, "shapes"), "must hold at least one shape");
            return null;
        }
        var combiner = new MeshCombiner();
        ShapeBaker.AddShapes(reader, shapes.Value, ContentReader.Join(where, "shapes"), Matrix4x4.Identity, combiner);
        if (!reader.Ok) return null;
        part.mesh = combiner.Build($"{model}/{part.name}");
        // Locked goods stand dimmed behind the front row: half the segments there look the same and cost half.
        var coarse = new MeshCombiner();
        ShapeBaker.AddShapes(reader, shapes.Value, ContentReader.Join(where, "shapes"), Matrix4x4.Identity, coarse, LowDetail);
        if (!reader.Ok) return null;
        var low = coarse.Build($"{model}/{part.name} (low detail)");
        if (low.TriangleCount * 100 <= part.mesh.TriangleCount * MostLowDetailPercent) part.mesh.lowDetail = low;
        return part;
    }
}

/// <summary>One part: one node, one renderer, one draw.</summary>
internal sealed class GoodsPart
{
    public string name = "";
    public bool skin = true;
    public Color color = Color.white;
    public Color disableColor;
    public SurfaceFinish finish = SurfaceFinish.Satin;
    public Mesh mesh = null!;
}

/// <summary>A box collider given by its centre and size in the owner's space.</summary>
internal readonly record struct ColliderBox(Vector3 center, Vector3 size);
