/*
 * Turns the command line into a game session or a tool run and returns the process exit code. Main
 * deals with bad options, version, help and unwritable outputs first, then hands over to an
 * export, soak, fuzz or level report, or to the private Run, which plays a session. Here 2 means
 * refused options, outputs or replay, 3 no window, 4 a failed boot and 1 an exception that reached
 * Main.
 */
using System.Globalization;
using CabinetMatch.Platform.Backends.Headless;
using CabinetMatch.Platform.Backends.Raylib;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

public static class Program
{
    public static int Main(string[] args)
    {
        ParentConsole.Attach();
        // Threads that set no culture of their own take this one, worker threads included, so
        // numbers read and print alike under every system locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;

        var cmd = CommandLine.Parse(args, out var error);
        if (cmd is null)
        {
            Console.Error.WriteLine($"cabinet-match: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cmd.ShowVersion)
        {
            Console.WriteLine(GameVersion.Line);
            return 0;
        }
        if (cmd.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (OutputCheck.Run(cmd) is { } outputError)
        {
            Console.Error.WriteLine($"cabinet-match: {outputError}");
            return 2;
        }

        try
        {
            // The first match wins: with both export options given, only the audio is exported.
            if (cmd.ExportAudio is { } audioFolder) return AudioExport.Run(audioFolder);
            if (cmd.ExportIcons is { } iconFolder) return IconExport.Run(iconFolder);
            if (cmd.Soak is not null) return SoakRun.Run(cmd);
            if (cmd.Fuzz is not null) return FuzzRun.Run(cmd);
            return cmd.LevelReport ? LevelReport.Run(cmd) : Run(cmd, args);
        }
        catch (Exception e)
        {
            // Last line of defence: one clear line, the details only in the log file.
            Console.Error.WriteLine($"cabinet-match: stopped by an unexpected error: {e.Message}");
            Log.Debug(e.ToString());
            SessionReplay.WriteTail();
            return 1;
        }
        finally
        {
            // Runs after the catch block, so the error details and the input tail's notice still
            // reach the log.
            Log.Close();
        }
    }

    private static int Run(CommandLine cmd, string[] args)
    {
        Platform.Replay.SessionTape? replay = null;
        if (cmd.ReplayPath is not null)
        {
            var session = SessionReplay.PrepareReplay(args, cmd, out replay, out var replayError);
            if (session is null)
            {
                Console.Error.WriteLine($"cabinet-match: {replayError}");
                return 2;
            }
            // From here on cmd carries the tape's options, seed and data folder, while args stays
            // what the process was given.
            cmd = session;
        }

        var options = new HostOptions
        {
            Headless = cmd.Headless,
            Frames = cmd.Frames,
            MaxFps = cmd.MaxFps,
            Multisample = cmd.Multisample,
            ScreenshotPath = cmd.ScreenshotPath,
            StatsPath = cmd.StatsPath,
            NoAudio = cmd.NoAudio,
            Icon = AppIcon.Draw(),
        };

        // The tables read from disk while the window opens; the boot waits for them where it checks them.
        MainScene.PrepareTables();
        IBackend backend;
        if (cmd.Headless)
        {
            backend = new HeadlessBackend(options.WindowWidth, options.WindowHeight);
            // Headless frames are simulated, so the calendar follows them: power recovers in simulated hours.
            var now = DateTime.Now;
            // The offset is local minus UTC time: 14:00 local at 12:00 UTC gives +2 hours. Attach
            // later wraps this source in its frame clock, so it must be set before.
            GameClock.Source = new SimulatedClock(now) { UtcOffset = now - now.ToUniversalTime() };
        }
        else
        {
            try
            {
                backend = new RaylibBackend(options);
            }
            catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
            {
                Console.Error.WriteLine($"cabinet-match: cannot open a window: {e.Message} (try --headless)");
                return 3;
            }
        }

        using var host = new GameHost(backend, options);
        // Must come before Build: it sets the clock and seed the scene starts with, and copies the
        // profile for the recording before the boot can change it.
        SessionReplay.Attach(host, cmd, args, replay);
        var boot = MainScene.Build(host, cmd);
        if (!boot.Ok)
        {
            Log.Error("Cabinet Match cannot start: " + boot.Error);
            backend.ShowFatal("Cabinet Match cannot start", boot.Error!, cmd.Frames ?? 0);
            if (options.ScreenshotPath is not null) backend.SaveScreenshot(options.ScreenshotPath);
            return 4;
        }
        // Ctrl+C ends the loop like closing the window, so the profile is flushed on the way out.
        ConsoleCancelEventHandler quit = (_, e) =>
        {
            // Without this the runtime would end the process after the handler, skipping the
            // finally block below.
            e.Cancel = true;
            host.QuitRequested = true;
        };
        Console.CancelKeyPress += quit;
        try
        {
            host.Run();
        }
        finally
        {
            Console.CancelKeyPress -= quit;
            // Also runs when the loop throws, and before the host is disposed; the exception then
            // goes on to Main.
            MainScene.Shutdown(host);
        }
        return 0;
    }
}
