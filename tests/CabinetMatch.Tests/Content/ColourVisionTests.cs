using System.Text.Json;
using Xunit;
using static CabinetMatch.Tests.Content.ColourVision;

namespace CabinetMatch.Tests.Content;

/// <summary>
/// Every two goods kinds can be told apart by a player with any common colour vision: their main colours differ by
/// at least <see cref="MinDeltaE"/> (CIEDE2000) under normal vision and under simulated protanopia, deuteranopia and
/// tritanopia, or their drawn silhouettes differ (intersection over union at most <see cref="MaxOverlap"/>).
/// </summary>
public sealed class ColourVisionTests
{
    private const double MinDeltaE = 12;
    private const float MaxOverlap = 0.7f;

    private static readonly Vision[] Visions = [Vision.Normal, Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia];

    internal static GoodsDefinition[] AllGoods()
    {
        ContentTemplates.RegisterAll();
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "ModelConfig.json"));
        var config = JsonSerializer.Deserialize<ModelConfig>(text, new JsonSerializerOptions { IncludeFields = true })!;
        return config.model.Select(m => GoodsDefinition.Load(m.prefab) ?? throw new InvalidDataException($"{m.prefab} does not load")).ToArray();
    }

    private static string Hex(Platform.Rendering.Color c) => $"#{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}";

    [Fact]
    public void Every_pair_of_goods_kinds_differs_in_main_colour_under_every_vision_or_in_silhouette()
    {
        var goods = AllGoods();
        Assert.Equal(39, goods.Length);
        var portraits = goods.Select(g => GoodsPortrait.Draw(g)).ToArray();
        var colours = portraits.Select(p => p.MainColour().Colour).ToArray();
        var failures = new List<string>();
        var bySilhouette = 0;
        for (var i = 0; i < goods.Length; i++)
        {
            for (var j = i + 1; j < goods.Length; j++)
            {
                var worst = Visions.Select(v => (Vision: v, Delta: Difference(colours[i], colours[j], v))).MinBy(x => x.Delta);
                if (worst.Delta >= MinDeltaE) continue;
                var overlap = GoodsPortrait.IntersectionOverUnion(portraits[i], portraits[j]);
                if (overlap <= MaxOverlap)
                {
                    bySilhouette++;
                    continue;
                }
                failures.Add($"{goods[i].Name} {Hex(colours[i])}/{goods[j].Name} {Hex(colours[j])}: dE00 {worst.Delta:0.0} under {worst.Vision}, silhouettes overlap {overlap:0.00}");
            }
        }
        Assert.True(failures.Count == 0, $"{failures.Count} pairs can be confused ({bySilhouette} pass by silhouette alone):\n" + string.Join("\n", failures));
    }
}
