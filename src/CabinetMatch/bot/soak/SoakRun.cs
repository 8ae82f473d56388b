using System.Diagnostics;
using System.Globalization;

namespace CabinetMatch;

/// <summary>
/// --soak N: the player bot plays N levels headless from a fresh profile, through every screen the flows reach
/// (win, fail, relive, chests, the rating prompt, rewarded ads), with the invariants checked after every frame.
/// Ends with a one-screen summary; the exit code is 0 only when nothing broke.
/// </summary>
public static class SoakRun
{
    /// <summary>Simulated time without a finished level after which the run counts as stuck (power waits included).</summary>
    private const double StallSeconds = 4 * 3600;
    private const int ProgressEvery = 100;

    private static bool OnTheMenu() =>
        GameManager.instance?.gameState == GameState.Init && Platform.Ads.AdNetwork.Showing is null && UI_Main.instance is { Node.ActiveInHierarchy: true };

    /// <summary>Minimizes the window for a few frames and restores it, as a trip to the background does.</summary>
    private static bool NightAway(SoakSession session)
    {
        session.Backend.InBackground = true;
        session.Backend.Focused = false;
        if (!session.Step() || !session.Step()) return false;
        session.Backend.InBackground = false;
        session.Backend.Focused = true;
        return session.Step();
    }

    public static int Run(CommandLine cmd)
    {
        var levels = cmd.Soak ?? 0;
        using var session = SoakSession.Start(cmd, out var error);
        if (session is null)
        {
            Console.Error.WriteLine($"cabinet-match: soak cannot start: {error}");
            return 4;
        }
        var watch = Stopwatch.StartNew();
        var stop = false;
        ConsoleCancelEventHandler quit = (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };
        Console.CancelKeyPress += quit;
        string? stuck = null;
        var careless = new CarelessLevels(session, cmd.Seed ?? 1);
        try
        {
            var lastFinished = 0;
            var lastProgressAt = 0.0;
            var day = Platform.Device.GameClock.Now.Date;
            while (!stop && session.Tally.Finished < levels)
            {
                careless.BeforeFrame();
                if (!session.Step()) break;
                if (Platform.Device.GameClock.Now.Date != day && OnTheMenu())
                {
                    // The player puts the game away overnight and comes back: the daily reset and the calendar.
                    day = Platform.Device.GameClock.Now.Date;
                    if (!NightAway(session)) break;
                    session.Nights++;
                }
                var finished = session.Tally.Finished;
                if (finished != lastFinished)
                {
                    lastFinished = finished;
                    lastProgressAt = session.SimulatedSeconds;
                    if (finished % ProgressEvery == 0) Console.Error.WriteLine(Progress(session, watch.Elapsed));
                }
                else if (session.SimulatedSeconds - lastProgressAt > StallSeconds)
                {
                    stuck = $"no level finished in {StallSeconds / 3600:0} simulated hours, on {RunTally.TopPanel()}";
                    break;
                }
            }
        }
        finally
        {
            Console.CancelKeyPress -= quit;
        }
        var summary = new RunSummary("Soak", session, watch.Elapsed);
        summary.Add("played carelessly", $"{RunSummary.N(careless.Levels)} levels (random taps until the bar fills)");
        if (session.Bot is { } bot) summary.Add("props used", $"by the bot: freeze {RunSummary.N(bot.FreezeUsed)}, return {RunSummary.N(bot.ReverseUsed)}, hint {RunSummary.N(bot.HintUsed)}; hints shown {RunSummary.N(session.Tally.Hints)}");
        summary.Add("calendar", $"{RunSummary.N(UserData.GetSignIndex())} days claimed, {RunSummary.N(session.Nights)} nights away");
        if (stuck is not null) summary.Problem(stuck);
        if (stop) summary.Problem($"stopped by the user after {session.Tally.Finished} of {levels} levels");
        Console.Write(summary.Format());
        return summary.Clean ? 0 : 6;
    }

    private static string Progress(SoakSession s, TimeSpan elapsed) => string.Format(CultureInfo.InvariantCulture,
        "soak: {0} levels ({1} won), {2} frames, {3} invariant failures, {4} exceptions, {5:0}s",
        s.Tally.Finished, s.Tally.Won, s.Frames, s.Check.Failures, s.Exceptions + s.Check.ComponentFailures, elapsed.TotalSeconds);
}
