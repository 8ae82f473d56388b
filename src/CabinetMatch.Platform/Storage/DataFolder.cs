using CabinetMatch.Platform.Device;

namespace CabinetMatch.Platform.Storage;

/// <summary>
/// The folder that holds the profile, analytics and logs: the --data-dir value, else the system's own place
/// for it ($XDG_DATA_HOME/cabinet-match on Linux, %LOCALAPPDATA%\CabinetMatch on Windows,
/// ~/Library/Application Support/Cabinet Match on macOS).
/// </summary>
public static class DataFolder
{
    /// <summary>Name of the game's folder under the user's data home on Linux.</summary>
    public const string AppFolderName = "cabinet-match";

    /// <summary>Name of the game's folder under %LOCALAPPDATA% on Windows.</summary>
    public const string WindowsFolderName = "CabinetMatch";

    /// <summary>Name of the game's folder under ~/Library/Application Support on macOS.</summary>
    public const string MacFolderName = "Cabinet Match";

    /// <summary>The folder in use after a successful <see cref="TryPrepare"/>; null before.</summary>
    public static string? Path { get; private set; }

    /// <summary>
    /// Where the folder is, without touching the disk; null with an error when no folder can be named
    /// (an empty option, or no home folder). <paramref name="environment"/> reads variables and
    /// <paramref name="os"/> picks the system's convention (tests pass their own).
    /// </summary>
    public static string? Resolve(string? dataDirOption, out string? error, Func<string, string?>? environment = null, HostOs? os = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var system = os ?? HostOsInfo.Current;
        error = null;
        if (dataDirOption is not null)
        {
            if (string.IsNullOrWhiteSpace(dataDirOption))
            {
                error = "the data folder given with --data-dir is empty";
                return null;
            }
            try
            {
                return System.IO.Path.GetFullPath(dataDirOption);
            }
            catch (ArgumentException e)
            {
                error = $"the data folder given with --data-dir is not a usable path: {e.Message}";
                return null;
            }
        }
        var folder = system switch
        {
            HostOs.Windows => WindowsFolder(environment),
            HostOs.MacOS => Home(environment, system) is { } home ? Join(system, home, "Library", "Application Support", MacFolderName) : null,
            _ => LinuxStyleFolder(environment, system),
        };
        if (folder is null) error = "no home folder is known; give a data folder with --data-dir";
        return folder;
    }

    /// <summary>
    /// Where earlier versions kept the folder on every system (the Linux convention), when it differs from
    /// today's; a profile found there is moved once.
    /// </summary>
    public static string? LegacyFolder(Func<string, string?>? environment = null, HostOs? os = null)
    {
        var system = os ?? HostOsInfo.Current;
        return system == HostOs.Linux ? null : LinuxStyleFolder(environment ?? Environment.GetEnvironmentVariable, system);
    }

    private static string? WindowsFolder(Func<string, string?> environment)
    {
        var local = environment("LOCALAPPDATA");
        if (string.IsNullOrEmpty(local) || !IsRooted(HostOs.Windows, local))
        {
            local = HostOsInfo.Current == HostOs.Windows ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData) : null;
            if (string.IsNullOrEmpty(local) && Home(environment, HostOs.Windows) is { } home) local = Join(HostOs.Windows, home, "AppData", "Local");
        }
        return string.IsNullOrEmpty(local) ? null : Join(HostOs.Windows, local, WindowsFolderName);
    }

    private static string? LinuxStyleFolder(Func<string, string?> environment, HostOs system)
    {
        // Relative values of the XDG variables are invalid by their own rules and are ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && IsRooted(system, xdg)) return Join(system, xdg, AppFolderName);
        return Home(environment, system) is { } home ? Join(system, home, ".local", "share", AppFolderName) : null;
    }

    private static string? Home(Func<string, string?> environment, HostOs system)
    {
        var home = environment(system == HostOs.Windows ? "USERPROFILE" : "HOME");
        if (string.IsNullOrEmpty(home) && system == HostOs.Windows) home = environment("HOME");
        if (!string.IsNullOrEmpty(home) && IsRooted(system, home)) return home;
        if (system != HostOsInfo.Current) return null;
        home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : home;
    }

    private static bool IsRooted(HostOs system, string path) => system == HostOs.Windows
        ? (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal)
        : path.StartsWith('/');

    // Joined with the named system's separator, so tests of another system's table get its own paths.
    private static string Join(HostOs system, string root, params string[] parts)
    {
        var separator = system == HostOs.Windows ? '\\' : '/';
        var path = root.TrimEnd('/', separator);
        foreach (var part in parts) path += separator + part;
        return system == HostOsInfo.Current ? System.IO.Path.GetFullPath(path) : path;
    }

    /// <summary>
    /// Resolves the folder, creates it and makes it <see cref="Path"/>; false with a message for the player.
    /// <paramref name="moved"/> says where a profile was moved from, when one was found at the old place.
    /// </summary>
    public static bool TryPrepare(string? dataDirOption, out string folder, out string? error, Func<string, string?>? environment = null, HostOs? os = null)
        => TryPrepare(dataDirOption, out folder, out error, out _, environment, os);

    /// <inheritdoc cref="TryPrepare(string?, out string, out string?, Func{string, string?}?, HostOs?)"/>
    public static bool TryPrepare(string? dataDirOption, out string folder, out string? error, out string? moved, Func<string, string?>? environment = null, HostOs? os = null)
    {
        folder = "";
        moved = null;
        var resolved = Resolve(dataDirOption, out error, environment, os);
        if (resolved is null) return false;
        if (dataDirOption is null) moved = MoveLegacy(LegacyFolder(environment, os), resolved);
        try
        {
            Directory.CreateDirectory(resolved);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"the data folder {resolved} cannot be created: {e.Message}";
            return false;
        }
        folder = resolved;
        Path = resolved;
        return true;
    }

    /// <summary>
    /// Moves the old folder to <paramref name="target"/> when the old one holds a profile and the new one does
    /// not exist yet; the line to log, or null when nothing was moved. A failed move leaves both untouched.
    /// </summary>
    internal static string? MoveLegacy(string? legacy, string target)
    {
        if (legacy is null || string.Equals(legacy, target, StringComparison.Ordinal)) return null;
        if (!File.Exists(System.IO.Path.Combine(legacy, PreferenceFile.DefaultFileName))) return null;
        if (Directory.Exists(target) && Directory.EnumerateFileSystemEntries(target).Any())
        {
            return $"a profile from an earlier version is still in {legacy}; {target} is in use and the old one is left as it is";
        }
        try
        {
            if (Directory.Exists(target)) Directory.Delete(target);
            var parent = System.IO.Path.GetDirectoryName(target);
            if (parent is not null) Directory.CreateDirectory(parent);
            Directory.Move(legacy, target);
            return $"moved the profile and its files from {legacy} to {target}, this system's data folder";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the profile in {legacy} could not be moved to {target} ({e.Message}); the game starts with the new folder";
        }
    }

    /// <summary>Null when files can be created in <paramref name="folder"/>, else why not (tried with a small probe file).</summary>
    public static string? WriteProblem(string folder)
    {
        var probe = System.IO.Path.Combine(folder, ".write-probe-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
