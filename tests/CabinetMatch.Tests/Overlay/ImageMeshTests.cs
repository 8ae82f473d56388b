/*
 * Checks the triangles that ImageMesh.Build makes for filled and sliced images, without a canvas
 * or a window. Each test sets up an Image, builds a mesh over a known rectangle and judges the
 * result through its vertices: covered area, extremes, the last point or one corner. Area and the
 * corner checks read the vertices as a plain triangle list, so they depend on the order in which
 * Build emits them.
 */
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using Xunit;

namespace CabinetMatch.Tests.Overlay;

public sealed class ImageMeshTests
{
    /// <summary>
    /// Sums half the absolute cross product of each vertex triple. Winding does not matter, but
    /// overlapping triangles count twice, so an exact total also speaks against overlaps.
    /// </summary>
    private static float Area(ImageMesh mesh)
    {
        var v = mesh.Vertices;
        var area = 0f;
        for (var i = 0; i + 2 < v.Length; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var c = v[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    // The sweep is by angle, so on a square each eighth of a turn (centre to edge middle to corner) is an eighth of the area.
    [Theory]
    [InlineData(0.125f, 0, true)]
    [InlineData(0.375f, 1, false)]
    [InlineData(0.5f, 2, true)]
    [InlineData(0.625f, 2, true)]
    [InlineData(0.875f, 3, false)]
    public void A_radial_fill_covers_its_share_of_a_square(float fill, int origin, bool clockwise)
    {
        var image = new Image { type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillOrigin = origin, fillClockwise = clockwise, fillAmount = fill };
        var mesh = new ImageMesh();
        var rect = new Rect(-50, -50, 100, 100);
        mesh.Build(image, rect, new Rect(0, 0, 1, 1), Vector4.Zero, Vector4.Zero, 1);
        // The square is 100 by 100, so a fill of 0.125 must cover 1250. Area alone would miss
        // triangles outside the square, hence the check of each vertex after it.
        Assert.Equal(fill * 10000f, Area(mesh), 0);
        foreach (var v in mesh.Vertices) Assert.True(rect.Contains(v.Position));
    }

    // A right-to-left layout fills a horizontal bar from the other side.
    [Theory]
    [InlineData(0, false, 0f, 30f)]
    [InlineData(0, true, 70f, 100f)]
    [InlineData(1, false, 70f, 100f)]
    [InlineData(1, true, 0f, 30f)]
    public void A_horizontal_fill_grows_from_its_origin_side(int origin, bool mirrored, float from, float to)
    {
        var image = new Image { type = ImageType.Filled, fillMethod = FillMethod.Horizontal, fillOrigin = origin, fillAmount = 0.3f };
        var mesh = new ImageMesh();
        mesh.Build(image, new Rect(0, 0, 100, 10), new Rect(0, 0, 1, 1), Vector4.Zero, Vector4.Zero, 1, mirrored);
        var xs = new List<float>();
        foreach (var v in mesh.Vertices) xs.Add(v.Position.X);
        // 0.3 of a width of 100 is 30. Origin 1 and mirroring cancel out, which gives 0 to 30
        // again.
        Assert.Equal(from, xs.Min(), 3);
        Assert.Equal(to, xs.Max(), 3);
    }

    /// <summary>
    /// The end angle is the start angle plus or minus fill times 360. Origin 2 starts at 90
    /// degrees, origin 0 at -90 and origin 1 at 0, so 0.62 clockwise from origin 1 ends at -223.2.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 2, true, 90f - 36f)]
    [InlineData(0.3f, 0, false, -90f + 108f)]
    [InlineData(0.62f, 1, true, -223.2f)]
    public void A_radial_fill_ends_at_its_angle(float fill, int origin, bool clockwise, float endDegrees)
    {
        var image = new Image { type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillOrigin = origin, fillClockwise = clockwise, fillAmount = fill };
        var mesh = new ImageMesh();
        mesh.Build(image, new Rect(-50, -50, 100, 100), new Rect(0, 0, 1, 1), Vector4.Zero, Vector4.Zero, 1);
        // The last vertex must lie on the closing edge of the sweep. The rectangle is centred on
        // zero, so normalizing the point gives its direction.
        var end = mesh.Vertices[^1].Position;
        var expected = new Vector2(MathF.Cos(endDegrees * MathF.PI / 180f), MathF.Sin(endDegrees * MathF.PI / 180f));
        Assert.True(Vector2.Distance(Vector2.Normalize(end), expected) < 1e-3f, $"end {end}");
    }

    [Fact]
    public void A_radial_fill_from_the_top_clockwise_first_covers_the_upper_right()
    {
        // fillClockwise is left at its default, which must be clockwise for the quarter to run
        // from 90 degrees down to 0.
        var image = new Image { type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillOrigin = 2, fillAmount = 0.25f };
        var mesh = new ImageMesh();
        mesh.Build(image, new Rect(-50, -50, 100, 100), new Rect(0, 0, 1, 1), Vector4.Zero, Vector4.Zero, 1);
        foreach (var v in mesh.Vertices) Assert.True(v.Position.X >= -0.001f && v.Position.Y >= -0.001f, $"{v.Position}");
    }

    [Fact]
    public void Slices_keep_their_corners_and_shrink_together_in_a_small_rectangle()
    {
        var image = new Image { type = ImageType.Sliced };
        var mesh = new ImageMesh();
        mesh.Build(image, new Rect(0, 0, 300, 100), new Rect(0, 0, 1, 1), new Vector4(0.25f), new Vector4(40), 0);
        Assert.Equal(9 * 6, mesh.Count);
        Assert.Equal(30000f, Area(mesh), 1);
        // Vertex 2 is the inner corner of the first of nine cells, six vertices each. V runs
        // against y, so a border of 0.25 gives 0.75.
        var corner = mesh.Vertices[2];
        Assert.Equal(new Vector2(40, 40), corner.Position);
        Assert.Equal(new Vector2(0.25f, 0.75f), corner.Uv);

        // Two borders of 40 need 80 but only 60 is there, so both scale by 60 / 80 to 30. The area
        // of 3600 also shows that a second Build replaces the first mesh.
        mesh.Build(image, new Rect(0, 0, 60, 60), new Rect(0, 0, 1, 1), new Vector4(0.25f), new Vector4(40), 0);
        Assert.Equal(new Vector2(30, 30), mesh.Vertices[2].Position);
        Assert.Equal(3600f, Area(mesh), 1);
    }
}
