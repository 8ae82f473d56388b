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
/// fitted around what the camera sees (see <see cref="ShadowFit"/>). Casters at rest are drawn once into a static map; casters that move are
/// drawn over a copy of it, so a moving item costs a copy and its own triangles instead of every caster.
/// </summary>
internal sealed class ShadowMap3D : ShadowFit
{
    // The scene shows about two texels of this size per screen pixel, and the shadow's soft edge spans several
    // pixels, so a larger map looks the same and only costs more to redraw and copy.
    public const int Size = 1024;

    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100;

    private uint _framebuffer;
    private uint _depthTexture;
    private uint _movingFramebuffer;
    private uint _movingTexture;
    private uint _nextFramebuffer;
    private uint _nextTexture;

    /// <summary>True when the map for the light of the next settle can be drawn ahead (see <see cref="BeginNext"/>).</summary>
    public bool NextAvailable { get; private set; }

    /// <summary>False when the framebuffer could not be made; the scene is then drawn without shadows.</summary>
    public bool Available { get; private set; }

    /// <summary>The map to sample: the static one, or its copy with the moving casters once they are drawn.</summary>
    public uint DepthTexture => _sampleMoving ? _movingTexture : _depthTexture;

    private bool _sampleMoving;

    public void Create()
    {
        Available = MakeDepthTarget(out _framebuffer, out _depthTexture) && MakeDepthTarget(out _movingFramebuffer, out _movingTexture);
        if (!Available) Log.Error("The shadow map could not be created on this GPU; drawing without shadows.");
        // Without it the settled light's map is drawn whole on the frame the light settles, as before.
        NextAvailable = Available && MakeDepthTarget(out _nextFramebuffer, out _nextTexture);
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

    /// <summary>Binds a depth map for drawing over the whole of it.</summary>
    private static void Bind(uint framebuffer)
    {
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableDepthMask();
    }

    /// <summary>Binds the static map and clears its depth.</summary>
    public void BeginStatic()
    {
        Bind(_framebuffer);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Binds the static map to patch it, keeping its depth.</summary>
    public void BeginPatch()
    {
        Bind(_framebuffer);
    }

    // Texels a patched place reaches past the box it was given: a triangle's edge covers the texels whose centres
    // it holds, and those lie inside the box rounded out to whole texels.
    private const int PlaceMargin = 2;

    /// <summary>
    /// The texels of a light-space place (min x, min y, max x, max y), rounded out to whole texels with a margin;
    /// <paramref name="rounded"/> is that rectangle in light space. False when the place lies outside the map.
    /// </summary>
    private bool Texels(Vector4 place, out int x0, out int y0, out int x1, out int y1, out Vector4 rounded)
    {
        var size = LightMax - LightMin;
        x0 = Math.Max(0, (int)MathF.Floor((place.X - LightMin.X) / size.X * Size) - PlaceMargin);
        y0 = Math.Max(0, (int)MathF.Floor((place.Y - LightMin.Y) / size.Y * Size) - PlaceMargin);
        x1 = Math.Min(Size, (int)MathF.Ceiling((place.Z - LightMin.X) / size.X * Size) + PlaceMargin);
        y1 = Math.Min(Size, (int)MathF.Ceiling((place.W - LightMin.Y) / size.Y * Size) + PlaceMargin);
        rounded = new Vector4(
            LightMin.X + x0 * size.X / Size, LightMin.Y + y0 * size.Y / Size,
            LightMin.X + x1 * size.X / Size, LightMin.Y + y1 * size.Y / Size);
        // NaN fails every comparison: such a place is no place at all.
        return x1 > x0 && y1 > y0;
    }

    /// <summary>
    /// Clears the static map's depth over a light-space place (min x, min y, max x, max y).
    /// <paramref name="cleared"/> is the place cleared, rounded out to whole texels; false when the place lies outside the map.
    /// </summary>
    public bool ClearPlace(Vector4 place, out Vector4 cleared)
    {
        if (!Texels(place, out var x0, out var y0, out var x1, out var y1, out cleared)) return false;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    /// <summary>Leaves drawing clipped to a light-space place until <see cref="EndPlaces"/>.</summary>
    public void ClipTo(Vector4 place)
    {
        if (!Texels(place, out var x0, out var y0, out var x1, out var y1, out _)) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Ends the clipping of <see cref="ClearPlace"/> and <see cref="ClipTo"/> (a copy of the map must see all of it).</summary>
    public void EndPlaces() => Rlgl.DisableScissorTest();

    /// <summary>Binds the map drawn ahead for the settled light, cleared first when <paramref name="clear"/>.</summary>
    public void BeginNext(bool clear)
    {
        Bind(_nextFramebuffer);
        if (clear) Rlgl.ClearScreenBuffers();
    }

    /// <summary>The map drawn ahead becomes the static map (and the old static map the next one to draw ahead).</summary>
    public void AdoptNext()
    {
        (_framebuffer, _nextFramebuffer) = (_nextFramebuffer, _framebuffer);
        (_depthTexture, _nextTexture) = (_nextTexture, _depthTexture);
    }

    /// <summary>Binds the moving casters' map, holding a fresh copy of the static map.</summary>
    public void BeginMoving()
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, _framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, _movingFramebuffer);
        rlBlitFramebuffer(0, 0, Size, Size, 0, 0, Size, Size, DepthBufferBit);
        BindMoving();
    }

    /// <summary>
    /// Copies a light-space place of the static map into the moving casters' map (where moving casters were drawn
    /// before: the rest of it is still the static map's copy).
    /// </summary>
    public void RestoreMovingPlace(Vector4 place)
    {
        if (!Texels(place, out var x0, out var y0, out var x1, out var y1, out _)) return;
        Rlgl.BindFramebuffer(ReadFramebuffer, _framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, _movingFramebuffer);
        // raylib hands these straight to glBlitFramebuffer, which takes the far corners, not sizes.
        rlBlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, DepthBufferBit);
    }

    /// <summary>Binds the moving casters' map as it is.</summary>
    public void BindMoving()
    {
        Bind(_movingFramebuffer);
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
        if (_nextTexture != 0) Rlgl.UnloadTexture(_nextTexture);
        if (_nextFramebuffer != 0) Rlgl.UnloadFramebuffer(_nextFramebuffer);
        _depthTexture = _framebuffer = _movingTexture = _movingFramebuffer = _nextTexture = _nextFramebuffer = 0;
        Available = NextAvailable = false;
    }

    // The binding of this call takes no arguments, so it is declared here as raylib has it.
    [DllImport(RL.NativeLibName)]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
