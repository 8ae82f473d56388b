/*
 * Checks how a camera maps between world and screen, how the main camera is chosen, and how a
 * screen point becomes a physics ray. The tests build a headless host and place nodes in its
 * world. Those that project points get their camera from MakeCamera, which also steps the host.
 * Expected pixels are worked out by hand from the vertical field of view and the screen size, so a
 * change of projection convention shows up here as a wrong number.
 */
using System.Numerics;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Physics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using Xunit;
using PhysicsCast = CabinetMatch.Platform.Physics.Physics;

namespace CabinetMatch.Tests.Rendering;

/// <summary>
/// Camera.main and the layer names are static, and xUnit does not run classes of one collection in
/// parallel with each other, so membership keeps these tests from seeing cameras made by other
/// classes in the collection.
/// </summary>
[Collection("World")]
public sealed class CameraTests
{
    private static Camera MakeCamera(HeadlessHost host, Vector3 position, Vector3 euler, float fov = 40f)
    {
        var node = host.World.CreateRoot("Main Camera");
        node.LocalPosition = position;
        node.LocalEulerAngles = euler;
        var camera = node.AddComponent<Camera>();
        camera.fieldOfView = fov;
        // One frame runs after the pose and field of view are set, so the caller gets a camera
        // that has been through a host step.
        host.Step();
        return camera;
    }

    private static float DistanceToRay(Ray ray, Vector3 p)
    {
        // The dot product is a distance along the ray only because the direction has unit length.
        // It may be negative, so a point behind the origin can still measure zero here, and
        // callers must check separately that the point lies ahead.
        var along = Vector3.Dot(p - ray.origin, ray.direction);
        return Vector3.Distance(ray.GetPoint(along), p);
    }

