using System.Diagnostics;
using System.Globalization;

namespace CabinetMatch;

/// <summary>
/// --fuzz N: N random input events (<see cref="FuzzInput"/>) sent headless in stretches, between stretches in which
/// the player bot plays on (now and then carelessly), so the panels of the real flows (win, fail, relive, chests, ads ...) are reached and
/// fuzzed too. The invariants of the soak are checked after every frame; the summary names the panels fuzzed.
/// </summary>
public static class FuzzRun
{
    private const int DefaultSeed = 1;
    /// <summary>Events a full-screen ad gets before the bot is let in to close it.</summary>
    private const int AdEvents = 15;
    private const int AdCloseFrames = 60 * 60;
    private const int MaxFramesToMenu = 60 * 600;

    public static int Run(CommandLine cmd)
    {
        var total = cmd.Fuzz ?? 0;
        var seed = cmd.Seed ?? DefaultSeed;
        using var session = SoakSession.Start(cmd, out var error);
        if (session is null)
        {
            Console.Error.WriteLine($"cabinet-match: fuzz cannot start: {error}");
            return 4;
        }
        var watch = Stopwatch.StartNew();
        var result = Drive(session, total, seed);
        var summary = new RunSummary($"Fuzz (seed {seed})", session, watch.Elapsed);
        var input = result.Input;
        summary.Add("events sent", $"{RunSummary.N(input.Total)} of {RunSummary.N(total)}");
        summary.Add("  pointer", $"press {RunSummary.N(input.Sent(FuzzInput.Kind.Press))}, drag {RunSummary.N(input.Sent(FuzzInput.Kind.Drag))}, " +
            $"release {RunSummary.N(input.Sent(FuzzInput.Kind.Release))}, tap {RunSummary.N(input.Sent(FuzzInput.Kind.Tap))}, wheel {RunSummary.N(input.Sent(FuzzInput.Kind.Wheel))}");
        summary.Add("  window", $"key {RunSummary.N(input.Sent(FuzzInput.Kind.Key))}, focus {RunSummary.N(input.Sent(FuzzInput.Kind.Focus))}, " +
            $"pause {RunSummary.N(input.Sent(FuzzInput.Kind.Pause))}, resume {RunSummary.N(input.Sent(FuzzInput.Kind.Resume))}, " +
            $"resize {RunSummary.N(input.Sent(FuzzInput.Kind.Resize))}, swipe {RunSummary.N(input.Sent(FuzzInput.Kind.Swipe))}, clock jump {RunSummary.N(input.Sent(FuzzInput.Kind.ClockJump))}");
        summary.Add("bot stretches", $"{RunSummary.N(result.BotStretches)} ({RunSummary.N(result.BotFrames)} frames)");
        summary.Add("panels fuzzed", Fuzzed(result.EventsByPanel));
        if (input.Total < total) summary.Problem($"stopped after {input.Total} of {total} events");
        Console.Write(summary.Format());
        return summary.Clean ? 0 : 6;
    }

    /// <summary>What the driving loop did: the input source, and the events each top panel received.</summary>
    public sealed record Result(FuzzInput Input, Dictionary<string, int> EventsByPanel, int BotStretches, int BotFrames);

    /// <summary>Alternates fuzz stretches and bot stretches until <paramref name="total"/> events are sent.</summary>
    public static Result Drive(SoakSession session, int total, int seed)
    {
        var rng = new Random(seed ^ 0x5f3759df);
        var input = new FuzzInput(session, seed);
        var byPanel = new Dictionary<string, int>();
        var botStretches = 0;
        var botFrames = 0;
        var careless = new CarelessLevels(session, seed);
        var alive = true;
        // Let the launch sequence reach the main menu first.
        for (var f = 0; f < 300 && alive; f++) alive = session.Step();
        while (alive && input.Total < total)
        {
            careless.Lift();
            if (session.Bot is { } bot) bot.Enabled = false;
            var events = Math.Min(total - input.Total, 20 + rng.Next(400));
            var onAd = 0;
            for (var e = 0; e < events && alive; e++)
            {
                // A full-screen ad swallows every event; after a while the bot closes it so the panels get theirs.
                onAd = Platform.Ads.AdNetwork.Showing is null ? 0 : onAd + 1;
                if (onAd > AdEvents) alive = CloseAd(session);
                var panel = RunTally.TopPanel();
                byPanel[panel] = byPanel.GetValueOrDefault(panel) + 1;
                input.SendOne();
                var frames = rng.Next(4);
                for (var f = 0; f < frames && alive; f++)
                {
                    input.BeforeFrame();
                    alive = session.Step();
                }
            }
            input.Settle();
            if (session.Bot is { } player) player.Enabled = true;
            botStretches++;
            var play = 300 + rng.Next(6000);
            // Now and then the bot plays on to the main menu, so the menu's pages get their share of the events.
            var toMenu = rng.Next(3) == 0;
            var played = 0;
            for (; alive && (played < play || (toMenu && played < play + MaxFramesToMenu && RunTally.TopPanel() != nameof(UI_Main))); played++)
            {
                careless.BeforeFrame();
                alive = session.Step();
            }
            botFrames += played;
        }
        return new Result(input, byPanel, botStretches, botFrames);
    }

    private static bool CloseAd(SoakSession session)
    {
        var bot = session.Bot;
        if (bot is null) return true;
        bot.Enabled = true;
        var alive = true;
        for (var f = 0; f < AdCloseFrames && alive && Platform.Ads.AdNetwork.Showing is not null; f++) alive = session.Step();
        bot.Enabled = false;
        return alive;
    }

    private static string Fuzzed(Dictionary<string, int> byPanel)
    {
        var list = new List<string>();
        foreach (var (name, n) in byPanel.OrderByDescending(p => p.Value)) list.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1}", name, RunSummary.N(n)));
        return string.Join(", ", list);
    }
}
