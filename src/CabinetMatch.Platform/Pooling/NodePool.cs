using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch.Platform.Pooling;

/// <summary>
/// Reuses scene nodes instead of building and destroying them: one <see cref="TemplatePool"/> per template,
/// idle instances kept inactive under this component's node.
/// </summary>
public sealed class NodePool : Component
{
    private readonly List<TemplatePool> _pools = new();
    private readonly Dictionary<string, TemplatePool> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Node, TemplatePool> _owners = new();

    /// <summary>The template pools in the order they were added.</summary>
    public IReadOnlyList<TemplatePool> TemplatePools => _pools;

    /// <summary>True when <paramref name="templatePool"/> was added to this pool.</summary>
    public bool Contains(TemplatePool templatePool) => templatePool.Owner == this;

    /// <summary>The template pool of that name, or null.</summary>
    public TemplatePool? GetTemplatePool(string name) => _byName.GetValueOrDefault(name);

    /// <summary>True while <paramref name="instance"/> is a live instance of this pool.</summary>
    public bool IsSpawned(Node instance) =>
        _owners.TryGetValue(instance, out var owner) && owner.Spawned.Contains(instance);

    /// <summary>Adds a template pool and builds its preloaded instances; false when it or its name is taken.</summary>
    public bool CreateTemplatePool(TemplatePool templatePool)
    {
        ArgumentNullException.ThrowIfNull(templatePool);
        if (templatePool.Owner is not null) return false;
        if (_byName.ContainsKey(templatePool.Name))
        {
            Log.Info($"Pool '{Node.Name}' already holds a template pool named \"{templatePool.Name}\"; the first one is kept.");
            return false;
        }

        templatePool.Owner = this;
        _pools.Add(templatePool);
        _byName.Add(templatePool.Name, templatePool);

        var count = templatePool.PreloadCount;
        if (templatePool.LimitInstances) count = Math.Min(count, templatePool.LimitCount);
        for (var i = 0; i < count; i++) templatePool.Despawned.Add(BuildIdle(templatePool));
        return true;
    }

    /// <summary>An active instance of the named template under this pool's node, or null.</summary>
    public Node? Spawn(string name) => Spawn(name, null, false);

    /// <summary>An active instance of the named template under <paramref name="parent"/> (this pool's node when null), or null.</summary>
    public Node? Spawn(string name, Node? parent, bool worldPositionStays)
    {
        var templatePool = GetTemplatePool(name);
        if (templatePool is null)
        {
            Log.Error($"Pool '{Node.Name}' has no template named \"{name}\".");
            return null;
        }
        return Spawn(templatePool, parent, worldPositionStays);
    }

    /// <summary>An active instance from <paramref name="templatePool"/>; null when its limit is reached without FIFO reuse.</summary>
    public Node? Spawn(TemplatePool templatePool, Node? parent, bool worldPositionStays)
    {
        ArgumentNullException.ThrowIfNull(templatePool);
        if (templatePool.Owner != this) throw new InvalidOperationException($"Template pool \"{templatePool.Name}\" belongs to another pool.");
        Prune(templatePool);

        Node instance;
        var idle = templatePool.Despawned;
        var live = templatePool.Spawned;
        if (idle.Count > 0)
        {
            // The most recently returned instance: culling takes the oldest idle ones.
            instance = idle[^1];
            idle.RemoveAt(idle.Count - 1);
        }
        else if (templatePool.LimitInstances && live.Count >= templatePool.LimitCount)
        {
            if (!templatePool.LimitFifo || live.Count == 0)
            {
                Log.Debug($"Pool '{Node.Name}': the limit of {templatePool.LimitCount} \"{templatePool.Name}\" is reached.");
                return null;
            }
            instance = live[0];
            live.RemoveAt(0);
            instance.SetActive(false);
        }
        else
        {
            instance = BuildIdle(templatePool);
        }

        live.Add(instance);
        instance.SetParent(parent ?? Node, worldPositionStays);
        instance.SetActive(true);
        return instance;
    }

    /// <summary>Deactivates a live instance and keeps it under this pool's node; false when it is no live instance.</summary>
    public bool Despawn(Node instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!_owners.TryGetValue(instance, out var templatePool))
        {
            Log.Error($"'{instance.Path}' is not an instance of pool '{Node.Name}'.");
            return false;
        }
        if (instance.IsDestroyed)
        {
            // Already on its way out with its old parent: moving it under the pool would keep a half-dead node.
            Prune(templatePool);
            return false;
        }
        var at = templatePool.Spawned.IndexOf(instance);
        if (at < 0) return false;
        DespawnAt(templatePool, at);
        return true;
    }

    /// <summary>Returns every live instance of every template.</summary>
    public void DespawnAll()
    {
        foreach (var templatePool in _pools)
        {
            Prune(templatePool);
            for (var i = templatePool.Spawned.Count - 1; i >= 0; i--) DespawnAt(templatePool, i);
        }
    }

    /// <summary>Takes an instance out of the pool and destroys it (any node given is destroyed).</summary>
    public void DestroyInstance(Node instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (_owners.Remove(instance, out var templatePool))
        {
            if (!templatePool.Spawned.Remove(instance)) templatePool.Despawned.Remove(instance);
        }
        instance.Destroy();
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        for (var i = 0; i < _pools.Count; i++)
        {
            var templatePool = _pools[i];
            if (!templatePool.CullDespawned || templatePool.Despawned.Count <= templatePool.CullAbove)
            {
                templatePool.CullTimer = 0f;
                continue;
            }
            templatePool.CullTimer += dt;
            if (templatePool.CullTimer < templatePool.CullDelay) continue;
            templatePool.CullTimer = 0f;
            Cull(templatePool);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var templatePool in _pools)
        {
            templatePool.Spawned.Clear();
            templatePool.Despawned.Clear();
            templatePool.Owner = null;
        }
        _pools.Clear();
        _byName.Clear();
        _owners.Clear();
    }

    private void Cull(TemplatePool templatePool)
    {
        Prune(templatePool);
        var idle = templatePool.Despawned;
        var excess = Math.Min(idle.Count - Math.Max(0, templatePool.CullAbove), templatePool.CullMaxPerPass);
        for (var i = 0; i < excess; i++)
        {
            // Oldest idle first: spawns reuse from the other end.
            var instance = idle[0];
            idle.RemoveAt(0);
            _owners.Remove(instance);
            instance.Destroy();
        }
    }

    private void DespawnAt(TemplatePool templatePool, int at)
    {
        var instance = templatePool.Spawned[at];
        templatePool.Spawned.RemoveAt(at);
        templatePool.Despawned.Add(instance);
        instance.SetActive(false);
        instance.SetParent(Node, false);
    }

    private Node BuildIdle(TemplatePool templatePool)
    {
        var instance = templatePool.Build();
        // Inactive before it enters the scene, so an idle instance never wakes.
        instance.SetActive(false);
        instance.SetParent(Node, false);
        _owners[instance] = templatePool;
        return instance;
    }

    // Instances someone destroyed without the pool must not be handed out or counted against a limit.
    private void Prune(TemplatePool templatePool)
    {
        Prune(templatePool.Spawned);
        Prune(templatePool.Despawned);
    }

    private void Prune(List<Node> instances)
    {
        for (var i = instances.Count - 1; i >= 0; i--)
        {
            if (!instances[i].IsDestroyed) continue;
            _owners.Remove(instances[i]);
            instances.RemoveAt(i);
        }
    }
}
