namespace CabinetMatch.Platform.Device;

/// <summary>The desktop systems the game ships for; the choices that differ between them take one as a parameter, so tests can pick.</summary>
public enum HostOs
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>The system the game runs on.</summary>
public static class HostOsInfo
{
    /// <summary>This process's system; anything that is neither Windows nor macOS is treated as Linux.</summary>
    public static HostOs Current { get; } =
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;
}
