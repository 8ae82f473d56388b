/*
 * Checks the shipped JSON tables and the goods and cabinet files they name, without spawning scene
 * nodes. Table reads a config file, and the Models, Cabinets and Levels properties turn its rows
 * into arrays that feed both the theories and the facts. Files are then loaded through
 * GoodsDefinition.Load and CabinetRowDefinition.Load, and their bounds, markers and colliders are
 * measured. The broken-file test swaps the static Resources.Root, and the World collection keeps
 * other tests of that collection from running meanwhile.
 */
using System.Numerics;
using System.Text.Json;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Content;

/// <summary>The shipped goods, cabinet and level data, read the way the loaders read it.</summary>
[Collection("World")]
public sealed class ContentDataTests
{
    /// <summary>
    /// A literal copy, so it does not follow a change of the constant it names. Layer 2 stands 3
    /// units behind layer 0.
    /// </summary>
    private const float LayerDistance = 1.5f; // StaticData.layerDistance

    /// <summary>
    /// Parses the file anew on each call. The returned element reads from its JsonDocument, so
    /// disposing the document here would make later reads throw. A missing file or array name
    /// throws at once.
    /// </summary>
    private static JsonElement Table(string name, string array)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Config", name + ".json"));
        return JsonDocument.Parse(text).RootElement.GetProperty(array);
    }

    /// <summary>
    /// Each access reads the file again, so tests that need the rows more than once hold them in a
    /// local.
    /// </summary>
    private static JsonElement[] Models => Table("ModelConfig", "model").EnumerateArray().ToArray();
    private static JsonElement[] Cabinets => Table("CabinetConfig", "cabinets").EnumerateArray().ToArray();
    private static JsonElement[] Levels => Table("LevelConfig", "levels").EnumerateArray().ToArray();

    /// <summary>
    /// Gives one theory case per model row, so a failure names the single file at fault. MemberData
    /// needs it public and static.
    /// </summary>
    public static TheoryData<string> GoodsPrefabs()
    {
        var data = new TheoryData<string>();
        foreach (var m in Models) data.Add(m.GetProperty("prefab").GetString()!);
        return data;
    }

    /// <summary>
    /// Union of the parts' mesh bounds, with no part transform applied. It starts from the first
    /// part, because an empty box would pull the origin into the union, so a definition needs at
    /// least one part.
    /// </summary>
    private static Bounds Look(GoodsDefinition d)
    {
        var b = d.parts[0].mesh.bounds;
        foreach (var p in d.parts) b = b.Encapsulate(p.mesh.bounds);
        return b;
    }

    [Fact]
    public void There_are_at_least_32_goods_models_numbered_from_1_with_their_own_files()
    {
        var models = Models;
        Assert.True(models.Length >= 32, $"{models.Length} models");
        // Ids must run 1, 2, 3 and so on in file order; a gap, a repeat or a swap fails.
        Assert.Equal(Enumerable.Range(1, models.Length), models.Select(m => m.GetProperty("id").GetInt32()));
        Assert.Equal(models.Length, models.Select(m => m.GetProperty("prefab").GetString()).Distinct().Count());
        Assert.All(models, m => Assert.Equal(1, m.GetProperty("initNum").GetInt32()));
    }

    [Theory]
    [MemberData(nameof(GoodsPrefabs))]
    public void Every_goods_file_is_goods_sized_with_colliders_on_its_shape_and_a_visible_dimming(string path)
    {
        var d = GoodsDefinition.Load(path);
        Assert.True(d is not null, $"{path} does not load");

        // About one unit wide, standing on the shelf floor, lower than a shelf.
        var look = Look(d!);
        Assert.InRange(look.min.Y, -0.03f, 0.03f);
        Assert.InRange(look.size.X, 0.3f, 1.2f);
        Assert.InRange(look.size.Z, 0.1f, 1.2f);
        Assert.InRange(look.size.Y, 0.3f, 1.3f);

        // Bounds takes half extents while a collider stores its full size, hence the 0.5: a size
        // of 1 reaches 0.5 either way from the centre.
        var hits = new Bounds(d!.colliders[0].center, d.colliders[0].size * 0.5f);
        foreach (var c in d.colliders) hits = hits.Encapsulate(new Bounds(c.center, c.size * 0.5f));
        for (var axis = 0; axis < 3; axis++)
        {
            // Whole boxes are compared, so gaps between colliders do not show. A shape 1 wide
            // whose colliders span 0.9 passes, while a span of 0.5 fails.
            var ratio = hits.size[axis] / look.size[axis];
            Assert.True(ratio is > 0.6f and < 1.5f, $"{path}: the colliders cover {ratio:0.00} of the shape along axis {axis}");
            Assert.True(MathF.Abs(hits.center[axis] - look.center[axis]) < 0.2f, $"{path}: the colliders are off the shape along axis {axis}");
        }

        // A lone skin part takes its tint from the definition; with several, each part carries its
        // own.
        var skins = d.parts.Where(p => p.skin).ToArray();
        Assert.NotEmpty(skins);
        if (skins.Length == 1) AssertDimmed(d.disableColor, path);
        else Assert.All(skins, p => AssertDimmed(p.disableColor, path));
    }

    private static void AssertDimmed(Color c, string path)
    {
        Assert.True(c.a > 0.99f, $"{path}: the dimmed tint must be opaque");
        // The plain channel mean is judged, so a coloured tint such as (0.6, 0.5, 0.4) passes at
        // 0.5, while white at 1 and black at 0 fail.
        var grey = (c.r + c.g + c.b) / 3f;
        Assert.True(grey is >= 0.4f and <= 0.6f, $"{path}: a dimmed tint of {grey:0.00} does not read as locked");
    }

    [Fact]
    public void Most_goods_are_one_draw_and_several_have_two_or_three_coloured_parts()
    {
        var definitions = Models.Select(m => GoodsDefinition.Load(m.GetProperty("prefab").GetString()!)!).ToArray();
        var many = definitions.Count(d => d.parts.Count(p => p.skin) is 2 or 3);
        Assert.True(many >= 4, $"{many} goods have several coloured parts");
        // Integer half: of 39 definitions it is 19, so at least 20 must consist of a single part.
        Assert.True(definitions.Count(d => d.parts.Length == 1) > definitions.Length / 2);
    }

    [Fact]
    public void The_low_detail_goods_meshes_keep_the_shape_with_far_fewer_triangles()
    {
        var parts = Models.SelectMany(m => GoodsDefinition.Load(m.GetProperty("prefab").GetString()!)!.parts).ToArray();
        var coarse = parts.Where(p => p.mesh.lowDetail is not null).ToArray();
        Assert.True(coarse.Length > parts.Length / 3, $"{coarse.Length} of {parts.Length} parts have a low-detail mesh");
        var fineTotal = coarse.Sum(p => p.mesh.TriangleCount);
        var lowTotal = coarse.Sum(p => p.mesh.lowDetail!.TriangleCount);
        // Integer form of "at most 70 percent": 1000 fine triangles allow 700. Totals are
        // compared, so large meshes weigh more than small ones; the loop below holds each mesh to
        // its own limit.
        Assert.True(lowTotal * 10 <= fineTotal * 7, $"the low-detail meshes have {lowTotal} of {fineTotal} triangles");
        foreach (var p in coarse)
        {
            var fine = p.mesh;
            var low = fine.lowDetail!;
            Assert.True(low.TriangleCount * 100 <= fine.TriangleCount * GoodsDefinition.MostLowDetailPercent, $"{fine.Name}: {low.TriangleCount} of {fine.TriangleCount} triangles");
            // Low detail goes one level deep: a coarse mesh must not carry another.
            Assert.Null(low.lowDetail);
            // Fewer segments on the curves, the same place and size: a dimmed item must not jump or shrink.
            for (var axis = 0; axis < 3; axis++)
            {
                // The floor of 0.05 leaves a flat axis a tolerance of 0.005. With a size of 0 the
                // strict comparison would fail even for identical bounds.
                var size = MathF.Max(fine.bounds.size[axis], 0.05f);
                Assert.True(MathF.Abs(low.bounds.min[axis] - fine.bounds.min[axis]) < size * 0.1f, $"{fine.Name}: the low-detail mesh starts elsewhere along axis {axis}");
                Assert.True(MathF.Abs(low.bounds.max[axis] - fine.bounds.max[axis]) < size * 0.1f, $"{fine.Name}: the low-detail mesh ends elsewhere along axis {axis}");
            }
        }
    }

    public static TheoryData<int> CabinetIds()
    {
        var data = new TheoryData<int>();
        foreach (var c in Cabinets) data.Add(c.GetProperty("id").GetInt32());
        return data;
    }

    [Theory]
    [MemberData(nameof(CabinetIds))]
    public void Every_cabinet_row_is_a_ring_whose_shown_layers_fit_and_whose_colliders_stay_behind_the_goods(int id)
    {
        // Single throws on a repeated id, so the cases also check that cabinet ids are unique.
        var cabinet = Cabinets.Single(c => c.GetProperty("id").GetInt32() == id);
        var path = cabinet.GetProperty("prefabPath").GetString()!;
        var row = CabinetRowDefinition.Load(path);
        Assert.True(row is not null, $"{path} does not load");
        Assert.InRange(row!.shelfCount, 3, 6);
        Assert.Equal(3, row.markers.Length);
        Assert.NotNull(row.wood);
        Assert.True(row.wood!.bounds.max.Y < cabinet.GetProperty("boxHeight").GetDouble(), $"{path}: the wood reaches into the row above");

        Assert.NotEmpty(row.colliders);
        foreach (var c in row.colliders)
        {
            // A collider in front of the front layer would hide its goods from the pointer.
            var top = c.center.Y + c.size.Y * 0.5f;
            var front = c.center.Z - c.size.Z * 0.5f;
            // Local Z grows toward the deeper layers, so front is the collider's nearest face. A
            // floor board passes because its top is at 0 or below; a back board centred at 0.8 and
            // 0.2 thick passes with its front at 0.7.
            Assert.True(top <= 0.001f || front >= 0.55f, $"{path}: a shelf collider reaches in front of the front goods");
        }

        // Goods of the shown layers of different shelves keep a goods width apart.
        var showLayer = cabinet.GetProperty("showLayer").GetInt32();
        var spots = new List<(int Shelf, Vector3 At)>();
        for (var s = 0; s < row.shelfCount; s++)
        {
            var (position, rotation) = row.ShelfPlacement(s);
            // Local +Z, the way the deeper layers go, must point at the ring's centre within about
            // 2.6 degrees. A shelf placed at the origin normalises to NaN and fails too.
            Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Normalize(-position)) > 0.999f, $"{path}: shelf {s} does not face outward");
            for (var layer = 0; layer < showLayer; layer++)
            {
                // The marker is moved back by the layer's step in shelf space, then turned and
                // placed with the shelf. Deeper layers of neighbouring shelves draw together
                // toward the centre, so a higher showLayer tightens the check below.
                foreach (var m in row.markers) spots.Add((s, position + Vector3.Transform(m + new Vector3(0, 0, LayerDistance * layer), rotation)));
            }
        }
        foreach (var a in spots)
        {
            foreach (var b in spots)
            {
                // Goods on one shelf are skipped, since only the spacing between shelves is in
                // question. The distance is between marker points, not mesh surfaces.
                if (a.Shelf != b.Shelf) Assert.True(Vector3.Distance(a.At, b.At) >= 1.0f, $"cabinet {id}: goods of shelves {a.Shelf} and {b.Shelf} overlap");
            }
        }
    }

    [Fact]
    public void Every_level_names_existing_cabinets_and_goods_and_its_bar_fits_the_screen()
    {
        var levels = Levels;
        var cabinets = Cabinets.ToDictionary(c => c.GetProperty("id").GetInt32());
        var ids = Models.Select(m => m.GetProperty("id").GetInt32()).ToHashSet();
        Assert.True(levels.Length >= 60, $"{levels.Length} levels");
        Assert.Equal(Enumerable.Range(1, levels.Length), levels.Select(l => l.GetProperty("level").GetInt32()));

        // From the middle of the bar to its end: the gaps between slots plus half a unit at each
        // end, halved. Seven slots at an interval of 1 would give (6 + 1) / 2 = 3.5.
        var barHalfWidth = (BarLayout.ItemInterval * (BarLayout.SlotCount - 1) + 1f) * 0.5f;
        foreach (var level in levels)
        {
            var n = level.GetProperty("level").GetInt32();
            Assert.True(cabinets.TryGetValue(level.GetProperty("cabinetID").GetInt32(), out var cabinet), $"level {n}: no such cabinet");
            foreach (var piece in level.GetProperty("modelIDs").GetString()!.Split('/'))
            {
                Assert.True(int.TryParse(piece, out var id), $"level {n}: \"{piece}\" is not a number");
                // Negative numbers name no goods and pass without a lookup; 0 fails, because model
                // ids start at 1.
                Assert.True(id < 0 || ids.Contains(id), $"level {n}: no goods {id}");
            }
            var pos = level.GetProperty("boardPos").EnumerateArray().Select(e => e.GetDouble()).ToArray();
            Assert.Equal(3, pos.Length);
            Assert.Equal(BarLayout.SlotCount, level.GetProperty("boardNum").GetInt32());
            Assert.True(level.GetProperty("levelTime").GetInt32() > 0 && level.GetProperty("modelLayer").GetInt32() >= 1);
            // Only level 1 may have another type; the fixed-deal test below requires 1 there.
            if (n > 1) Assert.Equal(0, level.GetProperty("type").GetInt32());

            // The slots fit across a 9:16 screen at the bar's distance from the camera.
            var depth = (float)(pos[2] - cabinet.GetProperty("cameraDistance").GetDouble());
            var fov = (float)cabinet.GetProperty("cameraSize").GetDouble();
            // The angle is vertical, so the tangent gives half the view height and 540/960 scales
            // it to half the width. A depth of 10 at 60 degrees gives 10 * 0.577 * 0.5625, about
            // 3.25. A bar behind the camera has a negative depth and fails.
            var halfWidth = depth * MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad) * (540f / 960f);
            Assert.True(halfWidth >= barHalfWidth, $"level {n}: the bar is wider than the screen");
        }
    }

    [Fact]
    public void Level_one_is_a_fixed_deal_of_whole_triples_for_every_shelf_and_layer()
    {
        var first = Levels[0];
        Assert.Equal(1, first.GetProperty("level").GetInt32());
        Assert.Equal(1, first.GetProperty("type").GetInt32());
        var cabinet = Cabinets.Single(c => c.GetProperty("id").GetInt32() == first.GetProperty("cabinetID").GetInt32());
        var row = CabinetRowDefinition.Load(cabinet.GetProperty("prefabPath").GetString()!)!;
        var shelves = cabinet.GetProperty("layerNum").GetInt32() * row.shelfCount;
        var ids = first.GetProperty("modelIDs").GetString()!.Split('/').Select(int.Parse).ToArray();
        // One entry per place: 3 markers on each shelf of each row, times the layers. Four rows of
        // 3 shelves with 2 layers need 72.
        Assert.Equal(3 * shelves * first.GetProperty("modelLayer").GetInt32(), ids.Length);
        // Entries of 0 or below are left out of the count. A goods id may appear 3, 6 or 9 times,
        // but not 4.
        Assert.All(ids.Where(i => i > 0).GroupBy(i => i), g => Assert.Equal(0, g.Count() % 3));
    }

    [Theory]
    [InlineData("{ \"parts\": [ ", "not valid JSON")]
    [InlineData("{ \"colliders\": [ { \"size\": [1,1,1] } ], \"parts\": [ { \"shapes\": [ { \"shape\": \"pyramid\" } ] } ] }", "unknown shape \"pyramid\"")]
    [InlineData("{ \"colliders\": [], \"parts\": [ { \"shapes\": [ { \"shape\": \"box\" } ] } ] }", "colliders")]
    [InlineData("{ \"colliders\": [ { \"size\": [1,1,1] } ], \"parts\": [ { \"shapes\": [ { \"shape\": \"box\", \"scale\": [1,0,1] } ] } ] }", "scale")]
    [InlineData("{ \"colliders\": [ { \"size\": [1,1,1] } ], \"parts\": [ { \"color\": \"red\", \"shapes\": [ { \"shape\": \"box\" } ] } ] }", "color")]
    [InlineData("{ \"colliders\": [ { \"size\": [1,1,1] } ], \"parts\": [ { \"shapes\": [ { \"shape\": \"sphere\", \"segments\": [2, 8] } ] } ] }", "segments")]
    public void A_broken_goods_file_logs_one_line_naming_it_and_loads_nothing(string text, string problem)
    {
        // A fresh folder per case keeps runs apart; the subfolders created in it match the path
        // loaded below.
        var root = Path.Combine(Path.GetTempPath(), "cm-content-" + Guid.NewGuid().ToString("N"));
        var previous = Resources.Root;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Prefabs", "Goods"));
            File.WriteAllText(Path.Combine(root, "Prefabs", "Goods", "Broken.json"), text);
            Resources.Root = root;
            var before = Log.Written;

            Assert.Null(GoodsDefinition.Load("Prefabs/Goods/Broken"));
            Assert.Null(GoodsDefinition.Load("Prefabs/Goods/Broken"));

            // Covers both loads: the second must fail as well, without logging again. Single also
            // fails if nothing was logged.
            var line = Assert.Single(Log.Since(before));
            Assert.Contains("Prefabs/Goods/Broken.json", line);
            Assert.Contains(problem, line);
        }
        finally
        {
            // Runs after a failed assertion too. Root is static, so leaving it on the deleted
            // folder would break later loads of shipped content.
            Resources.Root = previous;
            Directory.Delete(root, recursive: true);
        }
    }
}
