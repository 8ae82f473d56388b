namespace CabinetMatch.Platform.Physics;

/// <summary>
/// Named physics layers (0 to 31) and bit masks of them. "Default" is 0 and "UI" 5;
/// the game defines its own names (for example "Model" and "Box") with <see cref="Define(string)"/>.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;

    /// <summary>First layer that <see cref="Define(string)"/> hands out.</summary>
    public const int FirstUserLayer = 8;

    private static readonly string?[] Names = CreateNames();

    /// <summary>A mask of the given bits.</summary>
    public LayerMask(int value) => this.value = value;

    /// <summary>The mask bits.</summary>
    public int value { get; set; }

    /// <summary>The mask bits, so a mask passes where an int is expected.</summary>
    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The layer of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName)
    {
        for (var i = 0; i < Count; i++)
        {
            if (Names[i] == layerName) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer, or an empty string when the layer has none.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] ?? "" : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer of the name, giving it the first free user layer when it has none yet.</summary>
    public static int Define(string layerName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(layerName);
        var existing = NameToLayer(layerName);
        if (existing >= 0) return existing;
        for (var i = FirstUserLayer; i < Count; i++)
        {
            if (Names[i] is null)
            {
                Names[i] = layerName;
                return i;
            }
        }
        throw new InvalidOperationException($"No free physics layer is left for '{layerName}'.");
    }

    /// <summary>Names a given layer; a name already used elsewhere is refused.</summary>
    public static void Define(int layer, string layerName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(layerName);
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        var existing = NameToLayer(layerName);
        if (existing >= 0 && existing != layer)
            throw new InvalidOperationException($"Layer name '{layerName}' is already layer {existing}.");
        Names[layer] = layerName;
    }

    /// <summary>True when the mask includes the layer.</summary>
    public static bool Includes(int mask, int layer) => layer is >= 0 and < Count && (mask & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;

    private static string?[] CreateNames()
    {
        var names = new string?[Count];
        names[0] = "Default";
        names[5] = "UI";
        return names;
    }
}
