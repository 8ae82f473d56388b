/*
 * Spawns the shipped goods, cabinet rows, bar and merge effect in a headless world and checks the
 * resulting nodes. The constructor registers the templates, Spawn loads one by path and adds an
 * instance to the world, and Dispose ends the host; xUnit builds a new instance for each case, so
 * nodes do not carry over. Static members deserialize the config tables and also supply the theory
 * cases before an instance exists. Resources and Log are static state, which is why the last test
 * restores the root and clears the cache.
 */
using System.Numerics;
using System.Text.Json;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Physics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Content;

/// <summary>
/// The World collection keeps these tests from running in parallel with others in it, which matters
/// because Resources.Root and the log are shared by the whole process.
/// </summary>
[Collection("World")]
public sealed class ContentTests : IDisposable
{
    /// <summary>
    /// System.Text.Json skips public fields by default; without this option, table data held in
    /// fields would stay at its default value.
    /// </summary>
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Runs ahead of each case, after _host is created, so that Spawn finds its templates.
    /// RegisterAll is therefore called many times in one process and has to bear repeats.
    /// </summary>
    public ContentTests() => ContentTemplates.RegisterAll();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reads and parses the file on each call. A missing file or malformed JSON throws, which fails
    /// the test, or the whole theory if it happens while cases are collected.
    /// </summary>
    private static T Table<T>(string name)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Config", name + ".json"));
        return JsonSerializer.Deserialize<T>(text, Fields)!;
    }

    private static ModelData[] Models => Table<ModelConfig>("ModelConfig").model;
    private static CabinetData[] Cabinets => Table<CabinetConfig>("CabinetConfig").cabinets;
    private static LevelData[] Levels => Table<LevelConfig>("LevelConfig").levels;

    public static TheoryData<string> GoodsPrefabs()
    {
        var data = new TheoryData<string>();
        foreach (var m in Models) data.Add(m.prefab);
        return data;
    }

    /// <summary>
    /// Cabinets may share a row prefab, so Distinct keeps each path to one case.
    /// </summary>
    public static TheoryData<string> RowPrefabs()
    {
        var data = new TheoryData<string>();
        foreach (var path in Cabinets.Select(c => c.prefabPath).Distinct()) data.Add(path);
        return data;
    }

    /// <summary>
    /// Each call adds a new root to the test's world and removes no earlier one. An unknown path
    /// fails here with its name rather than later as a null reference.
    /// </summary>
    private Node Spawn(string path)
    {
        var template = Resources.Load<Template>(path);
        Assert.True(template is not null, $"{path} does not load");
        var node = template!.Instantiate();
        _host.World.AddRoot(node);
        return node;
    }

    /// <summary>
    /// Starts inside out, with min at the largest float and max at the lowest, so the first
    /// renderer sets both. Bounds takes half extents, hence the 0.5 on the size as well as on the
    /// centre.
    /// </summary>
    private static Bounds MeshBounds(Node root)
    {
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            min = Vector3.Min(min, r.bounds.min);
            max = Vector3.Max(max, r.bounds.max);
        }
        return new Bounds((min + max) * 0.5f, (max - min) * 0.5f);
    }

    [Fact]
    public void There_are_at_least_32_goods_models_with_ids_from_1_and_distinct_templates()
    {
        var models = Models;
        Assert.True(models.Length >= 32, $"{models.Length} models");
        // Compared in file order, so the ids must read 1, 2, 3 with no gap or repeat.
        Assert.Equal(Enumerable.Range(1, models.Length), models.Select(m => m.id));
        Assert.Equal(models.Length, models.Select(m => m.prefab).Distinct().Count());
        Assert.All(models, m => Assert.Equal(1, m.initNum));
    }

    [Theory]
    [MemberData(nameof(GoodsPrefabs))]
    public void Every_goods_template_is_a_pickable_model_of_goods_size_with_the_skin_rules(string path)
    {
        var goods = Spawn(path);
        var model = goods.GetComponent<TM_Model>();
        Assert.NotNull(model);
        Assert.NotNull(goods.GetComponent<Rigidbody>());
        Assert.Equal(LayerMask.NameToLayer(StaticData.Model), goods.Layer);

        // Colliders are asked of the root node itself, while the look below gathers renderers from
        // its children; a box on a child node would not count.
        var colliders = new List<BoxCollider>();
        goods.GetComponents(colliders);
        Assert.NotEmpty(colliders);

        // About one unit wide, standing on the shelf floor, below the row above.
        var look = MeshBounds(goods);
        Assert.InRange(look.min.Y, -0.06f, 0.06f);
        Assert.InRange(look.size.X, 0.3f, 1.2f);
        Assert.InRange(look.size.Z, 0.1f, 1.2f);
        Assert.InRange(look.size.Y, 0.3f, 1.3f);

        // The colliders cover the shape they stand for.
        var hitMin = new Vector3(float.MaxValue);
        var hitMax = new Vector3(float.MinValue);
        foreach (var c in colliders)
        {
            hitMin = Vector3.Min(hitMin, c.bounds.min);
            hitMax = Vector3.Max(hitMax, c.bounds.max);
        }
        for (var axis = 0; axis < 3; axis++)
        {
            // For a shape 0.4 deep, the colliders must span more than 0.24 and less than 0.6. The
            // centre check below catches boxes of the right size in the wrong place.
            var ratio = (hitMax[axis] - hitMin[axis]) / look.size[axis];
            Assert.True(ratio is > 0.6f and < 1.5f, $"{path}: collider covers {ratio:0.00} of the shape along axis {axis}");
            Assert.True(MathF.Abs((hitMax[axis] + hitMin[axis]) * 0.5f - look.center[axis]) < 0.2f, $"{path}: collider off the shape along axis {axis}");
        }

        Assert.NotEmpty(model!.SkinModelObjs);
        foreach (var skin in model.SkinModelObjs)
        {
            // The renderer must sit on the listed node itself and have both a mesh and a material.
            // The colour property is required because a tint is written through it.
            var renderer = skin.GetComponent<MeshRenderer>();
            Assert.True(renderer?.mesh is not null && renderer.material is not null, $"{path}: skin part {skin.Name} has nothing to draw");
            Assert.True(renderer!.material!.HasProperty(Material.ColorProperty));
            var part = skin.GetComponent<TM_Model_Color>();
            // The tint lives in one place. With two or more skin parts, each has its own
            // TM_Model_Color; with one, that component must be absent and the tint is the model's,
            // checked after the loop.
            if (model.SkinModelObjs.Length >= 2)
            {
                Assert.True(part is not null, $"{path}: part {skin.Name} of a many-part model needs TM_Model_Color");
                AssertDimmed(part!.disableColor, path);
            }
            else
            {
                Assert.Null(part);
            }
        }
        if (model.SkinModelObjs.Length == 1) AssertDimmed(model.disableColor, path);
    }

    private static void AssertDimmed(Color c, string path)
    {
        Assert.True(c.a > 0.99f, $"{path}: the dimmed tint must be opaque");
        // Equal weights for the three channels: (0.5, 0.5, 0.5) and (0.7, 0.5, 0.3) both pass,
        // while an undimmed white at 1 fails.
        var grey = (c.r + c.g + c.b) / 3f;
        Assert.True(grey is >= 0.4f and <= 0.6f, $"{path}: dimmed tint {grey:0.00} is not a visible dimming");
    }

    [Fact]
    public void Copies_of_one_goods_share_meshes_but_not_materials()
    {
        // Two instances of one template. The count check that follows makes sure the loop has
        // several parts to compare.
        var a = Spawn("Prefabs/Goods/GiftBox").GetComponent<TM_Model>()!;
        var b = Spawn("Prefabs/Goods/GiftBox").GetComponent<TM_Model>()!;
        Assert.True(a.SkinModelObjs.Length >= 2);
        for (var i = 0; i < a.SkinModelObjs.Length; i++)
        {
            var ra = a.SkinModelObjs[i].GetComponent<MeshRenderer>()!;
            var rb = b.SkinModelObjs[i].GetComponent<MeshRenderer>()!;
            Assert.Same(ra.mesh, rb.mesh);
            // Painting a's material black must leave b's white; with a shared material, painting
            // one item would paint its copies. This also pins white as the starting colour.
            ra.material!.SetColor(Material.ColorProperty, Color.black);
            Assert.Equal(Color.white, rb.material!.GetColor(Material.ColorProperty));
        }
    }

    [Fact]
    public void Several_goods_have_two_or_three_coloured_parts()
    {
        // Counts skin parts on the built nodes rather than in the files, so all models are spawned
        // into one world.
        var many = Models.Count(m => Spawn(m.prefab).GetComponent<TM_Model>()!.SkinModelObjs.Length is 2 or 3);
        Assert.True(many >= 4, $"{many} goods have several parts");
    }

    [Theory]
    [MemberData(nameof(RowPrefabs))]
    public void Every_cabinet_row_is_a_ring_of_shelves_with_three_markers_and_box_colliders_behind_the_goods(string path)
    {
        var row = Spawn(path);
        var manager = row.GetComponent<TM_BoxManager>();
        Assert.NotNull(manager);
        var shelves = manager!.m_Box_Obj_Tra;
        Assert.InRange(shelves.Length, 3, 6);
        // At most two renderers in the row's whole tree, so with three or more shelves they cannot
        // bring one each.
        Assert.InRange(row.GetComponentsInChildren<MeshRenderer>().Count, 1, 2);

        foreach (var shelf in shelves)
        {
            var box = shelf.GetComponent<TM_Box>();
            Assert.NotNull(box);
            Assert.Equal(3, box!.m_ModelPos_Tra!.ChildCount);
            Assert.NotNull(box.m_Model_Tra);
            Assert.Equal(LayerMask.NameToLayer(StaticData.Box), shelf.Layer);

            // The shelf faces outward: its deeper layers (+z) point at the axis.
            var inward = Vector3.Normalize(new Vector3(-shelf.LocalPosition.X, 0, -shelf.LocalPosition.Z));
            // Height was dropped from the expected direction, so shelves above or below the origin
            // are not asked to tilt. A shelf on the axis itself normalises to NaN and fails the
            // comparison.
            Assert.True(Vector3.Dot(shelf.Forward, inward) > 0.999f, $"{path}: {shelf.Name} does not face outward");

            var colliders = new List<BoxCollider>();
            shelf.GetComponents(colliders);
            Assert.NotEmpty(colliders);
            foreach (var c in colliders)
            {
                // A collider in front of the front layer would hide its goods from the pointer.
                var top = c.center.Y + c.size.Y * 0.5f;
                var front = c.center.Z - c.size.Z * 0.5f;
                // Either condition is enough: the top is at floor level, as for a board the goods
                // stand on, or the front face starts at z 0.55 or deeper. A side wall 1 high from
                // z -0.5 to 0.5 fails both.
                Assert.True(top <= 0.001f || front >= 0.55f, $"{path}: a shelf collider reaches in front of the front goods");
            }
        }
    }

    [Fact]
    public void Shown_layers_of_neighbouring_shelves_never_meet()
    {
        foreach (var cabinet in Cabinets)
        {
            // Spawned per cabinet, not per distinct prefab, because showLayer belongs to the
            // cabinet: the same row may pass with 2 layers and fail with 3.
            var row = Spawn(cabinet.prefabPath);
            var spots = new List<(int Shelf, Vector3 At)>();
            var shelves = row.GetComponent<TM_BoxManager>()!.m_Box_Obj_Tra;
            for (var s = 0; s < shelves.Length; s++)
            {
                var markers = shelves[s].GetComponent<TM_Box>()!.m_ModelPos_Tra!;
                for (var layer = 0; layer < cabinet.showLayer; layer++)
                {
                    for (var m = 0; m < markers.ChildCount; m++)
                    {
                        // Shelf-local place of one item: its marker, moved back by one
                        // layerDistance per layer. TransformPoint then applies the shelf's own
                        // turn and position, without which spots of different shelves could not be
                        // compared.
                        var local = markers.GetChild(m).LocalPosition + new Vector3(0, 0, StaticData.layerDistance * layer);
                        spots.Add((s, shelves[s].TransformPoint(local)));
                    }
                }
            }
            foreach (var a in spots)
            {
                foreach (var b in spots)
                {
                    // Also skips a spot paired with itself, whose distance of 0 would fail the
                    // check at once.
                    if (a.Shelf == b.Shelf) continue;
                    Assert.True(Vector3.Distance(a.At, b.At) >= 1.0f, $"cabinet {cabinet.id}: goods of shelves {a.Shelf} and {b.Shelf} overlap");
                }
            }
        }
    }

    [Fact]
    public void Every_level_uses_an_existing_cabinet_and_goods_and_a_bar_that_fits_the_screen()
    {
        var levels = Levels;
        var cabinets = Cabinets.ToDictionary(c => c.id);
        var ids = Models.Select(m => m.id).ToHashSet();
        Assert.True(levels.Length >= 60, $"{levels.Length} levels");
        Assert.Equal(Enumerable.Range(1, levels.Length), levels.Select(l => l.level));

        var board = Spawn(BoardTemplate.Path).GetComponent<TM_Board>()!;
        // Six gaps between seven slots, plus half a unit beyond the first and last slot centres.
        // The interval comes from the spawned bar, so wider spacing tightens the check: 1.1 gives
        // (6.6 + 1) / 2 = 3.8.
        var barHalfWidth = (board.itemInterval * 6 + 1f) * 0.5f;
        foreach (var level in levels)
        {
            // Fails with the level number if the id is unknown; the width check below relies on
            // the cabinet found here.
            Assert.True(cabinets.TryGetValue(level.cabinetID, out var cabinet), $"level {level.level}: no cabinet {level.cabinetID}");
            var pieces = level.modelIDs.Split('/');
            Assert.NotEmpty(pieces);
            foreach (var piece in pieces)
            {
                Assert.True(int.TryParse(piece, out var id), $"level {level.level}: \"{piece}\" is not a number");
                // For "3/-1/12", 3 and 12 must be known ids, while -1 passes without a lookup. An
                // empty modelIDs splits into one empty piece, which the parse above rejects.
                Assert.True(id < 0 || ids.Contains(id), $"level {level.level}: no goods {id}");
            }
            Assert.Equal(3, level.boardPos.Length);
            Assert.InRange(level.boardNum, 5, 9);
            Assert.True(level.levelTime > 0 && level.modelLayer >= 1);
            if (level.level > 1) Assert.Equal(0, level.type);

            // Seven slots fit across a 9:16 screen at the bar's distance from the camera.
            var depth = (float)(level.boardPos[2] - cabinet!.cameraDistance);
            // cameraSize serves as the full vertical angle in degrees, so half of it gives half
            // the view height, and 540/960 turns that into half the width. A depth of 12 at 50
            // degrees gives 12 * 0.466 * 0.5625, about 3.15.
            var halfWidth = depth * MathF.Tan((float)cabinet.cameraSize * 0.5f * MathUtil.Deg2Rad) * (540f / 960f);
            Assert.True(halfWidth >= barHalfWidth, $"level {level.level}: the bar is wider than the screen");
        }
    }

    [Fact]
    public void Level_one_is_the_fixed_tutorial_deal_for_every_shelf_and_layer()
    {
        var first = Levels[0];
        Assert.Equal(1, first.level);
        Assert.Equal(1, first.type);
        var cabinet = Cabinets.Single(c => c.id == first.cabinetID);
        var row = Spawn(cabinet.prefabPath);
        // layerNum multiplies the shelves of one row into those of the whole cabinet. With 3 rows
        // of 4 shelves and 2 goods layers, the list needs 3 * 12 * 2 = 72 entries.
        var shelves = cabinet.layerNum * row.GetComponent<TM_BoxManager>()!.m_Box_Obj_Tra.Length;
        var ids = first.modelIDs.Split('/').Select(int.Parse).ToArray();
        Assert.Equal(3 * shelves * first.modelLayer, ids.Length);
        // Whole triples, so the tutorial can be cleared.
        Assert.All(ids.Where(i => i > 0).GroupBy(i => i), g => Assert.Equal(0, g.Count() % 3));
    }

    [Fact]
    public void The_bar_has_a_slot_marker_per_slot_and_the_merge_effect_grows_and_dies()
    {
        var board = Spawn(BoardTemplate.Path).GetComponent<TM_Board>()!;
        var items = board.m_BoardItem_Tra!;
        // Ties the spawned bar to BarLayout: changing the number of slots in only one of them
        // fails here.
        Assert.Equal(BarLayout.SlotCount, items.ChildCount);
        for (var k = 0; k < items.ChildCount; k++) Assert.NotNull(items.GetChild(k).GetComponent<TM_Board_Item>());
        Assert.NotNull(board.m_Model_Tra);

        var effect = Spawn(EffectTemplates.MergeBurstPath);
        Assert.Equal(0.5f, effect.GetComponent<Cube_DieAnim>()!.dieTime);
        var ring = effect.Find("Ring")!;
        // Taken before stepping, since growth is judged against the size at spawn. The ring is
        // measured at 0.25 s, halfway through dieTime; the second step reaches 0.65 s, past the
        // 0.5 s at which the effect must be gone.
        var start = ring.LocalScale.X;
        _host.StepSeconds(0.25f);
        Assert.True(ring.LocalScale.X > start * 1.5f, "the ring expands");
        _host.StepSeconds(0.4f);
        Assert.True(effect.IsDestroyed, "the effect is gone after half a second");
    }

    /// <summary>
    /// The last two rows are tokens that the method expands into long JSON, because attribute
    /// arguments must be constants. problem is a fragment the log line has to contain, so rewording
    /// a loader message means changing it here too.
    /// </summary>
    [Theory]
    [InlineData("{ \"parts\": [ ", "not valid JSON")]
    [InlineData("{ \"colliders\": [ { \"size\": [1,1,1] } ], \"parts\": [ { \"shapes\": [ { \"shape\": \"pyramid\" } ] } ] }", "unknown shape \"pyramid\"")]
    [InlineData("{ \"colliders\": [], \"parts\": [ { \"shapes\": [ { \"shape\": \"box\" } ] } ] }", "colliders")]
    [InlineData("{ \"colliders\": [ { \"size\": [1,1,1] } ], \"parts\": [ { \"shapes\": [ { \"shape\": \"box\", \"scale\": [1,0,1] } ] } ] }", "scale")]
    [InlineData("{ \"colliders\": [ { \"size\": [1,1,1] } ], \"parts\": [ { \"color\": \"red\", \"shapes\": [ { \"shape\": \"box\" } ] } ] }", "color")]
    [InlineData("{ \"colliders\": [ { \"size\": [1,1,1] } ], \"parts\": [ { \"shapes\": [ { \"shape\": \"sphere\", \"segments\": 400 } ] } ] }", "segments: must be at most 64")]
    [InlineData("{ \"colliders\": [ { \"size\": [1,1,1] } ], \"parts\": [ { \"shapes\": [ { \"shape\": \"torus\", \"segments\": [16, 100000] } ] } ] }", "segments: must be at most 64")]
    [InlineData("{ \"colliders\": [ { \"size\": [1,1,1] } ], \"parts\": [ { \"shapes\": [ { \"shape\": \"box\", \"scale\": [1,1e9,1] } ] } ] }", "within 100 units")]
    [InlineData("{ \"colliders\": [ { \"size\": [1,1,1] } ], \"parts\": [ { \"shapes\": [ { \"shape\": \"box\", \"position\": [0,0,5000] } ] } ] }", "within 100 units")]
    [InlineData("MANY_SHAPES", "at most 256 are allowed")]
    [InlineData("MANY_PARTS", "at most 16 are allowed")]
    public void A_broken_goods_file_logs_one_line_naming_it_and_loads_nothing(string text, string problem)
    {
        // Each case gets a folder of its own; previous is kept so that the finally block can put
        // the shipped root back.
        var root = Path.Combine(Path.GetTempPath(), "cm-content-" + Guid.NewGuid().ToString("N"));
        var previous = Resources.Root;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Prefabs", "Goods"));
            var box = "{ \"shape\": \"box\" }";
            // 300 shapes exceed the limit of 256, and 17 parts the limit of 16. Doubled braces
            // stand for literal ones in an interpolated string.
            text = text switch
            {
                "MANY_SHAPES" => $"{{ \"colliders\": [ {{ \"size\": [1,1,1] }} ], \"parts\": [ {{ \"shapes\": [ {string.Join(",", Enumerable.Repeat(box, 300))} ] }} ] }}",
                "MANY_PARTS" => $"{{ \"colliders\": [ {{ \"size\": [1,1,1] }} ], \"parts\": [ {string.Join(",", Enumerable.Repeat($"{{ \"shapes\": [ {box} ] }}", 17))} ] }}",
                _ => text,
            };
            File.WriteAllText(Path.Combine(root, "Prefabs", "Goods", "Broken.json"), text);
            Resources.Root = root;
            // Each case loads the same path, so nothing cached under it earlier may answer for the
            // new file. The log position is taken after this, so that only lines from the loads
            // below are counted.
            Resources.ClearCache();
            var before = Log.Written;

            Assert.Null(Resources.Load<Template>("Prefabs/Goods/Broken"));
            // The repeated load must also give null yet add no line; the single entry asserted
            // below covers both.
            Assert.Null(Resources.Load<Template>("Prefabs/Goods/Broken"));

            var lines = Log.Since(before).ToList();
            var line = Assert.Single(lines);
            Assert.Contains("Prefabs/Goods/Broken.json", line);
            Assert.Contains(problem, line);
        }
        finally
        {
            // The shipped root comes back first, then the cache is cleared so that nothing from
            // the temporary folder outlives it, and the folder goes last. This also runs after a
            // failed assertion.
            Resources.Root = previous;
            Resources.ClearCache();
            Directory.Delete(root, recursive: true);
        }
    }
}
