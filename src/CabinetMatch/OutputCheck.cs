using CabinetMatch.Platform.Storage;

namespace CabinetMatch;

/// <summary>
/// Before a session starts, the files and folders the options will write are tried, so a path that cannot be
/// written stops the program at once with one line instead of losing the session's output at its end.
/// </summary>
public static class OutputCheck
{
    /// <summary>The line for the first output that cannot be written, or null.</summary>
    public static string? Run(CommandLine cmd)
    {
        return File("--stats", cmd.StatsPath)
            ?? File("--screenshot", cmd.ScreenshotPath)
            ?? File("--record", cmd.RecordPath)
            ?? Folder("--export-audio", cmd.ExportAudio);
    }

    private static string? File(string option, string? path)
    {
        if (path is null) return null;
        try
        {
            var full = Path.GetFullPath(path);
            var kind = FileKinds.Of(full);
            // A pipe or device is refused before it is opened: opening one for writing can wait for ever.
            if (kind is not (FileKind.Missing or FileKind.Regular)) return $"{option} {path}: it is {FileKinds.Describe(kind)}, not a file it can write";
            var folder = Path.GetDirectoryName(full);
            if (folder is not null) Directory.CreateDirectory(folder);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }
            if (kind == FileKind.Missing) System.IO.File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option} {path}: cannot write there ({e.Message})";
        }
    }

    private static string? Folder(string option, string? path)
    {
        if (path is null) return null;
        try
        {
            var kind = FileKinds.Of(path);
            if (kind is not (FileKind.Missing or FileKind.Directory)) return $"{option} {path}: it is {FileKinds.Describe(kind)}, not a folder";
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, $".write-check-{Environment.ProcessId}");
            System.IO.File.WriteAllBytes(probe, []);
            System.IO.File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option} {path}: cannot write there ({e.Message})";
        }
    }
}
