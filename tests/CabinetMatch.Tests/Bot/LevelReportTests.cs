/*
 * Covers the level report from its options to its printed result: which command lines are
 * accepted, with which values or error message, and what a small real run returns and prints. The
 * run writes to the console and uses shared static game state, so the second test swaps the
 * console and clears that state afterwards.
 */
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using Xunit;

namespace CabinetMatch.Tests.Play;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which the shared console, PlayerPrefs
/// and World rely on.
/// </summary>
[Collection("World")]
public sealed class LevelReportTests
{
    [Theory]
    [InlineData("--level-report", true, null, null, null, null)]
    [InlineData("--level-report --seeds 3 --levels 2-4", true, 3, "2,3,4", null, null)]
    [InlineData("--level-report --levels 3,7,20-22 --jobs 2 --raw", true, null, "3,7,20,21,22", 2, null)]
    [InlineData("--levels 5", false, null, "5", null, null)]
    [InlineData("--level-report --seeds 0", false, null, null, null, "--seeds must be 1 or more")]
    [InlineData("--level-report --seeds", false, null, null, null, "--seeds needs a whole number")]
    [InlineData("--level-report --jobs 0", false, null, null, null, "--jobs must be 1 or more")]
    [InlineData("--level-report --levels 9-2", false, null, null, null, "--levels needs levels like 1-60 or 3,7,20-25")]
    [InlineData("--level-report --levels 0-3", false, null, null, null, "--levels needs levels like 1-60 or 3,7,20-25")]
    [InlineData("--level-report --levels 1,,2", false, null, null, null, "--levels needs levels like 1-60 or 3,7,20-25")]
    [InlineData("--level-report --levels -4", false, null, null, null, "--levels needs levels like 1-60 or 3,7,20-25")]
    [InlineData("--level-report --levels", false, null, null, null, "--levels needs levels like 1-60 or 3,7,20-25")]
    public void The_command_line_reads_the_report_options(string line, bool report, int? seeds, string? levels, int? jobs, string? error)
    {
        var cmd = CommandLine.Parse(line.Split(' '), out var message);

        Assert.Equal(error, message);
        if (error is not null)
        {
            // A refused line gives a message and no command at all, so there are no options left
            // to compare.
            Assert.Null(cmd);
            return;
        }
        Assert.Equal(report, cmd!.LevelReport);
        Assert.Equal(seeds, cmd.Seeds);
        // The parsed levels are joined into text because the expected list is written as a string:
        // "2-4" must come out as "2,3,4". Null stays null, which keeps "not given" apart from an
        // empty list.
        Assert.Equal(levels, cmd.Levels is null ? null : string.Join(",", cmd.Levels));
        Assert.Equal(jobs, cmd.Jobs);
        Assert.Equal(line.Contains("--raw"), cmd.Raw);
    }

    [Fact]
    public void The_report_plays_each_level_per_seed_in_a_fresh_world_and_prints_a_line_per_level()
    {
        // Two levels with two seeds each make the four runs expected in the last line.
        var cmd = CommandLine.Parse(["--level-report", "--levels", "1-2", "--seeds", "2", "--jobs", "1"], out _)!;
        var output = new StringWriter();
        var console = Console.Out;
        Console.SetOut(output);
        int code;
        try
        {
            code = LevelReport.Run(cmd);
        }
        finally
        {
            // Restored even when the run throws, or later tests would write into this buffer.
            Console.SetOut(console);
            PlayerPrefs.Unbind();
            World.Reset();
        }

        Assert.Equal(0, code);
        // Trimming also removes a carriage return, which the whole-line comparison at the end
        // would otherwise trip over.
        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries);
        // Level 1 is the tutorial: 3 shelves, 2 layers, 4 kinds, 180 s; both levels won on both seeds.
        Assert.Contains(lines, l => l.StartsWith("1        3      2     4    180  100 %", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("2  ", StringComparison.Ordinal) && l.Contains("100 %"));
        Assert.Contains("runs 4, won 4 (100.0 %), never ended 0", lines);
    }
}
