using System.Globalization;

namespace CabinetMatch.Bench;

/// <summary>What every bench table shares: how a ratio and a count are written, and where the game's build is.</summary>
internal static class BenchFormat
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>a / b as "1.23 x", or "-" when there is nothing to divide.</summary>
    public static string Ratio(double a, double b) => b > 0 && !double.IsNaN(a) ? (a / b).ToString("F2", Inv) + " x" : "-";

    public static string Text(int n) => n.ToString(Inv);

    /// <summary>The game's JIT build of the same configuration as the benchmark.</summary>
    public static string FindGame()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        for (var dir = here; dir is not null; dir = dir.Parent)
        {
            var game = Path.Combine(dir.FullName, "src", "CabinetMatch", "bin", configuration, framework, "CabinetMatch.dll");
            if (File.Exists(game)) return game;
        }
        throw new FileNotFoundException("the game's build output was not found beside the benchmark");
    }
}
