using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// Gives the background the colours of the cabinet on screen (from its row file's "backdrop"), so that every
/// cabinet has its own mood. Rows are made anew at every level, so the colours follow the level.
/// </summary>
public sealed class CabinetBackdrop : Component
{
    /// <summary>Sky blue over warm cream with pale sunlight, the colours of the first cabinet.</summary>
    public static readonly Colors Default = new(Color.FromBytes(178, 214, 246), Color.FromBytes(250, 232, 214), Color.FromBytes(255, 250, 236, 110));

    public Colors colors = Default;

    protected override void OnEnable() => Apply(Camera.main, colors);

    /// <summary>Sets a camera's background gradient and drifting light.</summary>
    public static void Apply(Camera? camera, Colors c)
    {
        if (camera is null) return;
        camera.backgroundTop = c.Top;
        camera.backgroundBottom = c.Bottom;
        camera.backgroundGlow = c.Glow;
    }

    /// <summary>Top and bottom of the gradient; the glow's alpha is the strength of the drifting light.</summary>
    public readonly record struct Colors(Color Top, Color Bottom, Color Glow);
}
