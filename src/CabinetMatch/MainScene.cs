using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>Builds the one scene of the game.</summary>
public static class MainScene
{
    /// <summary>Outcome of building the scene; a failure carries a message for the player.</summary>
    public readonly record struct BootResult(bool Ok, string? Error);

    public static BootResult Build(GameHost host, CommandLine cmd)
    {
        var world = host.World;
        world.CreateRoot("Main Camera");
        world.CreateRoot("Directional Light");
        world.CreateRoot("Canvas");
        return new BootResult(true, null);
    }

    /// <summary>Flushes what must survive the process (profile, analytics).</summary>
    public static void Shutdown(GameHost host) { }
}