    [Fact]
    public void World_to_screen_and_back_meet_at_the_same_point()
    {
        using var host = new HeadlessHost(540, 960);
        var camera = MakeCamera(host, new Vector3(1, 2, -10), new Vector3(10, 20, 5));
        var points = new[]
        {
            camera.Node.Position + camera.Node.Forward * 6f,
            new Vector3(0, 0, 0),
            new Vector3(-1.5f, 3f, 2f),
            new Vector3(4f, -1f, 5f),
        };
        foreach (var p in points)
        {
            var screen = camera.WorldToScreenPoint(p);
            // Screen Z is the depth along the camera's forward axis, not the straight-line
            // distance, and ScreenToWorldPoint below needs that same depth to find the point
            // again.
            Assert.Equal(Vector3.Dot(p - camera.Node.Position, camera.Node.Forward), screen.Z, 3);
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            Assert.True(DistanceToRay(ray, p) < 1e-3f, $"ray through {screen} misses {p}");
            Assert.True(Vector3.Dot(p - ray.origin, ray.direction) > 0, "the point lies ahead of the ray");
            var back = camera.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(back, p) < 1e-3f, $"{back} is not {p}");
        }
    }

    [Fact]
    public void Screen_points_run_right_and_up_from_the_bottom_left()
    {
        using var host = new HeadlessHost(540, 960);
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        // On a 540 x 960 screen the centre is (270, 480). With a 40 degree view the top edge lies
        // 20 degrees up, so at depth 5 a point at height tan 20° x 5, about 1.82, lands on Y =
        // 960.
        var cases = new (Vector3 world, Func<Vector3, bool> check, string what)[]
        {
            (new Vector3(0, 0, 5), s => MathF.Abs(s.X - 270) < 1e-3f && MathF.Abs(s.Y - 480) < 1e-3f && MathF.Abs(s.Z - 5) < 1e-4f, "ahead is the centre"),
            (new Vector3(1, 0, 5), s => s.X > 270 && MathF.Abs(s.Y - 480) < 1e-3f, "+X is right"),
            (new Vector3(0, 1, 5), s => s.Y > 480 && MathF.Abs(s.X - 270) < 1e-3f, "+Y is up"),
            (new Vector3(0, MathF.Tan(20f * MathF.PI / 180f) * 5f, 5), s => MathF.Abs(s.Y - 960) < 1e-2f, "the top edge of a 40 degree view"),
            (new Vector3(0, 0, -5), s => s.Z < 0, "behind has negative depth"),
        };
        foreach (var (world, check, what) in cases)
        {
            var s = camera.WorldToScreenPoint(world);
            Assert.True(check(s), $"{what}: {s}");
        }

        var ray = camera.ScreenPointToRay(new Vector2(270, 480));
        Assert.Equal(Vector3.UnitZ, ray.direction);
        // The ray starts on the near plane rather than at the camera. With the camera at the
        // origin looking along +Z, the origin's Z is the near distance itself.
        Assert.Equal(camera.nearClipPlane, ray.origin.Z, 5);
    }

    [Fact]
    public void A_wider_field_of_view_draws_things_smaller_and_the_aspect_follows_the_screen()
    {
        using var host = new HeadlessHost(540, 960);
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        var p = new Vector3(0.5f, 1f, 5f);
        var tan20 = MathF.Tan(20f * MathF.PI / 180f);

        camera.fieldOfView = 40f;
        var narrow = camera.WorldToScreenPoint(p);
        camera.fieldOfView = 80f;
        var wide = camera.WorldToScreenPoint(p);
        // The point has y/z = 1/5 = 0.2, and its offset from the centre is that slope over the
        // tangent of the half angle, times half the height. At 40 degrees this gives 480 x (1 +
        // 0.2 / 0.364), about 743.8; at 80 degrees about 594.4.
        Assert.Equal(480f * (1f + 0.2f / tan20), narrow.Y, 2);
        Assert.Equal(480f * (1f + 0.2f / MathF.Tan(40f * MathF.PI / 180f)), wide.Y, 2);
        Assert.True(wide.X - 270 < narrow.X - 270);

        // The view is fixed vertically and a pixel spans the same angle across and up, whatever the screen's shape.
        camera.fieldOfView = 40f;
        host.Backend.ScreenWidth = 960;
        host.Backend.ScreenHeight = 540;
        // The new screen size is set on the backend, and a frame runs before the aspect and
        // projection are read.
        host.Step();
        Assert.Equal(960f / 540f, camera.aspect, 4);
        var landscape = camera.WorldToScreenPoint(p);
        Assert.Equal(270f * (1f + 0.2f / tan20), landscape.Y, 2);
        // Half the height, 270, scales the horizontal offset too: x/z = 0.1 gives 480 + 270 x 0.1
        // / 0.364, about 554.2. Scaling by half the width instead would stretch the picture.
        Assert.Equal(480f + 270f * 0.1f / tan20, landscape.X, 2);
    }

    [Fact]
    public void Main_is_the_marked_enabled_camera_or_else_the_first_enabled_one()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.main);
        var first = host.World.CreateRoot("First").AddComponent<Camera>();
        var marked = host.World.CreateRoot("Marked").AddComponent<Camera>();
        Assert.Same(first, Camera.main);
        marked.isMainCamera = true;
        Assert.Same(marked, Camera.main);
        // The marked camera itself stays enabled; its inactive node alone takes it out of the
        // choice. That is why main becomes null once the first camera is disabled as well.
        marked.Node.SetActive(false);
        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Null(Camera.main);
    }

    [Fact]
    public void A_tap_on_a_box_seen_by_the_camera_hits_it_through_the_screen_ray()
    {
        using var host = new HeadlessHost(540, 960);
        var model = LayerMask.Define("Model");
        var camera = MakeCamera(host, new Vector3(0, 3, -10), new Vector3(12, 0, 0), fov: 40f);
        var goods = host.World.CreateRoot("Goods");
        goods.Layer = model;
        goods.LocalPosition = new Vector3(1.2f, 1f, 0f);
        goods.LocalEulerAngles = new Vector3(0, 30, 0);
        goods.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
        // The node stores the layer that Define returned, while the raycast filters by a mask
        // looked up from the layer's name, so the hit also shows that the two agree.
        var mask = LayerMask.GetMask("Model");

        var onScreen = camera.WorldToScreenPoint(goods.Position);
        Assert.True(PhysicsCast.Raycast(camera.ScreenPointToRay(new Vector2(onScreen.X, onScreen.Y)), out var hit, float.PositiveInfinity, mask));
        Assert.Same(goods, hit.node);

        // Turned by 30 degrees, the 0.6 box reaches 0.3 x (cos 30° + sin 30°), about 0.41, to the
        // side. A point 0.8 away is therefore clear of it, even with the slant of the perspective
        // ray.
        var beside = camera.WorldToScreenPoint(goods.Position + new Vector3(0.8f, 0, 0));
        Assert.False(PhysicsCast.Raycast(camera.ScreenPointToRay(new Vector2(beside.X, beside.Y)), out _, float.PositiveInfinity, mask));
    }
}
