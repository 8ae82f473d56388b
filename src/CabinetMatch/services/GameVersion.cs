using System.Reflection;

namespace CabinetMatch;

/// <summary>The game's version, set once in the project file (Version) and stamped into the assembly by the build.</summary>
public static class GameVersion
{
    /// <summary>The version with the build's commit when the build knew it ("1.0.0+d657fc3…").</summary>
    public static string Full { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "dev";

    /// <summary>The version a player sees ("1.0.0").</summary>
    public static string Number { get; } = Full.Split('+')[0];

    /// <summary>The line of --version and the log's first line.</summary>
    public static string Line
    {
        get
        {
            var plus = Full.IndexOf('+', StringComparison.Ordinal);
            if (plus < 0) return $"Cabinet Match {Number}";
            var build = Full[(plus + 1)..];
            return $"Cabinet Match {Number} (build {build[..Math.Min(12, build.Length)]})";
        }
    }
}
