using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Tests.Pooling;

/// <summary>Counts the lifecycle calls of a pooled instance.</summary>
internal sealed class PoolProbe : Component
{
    public int Awakes;
    public int Enables;
    public int Disables;

    protected override void Awake() => Awakes++;
    protected override void OnEnable() => Enables++;
    protected override void OnDisable() => Disables++;

    /// <summary>A factory of probe nodes that counts what it builds.</summary>
    public static Func<Node> Factory(string name, Action onBuild) => () =>
    {
        onBuild();
        var node = new Node(name);
        node.AddComponent<PoolProbe>();
        return node;
    };
}
