using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Assets;

/// <summary>A named factory of a ready-made node hierarchy, registered under a resource path.</summary>
public sealed class Template(string path, Func<Node> build)
{
    public string Path { get; } = path;

    /// <summary>Builds a fresh hierarchy and, when given, attaches it under <paramref name="parent"/> (local transform kept).</summary>
    public Node Instantiate(Node? parent = null)
    {
        var node = build();
        if (parent is not null) node.SetParent(parent, worldPositionStays: false);
        return node;
    }
}
