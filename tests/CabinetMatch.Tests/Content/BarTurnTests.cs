using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Content;

/// <summary>
/// Goods in the bar rock through the half that shows their face: at every turn the bar gives them, their drawn
/// silhouette and main colour stay those of the item seen from the front (a donut never shows its plain back, a
/// banana never stands edge-on as a sliver).
/// </summary>
[Collection("World")]
public sealed class BarTurnTests : IDisposable
{
    private const float MinOverlapWithFront = 0.55f;
    // The colours the front shows (each on at least MinPaletteShare of it) must still cover this much: no large
    // colour the front does not show, such as a donut's plain back.
    private const float MinPaletteShare = 0.03f;
    private const float MinFrontColours = 0.75f;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>The turns an item in the bar takes over a few seconds of play, read from the item itself.</summary>
    private List<float> TurnsInTheBar(string prefab)
    {
        var node = Resources.Load<Template>(prefab)!.Instantiate();
        _host.World.AddRoot(node);
        var model = node.GetComponent<TM_Model>()!;
        model.SetModelState(ModelState.OnBoard);
        var turns = new List<float>();
        for (var frame = 0; frame < 240; frame++)
        {
            _host.Step();
            turns.Add(model.BarTurn);
        }
        node.Destroy();
        _host.Step();
        return turns;
    }

    [Fact]
    public void Every_goods_kind_keeps_its_front_silhouette_and_main_colour_at_every_turn_in_the_bar()
    {
        var failures = new List<string>();
        foreach (var goods in ColourVisionTests.AllGoods())
        {
            var turns = TurnsInTheBar(GoodsTemplateLoader.Folder + goods.Name);
            Assert.True(turns.Max() - turns.Min() > 20f, $"{goods.Name} does not turn in the bar");
            var front = GoodsPortrait.Draw(goods);
            var palette = front.Palette().Where(kv => kv.Value >= MinPaletteShare).Select(kv => kv.Key).ToHashSet();
            // Every tenth frame covers the swing at a few degrees a step.
            for (var k = 0; k < turns.Count; k += 10)
            {
                var seen = GoodsPortrait.Draw(goods, turns[k]);
                var overlap = GoodsPortrait.IntersectionOverUnion(front, seen);
                var frontColours = seen.Palette().Where(kv => palette.Contains(kv.Key)).Sum(kv => kv.Value);
                if (overlap < MinOverlapWithFront || frontColours < MinFrontColours)
                    failures.Add($"{goods.Name} at {turns[k]:0} degrees: silhouette overlap {overlap:0.00}, front colours cover {frontColours:P0}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(40)));
    }
}
