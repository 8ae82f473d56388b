/*
 * Checks the two answers view culling gives about a box: whether it lies in the camera's frustum,
 * and whether solid boxes added for the frame cover it. Each test gets a culling object from one
 * helper that begins a frame with a fixed camera and, when given a wall, adds its occluders
 * afterwards. The data rows name a place and the answer expected there, and that name becomes the
 * failure message.
 */
using System.Numerics;
using CabinetMatch.Platform.Rendering;
using Xunit;

namespace CabinetMatch.Tests.Rendering;

/// <summary>What the camera cannot see: boxes outside its view, and boxes wholly behind a solid wall in view.</summary>
public class ViewCullingTests
{
    // The camera 10 units before the origin, looking along +z, a portrait window.
    private const float Aspect = 540f / 960f;
    private static readonly Vector3 Eye = new(0f, 0f, -10f);
    private static readonly Mesh Goods = Primitives.Box(new Vector3(0.5f));

    /// <summary>A wall 6 x 6 x 0.2 whose whole box is solid, standing at the origin across the view.</summary>
    private static Mesh Wall()
    {
        // A plain box mesh has no occluders, so its geometry is wrapped in a new mesh that has
        // one. The matrix scales a unit cube to the solid volume and must match the box's size.
        var box = Primitives.Box(new Vector3(6f, 6f, 0.2f));
        return new Mesh("wall", box.Positions, box.Normals, box.Colors, box.Indices, occluders: [Matrix4x4.CreateScale(6f, 6f, 0.2f)]);
    }

    private static ViewCulling Frame(Mesh? wall = null)
    {
        var culling = new ViewCulling();
        // With row vectors the left matrix applies first: the world shifts so the eye is at the
        // origin, then it is projected. No rotation is needed because the camera looks along +z.
        var viewProj = Matrix4x4.CreateTranslation(-Eye) * Camera.Perspective(60f, Aspect, 0.3f, 100f);
        culling.Begin(viewProj, Eye, 0.3f, Aspect);
        // Must follow Begin, which empties the occluder list.
        if (wall is not null) culling.AddOccluders(wall, Matrix4x4.Identity);
        return culling;
    }

    private static Bounds At(float x, float y, float z) => new(new Vector3(x, y, z), Goods.bounds.extents);

    /// <summary>
    /// Taking 60 degrees as the vertical angle, half the view's width 10 units away is 10 *
    /// tan(30°) * 0.5625, about 3.25, so a box centred at 3.1 straddles the edge.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> Views => new()
    {
        { "in the middle of the view", 0f, 0f, 0f, true },
        { "at the edge of the view, partly in it", 3.1f, 0f, 0f, true },
        { "far to the side", 50f, 0f, 0f, false },
        { "above the view", 0f, 40f, 5f, false },
        { "behind the camera", 0f, 0f, -20f, false },
        { "beyond the far plane", 0f, 0f, 200f, false },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_box_is_in_the_frustum_only_when_some_of_it_may_be_seen(string place, float x, float y, float z, bool seen)
    {
        Assert.True(seen == Frame().InFrustum(At(x, y, z)), place);
    }

    public static TheoryData<string, float, float, float, bool> Places => new()
    {
        { "right behind the middle of the wall", 0f, 0f, 2f, true },
        { "far behind the wall, still within its outline", 0.5f, -0.5f, 6f, true },
        { "in front of the wall", 0f, 0f, -2f, false },
        { "behind the wall but beside it", 8f, 0f, 2f, false },
        { "behind the wall's edge, partly outside it", 3f, 0f, 1f, false },
        { "cut by the wall", 0f, 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_box_is_hidden_only_when_the_wall_covers_all_of_it_nearer_to_the_camera(string place, float x, float y, float z, bool hidden)
    {
        var culling = Frame(Wall());
        // Proves the wall was registered, so the rows expecting false cannot pass merely for want
        // of an occluder.
        Assert.Equal(1, culling.OccluderCount);
        Assert.True(hidden == culling.IsHidden(Goods.bounds, Matrix4x4.CreateTranslation(x, y, z)), place);
    }

    [Fact]
    public void Without_solid_boxes_or_after_a_new_frame_nothing_is_hidden()
    {
        var behind = Matrix4x4.CreateTranslation(0f, 0f, 2f);
        var plain = Primitives.Box(new Vector3(6f, 6f, 0.2f));
        // Same size and place as the wall, but without an occluder matrix: drawn geometry alone
        // hides nothing.
        Assert.False(Frame(plain).IsHidden(Goods.bounds, behind));

        var culling = Frame(Wall());
        Assert.True(culling.IsHidden(Goods.bounds, behind));
        var viewProj = Matrix4x4.CreateTranslation(-Eye) * Camera.Perspective(60f, Aspect, 0.3f, 100f);
        culling.Begin(viewProj, Eye, 0.3f, Aspect);
        Assert.False(culling.IsHidden(Goods.bounds, behind));
        Assert.Equal(0, culling.OccluderCount);
    }
}
