/*
 * Exercises NodePool in a headless world: templates are registered, instances go out and come
 * back, and limits, reuse of the oldest and culling are checked. xUnit creates the class anew for
 * each test, so each starts with its own host, an empty pool and a build count of zero. Add
 * registers a template whose factory raises that count, which tells a reused instance from a new
 * one, while PoolProbe counts the lifecycle calls on the instance itself. Delays run only as the
 * host is stepped.
 */
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Pooling;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;
using Xunit;

namespace CabinetMatch.Tests.Pooling;

[Collection("World")]
public sealed class NodePoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly NodePool _pool;
    private int _built;

    public NodePoolTests()
    {
        _pool = _host.World.CreateRoot("Pool").AddComponent<NodePool>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Settings are applied before registration because CreateTemplatePool already builds the
    /// preload, so a limit set afterwards would come too late to cap it.
    /// </summary>
    private TemplatePool Add(string name = "Coin", int preload = 0, Action<TemplatePool>? settings = null)
    {
        var record = new TemplatePool(name, PoolProbe.Factory(name, () => _built++)) { PreloadCount = preload };
        settings?.Invoke(record);
        Assert.True(_pool.CreateTemplatePool(record));
        return record;
    }

    [Fact]
    public void Preloaded_instances_wait_inactive_under_the_pool_and_are_handed_out_first()
    {
        var coins = Add(preload: 3);

        Assert.Equal(3, _built);
        Assert.Equal(3, coins.DespawnedCount);
        Assert.All(coins.DespawnedInstances, n =>
        {
            Assert.Same(_pool.Node, n.Parent);
            Assert.False(n.ActiveSelf);
            // Awake waits for the first activation: preloading builds the node without waking it,
            // and the spawn below brings the count to 1.
            Assert.Equal(0, n.GetComponent<PoolProbe>()!.Awakes);
        });

        var parent = _host.World.CreateRoot("Shelf");
        var spawned = _pool.Spawn("Coin", parent, false);

        Assert.NotNull(spawned);
        Assert.Equal(3, _built);
        Assert.Same(parent, spawned.Parent);
        Assert.True(spawned.ActiveInHierarchy);
        Assert.Equal(1, spawned.GetComponent<PoolProbe>()!.Awakes);
        Assert.Equal((1, 2), (coins.SpawnedCount, coins.DespawnedCount));
        Assert.True(_pool.IsSpawned(spawned));
    }

    [Fact]
    public void A_despawned_instance_is_the_one_spawned_again()
    {
        Add();
        var first = _pool.Spawn("Coin")!;
        var probe = first.GetComponent<PoolProbe>()!;

        Assert.True(_pool.Despawn(first));
        Assert.False(first.ActiveSelf);
        Assert.Same(_pool.Node, first.Parent);
        // The second despawn is refused because the instance is no longer live. Accepting it could
        // list one node as idle twice and hand it to two callers.
        Assert.False(_pool.Despawn(first));

        var again = _pool.Spawn("Coin");

        Assert.Same(first, again);
        Assert.Equal(1, _built);
        // The node wakes once in its life but is enabled at each spawn, so two spawns with one
        // despawn between them give (1, 2, 1).
        Assert.Equal((1, 2, 1), (probe.Awakes, probe.Enables, probe.Disables));
    }

    [Fact]
    public void At_the_limit_a_spawn_fails_without_fifo_reuse()
    {
        var coins = Add(preload: 5, settings: p => { p.LimitInstances = true; p.LimitCount = 2; });

        // The limit also caps preloading: five are asked for, two are built.
        Assert.Equal(2, _built);
        Assert.NotNull(_pool.Spawn("Coin"));
        Assert.NotNull(_pool.Spawn("Coin"));
        Assert.Null(_pool.Spawn("Coin"));
        Assert.Equal((2, 2), (_built, coins.SpawnedCount));
    }

    [Fact]
    public void At_the_limit_fifo_reuse_takes_back_the_oldest_live_instance()
    {
        var coins = Add(settings: p => { p.LimitInstances = true; p.LimitFifo = true; p.LimitCount = 2; });
        var a = _pool.Spawn("Coin")!;
        var b = _pool.Spawn("Coin")!;
        var elsewhere = _host.World.CreateRoot("Elsewhere");

        // Both places are taken, so this spawn takes back a, the oldest, and moves it to the new
        // parent. That leaves b as the oldest for the fourth spawn.
        var third = _pool.Spawn("Coin", elsewhere, false);
        var fourth = _pool.Spawn("Coin");

        Assert.Same(a, third);
        Assert.Same(b, fourth);
        Assert.Same(elsewhere, a.Parent);
        Assert.True(a.ActiveInHierarchy);
        var probe = a.GetComponent<PoolProbe>()!;
        // Reuse goes through a real disable and enable: a is enabled, disabled when taken back,
        // then enabled again.
        Assert.Equal((2, 1), (probe.Enables, probe.Disables));
        Assert.Equal(2, _built);
        // A reused instance rejoins at the end of the live order, so after both were taken back in
        // turn the list reads a, b again.
        Assert.Equal(new[] { a, b }, coins.SpawnedInstances);
    }

    /// <summary>
    /// Each row gives the idle count, the most destroyed per pass and the passes needed to reach
    /// one. With 5 idle and 5 per pass, one pass removes the surplus 4; with 4 idle and 2 per pass,
    /// the count falls to 2, then to 1.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 1)]
    [InlineData(4, 2, 2)]
    public void Culling_destroys_idle_instances_above_the_kept_count_after_the_delay(int idle, int perPass, int passesToOne)
    {
        var coins = Add(settings: p => { p.CullDespawned = true; p.CullAbove = 1; p.CullDelay = 2f; p.CullMaxPerPass = perPass; });
        var instances = Enumerable.Range(0, idle).Select(_ => _pool.Spawn("Coin")!).ToList();
        _pool.DespawnAll();
        Assert.Equal(idle, coins.DespawnedCount);

        _host.StepSeconds(1.9f);
        Assert.Equal(idle, coins.DespawnedCount);

        // Together with the 1.9 s above this makes 2.1 s for one pass and 4.1 s for two, just
        // beyond the 2 s that each pass waits.
        _host.StepSeconds(0.2f + 2f * (passesToOne - 1));
        _host.Step();

        Assert.Equal(1, coins.DespawnedCount);
        var kept = coins.DespawnedInstances[0];
        Assert.Contains(kept, instances);
        Assert.All(instances.Where(n => n != kept), n => Assert.True(n.IsDestroyed && n.Parent is null));

        // Two more delays fit into these five seconds, yet the last instance survives because
        // CullAbove is 1. Spawning it builds nothing, so the build count still equals the idle
        // count.
        _host.StepSeconds(5f);
        Assert.Same(kept, _pool.Spawn("Coin"));
        Assert.Equal(idle, _built);
    }

    [Fact]
    public void Culling_counts_game_time_so_a_frozen_clock_holds_it()
    {
        var coins = Add(settings: p => { p.CullDespawned = true; p.CullAbove = 0; p.CullDelay = 1f; });
        _pool.Despawn(_pool.Spawn("Coin")!);

        // At scale 0 the host still steps but game time stands still, so 3 s of stepping never
        // reach the 1 s delay.
        Time.timeScale = 0f;
        _host.StepSeconds(3f);
        Assert.Equal(1, coins.DespawnedCount);

        Time.timeScale = 1f;
        _host.StepSeconds(1.1f);
        Assert.Equal(0, coins.DespawnedCount);
    }

    [Fact]
    public void Instances_destroyed_behind_the_pool_are_neither_handed_out_nor_counted()
    {
        // The limit of 1 gives the test its force: a destroyed instance still counted as live
        // would fill the only place and the next spawn would return null.
        var coins = Add(preload: 1, settings: p => { p.LimitInstances = true; p.LimitCount = 1; });
        var first = _pool.Spawn("Coin")!;
        first.Destroy();
        _host.Step();

        var next = _pool.Spawn("Coin");

        Assert.NotNull(next);
        Assert.NotSame(first, next);
        Assert.Equal((1, 0), (coins.SpawnedCount, coins.DespawnedCount));
        Assert.False(_pool.Despawn(first));
    }

    [Fact]
    public void Despawn_all_returns_every_template_and_destroy_takes_an_instance_out()
    {
        var coins = Add("Coin");
        var gems = Add("Gem");
        var coin = _pool.Spawn("Coin")!;
        _pool.Spawn("Coin");
        _pool.Spawn("Gem");

        _pool.DespawnAll();

        Assert.Equal((0, 2, 0, 1), (coins.SpawnedCount, coins.DespawnedCount, gems.SpawnedCount, gems.DespawnedCount));

        // The coin is idle by now, so it has to leave the despawned list, which drops from 2 to 1.
        _pool.DestroyInstance(coin);
        _host.Step();

        Assert.True(coin.IsDestroyed);
        Assert.Equal(1, coins.DespawnedCount);
        Assert.DoesNotContain(coin, coins.DespawnedInstances);
    }

    [Fact]
    public void Unknown_names_foreign_nodes_and_taken_names_are_refused_with_a_message()
    {
        var coins = Add();

        Assert.Null(_pool.Spawn("Nope"));
        Assert.Contains(Log.Recent, l => l.Contains("\"Nope\"", StringComparison.Ordinal));

        var stranger = _host.World.CreateRoot("Stranger");
        Assert.False(_pool.Despawn(stranger));
        Assert.True(stranger.ActiveSelf);

        // Two refusals are covered: a new record under a taken name, and the very record that is
        // already registered.
        Assert.False(_pool.CreateTemplatePool(new TemplatePool("Coin", () => new Node())));
        Assert.False(_pool.CreateTemplatePool(coins));
        Assert.Single(_pool.TemplatePools);
    }
}
