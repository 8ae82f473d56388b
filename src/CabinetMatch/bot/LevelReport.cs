/*
 * Measures how the bot fares over levels and seeds, and prints either a table or raw result lines.
 * Run picks the path: RunHere plays in this process, while RunInWorkers starts threads that launch
 * this program again through RunWorker with --raw, and those children come back into RunHere.
 * Every game is played by RunOne. Results cross the process border as text written by ToLine and
 * read by Parse, so those two must change together. Failures travel up as a null result or an
 * error text, which Run turns into an exit code.
 */
using System.Diagnostics;
using System.Globalization;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch;

/// <summary>
/// --level-report: the player bot plays every chosen level headless for several seeds, each run in a fresh
/// world with a fresh temporary profile, and one line per level tells how it went. The world is one per
/// process, so runs go in parallel as child processes of this executable, one level each.
/// </summary>
public static class LevelReport
{
    private const int DefaultSeeds = 10;
    private const int MaxDefaultJobs = 8;
    /// <summary>Game seconds a run may go on after its clock should have run out (freezes stop the clock).</summary>
    private const float SpareSeconds = 120f;
    // Loading, the menu and whatever the menu offers first (a ready chest, a guide) pass before the level starts.
    private const int StartFrames = 3600;

    /// <summary>What one run of the bot on one level came to.</summary>
    public sealed record RunResult(
        int Level, int Seed, bool Won, bool Ended, float ClockUsed, int PeakBar, int Slots, int Reverse, int Freeze,
        float Seconds, int Taps, int Shelves, int Layers, int Kinds, int Clock);

    /// <summary>
    /// Returns the exit code: 0 after a full report, 4 when the level list cannot be loaded, 5 when
    /// a run or a worker failed. A failure discards the results gathered so far, so no partial
    /// table is printed.
    /// </summary>
    public static int Run(CommandLine cmd)
    {
        var seeds = cmd.Seeds ?? DefaultSeeds;
        string? error = null;
        var levels = cmd.Levels ?? AllLevels(out error);
        if (levels is null)
        {
            Console.Error.WriteLine($"cabinet-match: {error}");
            return 4;
        }
        // An explicit job count is taken as given but raised to at least 1. Without one, 16
        // processors give 8 jobs and 4 processors give 4.
        var jobs = Math.Max(1, cmd.Jobs ?? Math.Min(MaxDefaultJobs, Environment.ProcessorCount));
        var watch = Stopwatch.StartNew();
        var results = new List<RunResult>();
        string? failure;
        // Raw mode must stay in this process: workers are started with --raw, and sending them to
        // RunInWorkers would make children start children. A single level gains nothing from
        // workers either, as one level is the unit of work.
        if (cmd.Raw || jobs == 1 || levels.Count == 1)
        {
            failure = RunHere(levels, seeds, results, cmd.Raw);
        }
        else
        {
            failure = RunInWorkers(levels, seeds, jobs, results);
        }
        if (failure is not null)
        {
            Console.Error.WriteLine($"cabinet-match: level report stopped: {failure}");
            return 5;
        }
        // In raw mode RunHere has already written each result, and a table would only mix other
        // text into the worker's output.
        if (!cmd.Raw) Console.Write(Format(results, levels, seeds, watch.Elapsed));
        return 0;
    }

    /// <summary>
    /// Gives the level numbers of the config in ascending order, which is also the row order of the
    /// table. Null always comes with an error text.
    /// </summary>
    private static IReadOnlyList<int>? AllLevels(out string? error)
    {
        var tables = ConfigLoader.LoadAll(out var configError);
        if (tables is null)
        {
            error = configError!.ToString();
            return null;
        }
        var list = new List<int>();
        foreach (var level in tables.levelConfig.levels) list.Add(level.level);
        list.Sort();
        error = null;
        return list;
    }

