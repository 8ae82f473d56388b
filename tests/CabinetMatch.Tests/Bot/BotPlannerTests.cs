using Xunit;

namespace CabinetMatch.Tests.Play;

public sealed class BotPlannerTests
{
    // Fingerprints of every decision, taken from the planner before it was made faster: a change that alters
    // one choice, its safety or its goal anywhere in a level changes the fingerprint.
    [Theory]
    [InlineData(1, 6, 2, 4, 1730899911u, 66, 33, true)]
    [InlineData(2, 12, 3, 8, 706315543u, 216, 105, true)]
    [InlineData(3, 20, 4, 14, 1195887222u, 480, 237, true)]
    [InlineData(4, 24, 5, 20, 755196880u, 723, 357, true)]
    [InlineData(5, 9, 6, 6, 2861028734u, 324, 159, true)]
    [InlineData(6, 16, 3, 30, 1783781668u, 97, 49, false)]
    [InlineData(7, 10, 8, 5, 1074762969u, 489, 237, true)]
    [InlineData(8, 30, 3, 12, 1738485994u, 543, 267, true)]
    [InlineData(9, 4, 10, 2, 536437355u, 240, 117, true)]
    [InlineData(10, 5, 9, 3, 1685249835u, 276, 132, true)]
    public void The_planner_makes_the_same_decisions_on_made_up_levels(int seed, int shelves, int layers, int kinds, uint fingerprint, int decisions, int picks, bool cleared)
    {
        var outcome = PlannerPlayout.Play(seed, shelves, layers, kinds);
        Assert.Equal((fingerprint, decisions, picks, cleared), (outcome.Fingerprint, outcome.Decisions, outcome.Picks, outcome.Cleared));
    }
}
