using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Pooling;

/// <summary>The settings and the instances of one template inside a <see cref="NodePool"/>.</summary>
public sealed class TemplatePool
{
    private readonly Func<Node> _factory;

    /// <summary>A pool of instances of a resource template, named after the last segment of its path.</summary>
    public TemplatePool(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Template = template;
        Name = NameOf(template);
        _factory = () => template.Instantiate();
    }

    /// <summary>A pool of nodes built by <paramref name="factory"/>, looked up by <paramref name="name"/>.</summary>
    public TemplatePool(string name, Func<Node> factory)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(factory);
        Name = name;
        _factory = factory;
    }

    /// <summary>The name spawns look the pool up by.</summary>
    public string Name { get; }

    /// <summary>The template the instances come from, when built from one.</summary>
    public Template? Template { get; }

    /// <summary>Instances built (inactive) when the pool is created.</summary>
    public int PreloadCount { get; set; }

    /// <summary>When true, at most <see cref="LimitCount"/> instances exist.</summary>
    public bool LimitInstances { get; set; }

    /// <summary>Under a limit, a spawn with no idle instance takes back the oldest live one instead of failing.</summary>
    public bool LimitFifo { get; set; }

    /// <summary>The most instances that exist under a limit.</summary>
    public int LimitCount { get; set; } = 100;

    /// <summary>When true, idle instances above <see cref="CullAbove"/> are destroyed on a timer.</summary>
    public bool CullDespawned { get; set; }

    /// <summary>Idle instances that culling keeps.</summary>
    public int CullAbove { get; set; } = 50;

    /// <summary>Seconds of game time between culling passes while there are too many idle instances.</summary>
    public float CullDelay { get; set; } = 60f;

    /// <summary>The most idle instances one culling pass destroys.</summary>
    public int CullMaxPerPass { get; set; } = 5;

    /// <summary>The pool this record was added to, if any.</summary>
    public NodePool? Owner { get; internal set; }

    /// <summary>Live instances, oldest first.</summary>
    public IReadOnlyList<Node> SpawnedInstances => Spawned;

    /// <summary>Idle (inactive) instances waiting for a spawn.</summary>
    public IReadOnlyList<Node> DespawnedInstances => Despawned;

    public int SpawnedCount => Spawned.Count;
    public int DespawnedCount => Despawned.Count;
    public int TotalCount => Spawned.Count + Despawned.Count;

    internal List<Node> Spawned { get; } = new();
    internal List<Node> Despawned { get; } = new();

    /// <summary>Scaled seconds spent with more idle instances than <see cref="CullAbove"/>.</summary>
    internal float CullTimer { get; set; }

    internal Node Build() => _factory();

    /// <summary>The pool name of a template: the text after the last "/" of its path.</summary>
    public static string NameOf(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var path = template.Path;
        return path[(path.LastIndexOf('/') + 1)..];
    }

    public override string ToString() => $"{Name} ({SpawnedCount} live, {DespawnedCount} idle)";
}
