/*
 * Covers the GameTools helpers for colours, JSON assets, node resets and logging, each through its
 * visible result. The asset test redirects the static Resources.Root to a temporary folder and
 * must put it back, since other tests read the same root. The reset test needs a HeadlessHost for
 * its world, while the colour and log tests call the helper directly.
 */
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Json;

[Collection("World")]
public sealed class GameToolsJsonTests
{
    /// <summary>
    /// Three or four digits are doubled, so the final 8 in 0f08 becomes 0x88, which is 136; six or
    /// eight are read in pairs. Without an alpha digit the result is opaque. Other lengths, a
    /// leading # or space, colour names and null give all zeros, so a bad text ends up transparent
    /// black.
    /// </summary>
    [Theory]
    [InlineData("fff", 255, 255, 255, 255)]
    [InlineData("f00", 255, 0, 0, 255)]
    [InlineData("0f08", 0, 255, 0, 136)]
    [InlineData("1a2B3c", 0x1a, 0x2b, 0x3c, 255)]
    [InlineData("FF000080", 255, 0, 0, 128)]
    [InlineData("", 0, 0, 0, 0)]
    [InlineData("ggg", 0, 0, 0, 0)]
    [InlineData("12345", 0, 0, 0, 0)]
    [InlineData("1234567", 0, 0, 0, 0)]
    [InlineData("#fff", 0, 0, 0, 0)]
    [InlineData(" fff", 0, 0, 0, 0)]
    [InlineData("red", 0, 0, 0, 0)]
    [InlineData(null, 0, 0, 0, 0)]
    public void Parses_html_colours(string? text, int r, int g, int b, int a)
    {
        var c = GameTools.getColor(text);

        Assert.Equal(new[] { r, g, b, a }, new[] { c.r, c.g, c.b, c.a }.Select(v => (int)MathF.Round(v * 255)));
    }

    [Fact]
    public void Reads_a_json_asset_and_reports_a_broken_or_missing_one()
    {
        var oldRoot = Resources.Root;
        var dir = Directory.CreateTempSubdirectory("cm-json-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Config"));
            File.WriteAllText(Path.Combine(dir.FullName, "Config", "Hash.json"), "{\"a\":[1,2,],\"b\":\"c\"}");
            Resources.Root = dir.FullName;
            // Clears the cache after the switch so that lookups go to the new root; the finally
            // block does the same on the way back.
            Resources.ClearCache();

            var table = GameTools.getHash("Config/Hash");
            Assert.Equal("{a=[n:1,n:2],b=s:<c>}", JsonCanon.Of(table));

            File.WriteAllText(Path.Combine(dir.FullName, "Config", "Broken.json"), "{\"a\":[1,}");
            Assert.Null(GameTools.getHash("Config/Broken"));
            // Index 8 is the closing brace where a list item or bracket was due, and the quoted
            // snippet starts five characters earlier, at index 3.
            Assert.Contains(Log.Recent, line => line.Contains("\"Config/Broken\" is not valid at index 8: \":[1,}", StringComparison.Ordinal));

            Assert.Null(GameTools.getHash("Config/Missing"));
            Assert.Contains(Log.Recent, line => line.Contains("\"Config/Missing\"", StringComparison.Ordinal));
        }
        finally
        {
            Resources.Root = oldRoot;
            Resources.ClearCache();
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Resets_a_node_to_the_world_origin_under_a_moved_parent()
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateRoot("Parent");
        parent.LocalPosition = new Vector3(3, -2, 5);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new Node("Child");
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 1, 1);
        child.LocalEulerAngles = new Vector3(10, 20, 30);
        child.LocalScale = new Vector3(4, 5, 6);

        GameTools.resetObject(child);

        Assert.True(Vector3.Distance(Vector3.Zero, child.Position) < 1e-4f, $"position {child.Position}");
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, child.Rotation)) > 0.9999f, $"rotation {child.Rotation}");
        // The scale is reset locally, unlike position and rotation, so the child still inherits
        // the parent's factor of 2.
        Assert.Equal(Vector3.One, child.LocalScale);
    }

    [Fact]
    public void Prints_to_the_log()
    {
        GameTools.printLog("json team log line");

        Assert.Contains("json team log line", Log.Recent);
    }
}
