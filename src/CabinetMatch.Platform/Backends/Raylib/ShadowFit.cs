using System.Numerics;
using CabinetMatch.Platform.Rendering;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// The orthographic light volume of the shadow map, fitted around what the camera sees (round meshes at every turn
/// about their up axis, so that the volume stays put while the cabinet turns; see <see cref="ShadowBounds"/>).
/// </summary>
internal class ShadowFit
{
    // Bounds are rounded out to this step so that small motions do not make shadow edges crawl.
    private const float SnapStep = 0.25f;

    private Vector3 _min;
    private Vector3 _max;
    private Vector3 _lightMin;
    private Vector3 _lightMax;
    private bool _fitted;
    /// <summary>World to light space (row vectors): x right, y up, z along the light.</summary>
    public Matrix4x4 LightView { get; private set; } = Matrix4x4.Identity;

    /// <summary>World to the light's clip space.</summary>
    public Matrix4x4 LightViewProj { get; private set; } = Matrix4x4.Identity;

    /// <summary>World units covered by one texel (the larger of the two axes).</summary>
    public float WorldPerTexel { get; private set; } = 0.01f;

    /// <summary>Depth range of the fitted light volume, in world units.</summary>
    public float DepthRange { get; private set; } = 1f;

    /// <summary>Width and height of the fitted light volume, in world units.</summary>
    public Vector2 Extent { get; private set; } = Vector2.One;

    /// <summary>Forgets the fitted volume, so that the next fit starts afresh.</summary>
    public void Reset() => _fitted = false;

    /// <summary>Starts a fit along a light direction.</summary>
    public void BeginFit(Vector3 lightDirection)
    {
        var view = LookAlong(lightDirection);
        if (view != LightView) _fitted = false;
        LightView = view;
        _min = new Vector3(float.PositiveInfinity);
        _max = new Vector3(float.NegativeInfinity);
    }

    /// <summary>Grows the lit area (x, y and depth) to hold a mesh that the camera sees, at every turn about its up axis.</summary>
    public void IncludeVisible(Mesh mesh, in Matrix4x4 model)
    {
        ShadowBounds.InLight(mesh, model * LightView, out var min, out var max);
        _min = Vector3.Min(_min, min);
        _max = Vector3.Max(_max, max);
    }

    /// <summary>True when nothing visible was added.</summary>
    public bool IsEmpty => _min.X > _max.X;

    /// <summary>For a caster outside the view: true when it can shade the lit area; then its depth is included.</summary>
    public bool IncludeCaster(Mesh mesh, in Matrix4x4 model)
    {
        ShadowBounds.InLight(mesh, model * LightView, out var min, out var max);
        if (max.X < _min.X || min.X > _max.X || max.Y < _min.Y || min.Y > _max.Y) return false;
        _min.Z = MathF.Min(_min.Z, min.Z);
        _max.Z = MathF.Max(_max.Z, max.Z);
        return true;
    }

    /// <summary>
    /// Fixes the light volume after the fit. The volume is kept while it still holds what was added and a new fit
    /// would move none of its sides by more than one step, so that a turn or a flight does not refit it back and forth.
    /// </summary>
    public void EndFit()
    {
        // While held (the shadows turn with a turntable) the volume stays; what leaves it is lit until the hold ends.
        if (HoldFit && _fitted) return;
        var min = SnapDown(_min) - new Vector3(SnapStep, SnapStep, SnapStep * 4);
        var max = SnapUp(_max) + new Vector3(SnapStep, SnapStep, SnapStep * 4);
        if (_fitted && Holds(_lightMin, _lightMax, _min, _max) && Near(min, _lightMin) && Near(max, _lightMax)) return;
        _fitted = true;
        _lightMin = min;
        _lightMax = max;
        var size = max - min;
        Extent = new Vector2(size.X, size.Y);
        DepthRange = size.Z;
        WorldPerTexel = MathF.Max(size.X, size.Y) / ShadowMap3D.Size;
        var ortho = new Matrix4x4(
            2f / size.X, 0, 0, 0,
            0, 2f / size.Y, 0, 0,
            0, 0, 2f / size.Z, 0,
            -(max.X + min.X) / size.X, -(max.Y + min.Y) / size.Y, -(max.Z + min.Z) / size.Z, 1);
        LightViewProj = LightView * ortho;
    }

    /// <summary>Keeps the fitted volume as it is, whatever the next fits find.</summary>
    public bool HoldFit { get; set; }

    /// <summary>Lowest corner of the light volume in light space (x right, y up, z along the light).</summary>
    public Vector3 LightMin => _lightMin;

    /// <summary>Highest corner of the light volume in light space.</summary>
    public Vector3 LightMax => _lightMax;

    private static bool Holds(Vector3 min, Vector3 max, Vector3 innerMin, Vector3 innerMax) =>
        min.X <= innerMin.X && min.Y <= innerMin.Y && min.Z <= innerMin.Z && max.X >= innerMax.X && max.Y >= innerMax.Y && max.Z >= innerMax.Z;

    private static bool Near(Vector3 a, Vector3 b)
    {
        var d = Vector3.Abs(a - b);
        return MathF.Max(d.X, MathF.Max(d.Y, d.Z)) <= SnapStep * 1.01f;
    }

    private static Vector3 SnapDown(Vector3 v) =>
        new(MathF.Floor(v.X / SnapStep) * SnapStep, MathF.Floor(v.Y / SnapStep) * SnapStep, MathF.Floor(v.Z / SnapStep) * SnapStep);

    private static Vector3 SnapUp(Vector3 v) =>
        new(MathF.Ceiling(v.X / SnapStep) * SnapStep, MathF.Ceiling(v.Y / SnapStep) * SnapStep, MathF.Ceiling(v.Z / SnapStep) * SnapStep);

    /// <summary>A view looking along a direction, left-handed like the cameras.</summary>
    private static Matrix4x4 LookAlong(Vector3 forward)
    {
        forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : -Vector3.UnitY;
        var up = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        return new Matrix4x4(
            right.X, up.X, forward.X, 0,
            right.Y, up.Y, forward.Y, 0,
            right.Z, up.Z, forward.Z, 0,
            0, 0, 0, 1);
    }
}
