/*
 * Lets a test provoke refused writes in a real folder. TryLock removes the write bits, probes the
 * result and turns to chattr only if a file can still be created; the instance remembers the old
 * mode and the method used, and Dispose undoes both. The caller must dispose the lock before the
 * folder can be changed or deleted normally.
 */
using System.Diagnostics;

namespace CabinetMatch.Tests.Storage;

/// <summary>
/// Makes a folder refuse new files until disposed: by its permissions, or, for a user the permissions do
/// not stop (root), by the immutable attribute.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FolderLock : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;
    private readonly bool _immutable;

    private FolderLock(string path, UnixFileMode mode, bool immutable)
    {
        _path = path;
        _mode = mode;
        _immutable = immutable;
    }

    /// <summary>The lock, or null with the reason when this system lets nothing lock the folder.</summary>
    public static FolderLock? TryLock(string path, out string how)
    {
        // Read before the change, since this is the mode that Dispose or a failed attempt puts
        // back.
        var mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        if (!Writable(path))
        {
            how = "permissions";
            return new FolderLock(path, mode, immutable: false);
        }
        // A zero exit code alone is not enough: the probe must also fail before the lock counts.
        if (Run("chattr", "+i", path) && !Writable(path))
        {
            how = "chattr +i";
            return new FolderLock(path, mode, immutable: true);
        }
        File.SetUnixFileMode(path, mode);
        how = "neither the permissions nor chattr +i make the folder read-only here";
        return null;
    }

    public void Dispose()
    {
        // The attribute has to go first, because an immutable folder refuses a change of mode.
        if (_immutable) Run("chattr", "-i", _path);
        File.SetUnixFileMode(_path, _mode);
    }

    private static bool Writable(string path)
    {
        // Creating a file tests the actual effect, which mode bits cannot show for root.
        var probe = Path.Combine(path, ".probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Run(string tool, string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool) { ArgumentList = { flag, path }, RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Thrown when the tool cannot be started, for example because it is not installed;
            // that counts as a failed attempt.
            return false;
        }
    }
}
