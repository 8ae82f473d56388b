using System.Numerics;
using CabinetMatch.Platform.Rendering;
using Xunit;

namespace CabinetMatch.Tests.Rendering;

/// <summary>The window rows that a frame's 3D content covers, which the edge smoothing and the resolve are limited to.</summary>
public class ScreenRowsTests
{
    // The camera 10 units before the origin, looking along +z, 60 degrees tall, a 540 x 960 window.
    private const int Height = 960;
    private static readonly Vector3 Eye = new(0f, 0f, -10f);

    private static ScreenRows Frame(params Bounds[] boxes)
    {
        var rows = new ScreenRows();
        rows.Begin(Matrix4x4.CreateTranslation(-Eye) * Camera.Perspective(60f, 540f / 960f, 0.3f, 100f), 0.3f);
        foreach (var b in boxes) rows.Add(b);
        return rows;
    }

    private static Bounds Cube(float y, float z = 0f) => new(new Vector3(0f, y, z), new Vector3(0.5f));

    // A unit cube at the origin: its near face (9.5 units away) reaches 0.5 / (9.5 tan 30°) = 0.0912 of the half
    // height above and below the middle, rows 436.2 to 523.8. Raised by 2 units: its lowest corners are lowest on
    // screen at its far face, 1.5 / (10.5 tan 30°), its highest at its near face, 2.5 / (9.5 tan 30°): rows 598.7
    // to 698.8. Raised by 5.5: its lowest corner at 5 / (10.5 tan 30°), row 875.9, and its top above the window.
    public static TheoryData<string, Bounds[], int, int, int> Cases => new()
    {
        { "a cube in the middle", [Cube(0f)], 0, 436, 524 },
        { "a cube in the middle, 4 pixels of margin", [Cube(0f)], 4, 432, 528 },
        { "a raised cube", [Cube(2f)], 0, 598, 699 },
        { "both: the rows between them too", [Cube(0f), Cube(2f)], 0, 436, 699 },
        { "a cube across the window's top edge: cut off there", [Cube(5.5f)], 50, 825, Height },
        { "a box reaching behind the camera covers every row", [Cube(0f), Cube(0f, -10f)], 0, 0, Height },
        { "nothing drawn: no rows", [], 4, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_rows_cover_the_projected_boxes_and_no_more(string what, Bounds[] boxes, int margin, int low, int high)
    {
        var (l, h) = Frame(boxes).Rows(Height, margin);
        Assert.True((low, high) == (l, h), $"{what}: rows {l} to {h}, expected {low} to {high}");
    }
}
