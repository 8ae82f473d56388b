/*
 * Awake remembers each part's starting colour, and Update turns elapsed time into progress from 0
 * to 1, from which Apply sets scale, spin and opacity. Removal of the node is left to another
 * component.
 */
using System.Numerics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>Grows and fades the parts of the merge effect over its short life.</summary>
public sealed class MergeBurst : Component
{
    public float duration = 0.5f;
    public MeshRenderer? flash;
    public MeshRenderer? ring;
    public MeshRenderer? sparks;

    private float _time;
    private Color _flashColor;
    private Color _ringColor;
    private Color _sparksColor;

    protected override void Awake()
    {
        // Read once, before Apply overwrites these materials; reading them again later would
        // compound the fade.
        _flashColor = ColorOf(flash);
        _ringColor = ColorOf(ring);
        _sparksColor = ColorOf(sparks);
        Apply(0f);
    }

    protected override void Update()
    {
        _time += Time.deltaTime;
        // The lower bound avoids dividing by a zero duration, and the clamp holds the final state
        // afterwards.
        Apply(MathUtil.Clamp01(_time / MathF.Max(duration, 1e-3f)));
    }

    private void Apply(float t)
    {
        // Growth starts fast and fading starts slowly: at t = 0.5, grow is 0.875 and fade 0.75.
        var grow = 1f - (1f - t) * (1f - t) * (1f - t);
        var fade = 1f - t * t;
        Set(flash, 0.9f + 0.5f * grow, 0f, _flashColor, (1f - t) * (1f - t));
        Set(ring, 0.5f + 2.1f * grow, 0f, _ringColor, fade);
        Set(sparks, 0.4f + 1.6f * grow, 140f * grow, _sparksColor, fade);
    }

    private static void Set(MeshRenderer? r, float scale, float spin, Color color, float alpha)
    {
        if (r is null) return;
        r.Node.LocalScale = new Vector3(scale);
        // Zero spin leaves the rotation alone, which keeps the ring's tilt from the template.
        if (spin != 0f) r.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin * MathUtil.Deg2Rad);
        r.material?.SetColor(Material.ColorProperty, color.WithAlpha(color.a * alpha));
    }

    private static Color ColorOf(MeshRenderer? r) => r?.material?.GetColor(Material.ColorProperty) ?? Color.white;
}
