namespace CabinetMatch.Platform.Storage;

/// <summary>The largest file of each kind the game reads, each far beyond anything the game writes or ships.</summary>
public static class FileLimits
{
    /// <summary>The profile (a real one is a few kilobytes).</summary>
    public const long Profile = 16L * 1024 * 1024;

    /// <summary>A settings override.</summary>
    public const long Settings = 1024 * 1024;

    /// <summary>An analytics file read back.</summary>
    public const long Analytics = 256L * 1024 * 1024;

    /// <summary>A session tape (three minutes of input are under a megabyte).</summary>
    public const long Tape = 32L * 1024 * 1024;

    /// <summary>A shipped text: a language file, a table, a score.</summary>
    public const long Text = 8L * 1024 * 1024;

    /// <summary>A goods or cabinet template.</summary>
    public const long Template = 4L * 1024 * 1024;

    /// <summary>The rendered sound cache.</summary>
    public const long SoundCache = 512L * 1024 * 1024;
}
