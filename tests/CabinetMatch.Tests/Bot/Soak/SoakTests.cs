/*
 * Runs the soak and fuzz modes at a small size and checks that their invariant checker really
 * reports damage. The short runs are judged by exit code and by the summary caught from the
 * console. The invariant test instead drives a session by hand, damages one piece of state through
 * Break and expects the very next step to report it.
 */
using System.Numerics;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Soak;

[Collection("World")]
public sealed class SoakTests
{
    [Theory]
    [InlineData("--soak 1000", 1000, null, null)]
    [InlineData("--fuzz 100000 --seed 4", null, 100000, null)]
    [InlineData("--soak 0", null, null, "--soak must be 1 or more")]
    [InlineData("--fuzz -3", null, null, "--fuzz must be 1 or more")]
    [InlineData("--fuzz many", null, null, "--fuzz needs a whole number")]
    public void The_command_line_reads_the_soak_and_fuzz_sizes(string line, int? soak, int? fuzz, string? error)
    {
        var cmd = CommandLine.Parse(line.Split(' '), out var message);

        Assert.Equal(error, message);
        if (error is not null) return;
        Assert.Equal(soak, cmd!.Soak);
        Assert.Equal(fuzz, cmd.Fuzz);
    }

    [Fact]
    public void A_short_soak_plays_its_levels_with_every_frame_checked_and_prints_a_clean_summary()
    {
        // Run prints its summary to the console and returns only a code, so both are captured; the
        // output doubles as the failure message.
        var (code, output) = RunQuietly(() => SoakRun.Run(CommandLine.Parse(["--soak", "3", "--seed", "1"], out _)!));

        Assert.True(code == 0, output);
        Assert.Contains("Soak: passed", output);
        Assert.Contains("levels played      3: ", output);
        Assert.Contains("invariant failures 0", output);
        Assert.Contains("exceptions         0 ", output);
    }

    [Fact]
    public void A_short_fuzz_sends_all_its_events_without_an_exception_or_a_broken_invariant()
    {
        var (code, output) = RunQuietly(() => FuzzRun.Run(CommandLine.Parse(["--fuzz", "1500", "--seed", "7"], out _)!));

        Assert.True(code == 0, output);
        Assert.Contains("Fuzz (seed 7): passed", output);
        Assert.Contains("events sent        1,500 of 1,500", output);
        Assert.Contains("invariant failures 0", output);
    }

    /// <summary>
    /// Pairs a case name of Break with a fragment of the report it must cause. A name that Break
    /// does not know changes nothing, and the test then fails with "nothing reported". The power
    /// text is built from the cap, so it follows a change to it.
    /// </summary>
    public static TheoryData<string, string> BrokenInvariants => new()
    {
        { "gold", "gold is -1" },
        { "props", "Reverse props are -2" },
        { "power", $"power is {StaticData.maxPower + 1} (cap {StaticData.maxPower})" },
        { "bar", "of -1 slots" },
        { "goods", "times on shelves and bar" },
        { "rotation", "cabinet rotation is" },
        { "log", "error logged: a broken thing" },
    };

    [Theory]
    [MemberData(nameof(BrokenInvariants))]
    public void Each_invariant_is_reported_the_frame_it_breaks(string what, string expected)
    {
        using var session = SoakSession.Start(CommandLine.Parse(["--ads", "none", "--seed", "3"], out _)!, out var error);
        Assert.True(session is not null, error);
        // Waits until play begins, for at most 3000 frames; the assertion after it tells a timeout
        // from a real start.
        for (var f = 0; f < 3000 && GameManager.instance?.gameState != GameState.Playing; f++) session.Step();
        Assert.Equal(GameState.Playing, GameManager.instance?.gameState);
        for (var f = 0; f < 30; f++) session.Step();
        // The count must be zero after 30 undisturbed frames, so that a later failure can be put
        // down to the damage.
        Assert.Equal(0, session.Check.Failures);

        // With the bot switched off, none of its picks can change the damaged state before it is
        // checked.
        if (session.Bot is { } bot) bot.Enabled = false;
        Break(what);
        // Exactly one step: a report that came a frame later would fail the test.
        session.Step();

        Assert.True(session.Check.Failures > 0, $"nothing reported after breaking the {what}");
        Assert.Contains(session.Check.Lines, l => l.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Needs a level in play, since the board, shelves and cabinet are reached through the running
    /// game.
    /// </summary>
    private static void Break(string what)
    {
        var game = TM_Game.instance!;
        var board = game.boardObj!.GetComponent<TM_Board>()!;
        switch (what)
        {
            case "gold": UserData.SetGold(-1); break;
            case "props": UserData.SetPropNum(PropType.Reverse, -2); break;
            case "power": UserData.SetPower(StaticData.maxPower + 1); break;
            case "bar": board.itemSum = -1; break;
            case "goods":
                var box = game.boxList[0].GetComponent<TM_Box>()!;
                // Takes the first item off the shelf without putting it in the bar, so the total
                // of its kind drops by one. The box must hold at least one item, or the index
                // would be -1.
                box.modelList[box.modelList.FindIndex(n => n is not null)] = null;
                break;
            case "rotation": TM_GameTra.instance!.m_Box_Tra.LocalRotation = new Quaternion(float.NaN, 0, 0, 1); break;
            case "log": Log.Error("a broken thing"); break;
        }
    }

    private static (int Code, string Output) RunQuietly(Func<int> run)
    {
        var output = new StringWriter();
        var console = Console.Out;
        Console.SetOut(output);
        try
        {
            // The tuple is evaluated left to right, so the run has finished before its output is
            // read.
            return (run(), output.ToString());
        }
        finally
        {
            Console.SetOut(console);
        }
    }
}
