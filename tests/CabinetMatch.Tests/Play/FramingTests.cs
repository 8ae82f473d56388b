/*
 * Checks the camera framing by projecting the real meshes to the screen and comparing their boxes
 * with the play band, the area PlayScreen.PlayBand returns. Wood and Tray choose the meshes,
 * Projected turns them into a screen box, ScreenRect does the same for UI nodes, and Inside makes
 * the comparison. All boxes are in screen pixels with Y growing upwards, so MaxY is the top edge.
 * The theory covers window shapes and cabinet turns; the other tests cover the camera's tilt and a
 * resize during a level.
 */
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Tests.Game;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Play;

/// <summary>
/// At every window shape the whole cabinet (at any turn) and the bar are seen between the top labels and the prop
/// buttons, the bar under the cabinet without touching it, and together they fill the space they are given.
/// </summary>
[Collection("World")]
public sealed class FramingTests
{
    /// <summary>
    /// A screen box in pixels, with MinY its bottom edge.
    /// </summary>
    private readonly record struct Span2(float MinX, float MinY, float MaxX, float MaxY)
    {
        public float Width => MaxX - MinX;
        public float Height => MaxY - MinY;
    }

    /// <summary>Screen box of every vertex of the meshes under a node, plus an extra height above them.</summary>
    private static Span2 Projected(IEnumerable<MeshRenderer> renderers, float above = 0f)
    {
        var camera = Camera.main!;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var r in renderers)
        {
            var m = r.Node.WorldMatrix;
            foreach (var p in r.mesh!.Positions)
            {
                var w = Vector3.Transform(p, m);
                // Each vertex is also tried raised by the extra height, in world units. With the
                // default of 0 both points are the same and the box is that of the mesh alone.
                foreach (var q in new[] { w, w + new Vector3(0, above, 0) })
                {
                    var s = camera.WorldToScreenPoint(q);
                    minX = MathF.Min(minX, s.X);
                    maxX = MathF.Max(maxX, s.X);
                    minY = MathF.Min(minY, s.Y);
                    maxY = MathF.Max(maxY, s.Y);
                }
            }
        }
        return new Span2(minX, minY, maxX, maxY);
    }

    /// <summary>
    /// The goods stand under the same node, so renderers with a TM_Model at or above them are left
    /// out and only the cabinet itself is measured.
    /// </summary>
    private static IEnumerable<MeshRenderer> Wood() =>
        TM_GameTra.instance!.m_Box_Tra.GetComponentsInChildren<MeshRenderer>().Where(r => r.Node.GetComponentInParent<TM_Model>() is null);

    /// <summary>
    /// The first mesh found under the board; goods standing on it are allowed for by the extra
    /// height given to Projected.
    /// </summary>
    private static IEnumerable<MeshRenderer> Tray() => [Board.Node.GetComponentInChildren<MeshRenderer>()!];

    /// <summary>
    /// Nine window sizes with three levels each, 27 cases, from a narrow 400 x 1600 to a wide 2560
    /// x 1440.
    /// </summary>
    public static TheoryData<int, int, int> Shapes()
    {
        var data = new TheoryData<int, int, int>();
        var sizes = new (int, int)[] { (300, 300), (300, 1080), (540, 960), (720, 1280), (1280, 720), (1000, 1000), (1920, 1080), (2560, 1440), (400, 1600) };
        foreach (var (w, h) in sizes)
        {
            foreach (var level in new[] { 1, 30, 51 }) data.Add(w, h, level);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_cabinet_and_the_bar_fill_the_play_band_without_touching_the_labels_or_the_prop_buttons(int width, int height, int level)
    {
        using var f = new LevelFixture(level, width: width, height: height);
        var band = PlayScreen.PlayBand();
        var props = ScreenRect(PlayScreen.m_PropBtnList_Tra);
        var pause = ScreenRect(PlayScreen.m_Pause_Btn_Obj.Node);
        // The band must lie between the controls: the top of the prop buttons at or below its
        // bottom edge, and the bottom of the pause button at or above its top edge, within half a
        // pixel.
        Assert.True(props.MaxY <= band.Bottom + 0.5f && pause.MinY >= band.Top - 0.5f, $"band {band} props {props} pause {pause}");

        var box = TM_GameTra.instance!.m_Box_Tra;
        var face = CabinetTurner.FaceAngle(box);
        // Face on, halfway between two faces, and a third of the way. With a face angle of 120
        // degrees that is 0, 60 and 40.
        foreach (var yaw in new[] { 0f, face / 2f, face / 3f })
        {
            // The rotation is set directly and no frame is stepped, so the one camera position set
            // for the level has to hold at every turn.
            box.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
            var cabinet = Projected(Wood());
            var bar = Projected(Tray(), CameraFraming.BarGoodsHeight);
            var at = $"{width} x {height}, level {level}, turned {yaw:F0}: band {band}, cabinet {cabinet}, bar {bar}";

            Inside(cabinet, band, at);
            Inside(bar, band, at);
            // The bar's top includes the height allowed for goods, so an item in the bar may not
            // cover the cabinet either.
            Assert.True(bar.MaxY <= cabinet.MinY + 0.5f, "the bar overlaps the cabinet: " + at);
            // Measured from the bar's bottom to the cabinet's top, gap included. In a band 1000
            // pixels high, a bar bottom at 80 and a cabinet top at 900 give 0.82, which passes.
            var tall = (cabinet.MaxY - bar.MinY) / band.Height;
            var wide = MathF.Max(cabinet.Width, bar.Width) / band.Width;
            // One direction is enough: in a narrow window the width stops the cabinet from
            // growing, in a wide one the height does.
            Assert.True(tall >= 0.8f || wide >= 0.85f, $"wide empty bands ({tall:P0} of the height, {wide:P0} of the width): " + at);
        }
    }

    [Fact]
    public void Level_1s_one_row_cabinet_is_seen_from_above_and_fills_more_than_a_third_of_the_default_window()
    {
        // The block disposes the first level before the second fixture is built, as both use the
        // same static game objects.
        using (new LevelFixture(1))
        {
            // For a unit forward vector, -0.3 is a tilt of about 17 degrees downwards.
            Assert.True(Camera.main!.Node.Forward.Y < -0.3f, "the camera looks down on a one-row cabinet");
            var cabinet = Projected(Wood());
            // 0.35 of 960 is 336 pixels, the least height accepted for the one-row cabinet.
            Assert.True(cabinet.Height >= 0.35f * 960f, $"the cabinet is {cabinet.Height / 960f:P0} of the window's height");
        }
        using var tall = new LevelFixture(30);
        Assert.True(MathF.Abs(Camera.main!.Node.Forward.Y) < 1e-4f, "a cabinet of several rows is seen from level");
    }

    [Fact]
    public void A_window_that_changes_shape_during_a_level_is_framed_again()
    {
        using var f = new LevelFixture(30);
        var before = Camera.main!.Node.Position;
        // Taller than the layout: the band takes a smaller share of the window's height, so the camera must move
        // (a wide window letterboxes the layout and may keep a height-bound framing as it was).
        f.Host.Backend.ScreenWidth = 720;
        f.Host.Backend.ScreenHeight = 1600;
        // The new size is picked up by the next frame, so a step must come before the camera is
        // read.
        f.Host.Step();

        Assert.NotEqual(before, Camera.main.Node.Position);
        var band = PlayScreen.PlayBand();
        Inside(Projected(Wood()), band, "after the resize");
        Inside(Projected(Tray(), CameraFraming.BarGoodsHeight), band, "after the resize");
    }

    private static void Inside(Span2 s, CameraFraming.Band band, string at)
    {
        // One pixel of slack on each edge absorbs rounding in the projection.
        const float tolerance = 1f;
        Assert.True(s.MinX >= band.Left - tolerance && s.MaxX <= band.Right + tolerance && s.MinY >= band.Bottom - tolerance && s.MaxY <= band.Top + tolerance,
            "outside the play band: " + at);
    }

    /// <summary>
    /// Takes the smallest and largest coordinates over all four corners after converting them to
    /// screen pixels, so the order of the corners does not matter.
    /// </summary>
    private static Span2 ScreenRect(Node node)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Assert.True(RectTransform.Of(node).GetWorldCorners(c));
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in c)
        {
            var s = Canvas.CanvasToScreen(p);
            minX = MathF.Min(minX, s.X);
            maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y);
            maxY = MathF.Max(maxY, s.Y);
        }
        return new Span2(minX, minY, maxX, maxY);
    }
}
