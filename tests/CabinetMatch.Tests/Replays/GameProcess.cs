using CabinetMatch.Tests.Rendering;

namespace CabinetMatch.Tests.Replays;

/// <summary>Runs the built game as a player's machine would, headless or in a window under Xvfb.</summary>
internal static class GameProcess
{
    public static TestProcess.Result Run(IEnumerable<string> args, bool window = false) =>
        TestProcess.Run(TestProcess.Game(args, window), TimeSpan.FromMinutes(2), "The game did not finish within two minutes.");

    /// <summary>A recorded session kept with the tests.</summary>
    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Replays", "Fixtures", name);
}
