/*
 * Checks that locking a goods item makes it look darker and greyer without changing its hue. Both
 * tests take each prefab named in the model table, instantiate it in a headless world, read its
 * materials, call OnDisableModel and read them again. The first compares the albedo of each part's
 * vertex colours in OKLCH; the second shades the pixels of a GoodsPortrait with LitPixel and
 * compares the summed lightness. The readings before the lock have to come first, because
 * afterwards the item offers only its dimmed look.
 */
using System.Numerics;
using System.Text.Json;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Rendering;
using Xunit;

namespace CabinetMatch.Tests.Content;

/// <summary>A goods item on a back layer must still read as its kind: darker and greyer, but the same hue.</summary>
[Collection("World")]
public sealed class DimmingTests : IDisposable
{
    // Hue in OKLCH, where equal angles look equally different; below this chroma a colour has no hue to keep.
    private const float MaxHueShiftDegrees = 6f;
    private const float MinChroma = 0.04f;
    /// <summary>
    /// A share of the starting lightness, not an absolute level: a colour of lightness 0.60 has to
    /// fall below 0.51.
    /// </summary>
    private const float MaxDimmedLightness = 0.85f;
    // Drawn, a locked item is clearly darker than the same item in front: at most this share of its lightness.
    private const float MaxDrawnLightness = 0.70f;

    private readonly HeadlessHost _host = new();

    public DimmingTests() => ContentTemplates.RegisterAll();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Runs before any test instance exists, so it parses the JSON itself instead of relying on
    /// loaded game tables. IncludeFields is needed for data held in fields, which the serializer
    /// otherwise passes over.
    /// </summary>
    public static TheoryData<string> GoodsPrefabs()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "ModelConfig.json"));
        var config = JsonSerializer.Deserialize<ModelConfig>(text, new JsonSerializerOptions { IncludeFields = true })!;
        var data = new TheoryData<string>();
        foreach (var m in config.model) data.Add(m.prefab);
        return data;
    }

    [Theory]
    [MemberData(nameof(GoodsPrefabs))]
    public void A_locked_goods_item_is_darker_and_greyer_but_keeps_the_hue_of_every_colour(string path)
    {
        var node = Resources.Load<Template>(path)!.Instantiate();
        _host.World.AddRoot(node);
        var model = node.GetComponent<TM_Model>()!;
        var parts = model.SkinModelObjs.Select(p => p.GetComponent<MeshRenderer>()!).ToArray();
        var normal = parts.Select(r => (r.material!.color, r.material.GetFloat(Material.DesaturateProperty))).ToArray();

        model.OnDisableModel();

        var checkedColours = 0;
        for (var i = 0; i < parts.Length; i++)
        {
            var mat = parts[i].material!;
            var dimTint = mat.color;
            var dimDesaturate = mat.GetFloat(Material.DesaturateProperty);
            Assert.True(dimDesaturate > 0f, $"{path}: part {i} keeps its full saturation when locked");
            foreach (var vertex in parts[i].mesh!.Colors.ToArray().Distinct())
            {
                var start = OkLch(ColorGrade.Albedo(vertex, normal[i].color, normal[i].Item2));
                var dim = OkLch(ColorGrade.Albedo(vertex, dimTint, dimDesaturate));
                Assert.True(dim.L < start.L * MaxDimmedLightness, $"{path}: {vertex} dims only to lightness {dim.L:0.00} of {start.L:0.00}");
                checkedColours++;
                // Near-greys still count and have had their lightness checked, but their hue angle
                // is mostly noise, so the saturation and hue checks are left out.
                if (start.C < MinChroma) continue;
                Assert.True(dim.C < start.C, $"{path}: {vertex} is not less saturated when dimmed");
                // Wraps the difference into -180 to 180 before taking its size. From 179 to -178
                // degrees the raw difference is -357; adding 540 gives 183, and taking 180 off
                // leaves 3.
                var shift = MathF.Abs(((dim.h - start.h) % 360f + 540f) % 360f - 180f);
                Assert.True(shift <= MaxHueShiftDegrees, $"{path}: {vertex} turns {shift:0.0} degrees of hue when dimmed");
            }
        }
        Assert.True(checkedColours > 0, $"{path}: no surface to check");
    }

    [Theory]
    [MemberData(nameof(GoodsPrefabs))]
    public void A_locked_goods_item_draws_at_most_70_per_cent_of_the_lightness_of_the_same_item_in_front(string path)
    {
        var definition = GoodsDefinition.Load(path)!;
        var node = Resources.Load<Template>(path)!.Instantiate();
        _host.World.AddRoot(node);
        var model = node.GetComponent<TM_Model>()!;
        // The template makes one child per part, in the file's order.
        var materials = Enumerable.Range(0, definition.parts.Length).Select(i => node.GetChild(i).GetComponent<MeshRenderer>()!.material!).ToArray();
        var front = materials.Select(Look).ToArray();
        model.OnDisableModel();
        var back = materials.Select(Look).ToArray();

        var portrait = GoodsPortrait.Draw(definition);
        double frontSum = 0, backSum = 0;
        // One portrait serves both sums, so geometry and pixel count cancel out. Its part number
        // is the index in definition.parts, which must also be the child index used for the
        // materials.
        foreach (var (part, vertex, normal) in portrait.Pixels())
        {
            frontSum += Drawn(front[part], vertex, normal);
            backSum += Drawn(back[part], vertex, normal);
        }
        Assert.True(portrait.Covered > 200, $"{path}: only {portrait.Covered} pixels drawn");
        var ratio = backSum / frontSum;
        Assert.True(ratio <= MaxDrawnLightness, $"{path}: a locked item keeps {ratio:P0} of its drawn lightness");
    }

    private static (Color Tint, float Desaturate, Vector4 Surface) Look(Material m) =>
        (m.color, m.GetFloat(Material.DesaturateProperty), SurfaceFinishes.Of(m));

    private static float Drawn((Color Tint, float Desaturate, Vector4 Surface) look, Color vertex, Vector3 normal) =>
        LitPixel.Lightness(LitPixel.Shade(ColorGrade.Albedo(vertex, look.Tint, look.Desaturate), normal, GoodsPortrait.ToEye, look.Surface));

    /// <summary>OKLab lightness, chroma and hue (degrees) of a linear RGB colour.</summary>
    private static (float L, float C, float h) OkLch(Vector3 c)
    {
        var l = MathF.Cbrt(0.4122214708f * c.X + 0.5363325363f * c.Y + 0.0514459929f * c.Z);
        var m = MathF.Cbrt(0.2119034982f * c.X + 0.6806995451f * c.Y + 0.1073969566f * c.Z);
        var s = MathF.Cbrt(0.0883024619f * c.X + 0.2817188376f * c.Y + 0.6299787005f * c.Z);
        var lightness = 0.2104542553f * l + 0.7936177850f * m - 0.0040720468f * s;
        var a = 1.9779984951f * l - 2.4285922050f * m + 0.4505937099f * s;
        var b = 0.0259040371f * l + 0.7827717662f * m - 0.8086757660f * s;
        // Atan2 gives -180 to 180 degrees, which is why callers must wrap a difference of two
        // hues.
        return (lightness, MathF.Sqrt(a * a + b * b), MathF.Atan2(b, a) * 180f / MathF.PI);
    }
}