    /// <summary>
    /// Seeds run from 1 to the given count, so the same arguments repeat the same level and seed
    /// pairs. The first run that cannot start ends everything and its error is returned; null means
    /// all were played.
    /// </summary>
    private static string? RunHere(IReadOnlyList<int> levels, int seeds, List<RunResult> results, bool raw)
    {
        foreach (var level in levels)
        {
            for (var seed = 1; seed <= seeds; seed++)
            {
                var r = RunOne(level, seed, out var error);
                if (r is null) return error;
                results.Add(r);
                if (raw)
                {
                    Console.WriteLine(ToLine(r));
                    // Flushing after each line hands a finished run to the reading parent at once
                    // instead of leaving it in a buffer.
                    Console.Out.Flush();
                }
            }
        }
        return null;
    }

    /// <summary>Plays one level with one seed in a fresh world and profile; null and an error when it cannot start.</summary>
    public static RunResult? RunOne(int level, int seed, out string? error)
    {
        // Process id, level, seed and a fresh GUID keep parallel workers from sharing a profile
        // folder.
        var dir = Path.Combine(Path.GetTempPath(), $"cm-report-{Environment.ProcessId}-{level}-{seed}-{Guid.NewGuid():N}");
        // PlayerPrefs is static, so a binding from earlier in this process is dropped before the
        // new profile is set up.
        PlayerPrefs.Unbind();
        try
        {
            using var host = new HeadlessHost();
            // Ads stay out of the measure: an app-open card at launch or a video relive would change what is timed.
            var args = new[] { "--headless", "--autoplay", "--ads", "none", "--level", Num(level), "--seed", Num(seed), "--data-dir", dir };
            var boot = MainScene.Build(host.Host, CommandLine.Parse(args, out _)!);
            if (!boot.Ok)
            {
                error = boot.Error;
                return null;
            }
            // Steps frames until play begins, and gives up after StartFrames so that a level stuck
            // in loading or a menu yields an error rather than an endless wait.
            if (!host.StepUntil(() => GameManager.instance?.gameState == GameState.Playing, StartFrames) || TM_Game.instance?.levelData is null)
            {
                error = $"level {level} did not start";
                return null;
            }
            var game = TM_Game.instance;
            var play = UI_Play.instance!;
            var board = game.boardObj!.GetComponent<TM_Board>()!;
            var bot = host.World.Find("PlayerBot")?.GetComponent<PlayerBot>();
            var clock = game.levelTime;
            var start = Platform.Timing.Time.time;
            // The frame budget bounds a run that never reaches a result. A 180 s clock allows 300
            // game seconds, which would be 18000 frames at 1/60 s each.
            var maxFrames = (int)((clock + SpareSeconds) / host.Backend.FrameSeconds);
            var peak = 0;
            var ended = false;
            for (var f = 0; f < maxFrames; f++)
            {
                host.Step();
                // The bar is sampled before the state check, so the frame that ends the level
                // still counts towards the peak.
                if (board.modelList.Count > peak) peak = board.modelList.Count;
                if (GameManager.instance!.gameState == GameState.Result)
                {
                    ended = true;
                    break;
                }
            }
            // Share of the clock spent, held within 0 to 1: if more time remains than the level
            // began with, the share would be negative and becomes 0. A level without a clock
            // counts as fully used, which also avoids dividing by zero.
            var used = clock > 0 ? Math.Clamp((clock - play.curLevelTime) / clock, 0f, 1f) : 1f;
            error = null;
            // A win needs both a result screen within the frame budget and a counted win. Without
            // a PlayerBot in the world its counters are reported as 0.
            return new RunResult(level, seed, ended && LevelCounter.Won > 0, ended, used, peak, board.itemSum,
                bot?.ReverseUsed ?? 0, bot?.FreezeUsed ?? 0, Platform.Timing.Time.time - start, bot?.Taps ?? 0,
                game.boxList.Count, game.levelData.modelLayer, game.levelData.modelTypeNum, clock);
        }
        finally
        {
            // The host is already disposed here, since its using scope lies inside the try.
            // Preferences, log and world are static and must be let go before the folder is
            // deleted and before the next run builds its own.
            PlayerPrefs.Unbind();
            Log.Close();
            World.Reset();
            try
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder left behind does no harm.
            }
        }
    }

    /// <summary>Runs each level in a child process, as many at a time as there are jobs, and gathers their lines.</summary>
    private static string? RunInWorkers(IReadOnlyList<int> levels, int seeds, int jobs, List<RunResult> results)
    {
        var exe = Environment.ProcessPath;
        if (exe is null) return "cannot find this program's executable";
        // Started as "dotnet some.dll", the process path is the dotnet host and not this program,
        // so RunWorker must then pass the assembly as first argument.
        var viaHost = Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        var next = 0;
        string? failure = null;
        // Guards next, failure and results, which the threads share. The lock is not held while a
        // child runs, or the levels would be played one after another.
        var gate = new object();
        var workers = new Thread[Math.Min(jobs, levels.Count)];
        for (var w = 0; w < workers.Length; w++)
        {
            workers[w] = new Thread(() =>
            {
                while (true)
                {
                    int level;
                    lock (gate)
                    {
                        // After a failure no thread takes a new level, but children already
                        // running are left to finish.
                        if (next >= levels.Count || failure is not null) return;
                        level = levels[next++];
                    }
                    var found = RunWorker(exe, viaHost, level, seeds, out var error);
                    lock (gate)
                    {
                        // Only the first failure is kept. Results arrive in order of completion,
                        // which is harmless because Format looks them up by level.
                        if (found is null) failure ??= error;
                        else results.AddRange(found);
                    }
                }
            });
            workers[w].Start();
        }
        // Joining all threads makes it sound to read failure, and the caller's results, without
        // the lock.
        foreach (var t in workers) t.Join();
        return failure;
    }

    /// <summary>
    /// Plays all seeds of one level in a child process and blocks until it exits. Null comes with
    /// an error text.
    /// </summary>
    private static List<RunResult>? RunWorker(string exe, bool viaHost, int level, int seeds, out string? error)
    {
        var info = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (viaHost) info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(LevelReport).Assembly.GetName().Name + ".dll"));
        foreach (var a in new[] { "--level-report", "--raw", "--jobs", "1", "--levels", Num(level), "--seeds", Num(seeds) })
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info);
        if (process is null)
        {
            error = "cannot start a worker process";
            return null;
        }
        // Standard error is drained in the background while standard output is read below;
        // otherwise a child filling the error pipe would block, and both processes would wait on
        // each other.
        var errors = process.StandardError.ReadToEndAsync();
        var found = new List<RunResult>();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            // Lines that are not results, such as stray messages, parse to null and are passed
            // over.
            if (Parse(line) is { } r) found.Add(r);
        }
        process.WaitForExit();
        // Exit code 0 is not enough: 9 lines for 10 seeds also fail the level, so an incomplete
        // set never reaches the averages.
        if (process.ExitCode != 0 || found.Count != seeds)
        {
            var text = errors.Result.Trim();
            error = $"the worker for level {level} ended with code {process.ExitCode}" + (text.Length > 0 ? ": " + text : "");
            return null;
        }
        error = null;
        return found;
    }

    /// <summary>One run as a line of key=value pairs (the workers' output).</summary>
    public static string ToLine(RunResult r) => string.Create(CultureInfo.InvariantCulture,
        $"run level={r.Level} seed={r.Seed} won={(r.Won ? 1 : 0)} ended={(r.Ended ? 1 : 0)} clock={r.ClockUsed:F4} peak={r.PeakBar} slots={r.Slots} reverse={r.Reverse} freeze={r.Freeze} seconds={r.Seconds:F2} taps={r.Taps} shelves={r.Shelves} layers={r.Layers} kinds={r.Kinds} time={r.Clock}");

    /// <summary>Reads a line written by <see cref="ToLine"/>; null for any other line.</summary>
    public static RunResult? Parse(string line)
    {
        if (!line.StartsWith("run ", StringComparison.Ordinal)) return null;
        var v = new Dictionary<string, string>();
        foreach (var pair in line[4..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            // A piece without "=" or with nothing before it is dropped, and a repeated key keeps
            // its last value.
            if (eq > 0) v[pair[..eq]] = pair[(eq + 1)..];
        }
        try
        {
            int I(string k) => int.Parse(v[k], CultureInfo.InvariantCulture);
            float F(string k) => float.Parse(v[k], CultureInfo.InvariantCulture);
            // The key "clock" is the used share and "time" the level's full clock. Shares come
            // back rounded to four decimals and seconds to two, as ToLine wrote them. A missing
            // key or a malformed number makes the whole line null.
            return new RunResult(I("level"), I("seed"), I("won") == 1, I("ended") == 1, F("clock"), I("peak"), I("slots"),
                I("reverse"), I("freeze"), F("seconds"), I("taps"), I("shelves"), I("layers"), I("kinds"), I("time"));
        }
        catch (Exception e) when (e is KeyNotFoundException or FormatException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>The table: one line per level, then the summary.</summary>
    public static string Format(List<RunResult> results, IReadOnlyList<int> levels, int seeds, TimeSpan elapsed)
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine($"Level report: {levels.Count} levels x {seeds} seeds, bot tap interval {PlayerBot.TapInterval:0.00} s");
        w.WriteLine("level  shelves layers kinds  clock   win   clock used  clock left  peak bar  reverse freeze  game s");
        var worst = double.MaxValue;
        var worstLevel = 0;
        var leastLeft = double.MaxValue;
        var leastLeftLevel = 0;
        var below = 0;
        var allLeft = 0.0;
        var wins = 0;
        var stalls = 0;
        foreach (var level in levels)
        {
            var runs = results.FindAll(r => r.Level == level);
            // A level without runs gets no row; the averages, the maximum and runs[0] below need
            // at least one.
            if (runs.Count == 0) continue;
            var won = runs.Count(r => r.Won);
            var rate = won / (double)runs.Count;
            var used = runs.Average(r => r.ClockUsed);
            var peakMean = runs.Average(r => r.PeakBar);
            var peakMax = runs.Max(r => r.PeakBar);
            // Shelves, layers, kinds, clock and slots are shown from the first run and stand for
            // all seeds of the level.
            var first = runs[0];
            wins += won;
            stalls += runs.Count(r => !r.Ended);
            allLeft += runs.Sum(r => 1 - r.ClockUsed);
            // The strict comparison keeps the earliest level in list order on a tie.
            if (rate < worst) { worst = rate; worstLevel = level; }
            if (1 - used < leastLeft) { leastLeft = 1 - used; leastLeftLevel = level; }
            // Exactly 90 % is not below: 9 wins of 10 pass, 8 of 10 count.
            if (rate < 0.9) below++;
            w.WriteLine($"{level,5}  {first.Shelves,7} {first.Layers,6} {first.Kinds,5}  {first.Clock,5}  {rate,4:P0}  {used,10:F2}  {1 - used,10:F2}  {peakMean,4:F1}/{first.Slots} ({peakMax})  {runs.Average(r => r.Reverse),6:F1} {runs.Average(r => r.Freeze),6:F1}  {runs.Average(r => r.Seconds),6:F0}");
        }
        var total = results.Count;
        w.WriteLine();
        w.WriteLine($"runs {total}, won {wins} ({wins / (double)Math.Max(1, total):P1}), never ended {stalls}");
        // Without runs the worst and least values still hold their double.MaxValue start, so the
        // summary stops before printing them.
        if (total == 0)
        {
            w.WriteLine("no runs");
            return w.ToString();
        }
        w.WriteLine($"worst level {worstLevel}: win rate {worst:P0}; levels under 90 %: {below}");
        // The mean is taken over single runs, the least over each level's own average.
        w.WriteLine($"mean clock left {allLeft / Math.Max(1, total):P1}; least on a level: {leastLeft:P1} (level {leastLeftLevel})");
        w.WriteLine($"wall time {elapsed.TotalSeconds:F0} s");
        return w.ToString();
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
