/*
 * Launches the built game with the caller's arguments and returns its exit code and both output
 * streams once it ends. A run longer than two minutes is killed and fails the calling test. A
 * non-zero exit code is returned, not asserted, so tests can also expect refusals.
 */
using System.Diagnostics;
using CabinetMatch.Tests.Rendering;
using Xunit;

namespace CabinetMatch.Tests.Replays;

/// <summary>Runs the built game as a player's machine would, headless or in a window under Xvfb.</summary>
internal static class GameProcess
{
    public readonly record struct Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(IEnumerable<string> args, bool window = false)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // The window flag only decides whether xvfb-run wraps the game; callers wanting no window
        // must pass --headless themselves. Without xvfb-run a window opens on the current display.
        var start = window && WindowFactAttribute.XvfbRun is { } xvfb
            ? new ProcessStartInfo(xvfb) { ArgumentList = { "-a", dotnet } }
            : new ProcessStartInfo(dotnet);
        start.ArgumentList.Add(WindowSmokeTests.FindGameAssembly());
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The game did not finish within two minutes.");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A recorded session kept with the tests.</summary>
    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Replays", "Fixtures", name);
}
