using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Game;

/// <summary>Which goods draw their coarse mesh: those the player does not see up close.</summary>
[Collection("World")]
public sealed class GoodsDetailTests
{
    /// <summary>For each renderer of the item that has a coarse mesh: whether it draws it now.</summary>
    private static bool[] Coarse(Node goods)
    {
        var eye = Camera.main!.Node.Position;
        var parts = goods.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.mesh?.lowDetail is not null).ToArray();
        Assert.NotEmpty(parts);
        return parts.Select(r => r.DrawsLowDetail(eye, r.Node.WorldMatrix)).ToArray();
    }

    private static void AssertDetail(bool coarse, Node goods, string where) =>
        Assert.True(Coarse(goods).All(c => c == coarse), $"{Model(goods).modelID} {where}: coarse {string.Join(", ", Coarse(goods))}");

    [Fact]
    public void Front_goods_facing_the_camera_and_goods_in_flight_draw_full_detail_dimmed_or_turned_away_ones_coarse()
    {
        // Apples, donuts and soccer balls, which have a coarse mesh. Two layers on each shelf.
        using var f = Fixed("1 4 8 1 4 8", "1 4 8 4 8 1", "8 1 4 1 4 8");
        FaceCamera(0);
        f.Host.Step(1);
        for (var i = 0; i < 3; i++)
        {
            AssertDetail(false, Goods(0, i), "in front, facing the camera");
            AssertDetail(true, Goods(0, i + 3), "in the layer behind (dimmed)");
            AssertDetail(true, Goods(1, i), "in front on a shelf turned away");
            AssertDetail(true, Goods(2, i), "in front on the other shelf turned away");
        }

        FaceCamera(1);
        f.Host.Step(1);
        AssertDetail(true, Goods(0, 0), "in front on the shelf turned away now");
        AssertDetail(false, Goods(1, 0), "in front on the shelf turned to the camera now");

        var flying = Goods(2, 1);
        f.Tap(flying);
        f.Host.Step(1);
        Assert.True(Model(flying).isMoveAnim, "the tapped item is not on its way to the bar");
        AssertDetail(false, flying, "flying to the bar");
        f.Settle();
        FaceCamera(0);
        AssertDetail(false, flying, "in the bar with its old shelf turned away");
    }
}
