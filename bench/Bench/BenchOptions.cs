using System.Globalization;

namespace CabinetMatch.Bench;

/// <summary>The options every bench mode shares (runs, frames, levels), read from the command line after its mode's own arguments.</summary>
internal sealed record BenchOptions(int Runs, int Frames, int[] Levels)
{
    /// <summary>The options from <paramref name="first"/> on, or null with the reason printed (and a window is needed: a display must be set).</summary>
    public static BenchOptions? Parse(string[] args, int first, int frames)
    {
        var inv = CultureInfo.InvariantCulture;
        var runs = 5;
        int[] levels = [1, 30, 51];
        for (var i = first; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--runs": runs = int.Parse(args[i + 1], inv); break;
                case "--frames": frames = int.Parse(args[i + 1], inv); break;
                case "--levels": levels = args[i + 1].Split(',').Select(s => int.Parse(s, inv)).ToArray(); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return null;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no display: run it under xvfb-run (see bench/README.md)");
            return null;
        }
        return new BenchOptions(runs, frames, levels);
    }
}
