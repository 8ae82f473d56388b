using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Game;

/// <summary>The merge burst: 3D sparkles drawn as instances of one mesh, played from a pool so a merge builds nothing.</summary>
[Collection("World")]
public sealed class MergeBurstTests
{
    private static List<MergeBurst> Bursts() =>
        TM_GameTra.instance!.m_Effect_Tra.GetComponentsInChildren<MergeBurst>(false).ToList();

    [Fact]
    public void A_later_merge_plays_the_bursts_of_an_earlier_one_again_and_their_sparkles_share_one_mesh()
    {
        using var f = Fixed("1 1 1", "1 1 1", "2 2 2");
        for (var k = 0; k < 3; k++) f.TapId(0, 1);
        Assert.True(f.Host.StepUntil(() => Bursts().Count == 3, 120), "the first merge shows three bursts");
        var first = Bursts();
        var sparkles = first[0].sparkles;
        Assert.Equal(EffectTemplates.SparkleCount, sparkles.Length);
        Assert.All(sparkles, s => Assert.Same(sparkles[0].mesh, s.mesh));
        // They burst out in 3D, towards the camera as well as across.
        f.Host.StepSeconds(0.2f);
        Assert.Contains(sparkles, s => s.Node.LocalPosition.Z < -0.2f);
        Assert.Contains(sparkles, s => MathF.Abs(s.Node.LocalPosition.X) > 0.2f);

        Assert.True(f.Host.StepUntil(() => Bursts().Count == 0, 120), "the bursts end");
        Assert.All(first, b => Assert.False(b.Node.IsDestroyed, "a played burst goes back to the pool"));

        for (var k = 0; k < 3; k++) f.TapId(1, 1);
        Assert.True(f.Host.StepUntil(() => Bursts().Count == 3, 120), "the second merge shows three bursts");
        Assert.All(Bursts(), b => Assert.Contains(b, first));
    }
}
