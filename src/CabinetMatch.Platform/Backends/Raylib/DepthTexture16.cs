using Raylib_cs;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// A depth texture of 16 bits a texel. raylib lets the GL choose the depth format and the software GL takes 32 bits,
/// 16 MB for a 2048 x 2048 shadow map, while the shadow bias is some sixty 16-bit steps wide. Where the GL entry
/// points cannot be found, raylib's own texture is kept.
/// </summary>
internal static unsafe class DepthTexture16
{
    private const int Texture2D = 0x0DE1;
    private const int DepthComponent = 0x1902;
    private const int DepthComponent16 = 0x81A5;
    private const int UnsignedShort = 0x1403;

    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D = Resolve();

    public static uint Load(int width, int height)
    {
        var id = Rlgl.LoadTextureDepth(width, height, false);
        if (id == 0 || TexImage2D == null) return id;
        // Same texture and parameters, new storage: the 32-bit texels are freed.
        Rlgl.EnableTexture(id);
        TexImage2D(Texture2D, 0, DepthComponent16, width, height, 0, DepthComponent, UnsignedShort, null);
        Rlgl.DisableTexture();
        return id;
    }

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0", "libGL.so"];
        foreach (var name in names)
        {
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var library)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(library, "glTexImage2D", out var entry))
                return (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)entry;
        }
        return null;
    }
}
