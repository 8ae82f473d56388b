/*
 * Starts the built game as its own process, lets it draw 60 frames, and judges the PNG it leaves
 * behind by size, by number of colours and by contrast between centre and corners. The process
 * must exit with 0 and have written the file before the picture is opened. FindGameAssembly walks
 * up from the test output to the solution and picks the build that matches the tests' own
 * configuration and framework.
 */
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;

namespace CabinetMatch.Tests.Rendering;

/// <summary>Runs the built game in a real window (under Xvfb when available) and checks its screenshot.</summary>
public sealed class WindowSmokeTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_game_window_shows_a_frame_that_is_not_blank()
    {
        // The lookup asserts that the game is built, so a missing build fails here, before a
        // temporary folder exists.
        var game = FindGameAssembly();
        var dir = Directory.CreateTempSubdirectory("cabinet-match-smoke-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            var args = new[] { "--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data") };
            var (exitCode, stdout, stderr) = TestProcess.Run(TestProcess.Game(args, window: true, "-s", "-screen 0 1280x1024x24"),
                TimeSpan.FromMinutes(2), "The game did not finish 60 frames within two minutes.");
            output.WriteLine(stdout);
            output.WriteLine(stderr);
            Assert.True(exitCode == 0, $"The game exited with {exitCode}: {stderr}");
            Assert.True(File.Exists(shot), "No screenshot was written.");

            using var bitmap = SKBitmap.Decode(shot);
            Assert.NotNull(bitmap);
            Assert.True(bitmap.Width >= 100 && bitmap.Height >= 100, $"screenshot is {bitmap.Width} x {bitmap.Height}");

            var colours = new HashSet<uint>();
            // Every fourth pixel both ways, one in sixteen, is enough to count colours.
            for (var y = 0; y < bitmap.Height; y += 4)
            {
                for (var x = 0; x < bitmap.Width; x += 4) colours.Add((uint)bitmap.GetPixel(x, y));
            }
            Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours: the frame looks blank");

            var centre = bitmap.GetPixel(bitmap.Width / 2, bitmap.Height / 2);
            // Two pixels in from each edge: at a width of 540 the columns are 2 and 537.
            var corners = new[]
            {
                bitmap.GetPixel(2, 2), bitmap.GetPixel(bitmap.Width - 3, 2),
                bitmap.GetPixel(2, bitmap.Height - 3), bitmap.GetPixel(bitmap.Width - 3, bitmap.Height - 3),
            };
            Assert.All(corners, c => Assert.True(Difference(c, centre) > 30, $"centre {centre} looks like corner {c}"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Sum of the channel differences, 0 to 765, with alpha left out. (10, 20, 30) against (20, 10,
    /// 40) gives 30, which does not pass the "over 30" check.
    /// </summary>
    private static int Difference(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);

    /// <summary>The game's own build output (same configuration as the tests), which has its native libraries beside it.</summary>
    internal static string FindGameAssembly()
    {
        // The test output ends in configuration/framework, so the last two folder names select the
        // matching game build.
        var testDir = new DirectoryInfo(AppContext.BaseDirectory);
        var framework = testDir.Name;
        var configuration = testDir.Parent!.Name;
        for (var dir = testDir; dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "CabinetMatch.sln"))) continue;
            var game = Path.Combine(dir.FullName, "src", "CabinetMatch", "bin", configuration, framework, "CabinetMatch.dll");
            Assert.True(File.Exists(game), $"The game is not built at {game}.");
            return game;
        }
        Assert.Fail($"No CabinetMatch.sln above {testDir.FullName}.");
        // Assert.Fail throws; the return only satisfies the compiler.
        return "";
    }
}
