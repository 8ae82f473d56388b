using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>The bar's tray: drawn for the level's slot count, so that every slot has its well under the goods.</summary>
public sealed class BarTray : Component
{
    /// <summary>Gives the tray mesh of a slot count (set by the bar's template).</summary>
    public Func<int, Mesh>? meshForSlots;

    /// <summary>Shows the tray of <paramref name="slots"/> slots.</summary>
    public void Fit(int slots)
    {
        var renderer = Node.GetComponent<MeshRenderer>();
        if (renderer is null || meshForSlots is null) return;
        renderer.mesh = meshForSlots(slots);
    }
}
