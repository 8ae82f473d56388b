using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using CabinetMatch.Platform.Hosting;

using static CabinetMatch.Bench.BenchFormat;

namespace CabinetMatch.Bench;

/// <summary>
/// Runs the game and the bare raylib floor in turn, in one window size and GL, and prints the medians and ratios.
/// Usage (see bench/README.md): bench [--runs N] [--frames N] [--levels 1,30,51]
/// Internal commands: capture LEVEL FILE, bare FILE naive|batched|fair FRAMES STATS [SCREENSHOT.png].
/// The native build against the JIT build and the floor: native EXE (see <see cref="NativeComparison"/>).
/// </summary>
public static class Program
{
    /// <summary>
    /// Keeps the numbers passed to and parsed by child processes independent of the machine's
    /// regional settings.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "capture")
        {
            SceneCapture.Take(int.Parse(args[1], Inv)).Write(args[2]);
            return 0;
        }
        if (args.Length >= 1 && args[0] == "native") return NativeComparison.Run(args);
        if (args.Length is 5 or 6 && args[0] == "bare") return BareProgram.Run(args[1], args[2], int.Parse(args[3], Inv), args[4], args.Length == 6 ? args[5] : null);

        if (BenchOptions.Parse(args, 0, frames: 1000) is not { } options) return 2;
        return new Harness(options.Runs, options.Frames, options.Levels).Run();
    }

    private sealed class Harness(int runs, int frames, int[] levels)
    {
        // Even opened at the play screen, the game spends some hundred frames (360 to 720 seen) on its launch
        // before the bot plays; its figures start at the first playing frame, so it runs this much longer.
        private const int MenuFrames = 1000;

        // Far above what a frame of play allocates (a merge, about 170 KB), far below the pause panel's first build.
        private const double PausePanelBytes = 1_000_000;

        private readonly string _dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        private readonly string _self = typeof(Program).Assembly.Location;
        private readonly string _game = BenchFormat.FindGame();
        private readonly DirectoryInfo _work = Directory.CreateTempSubdirectory("cm-bench-");

        // program -> level -> figure -> one value per run
        private readonly Dictionary<string, Dictionary<int, Dictionary<string, List<double>>>> _figures = new();

        public int Run()
        {
            try
            {
                Console.WriteLine($"{runs} runs of {frames} frames at levels {string.Join(", ", levels)}; the game with the bot and at rest, the fair, naive and batched floors in turn");
                foreach (var level in levels) Exec([_self, "capture", Text(level), Capture(level)], null);
                for (var r = 0; r < runs; r++)
                {
                    foreach (var level in levels)
                    {
                        string[] game = [_game, "--frames", Text(frames + MenuFrames), "--max-fps", "0", "--level", Text(level), "--open", "UI_Play", "--seed", "3", "--no-audio", "--ads", "none"];
                        Window("bot", level, [.. game, "--autoplay", "--data-dir", Data(), "--stats", Stats()]);
                        Window("rest", level, [.. game, "--data-dir", Data(), "--stats", Stats()]);
                        Window("fair", level, [_self, "bare", Capture(level), "fair", Text(frames), Stats()]);
                        Window("naive", level, [_self, "bare", Capture(level), "naive", Text(frames), Stats()]);
                        Window("batched", level, [_self, "bare", Capture(level), "batched", Text(frames), Stats()]);
                        Headless(level, r);
                    }
                    // Figures so far after every run, so that a run cut short still reports what it measured.
                    Console.WriteLine($"\nafter {r + 1} of {runs} runs:");
                    Print();
                }
                return 0;
            }
            finally
            {
                _work.Delete(recursive: true);
            }
        }

        private string Capture(int level) => Path.Combine(_work.FullName, $"level-{level}.capture");

        private string Data() => Directory.CreateTempSubdirectory("cm-bench-data-").FullName;

        private string _stats = "";

        private string Stats() => _stats = Path.Combine(_work.FullName, Guid.NewGuid().ToString("N") + ".json");

        private void Window(string program, int level, string[] args)
        {
            var startup = Exec(args, GameHost.FirstFrameLine);
            var d = JsonDocument.Parse(File.ReadAllText(_stats)).RootElement;
            if (program is "bot" or "rest")
            {
                if (!d.TryGetProperty("playStartFrame", out var playStart))
                {
                    Console.WriteLine($"\n  (a game run at level {level} did not reach play within {frames + MenuFrames} frames; its figures are left out)");
                    return;
                }
                // The pause panel is made (some MB at once) only when the window lost the focus and the level paused:
                // such a run measured the panel, not the level.
                if (d.TryGetProperty("allocBytesPerFrameMax", out var most) && most.GetDouble() > PausePanelBytes)
                {
                    Console.WriteLine($"\n  (a {program} run at level {level} lost the window's focus and paused; its figures are left out)");
                    return;
                }
                var end = d.TryGetProperty("playEndFrame", out var playEnd) ? playEnd.GetDouble() : d.GetProperty("frames").GetDouble();
                Add(program, level, "play frames measured", end - playStart.GetDouble());
            }
            Add(program, level, "startup ms (outside)", startup);
            foreach (var key in new[] { "frameMsMedian", "frameMsP95", "peakWorkingSetMB", "allocBytesPerFrameMedian", "allocBytesPerFrameMax" })
            {
                if (d.TryGetProperty(key, out var v)) Add(program, level, key, v.GetDouble());
            }
            if (d.TryGetProperty("frameMsMedian", out var median) && d.TryGetProperty("frameMsP95", out var p95) && median.GetDouble() > 0)
            {
                Add(program, level, "p95 / median", p95.GetDouble() / median.GetDouble());
            }
            // The game's own draw counts are means over the whole run (menus included); the floor's are exact.
            if (program is not ("bot" or "rest"))
            {
                Add(program, level, "draws", d.GetProperty("drawsPerFrameMean").GetDouble());
                Add(program, level, "triangles", d.GetProperty("trianglesPerFrameMean").GetDouble());
            }
        }

        private void Headless(int level, int run)
        {
            // Long enough for the bot to finish the level (level 51 ends near frame 7,400 from a fresh profile).
            Exec([_game, "--headless", "--frames", "12000", "--level", Text(level), "--seed", Text(run + 1), "--autoplay", "--data-dir", Data(), "--stats", Stats()], null);
            var d = JsonDocument.Parse(File.ReadAllText(_stats)).RootElement;
            // Frames per second over the first level's play, up to its end: total frames over total time.
            Add("headless", level, "frames per second", 1000.0 / Math.Max(1e-6, d.GetProperty("frameMsMean").GetDouble()));
        }

        private void Add(string program, int level, string figure, double value)
        {
            if (!_figures.TryGetValue(program, out var byLevel)) _figures[program] = byLevel = new();
            if (!byLevel.TryGetValue(level, out var byFigure)) byLevel[level] = byFigure = new();
            if (!byFigure.TryGetValue(figure, out var list)) byFigure[figure] = list = new();
            list.Add(value);
        }

        /// <summary>Runs a program to its end; returns the milliseconds from its start to the marker line, if asked.</summary>
        private double Exec(string[] args, string? marker)
        {
            var start = new ProcessStartInfo(_dotnet) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) start.ArgumentList.Add(a);
            var seen = double.NaN;
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(start)!;
            p.OutputDataReceived += (_, e) =>
            {
                if (marker is not null && e.Data == marker && double.IsNaN(seen)) seen = clock.Elapsed.TotalMilliseconds;
            };
            p.BeginOutputReadLine();
            var stderr = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', args)} exited with {p.ExitCode}: {stderr.Result}");
            return seen;
        }

        private void Print()
        {
            string[] programs = ["bot", "rest", "fair", "naive", "batched"];
            foreach (var level in levels)
            {
                Console.WriteLine($"\nlevel {level}                  bot      rest      fair     naive   batched   bot/fair  bot/naive  rest/fair rest/naive");
                foreach (var figure in _figures["bot"][level].Keys)
                {
                    if (figure == "play frames measured") continue;
                    var line = $"  {figure,-26}";
                    foreach (var p in programs) line += $" {Median(p, level, figure),9:F2}";
                    var ratios = figure is "p95 / median" ? "" : $" {Ratio(Median("bot", level, figure), Median("fair", level, figure)),10} {Ratio(Median("bot", level, figure), Median("naive", level, figure)),10} {Ratio(Median("rest", level, figure), Median("fair", level, figure)),10} {Ratio(Median("rest", level, figure), Median("naive", level, figure)),10}";
                    Console.WriteLine(line + ratios);
                }
                Console.WriteLine($"  play frames measured: bot {Median("bot", level, "play frames measured"):F0}, rest {Median("rest", level, "play frames measured"):F0}");
                Console.WriteLine($"  floor draws: fair {Median("fair", level, "draws"):F0}, naive {Median("naive", level, "draws"):F0}, batched {Median("batched", level, "draws"):F0}; triangles: fair {Median("fair", level, "triangles"):F0}, naive and batched {Median("naive", level, "triangles"):F0}");
                Console.WriteLine($"  headless logic with the bot: {Median("headless", level, "frames per second"):F0} frames per second (median of {Count("headless", level, "frames per second")})");
            }
        }

        private double Median(string program, int level, string figure)
        {
            if (!_figures.TryGetValue(program, out var byLevel) || !byLevel.TryGetValue(level, out var byFigure) || !byFigure.TryGetValue(figure, out var list)) return double.NaN;
            return FrameStats.Percentile(list, 0.5);
        }

        private int Count(string program, int level, string figure) =>
            _figures.TryGetValue(program, out var byLevel) && byLevel.TryGetValue(level, out var byFigure) && byFigure.TryGetValue(figure, out var list) ? list.Count : 0;
    }
}
