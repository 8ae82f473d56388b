using System.Globalization;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Replay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch;

/// <summary>
/// Recording and replaying sessions. Every run keeps the input of its last minutes and writes it beside the log
/// when something fails, so a bug report is one file; --record keeps the whole session; --replay plays a recording
/// back frame for frame from the profile it started with, to the same profile and the same last screen.
/// </summary>
public static class SessionReplay
{
    /// <summary>The file beside the log that holds the input of the last minutes after a failure.</summary>
    public const string TailFileName = "cabinet-match-input.replay";
    private const double TailIntervalSeconds = 5;

    private static SessionRecorder? _recorder;
    private static DateTime _lastTail = DateTime.MinValue;

    /// <summary>The game's version as a recording names it.</summary>
    public static string Version => GameVersion.Full;

    /// <summary>
    /// For --replay: reads the recording, puts its start profile into the data folder (which must hold no profile,
    /// so a replay never overwrites a player's) and returns the command line the session ran with.
    /// </summary>
    public static CommandLine? PrepareReplay(IReadOnlyList<string> args, CommandLine cmd, out SessionTape? tape, out string? error)
    {
        tape = SessionTape.Load(cmd.ReplayPath!, out error);
        if (tape is null) return null;
        // A tape is shared as a bug report: it may shape the session, never say where the game writes or what it runs.
        for (var i = 0; i < tape.Args.Count; i += 2)
        {
            var name = tape.Args[i];
            if (Array.IndexOf(CommandLine.SessionOptions, name) < 0 || i + 1 >= tape.Args.Count)
            {
                var shown = name.Length is > 2 and <= 20 && name.StartsWith("--", StringComparison.Ordinal) && name.AsSpan(2).IndexOfAnyExcept("abcdefghijklmnopqrstuvwxyz-") < 0
                    ? name : "an unknown option";
                error = $"{cmd.ReplayPath} carries {shown}, which a replay does not take (only {string.Join(", ", CommandLine.SessionOptions)}); it is not played";
                tape = null;
                return null;
            }
        }
        if (tape.FirstFrame > 0)
        {
            error = $"{cmd.ReplayPath} holds only the last minutes of a session (from frame {tape.FirstFrame}); it shows the input but cannot be replayed";
            return null;
        }
        var folder = cmd.DataDir ?? Path.Combine(Path.GetTempPath(), "cabinet-match-replay-" + Guid.NewGuid().ToString("N")[..8]);
        var profile = Path.Combine(folder, PreferenceFile.DefaultFileName);
        if (File.Exists(profile))
        {
            error = $"the data folder {folder} already holds a profile; a replay starts from its own, so give it an empty folder";
            return null;
        }
        try
        {
            Directory.CreateDirectory(folder);
            if (tape.Profile is not null) File.WriteAllBytes(profile, tape.Profile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot prepare the data folder {folder} for the replay: {e.Message}";
            return null;
        }
        if (tape.Version != Version) Console.Error.WriteLine($"cabinet-match: the replay was recorded by version {tape.PrintableVersion()}, this is {Version}; it may play differently");
        if (cmd.DataDir is null) Console.Error.WriteLine($"cabinet-match: replaying into {folder}");

        var boot = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--replay") i++;
            else boot.Add(args[i]);
        }
        boot.AddRange(tape.Args);
        boot.AddRange(["--seed", tape.Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", folder]);
        return CommandLine.Parse(boot, out error);
    }

    /// <summary>
    /// Before the scene is built: one clock reading per frame, realtime that follows the frames, a seeded random
    /// generator, and the recorder (every run) or the player (--replay).
    /// </summary>
    public static void Attach(GameHost host, CommandLine cmd, IReadOnlyList<string> args, SessionTape? replay)
    {
        GameHost.SimulateRealtime();
        if (replay is not null)
        {
            var clock = new FrameClock(null, new DateTime(replay.StartTicks, DateTimeKind.Local), TimeSpan.FromTicks(replay.UtcOffsetTicks));
            GameClock.Source = clock;
            host.Player = new SessionPlayer(replay, clock);
            return;
        }

        var now = GameClock.Now;
        var frameClock = new FrameClock(GameClock.Source, now, now - GameClock.UtcNow);
        GameClock.Source = frameClock;
        host.FrameClock = frameClock;
        var seed = cmd.Seed ?? Random.Shared.Next(1, int.MaxValue);
        if (cmd.Seed is null) Rand.Seed(seed);

        var header = new SessionTape
        {
            Version = Version,
            Seed = seed,
            StartTicks = now.Ticks,
            UtcOffsetTicks = frameClock.UtcOffset.Ticks,
            Width = host.Backend.ScreenWidth,
            Height = host.Backend.ScreenHeight,
            Profile = ReadProfile(cmd.DataDir),
        };
        for (var i = 0; i < args.Count; i++)
        {
            if (Array.IndexOf(CommandLine.SessionOptions, args[i]) < 0 || i + 1 >= args.Count) continue;
            header.Args.Add(args[i]);
            header.Args.Add(args[++i]);
        }
        var recorder = new SessionRecorder(header);
        if (cmd.RecordPath is not null) recorder.StreamTo(cmd.RecordPath);
        host.Recorder = recorder;
        host.Stopping += recorder.Dispose;
        _recorder = recorder;
        Log.FailureLogged -= OnFailure;
        Log.FailureLogged += OnFailure;
    }

    private static byte[]? ReadProfile(string? dataDir)
    {
        var folder = DataFolder.Resolve(dataDir, out _);
        if (folder is null) return null;
        // The profile's own reader reports a refused file; the tape then starts without one.
        return SafeFile.ReadBytes(Path.Combine(folder, PreferenceFile.DefaultFileName), FileLimits.Profile, out _);
    }

    private static void OnFailure(string line)
    {
        // A component failing every frame writes the file once every few seconds, not every frame.
        if ((DateTime.UtcNow - _lastTail).TotalSeconds < TailIntervalSeconds) return;
        WriteTail();
    }

    /// <summary>Writes the input of the last minutes beside the log (after a failure or a fatal error).</summary>
    public static void WriteTail()
    {
        if (_recorder is null || DataFolder.Path is not { } folder) return;
        _lastTail = DateTime.UtcNow;
        var path = Path.Combine(folder, TailFileName);
        if (_recorder.WriteTail(path)) Log.Info($"the input of the last minutes is in {path}; attach it to a bug report");
    }
}
