using System.Numerics;
using System.Runtime.InteropServices;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using Raylib_cs;
using Mesh = CabinetMatch.Platform.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// The directional light's depth map: a depth-only framebuffer and an orthographic light view
/// fitted around what the camera sees (round meshes at every turn about their up axis, so that the volume stays put
/// while the cabinet turns; see <see cref="ShadowBounds"/>). Casters at rest are drawn once into a static map; casters that move are
/// drawn over a copy of it, so a moving item costs a copy and its own triangles instead of every caster.
/// </summary>
internal sealed class ShadowMap3D
{
    // The scene shows about two texels of this size per screen pixel, and the shadow's soft edge spans several
    // pixels, so a larger map looks the same and only costs more to redraw and copy.
    public const int Size = 1024;

    // Bounds are rounded out to this step so that small motions do not make shadow edges crawl.
    private const float SnapStep = 0.25f;

    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100;

    private uint _framebuffer;
    private uint _depthTexture;
    private uint _movingFramebuffer;
    private uint _movingTexture;
    private Vector3 _min;
    private Vector3 _max;
    private Vector3 _lightMin;
    private Vector3 _lightMax;
    private bool _fitted;

    /// <summary>False when the framebuffer could not be made; the scene is then drawn without shadows.</summary>
    public bool Available { get; private set; }

    /// <summary>The map to sample: the static one, or its copy with the moving casters once they are drawn.</summary>
    public uint DepthTexture => _sampleMoving ? _movingTexture : _depthTexture;

    private bool _sampleMoving;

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

    public void Create()
    {
        Available = MakeDepthTarget(out _framebuffer, out _depthTexture) && MakeDepthTarget(out _movingFramebuffer, out _movingTexture);
        if (!Available) Log.Error("The shadow map could not be created on this GPU; drawing without shadows.");
    }

    private static bool MakeDepthTarget(out uint framebuffer, out uint texture)
    {
        framebuffer = Rlgl.LoadFramebuffer();
        texture = DepthTexture16.Load(Size, Size);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        return framebuffer != 0 && texture != 0 && Rlgl.FramebufferComplete(framebuffer);
    }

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
        WorldPerTexel = MathF.Max(size.X, size.Y) / Size;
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

    /// <summary>Binds the static map and clears its depth.</summary>
    public void BeginStatic()
    {
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Binds the static map to patch it, keeping its depth.</summary>
    public void BeginPatch()
    {
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableDepthMask();
    }

    // Texels a patched place reaches past the box it was given: a triangle's edge covers the texels whose centres
    // it holds, and those lie inside the box rounded out to whole texels.
    private const int PlaceMargin = 2;

    /// <summary>
    /// Clears the static map's depth over a light-space place (min x, min y, max x, max y) and leaves drawing
    /// clipped to it until <see cref="EndPlaces"/>. <paramref name="cleared"/> is the place cleared, rounded out to
    /// whole texels; false when the place lies outside the map.
    /// </summary>
    public bool ClearPlace(Vector4 place, out Vector4 cleared)
    {
        var size = _lightMax - _lightMin;
        var x0 = Math.Max(0, (int)MathF.Floor((place.X - _lightMin.X) / size.X * Size) - PlaceMargin);
        var y0 = Math.Max(0, (int)MathF.Floor((place.Y - _lightMin.Y) / size.Y * Size) - PlaceMargin);
        var x1 = Math.Min(Size, (int)MathF.Ceiling((place.Z - _lightMin.X) / size.X * Size) + PlaceMargin);
        var y1 = Math.Min(Size, (int)MathF.Ceiling((place.W - _lightMin.Y) / size.Y * Size) + PlaceMargin);
        cleared = new Vector4(
            _lightMin.X + x0 * size.X / Size, _lightMin.Y + y0 * size.Y / Size,
            _lightMin.X + x1 * size.X / Size, _lightMin.Y + y1 * size.Y / Size);
        // NaN fails every comparison: such a place is no place at all.
        if (!(x1 > x0 && y1 > y0)) return false;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    /// <summary>Ends the clipping of <see cref="ClearPlace"/> (the copy for the moving casters must see the whole map).</summary>
    public void EndPlaces() => Rlgl.DisableScissorTest();

    /// <summary>Binds the moving casters' map, holding a fresh copy of the static map.</summary>
    public void BeginMoving()
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, _framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, _movingFramebuffer);
        rlBlitFramebuffer(0, 0, Size, Size, 0, 0, Size, Size, DepthBufferBit);
        Rlgl.EnableFramebuffer(_movingFramebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableDepthMask();
    }

    public void End() => Rlgl.DisableFramebuffer();

    /// <summary>Chooses the map the scene samples this frame.</summary>
    public void Sample(bool moving) => _sampleMoving = moving;

    public void Unload()
    {
        if (_depthTexture != 0) Rlgl.UnloadTexture(_depthTexture);
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        if (_movingTexture != 0) Rlgl.UnloadTexture(_movingTexture);
        if (_movingFramebuffer != 0) Rlgl.UnloadFramebuffer(_movingFramebuffer);
        _depthTexture = _framebuffer = _movingTexture = _movingFramebuffer = 0;
        Available = false;
    }

    // The binding of this call takes no arguments, so it is declared here as raylib has it.
    [DllImport(RL.NativeLibName)]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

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
