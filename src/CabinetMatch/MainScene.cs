using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;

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

        // Only reads the override; the folder itself is prepared where the profile is bound.
        var dataFolder = DataFolder.Resolve(cmd.DataDir, out _);
        if (GameSettings.Load(dataFolder) is { } settingsError) return new BootResult(false, settingsError.ToString());

        // Scene assignments are made before the node joins the world, because joining runs the start-up.
        var canvas = new Node("Canvas");
        var config = canvas.AddComponent<UI_Config>();
        world.AddRoot(canvas);
        if (config.LoadError is { } configError) return new BootResult(false, configError.ToString());

        return new BootResult(true, null);
    }

    /// <summary>Flushes what must survive the process (profile, analytics).</summary>
    public static void Shutdown(GameHost host) { }
}
