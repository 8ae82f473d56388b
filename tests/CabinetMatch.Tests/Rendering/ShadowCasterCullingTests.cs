/*
 * Checks that a shadow caster is skipped only where a solid board covers it from the light. Hidden
 * runs the whole sequence for one board and one small box: it fits the shadow map, hands the
 * fitted light view and bounds to the culling, adds the board's occluders, then asks about the
 * box. The answer depends on the occluder boxes a mesh carries, not on its triangles.
 */
using System.Numerics;
using CabinetMatch.Platform.Backends.Raylib;
using CabinetMatch.Platform.Rendering;
using Xunit;

namespace CabinetMatch.Tests.Rendering;

/// <summary>Which shadow casters lie wholly behind a solid board as seen from the light, and so add nothing to the map.</summary>
public class ShadowCasterCullingTests
{
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
    private static readonly Mesh Goods = Primitives.Box(new Vector3(0.5f));

    /// <summary>A board 4 x 0.2 x 4 whose whole box is solid.</summary>
    private static Mesh Board()
    {
        var box = Primitives.Box(new Vector3(4f, 0.2f, 4f));
        return new Mesh("board", box.Positions, box.Normals, box.Colors, box.Indices,
            occluders: [Matrix4x4.CreateScale(4f, 0.2f, 4f)]);
    }

    private static bool Hidden(Mesh board, Matrix4x4 boardAt, Matrix4x4 goodsAt, ShadowCasterCulling? culling = null)
    {
        var shadow = new ShadowMap3D();
        // The order matters: the light view and bounds are read after EndFit, and IsHidden is
        // asked once EndOccluders has closed the set of occluders.
        shadow.BeginFit(LightDirection);
        shadow.IncludeVisible(board, boardAt);
        shadow.IncludeVisible(Goods, goodsAt);
        shadow.EndFit();
        culling ??= new ShadowCasterCulling();
        culling.Begin(shadow.LightView, shadow.LightMin, shadow.LightMax);
        culling.AddOccluders(board, boardAt);
        culling.EndOccluders();
        return culling.IsHidden(Goods.bounds, goodsAt);
    }

    /// <summary>
    /// The light falls 1 down for 0.3 sideways in X, so 1.5 below the board its shadow has moved by
    /// 0.45 and ends near x = 2.45. The goods at 2.5 span 2.25 to 2.75 and stick out of it.
    /// </summary>
    public static TheoryData<string, float, float, bool> Places => new()
    {
        { "under the middle of the board", 0f, 0.5f, true },
        { "under the board, a hand's breadth below it", 0.5f, 1.35f, true },
        { "on top of the board", 0f, 2.4f, false },
        { "beside the board", 5f, 0.5f, false },
        { "under the board's edge, partly outside its shadow", 2.5f, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_caster_is_left_out_only_when_the_board_covers_all_of_it_nearer_to_the_light(string place, float x, float y, bool hidden)
    {
        var boardAt = Matrix4x4.CreateTranslation(0f, 2f, 0f);
        Assert.True(hidden == Hidden(Board(), boardAt, Matrix4x4.CreateTranslation(x, y, 0f)), place);
    }

    [Fact]
    public void A_mesh_without_solid_boxes_hides_nothing()
    {
        var plain = Primitives.Box(new Vector3(4f, 0.2f, 4f));
        Assert.False(Hidden(plain, Matrix4x4.CreateTranslation(0f, 2f, 0f), Matrix4x4.CreateTranslation(0f, 0.5f, 0f)));
    }

    [Fact]
    public void When_the_board_moves_away_the_caster_under_its_old_place_is_drawn_again()
    {
        // One culling object serves the three calls, so the last one also shows that Begin drops
        // the occluders of the frame before.
        var culling = new ShadowCasterCulling();
        var board = Board();
        var goodsAt = Matrix4x4.CreateTranslation(0f, 0.5f, 0f);
        Assert.True(Hidden(board, Matrix4x4.CreateTranslation(0f, 2f, 0f), goodsAt, culling));
        Assert.True(Hidden(board, Matrix4x4.CreateTranslation(0f, 2f, 0f), goodsAt, culling));
        Assert.False(Hidden(board, Matrix4x4.CreateTranslation(6f, 2f, 0f), goodsAt, culling));
    }
}
