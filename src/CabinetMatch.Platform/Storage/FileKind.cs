using System.Runtime.InteropServices;

namespace CabinetMatch.Platform.Storage;

/// <summary>What a path holds, found without opening it (opening a named pipe waits for a writer).</summary>
public enum FileKind
{
    /// <summary>Nothing is there.</summary>
    Missing,
    /// <summary>An ordinary file.</summary>
    Regular,
    /// <summary>A folder.</summary>
    Directory,
    /// <summary>A named pipe.</summary>
    Pipe,
    /// <summary>A character or block device.</summary>
    Device,
    /// <summary>A socket or anything else that is not a file.</summary>
    Other,
}

/// <summary>Looks up the kind of a path, following symbolic links.</summary>
public static partial class FileKinds
{
    /// <summary>The kind of <paramref name="path"/>.</summary>
    public static FileKind Of(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                // The runtime's own native shim gives the file type in a layout that is the same on every Unix.
                var status = new byte[256];
                if (Stat(path, status) != 0) return FileKind.Missing;
                return (BitConverter.ToInt32(status, 4) & 0xF000) switch
                {
                    0x8000 => FileKind.Regular,
                    0x4000 => FileKind.Directory,
                    0x1000 => FileKind.Pipe,
                    0x2000 or 0x6000 => FileKind.Device,
                    _ => FileKind.Other,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Fall through to what the file API can tell.
            }
        }
        if (System.IO.Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>Words for a log line ("a named pipe").</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Missing => "nothing",
        _ => "something that is not a file",
    };

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, [Out] byte[] status);
}
