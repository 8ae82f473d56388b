using CabinetMatch.Platform.Backends.Raylib.Shaders;
using CabinetMatch.Platform.Scene;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// The off-screen colour and depth buffer the 3D scene is drawn into, then copied to the window through the
/// edge-smoothing pass. Multisampling would do the same job at up to half the frame on a software GL; one
/// full-screen pass costs a few per cent. When the buffer or the shader cannot be made the scene is drawn
/// straight into the window, as before.
/// </summary>
internal sealed class SceneTarget3D
{
    private RenderTexture2D _target;
    private ShaderProgram3D? _smooth;
    private bool _failed;
    private int _width;
    private int _height;

    /// <summary>True between <see cref="Begin"/> and <see cref="End"/> when the scene goes through the buffer.</summary>
    public bool Active { get; private set; }

    /// <summary>Binds the buffer at the window's size (remade when the window changed); false when drawing straight.</summary>
    public bool Begin(int width, int height)
    {
        Active = false;
        if (_failed || width <= 0 || height <= 0) return false;
        if (_smooth is null)
        {
            _smooth = ShaderProgram3D.Load("edge smoothing", EdgeSmoothShader.Vertex, EdgeSmoothShader.Fragment);
            if (_smooth.IsFallback) return Fail(null);
        }
        if (width != _width || height != _height)
        {
            Release();
            _target = RL.LoadRenderTexture(width, height);
            if (_target.Id == 0 || !Rlgl.FramebufferComplete(_target.Id)) return Fail("The scene buffer could not be created; drawing without edge smoothing.");
            RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            _width = width;
            _height = height;
        }
        Rlgl.EnableFramebuffer(_target.Id);
        Active = true;
        return true;
    }

    /// <summary>Unbinds the buffer and draws it into the window through the smoothing pass.</summary>
    public void End(GpuMesh3D screenQuad)
    {
        if (!Active) return;
        Active = false;
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, _width, _height);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        _smooth!.Use();
        _smooth.Set(Uniform3D.Texel, new System.Numerics.Vector2(1f / _width, 1f / _height));
        _smooth.SetSampler(Uniform3D.Scene, 0);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_target.Texture.Id);
        screenQuad.Draw();
        Rlgl.EnableColorBlend();
        Rendering.RenderStats.CountDraw(screenQuad.Triangles, shadow: false);
    }

    private bool Fail(string? message)
    {
        if (message is not null) Log.Error(message);
        _failed = true;
        Release();
        return false;
    }

    private void Release()
    {
        if (_target.Id != 0) RL.UnloadRenderTexture(_target);
        _target = default;
        _width = _height = 0;
    }

    public void Unload()
    {
        Release();
        _smooth?.Unload();
        _smooth = null;
    }
}
