using CabinetMatch.Platform.Backends.Raylib.Shaders;
using CabinetMatch.Platform.Scene;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// The off-screen colour and depth buffer the 3D scene is drawn into. Multisampled (4 or 2 samples), it is resolved
/// straight into the window: thin rails and rings stay whole at 540 x 960, which no pass after the fact can rebuild.
/// Measured on Mesa's llvmpipe at levels 1, 30 and 51 it costs 20 to 55 % more frame time, so a software GL keeps the
/// single-sampled buffer by default. Where multisampling is off or cannot be made, the single-sampled buffer reaches the window through the
/// edge-smoothing pass; when that cannot be made either the scene is drawn straight into the window.
/// Only the rows that carry 3D content go through the buffer (the rest of the window is background, which the caller
/// draws straight into the window), so the pass and the resolve cost what the cabinet covers, not the whole window.
/// </summary>
internal sealed class SceneTarget3D
{
    private int _wantSamples;
    private int _samples;
    private bool _multisampleFailed;
    private uint _msFramebuffer;
    private uint _msColor;
    private uint _msDepth;
    private RenderTexture2D _target;
    private ShaderProgram3D? _smooth;
    private bool _failed;
    private int _width;
    private int _height;
    private int _low;
    private int _high;

    // Rows the smoothing reads beyond those it writes: its neighbours and its blend along an edge (2.5 texels).
    private const int ReadMargin = 4;

    public SceneTarget3D(int samples) => _wantSamples = samples;

    /// <summary>True between <see cref="Begin"/> and <see cref="End"/> when the scene goes through the buffer.</summary>
    public bool Active { get; private set; }

    /// <summary>Samples per pixel of the buffer in use (1 with the edge-smoothing pass).</summary>
    public int Samples => _samples > 0 ? _samples : 1;

    /// <summary>
    /// Binds the buffer at the window's size (remade when the window changed) for the rows [low, high) counted from the
    /// bottom, which <see cref="End"/> brings into the window; false when drawing straight into the window.
    /// </summary>
    public bool Begin(int width, int height, int low, int high)
    {
        Active = false;
        if (width <= 0 || height <= 0) return false;
        _low = Math.Clamp(low, 0, height);
        _high = Math.Clamp(high, _low, height);
        if (BeginMultisampled(width, height)) return Scissor(_low, _high);
        if (_failed) return false;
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
        return Scissor(_low - ReadMargin, _high + ReadMargin);
    }

    /// <summary>Limits drawing (and clearing) to the rows [low, high), clamped to the buffer.</summary>
    private bool Scissor(int low, int high)
    {
        low = Math.Clamp(low, 0, _height);
        high = Math.Clamp(high, low, _height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, low, _width, high - low);
        return true;
    }

    private bool BeginMultisampled(int width, int height)
    {
        // Chosen once the GL exists: on a software GL the resolve and the extra samples cost about half a frame.
        if (_wantSamples < 0) _wantSamples = GlMultisample.SoftwareRenderer() ? 0 : 4;
        if (_wantSamples < 2 || _multisampleFailed) return false;
        if (width != _width || height != _height || _msFramebuffer == 0)
        {
            Release();
            if (!GlMultisample.Available) return FailMultisample("multisampling is not offered by this OpenGL");
            var limit = GlMultisample.SampleLimit();
            _samples = Math.Min(_wantSamples, limit);
            if (_samples < 2) return FailMultisample("this OpenGL offers no multisampled buffers");
            _msFramebuffer = GlMultisample.GenFramebuffer();
            GlMultisample.BindFramebuffer(GlMultisample.Framebuffer, _msFramebuffer);
            _msColor = GlMultisample.AttachRenderbuffer(GlMultisample.ColorAttachment0, GlMultisample.Rgba8, _samples, width, height);
            _msDepth = GlMultisample.AttachRenderbuffer(GlMultisample.DepthAttachment, GlMultisample.DepthComponent24, _samples, width, height);
            var complete = GlMultisample.Complete();
            GlMultisample.BindFramebuffer(GlMultisample.Framebuffer, 0);
            if (!complete) return FailMultisample("the multisampled scene buffer could not be created");
            _width = width;
            _height = height;
        }
        GlMultisample.BindFramebuffer(GlMultisample.Framebuffer, _msFramebuffer);
        Active = true;
        return true;
    }

    private bool FailMultisample(string why)
    {
        Log.Info(why + "; the scene is drawn through the edge-smoothing pass");
        _multisampleFailed = true;
        Release();
        return false;
    }

    /// <summary>
    /// Unbinds the buffer and resolves its rows into the window, or draws them there through the smoothing pass.
    /// Returns the rows written, [Low, High) from the bottom; the window's other rows are left to the caller.
    /// </summary>
    public (int Low, int High) End(GpuMesh3D screenQuad)
    {
        if (!Active) return (0, 0);
        Active = false;
        if (_high <= _low)
        {
            Rlgl.DisableScissorTest();
            if (_msFramebuffer != 0) GlMultisample.BindFramebuffer(GlMultisample.Framebuffer, 0);
            else Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, _width, _height);
            return (0, 0);
        }
        if (_msFramebuffer != 0)
        {
            Rlgl.DisableScissorTest();
            GlMultisample.BindFramebuffer(GlMultisample.ReadFramebuffer, _msFramebuffer);
            GlMultisample.BindFramebuffer(GlMultisample.DrawFramebuffer, 0);
            GlMultisample.BlitColorRows(_width, _low, _high);
            GlMultisample.BindFramebuffer(GlMultisample.Framebuffer, 0);
            Rlgl.Viewport(0, 0, _width, _height);
            return (_low, _high);
        }
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, _width, _height);
        Rlgl.Scissor(0, _low, _width, _high - _low);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        _smooth!.Use();
        _smooth.Set(Uniform3D.Texel, new System.Numerics.Vector2(1f / _width, 1f / _height));
        _smooth.SetSampler(Uniform3D.Scene, 0);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_target.Texture.Id);
        screenQuad.Draw();
        Rlgl.DisableScissorTest();
        Rlgl.EnableColorBlend();
        Rendering.RenderStats.CountDraw(screenQuad.Triangles, shadow: false);
        return (_low, _high);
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
        if (_msFramebuffer != 0)
        {
            GlMultisample.DeleteRenderbuffer(_msColor);
            GlMultisample.DeleteRenderbuffer(_msDepth);
            GlMultisample.DeleteFramebuffer(_msFramebuffer);
        }
        _msFramebuffer = _msColor = _msDepth = 0;
        _samples = 0;
        _width = _height = 0;
    }

    public void Unload()
    {
        Release();
        _smooth?.Unload();
        _smooth = null;
    }
}
