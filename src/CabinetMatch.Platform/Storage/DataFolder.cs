namespace CabinetMatch.Platform.Storage;

/// <summary>
/// The folder that holds the profile, analytics and logs: the --data-dir value, else
/// $XDG_DATA_HOME/cabinet-match, else ~/.local/share/cabinet-match.
/// </summary>
public static class DataFolder
{
    /// <summary>Name of the game's folder under the user's data home.</summary>
    public const string AppFolderName = "cabinet-match";

    /// <summary>The folder in use after a successful <see cref="TryPrepare"/>; null before.</summary>
    public static string? Path { get; private set; }

    /// <summary>
    /// Where the folder is, without touching the disk; null with an error when no folder can be named
    /// (an empty option, or no home folder). <paramref name="environment"/> reads variables (tests pass their own).
    /// </summary>
    public static string? Resolve(string? dataDirOption, out string? error, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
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
        // Relative values of the XDG variables are invalid by their own rules and are ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
        {
            return System.IO.Path.GetFullPath(System.IO.Path.Combine(xdg, AppFolderName));
        }
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !System.IO.Path.IsPathRooted(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        if (string.IsNullOrEmpty(home))
        {
            error = "no home folder is known; give a data folder with --data-dir";
            return null;
        }
        return System.IO.Path.GetFullPath(System.IO.Path.Combine(home, ".local", "share", AppFolderName));
    }

    /// <summary>Resolves the folder, creates it and makes it <see cref="Path"/>; false with a message for the player.</summary>
    public static bool TryPrepare(string? dataDirOption, out string folder, out string? error, Func<string, string?>? environment = null)
    {
        folder = "";
        var resolved = Resolve(dataDirOption, out error, environment);
        if (resolved is null) return false;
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
