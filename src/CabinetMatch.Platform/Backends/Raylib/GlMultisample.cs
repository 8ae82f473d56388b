using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// The OpenGL 3 framebuffer calls raylib does not wrap: multisampled render buffers and the blit that resolves them.
/// The entry points come from raylib's own loader (the pointers it filled at start-up), else from the system's GL
/// library; when any is missing <see cref="Available"/> is false and the scene keeps the edge-smoothing pass.
/// </summary>
internal static unsafe class GlMultisample
{
    public const int Framebuffer = 0x8D40;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0;
    public const int DepthAttachment = 0x8D00;
    public const int Rgba8 = 0x8058;
    public const int DepthComponent24 = 0x81A6;
    public const int FramebufferComplete = 0x8CD5;
    public const int ColorBufferBit = 0x4000;
    public const int Nearest = 0x2600;
    public const int MaxSamples = 0x8D57;

    private static bool _resolved;
    private static delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private static delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private static delegate* unmanaged<int, uint, void> _bindFramebuffer;
    private static delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> _bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private static delegate* unmanaged<int, int> _checkFramebufferStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;
    private static delegate* unmanaged<int, byte*> _getString;

    /// <summary>True when every entry point was found (call after the window exists).</summary>
    public static bool Available
    {
        get
        {
            Resolve();
            return _genFramebuffers != null && _deleteFramebuffers != null && _bindFramebuffer != null
                && _genRenderbuffers != null && _deleteRenderbuffers != null && _bindRenderbuffer != null
                && _renderbufferStorageMultisample != null && _framebufferRenderbuffer != null
                && _checkFramebufferStatus != null && _blitFramebuffer != null && _getIntegerv != null;
        }
    }

    /// <summary>True when the GL rasterizes on the processor (Mesa's llvmpipe, softpipe, swrast; Windows' GDI generic).</summary>
    public static bool SoftwareRenderer()
    {
        Resolve();
        if (_getString == null) return false;
        var p = _getString(0x1F01); // GL_RENDERER
        var name = p == null ? "" : Marshal.PtrToStringUTF8((IntPtr)p) ?? "";
        return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase) || name.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The most samples a render buffer may have here (0 when unknown).</summary>
    public static int SampleLimit()
    {
        var n = 0;
        _getIntegerv(MaxSamples, &n);
        return n;
    }

    public static uint GenFramebuffer()
    {
        uint id = 0;
        _genFramebuffers(1, &id);
        return id;
    }

    public static void DeleteFramebuffer(uint id)
    {
        if (id != 0) _deleteFramebuffers(1, &id);
    }

    public static void BindFramebuffer(int target, uint id) => _bindFramebuffer(target, id);

    /// <summary>A render buffer of the given format and sample count, attached to the bound framebuffer.</summary>
    public static uint AttachRenderbuffer(int attachment, int format, int samples, int width, int height)
    {
        uint id = 0;
        _genRenderbuffers(1, &id);
        _bindRenderbuffer(Renderbuffer, id);
        _renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        _framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, id);
        return id;
    }

    public static void DeleteRenderbuffer(uint id)
    {
        if (id != 0) _deleteRenderbuffers(1, &id);
    }

    public static bool Complete() => _checkFramebufferStatus(Framebuffer) == FramebufferComplete;

    /// <summary>Resolves the rows [low, high) (from the bottom) of the bound read framebuffer's colour into the same rows of the bound draw framebuffer.</summary>
    public static void BlitColorRows(int width, int low, int high) => _blitFramebuffer(0, low, width, high, 0, low, width, high, ColorBufferBit, Nearest);

    private static void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        var raylib = IntPtr.Zero;
        var gl = IntPtr.Zero;
        NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out raylib);
        foreach (var name in OperatingSystem.IsWindows() ? ["opengl32.dll"] : new[] { "libGL.so.1", "libOpenGL.so.0" })
        {
            if (NativeLibrary.TryLoad(name, out gl)) break;
        }

        IntPtr Find(string name)
        {
            // raylib's loader keeps each entry point in an exported pointer named glad_ plus the GL name.
            if (raylib != IntPtr.Zero && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot))
            {
                var p = *(IntPtr*)slot;
                if (p != IntPtr.Zero) return p;
            }
            return gl != IntPtr.Zero && NativeLibrary.TryGetExport(gl, name, out var entry) ? entry : IntPtr.Zero;
        }

        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<int, uint, void>)Find("glBindFramebuffer");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Find("glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Find("glRenderbufferStorageMultisample");
        _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Find("glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<int, int>)Find("glCheckFramebufferStatus");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Find("glBlitFramebuffer");
        _getIntegerv = (delegate* unmanaged<int, int*, void>)Find("glGetIntegerv");
        _getString = (delegate* unmanaged<int, byte*>)Find("glGetString");
    }
}
