using System.Globalization;
using CabinetMatch.Platform.Backends.Headless;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch;

/// <summary>
/// One headless game for a soak or fuzz run: a fresh profile (a temporary folder unless --data-dir names one),
/// the player bot from launch, the simulated calendar, and after every frame the invariants and the tally.
/// An exception that escapes a frame is counted and the run goes on.
/// </summary>
public sealed class SoakSession : IDisposable
{
    /// <summary>A run whose frames keep throwing is stopped rather than spinning on.</summary>
    public const int MaxExceptions = 100;

    private readonly string? _tempFolder;
    private readonly List<string> _exceptionLines = new();

    private SoakSession(HeadlessBackend backend, GameHost host, ShiftedClock clock, string? tempFolder)
    {
        Backend = backend;
        Host = host;
        Clock = clock;
        _tempFolder = tempFolder;
        Tally = new RunTally();
        Check = new InvariantCheck();
    }

    public HeadlessBackend Backend { get; }
    /// <summary>Trips to the background the soak made overnight.</summary>
    public int Nights { get; set; }
    public GameHost Host { get; }
    /// <summary>The calendar the game reads; a fuzz run jumps it.</summary>
    public ShiftedClock Clock { get; }
    public RunTally Tally { get; }
    public InvariantCheck Check { get; }
    public int Frames { get; private set; }
    public int Exceptions { get; private set; }
    /// <summary>The first exceptions that escaped a frame.</summary>
    public IReadOnlyList<string> ExceptionLines => _exceptionLines;
    /// <summary>Game seconds simulated so far.</summary>
    public double SimulatedSeconds { get; private set; }
    /// <summary>The bot, switched off while a fuzz stretch has the input.</summary>
    public PlayerBot? Bot { get; private set; }

    /// <summary>Starts the game; null and a message when it cannot start.</summary>
    public static SoakSession? Start(CommandLine cmd, out string? error)
    {
        var tempFolder = cmd.DataDir is null ? Path.Combine(Path.GetTempPath(), $"cm-soak-{Environment.ProcessId}-{Guid.NewGuid():N}") : null;
        // The bot may use the hint, so the soak's flows reach it.
        var args = new List<string> { "--headless", "--autoplay", "--bot-hint", "--ads", cmd.Ads ?? "fill", "--data-dir", cmd.DataDir ?? tempFolder! };
        if (cmd.Seed is { } seed) args.AddRange(["--seed", seed.ToString(CultureInfo.InvariantCulture)]);
        if (cmd.Level is { } level) args.AddRange(["--level", level.ToString(CultureInfo.InvariantCulture)]);

        PlayerPrefs.Unbind();
        World.Reset();
        var backend = new HeadlessBackend();
        // A frame limit keeps the bot playing on after each result instead of ending the run.
        var host = new GameHost(backend, new HostOptions { Headless = true, Frames = int.MaxValue });
        var now = DateTime.Now;
        var clock = new ShiftedClock(new SimulatedClock(now) { UtcOffset = now - now.ToUniversalTime() });
        GameClock.Source = clock;
        var session = new SoakSession(backend, host, clock, tempFolder);
        var boot = MainScene.Build(host, CommandLine.Parse(args, out _)!);
        if (!boot.Ok)
        {
            error = boot.Error;
            session.Dispose();
            return null;
        }
        session.Bot = host.World.Find("PlayerBot")?.GetComponent<PlayerBot>();
        error = null;
        return session;
    }

    /// <summary>One frame, then the checks; false once too many frames have thrown.</summary>
    public bool Step()
    {
        try
        {
            Host.StepFrame();
        }
        catch (Exception e)
        {
            Exceptions++;
            if (_exceptionLines.Count < InvariantCheck.KeptLines) _exceptionLines.Add($"frame {Frames}: {e.GetType().Name}: {e.Message}");
            Log.Debug(e.ToString());
        }
        Frames++;
        SimulatedSeconds += Backend.FrameSeconds;
        Check.Check(Frames);
        Tally.Observe();
        return Exceptions < MaxExceptions;
    }

    public void Dispose()
    {
        Check.Dispose();
        Tally.Dispose();
        try
        {
            MainScene.Shutdown(Host);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug(e.ToString());
        }
        Host.Dispose();
        PlayerPrefs.Unbind();
        Log.Close();
        World.Reset();
        GameClock.Source = SystemClock.Instance;
        if (_tempFolder is null) return;
        try
        {
            if (Directory.Exists(_tempFolder)) Directory.Delete(_tempFolder, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind does no harm.
        }
    }
}
