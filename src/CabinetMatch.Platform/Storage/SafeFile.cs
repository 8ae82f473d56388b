using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace CabinetMatch.Platform.Storage;

/// <summary>
/// The one way to read a file whose path a player or a shared file controls: only a regular file is read, it is
/// opened without blocking (a named pipe or a device is refused at the open, never waited on) and its size is
/// checked against a cap before a byte is read. A refusal is a reason for the caller's one log line.
/// </summary>
public static partial class SafeFile
{
    /// <summary>Reads the whole file. Null with a null <paramref name="problem"/> when nothing is there.</summary>
    public static byte[]? ReadBytes(string path, long maxBytes, out string? problem)
    {
        using var stream = OpenRead(path, maxBytes, out problem);
        if (stream is null) return null;
        try
        {
            var length = (int)stream.Length;
            var bytes = new byte[length];
            stream.ReadExactly(bytes);
            // A file that grew since the open is cut at its checked size rather than read without end.
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it could not be read ({e.Message})";
            return null;
        }
    }

    /// <summary>Reads the whole file as UTF-8 text without its byte-order mark; invalid bytes become U+FFFD.</summary>
    public static string? ReadText(string path, long maxBytes, out string? problem)
    {
        var bytes = ReadBytes(path, maxBytes, out problem);
        if (bytes is null) return null;
        var start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>
    /// Opens a regular file of at most <paramref name="maxBytes"/> for reading. Null with a null
    /// <paramref name="problem"/> when nothing is there; null with the reason when it is refused.
    /// </summary>
    public static FileStream? OpenRead(string path, long maxBytes, out string? problem)
    {
        problem = null;
        FileStream? stream = null;
        try
        {
            stream = OperatingSystem.IsLinux() ? OpenLinux(path, out problem) : OpenPortable(path, out problem);
            if (stream is null) return null;
            if (stream.Length > maxBytes)
            {
                problem = $"it is {Size(stream.Length)}, more than the {Size(maxBytes)} such a file may hold";
                stream.Dispose();
                return null;
            }
            return stream;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stream?.Dispose();
            if (e is FileNotFoundException or DirectoryNotFoundException) return null;
            problem = $"it could not be opened ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// Opens a file for appending, creating it when missing; anything but a regular file (a named pipe waiting
    /// for a reader, a device) is refused with the reason in <paramref name="problem"/>.
    /// </summary>
    public static FileStream? OpenAppend(string path, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            var kind = FileKinds.Of(path);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                problem = $"it is {FileKinds.Describe(kind)}, not a file";
                return null;
            }
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }
        var fd = Open(path, OWronly | OAppend | OCreat | ONonblock | OCloexec, 0x1A4);
        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            // A pipe without a reader refuses a non-blocking writer.
            problem = error switch
            {
                EIsdir => "it is a folder, not a file",
                ENxio => "it is a named pipe, not a file",
                EAcces => "it may not be written (permission denied)",
                _ => null,
            };
            if (problem is not null) return null;
            throw new IOException($"{path} could not be opened for writing (error {error})");
        }
        return Checked(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, out problem);
    }

    private static FileStream? OpenLinux(string path, out string? problem)
    {
        problem = null;
        var fd = Open(path, ORdonly | ONonblock | OCloexec, 0);
        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            if (error is ENoent or ENotdir) return null;
            // A folder opens read-only on Linux; the other errors are access and the like.
            problem = error == EAcces ? "it may not be read (permission denied)" : $"it could not be opened (error {error})";
            return null;
        }
        return Checked(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, out problem);
    }

    private static FileStream? Checked(SafeFileHandle handle, FileAccess access, out string? problem)
    {
        problem = null;
        var status = new byte[256];
        if (FStat(handle, status) != 0)
        {
            handle.Dispose();
            problem = "its kind could not be found";
            return null;
        }
        var kind = KindOfMode(BitConverter.ToInt32(status, 4));
        if (kind != FileKind.Regular)
        {
            handle.Dispose();
            problem = $"it is {FileKinds.Describe(kind)}, not a file";
            return null;
        }
        return new FileStream(handle, access, bufferSize: 1);
    }

    private static FileStream? OpenPortable(string path, out string? problem)
    {
        problem = null;
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return null;
        if (kind != FileKind.Regular)
        {
            problem = $"it is {FileKinds.Describe(kind)}, not a file";
            return null;
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
    }

    internal static FileKind KindOfMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0x1000 => FileKind.Pipe,
        0x2000 or 0x6000 => FileKind.Device,
        _ => FileKind.Other,
    };

    private static string Size(long bytes) => bytes >= 1024 * 1024 ? $"{bytes / (1024.0 * 1024):0.#} MB" : bytes >= 1024 ? $"{bytes / 1024.0:0.#} KB" : $"{bytes} bytes";

    // Linux's open flags and error numbers, the same on every Linux architecture the game ships for.
    private const int ORdonly = 0, OWronly = 1, OCreat = 0x40, OAppend = 0x400, ONonblock = 0x800, OCloexec = 0x80000;
    private const int ENoent = 2, ENxio = 6, EAcces = 13, ENotdir = 20, EIsdir = 21;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FStat")]
    private static partial int FStat(SafeFileHandle fd, [Out] byte[] status);
}
