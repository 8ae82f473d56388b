using System.Numerics;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Rendering;

/// <summary>The directional light: it shines along its node's +Z, with hemispheric ambient light and soft shadows.</summary>
public sealed class Light : Component
{
    private ComponentSet<Light>? _set;

    /// <summary>Colour of the direct light.</summary>
    public Color color { get; set; } = Color.FromBytes(255, 246, 232);

    /// <summary>Multiplier of <see cref="color"/> for the direct light.</summary>
    public float intensity { get; set; } = 1f;

    /// <summary>Ambient light from above (surfaces facing up).</summary>
    public Color ambientSky { get; set; } = Color.FromBytes(150, 162, 186);

    /// <summary>Ambient light from below (surfaces facing down).</summary>
    public Color ambientGround { get; set; } = Color.FromBytes(104, 92, 84);

    /// <summary>How dark shadows are, from 0 (no shadows) to 1 (no direct light in shadow).</summary>
    public float shadowStrength { get; set; } = 0.7f;

    /// <summary>Width of the soft shadow edge, from 0 (hard) to 1 (very soft).</summary>
    public float shadowSoftness { get; set; } = 0.5f;

    /// <summary>
    /// A node that turns with much of what casts shadows (a turntable). While it turns, the shadows turn with it, so
    /// the shadow map of what it carries is not drawn again on every turning frame; once it has rested a moment they
    /// settle back to the light's own direction. Null: the shadows always follow the light's own direction.
    /// </summary>
    public Node? turnFrame { get; set; }

    /// <summary>Same as <see cref="Component.Enabled"/>.</summary>
    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>World direction the light travels in.</summary>
    public Vector3 direction => Node.Forward;

    /// <summary>The first enabled light of a world, or null.</summary>
    public static Light? FindMain(World? world)
    {
        if (world is null) return null;
        var lights = world.Set<Light>().Items;
        for (var i = 0; i < lights.Count; i++)
        {
            if (lights[i].IsActiveAndEnabled) return lights[i];
        }
        return null;
    }

    protected override void OnEnable()
    {
        _set = World?.Set<Light>();
        _set?.Add(this);
    }

    protected override void OnDisable()
    {
        _set?.Remove(this);
        _set = null;
    }
}
