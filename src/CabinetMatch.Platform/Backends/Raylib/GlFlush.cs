using System.Runtime.InteropServices;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// glFlush of the system's OpenGL library, which raylib does not wrap. A software GL rasterizes a frame only when
/// its commands are flushed; flushing part-way lets its threads draw the first part while the rest is submitted.
/// Where the library or the entry point cannot be found, flushing does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Entry = Resolve();

    /// <summary>Hands the commands issued so far to the GL.</summary>
    public static void Now()
    {
        if (Entry != null) Entry();
    }

    private static delegate* unmanaged<void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var entry))
                return (delegate* unmanaged<void>)entry;
        }
        return null;
    }
}
