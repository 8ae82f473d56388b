/*
 * Measures how long three programs take to show their first frame and how much memory they use at
 * their peak, and prints medians and ratios. Run captures each level once, then starts the
 * programs in turn for each run and level; Measure runs one through Exec, reads the stats file it
 * leaves and adds two values to the shared figures table. Print reads the medians back from that
 * table after each run. The programs run one at a time, since they share a single stats path.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using CabinetMatch.Platform.Hosting;

using static CabinetMatch.Bench.BenchFormat;

namespace CabinetMatch.Bench;

/// <summary>
/// Start-up and peak working set of the native download against today's JIT build and the bare raylib floor, in one
/// run: level by level and run by run, the JIT game, the native game and the naive floor start in turn.
/// Usage: bench native EXE [--runs N] [--frames N] [--levels 1,30,51]
/// </summary>
internal static class NativeComparison
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// The order fixes the columns in Print, which reads them as v[0] to v[2], and the names must
    /// match those passed to Measure.
    /// </summary>
    private static readonly string[] Programs = ["jit", "native", "floor"];
    // The launch takes some hundred frames before the bot plays (see Program).
    private const int MenuFrames = 1000;

    /// <summary>
    /// Returns 2 for bad arguments and 0 when all runs finish. A child process that fails ends the
    /// whole comparison with an exception, after the work folder is deleted.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length < 2 || !File.Exists(args[1]))
        {
            Console.Error.WriteLine("usage: bench native EXE [--runs N] [--frames N] [--levels 1,30,51] (EXE: the native cabinet-match of tools/release.sh)");
            return 2;
        }
        var native = Path.GetFullPath(args[1]);
        if (BenchOptions.Parse(args, 2, frames: 600) is not { } options) return 2;
        var (runs, frames, levels) = (options.Runs, options.Frames, options.Levels);

        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var self = typeof(NativeComparison).Assembly.Location;
        var jit = BenchFormat.FindGame();
        var work = Directory.CreateTempSubdirectory("cm-bench-native-");
        var figures = new Dictionary<(string Program, int Level, string Figure), List<double>>();
        try
        {
            Console.WriteLine($"{runs} runs at levels {string.Join(", ", levels)}: JIT game {jit}, native game {native}, naive floor, in turn");
            // Done once up front by starting this same assembly again, so that the floor draws the
            // same scene in each run.
            foreach (var level in levels) Exec(dotnet, [self, "capture", Text(level), Capture(level)], null);
            for (var r = 0; r < runs; r++)
            {
                // Taking the programs in turn spreads slow changes in the machine's speed over all
                // three.
                foreach (var level in levels)
                {
                    // The games run longer than the floor to make up for their launch: with 600
                    // frames asked for they run 1600 and the floor 600.
                    string[] game = ["--frames", Text(frames + MenuFrames), "--max-fps", "0", "--level", Text(level), "--open", "UI_Play", "--seed", "3", "--autoplay", "--no-audio"];
                    Measure("jit", level, dotnet, [jit, .. game, .. Outputs()]);
                    Measure("native", level, native, [.. game, .. Outputs()]);
                    Measure("floor", level, dotnet, [self, "bare", Capture(level), "naive", Text(frames), Stats()]);
                }
                Console.WriteLine($"\nafter {r + 1} of {runs} runs (medians):");
                Print();
            }
            return 0;
        }
        finally
        {
            work.Delete(recursive: true);
        }

        string Capture(int level) => Path.Combine(work.FullName, $"level-{level}.capture");
        string Stats() => Path.Combine(work.FullName, "stats.json");
        // Each call makes a new data folder, so no game starts from the progress of an earlier
        // one.
        string[] Outputs() => ["--data-dir", Directory.CreateTempSubdirectory("cm-bench-data-").FullName, "--stats", Stats()];

        void Measure(string program, int level, string exe, string[] programArgs)
        {
            // Without this, a program that wrote no stats would be credited with the previous
            // one's; now the read below throws.
            File.Delete(Stats());
            var startup = Exec(exe, programArgs, GameHost.FirstFrameLine);
            var d = JsonDocument.Parse(File.ReadAllText(Stats())).RootElement;
            Add(program, level, "startup ms (outside)", startup);
            Add(program, level, "peakWorkingSetMB", d.GetProperty("peakWorkingSetMB").GetDouble());
        }

        void Add(string program, int level, string figure, double value)
        {
            if (!figures.TryGetValue((program, level, figure), out var list)) figures[(program, level, figure)] = list = new();
            list.Add(value);
        }

        // NaN stands for no values, and Ratio prints it as "-".
        double Median(string program, int level, string figure) =>
            figures.TryGetValue((program, level, figure), out var list) ? FrameStats.Percentile(list, 0.5) : double.NaN;

        void Print()
        {
            foreach (var level in levels)
            {
                Console.WriteLine($"level {level,-3}                        jit    native     floor  native/jit  native/floor  jit/floor");
                foreach (var figure in new[] { "startup ms (outside)", "peakWorkingSetMB" })
                {
                    var v = Programs.Select(p => Median(p, level, figure)).ToArray();
                    // A ratio below 1 means that the first program named needs less: 200 ms native
                    // against 400 ms JIT prints as "0.50 x".
                    Console.WriteLine($"  {figure,-26} {v[0],9:F1} {v[1],9:F1} {v[2],9:F1} {Ratio(v[1], v[0]),11} {Ratio(v[1], v[2]),13} {Ratio(v[0], v[2]),10}");
                }
            }
        }
    }

    /// <summary>Runs a program to its end; the milliseconds from its start to the marker line.</summary>
    private static double Exec(string exe, string[] args, string? marker)
    {
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        var seen = double.NaN;
        // Started before the process, so the time includes creating it.
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        p.OutputDataReceived += (_, e) =>
        {
            // Only the first marker line counts. The result stays NaN when no marker is asked for
            // or the line never comes.
            if (marker is not null && e.Data == marker && double.IsNaN(seen)) seen = clock.Elapsed.TotalMilliseconds;
        };
        p.BeginOutputReadLine();
        // Both streams are read while the program runs; otherwise a full pipe would block it and
        // WaitForExit would never return.
        var stderr = p.StandardError.ReadToEndAsync();
        // Without a timeout this also waits for the remaining output events, so the marker has
        // been handled before seen is returned.
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{exe} {string.Join(' ', args)} exited with {p.ExitCode}: {stderr.Result}");
        return seen;
    }
}
