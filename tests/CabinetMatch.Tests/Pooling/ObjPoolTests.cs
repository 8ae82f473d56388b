/*
 * Tests ObjPool, which turns a list of templates into pools on an inner node pool and hands out
 * instances by list index, name or template. The constructor registers two templates, puts an
 * empty slot between them in the list and steps the host once so that start-up runs. Factories
 * count their builds by resource path, which separates a preloaded or reused instance from a new
 * one. The empty slot keeps its index in the template list but gets no pool record, so indexes in
 * the two lists differ.
 */
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Pooling;

[Collection("World")]
public sealed class ObjPoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Dictionary<string, int> _built = new();
    private readonly ObjPool _objPool;
    private readonly Template _star;
    private readonly Template _spark;

    public ObjPoolTests()
    {
        _star = Register("Tests/ObjPool/Scene/Star");
        _spark = Register("Tests/ObjPool/Scene/Spark");

        // The scene's pool wrapper lists two templates and an empty slot before it first runs.
        var node = new Node("ObjPool");
        _objPool = node.AddComponent<ObjPool>();
        _objPool.objTra_List.AddRange([_star, null, _spark]);
        // The node joins the world only after its list is filled, because start-up registers what
        // the list holds at that moment.
        _host.World.AddRoot(node);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The instance name is what follows the last slash, so Tests/ObjPool/Scene/Star gives Star.
    /// Builds are counted by the full path, which keeps apart two templates that share a name.
    /// </summary>
    private Template Register(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        Resources.RegisterTemplate(path, PoolProbe.Factory(name, () => _built[path] = Built(path) + 1));
        return Resources.Load<Template>(path)!;
    }

    private int Built(string path) => _built.GetValueOrDefault(path);

    [Fact]
    public void Start_up_registers_the_scene_templates_with_one_preloaded_instance_each()
    {
        Assert.Same(_objPool, ObjPool.instance);
        Assert.Equal(2, _objPool.objRefabPool_List.Count);
        // Templates from the scene leave the name list empty; names enter it through OnAddPool.
        Assert.Empty(_objPool.objName_List);
        Assert.Equal((1, 1), (Built(_star.Path), Built(_spark.Path)));

        // The limit of 10 has no effect while LimitInstances is false. Culling is on: it keeps 1
        // idle instance, waits 2 s and removes at most 5 per pass.
        var record = _objPool.objRefabPool_List[0];
        Assert.Equal(
            (1, false, false, 10, true, 1, 2f, 5),
            (record.PreloadCount, record.LimitInstances, record.LimitFifo, record.LimitCount,
                record.CullDespawned, record.CullAbove, record.CullDelay, record.CullMaxPerPass));

        var star = _objPool.GetPoolObj(0);
        Assert.NotNull(star);
        Assert.Equal("Star", star.Name);
        Assert.True(star.ActiveInHierarchy);
        Assert.Equal(1, Built(_star.Path));

        // Indexes follow the template list with its empty slot, so Spark is 2 and not 1. The empty
        // slot and any index outside the list give null.
        Assert.Equal("Spark", _objPool.GetPoolObj(2)!.Name);
        Assert.Null(_objPool.GetPoolObj(1));
        Assert.Null(_objPool.GetPoolObj(3));
        Assert.Null(_objPool.GetPoolObj(-1));
    }

    [Fact]
    public void A_template_added_twice_is_registered_once()
    {
        var gem = Register("Tests/ObjPool/Run/Gem");

        _objPool.OnAddPool(gem);
        _objPool.OnAddPool(gem);

        // Four entries are the three scene slots plus Gem, while the records number three because
        // the empty slot has none. Gem is therefore index 3 in the template list and index 2 among
        // the records.
        Assert.Equal(4, _objPool.objTra_List.Count);
        Assert.Equal(new[] { "Gem" }, _objPool.objName_List);
        Assert.Equal(3, _objPool.objRefabPool_List.Count);
        Assert.Equal(3, _objPool.pool!.TemplatePools.Count);
        Assert.Equal(1, Built(gem.Path));
        Assert.Same(_objPool.pool.GetTemplatePool("Gem"), _objPool.objRefabPool_List[2]);
        Assert.Equal("Gem", _objPool.GetPoolObj(3)!.Name);
    }

    [Fact]
    public void A_path_whose_name_was_added_by_path_before_does_nothing()
    {
        var first = Register("Tests/ObjPool/Run/Star");
        var second = Register("Tests/ObjPool/Effects/Star");

        _objPool.OnAddPool("Tests/ObjPool/Run/Star");
        // This path ends in a name already in the name list, so the call adds no template and
        // builds nothing. The first path did go in, although the scene has a Star too, because
        // scene names are not in that list.
        _objPool.OnAddPool("Tests/ObjPool/Effects/Star");

        Assert.Equal(new[] { "Star" }, _objPool.objName_List);
        Assert.Equal(4, _objPool.objTra_List.Count);
        Assert.Same(first, _objPool.objTra_List[3]);
        Assert.Equal(0, Built(second.Path));
    }

    [Fact]
    public void A_missing_path_is_reported_and_nothing_is_added()
    {
        _objPool.OnAddPool("Tests/ObjPool/Nowhere/Ghost");

        Assert.Equal(3, _objPool.objTra_List.Count);
        Assert.Empty(_objPool.objName_List);
        Assert.Contains(Log.Recent, l => l.Contains("\"Tests/ObjPool/Nowhere/Ghost\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Instances_come_by_name_or_template_attached_with_or_without_their_world_position()
    {
        var parent = _host.World.CreateRoot("Parent");
        parent.LocalPosition = new Vector3(10, 0, 0);

        // Passing false gives up the world position: the instance keeps its local zero and so
        // lands on the parent at x = 10.
        var byName = _objPool.GetPoolObj("Spark", parent, false)!;
        Assert.Same(parent, byName.Parent);
        Assert.Equal(new Vector3(10, 0, 0), byName.Position);

        _objPool.OnDespawn(byName);
        // The idle instance sits under the pool at the origin, so this is its world position too.
        // Attaching it without the flag keeps that position, and its local x becomes 1 - 10 = -9.
        byName.LocalPosition = new Vector3(1, 2, 3);
        var kept = _objPool.GetPoolObj(_spark, parent)!;
        Assert.Same(byName, kept);
        Assert.Equal(new Vector3(1, 2, 3), kept.Position);
        Assert.Equal(new Vector3(-9, 2, 3), kept.LocalPosition);

        var byTemplate = _objPool.GetPoolObj(_star);
        Assert.Equal("Star", byTemplate!.Name);
        Assert.Same(_objPool.pool!.Node, byTemplate.Parent);
    }

    [Fact]
    public void An_idle_second_instance_is_culled_within_seconds_and_one_stays()
    {
        var a = _objPool.GetPoolObj("Star")!;
        // The preloaded instance served the first request, so this one has to build the second.
        var b = _objPool.GetPoolObj("Star")!;
        Assert.Equal(2, Built(_star.Path));

        _objPool.OnDespawn(a);
        _objPool.OnDespawn(b);
        // One 2 s delay has passed, which culls one of the two idle instances. Which of them goes
        // is left open, so the exclusive or below asks only that exactly one is destroyed.
        _host.StepSeconds(2.5f);

        var stars = _objPool.pool!.GetTemplatePool("Star")!;
        Assert.Equal((0, 1), (stars.SpawnedCount, stars.DespawnedCount));
        Assert.True(a.IsDestroyed ^ b.IsDestroyed);

        _host.StepSeconds(5f);
        Assert.Equal(1, stars.DespawnedCount);
    }

    [Fact]
    public void Despawn_all_and_destroy_return_or_remove_instances()
    {
        var star = _objPool.GetPoolObj(0)!;
        var spark = _objPool.GetPoolObj(2)!;

        _objPool.OnDespawnAll();

        Assert.False(star.ActiveSelf);
        Assert.False(spark.ActiveSelf);

        // This was the only Star and it lay idle, so the total falls to 0 and the next request
        // must build another.
        _objPool.OnDestroyObj(star);
        _host.Step();

        Assert.True(star.IsDestroyed);
        Assert.Equal(0, _objPool.pool!.GetTemplatePool("Star")!.TotalCount);
        Assert.NotSame(star, _objPool.GetPoolObj(0));
    }
}
