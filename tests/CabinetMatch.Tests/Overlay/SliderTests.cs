/*
 * Checks a Slider used as a progress bar and then as a control. Setting its value has to clamp,
 * notify listeners only on a real change and stretch the fill through its right anchor. The same
 * tap is made twice, before and after interactable is switched on, so only that flag can explain
 * the different outcome.
 */
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using Xunit;

namespace CabinetMatch.Tests.Overlay;

[Collection("World")]
public sealed class SliderTests
{
    [Fact]
    public void A_progress_bar_stretches_its_fill_and_ignores_the_pointer_unless_interactable()
    {
        using var scene = new OverlayScene();
        var bar = OverlayScene.AddImage(scene.Canvas, "Bar", new Vector2(800, 60), Vector2.Zero);
        var fill = OverlayScene.Add(bar.Node, "Fill", Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!;
        fill.Stretch();
        var slider = bar.Node.AddComponent<Slider>();
        slider.fillRect = fill;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        scene.Host.Step();

        slider.value = 0.25f;
        slider.value = 0.25f;
        slider.SetValueWithoutNotify(0.5f);
        slider.value = 7f;
        // The repeated 0.25 and the silent 0.5 add nothing, and 7 is clamped to 1.
        Assert.Equal([0.25f, 1f], values);
        slider.value = 0.25f;
        Assert.Equal(new Vector2(0.25f, 1f), fill.anchorMax);
        Span<Vector2> corners = stackalloc Vector2[4];
        fill.GetWorldCorners(corners);
        // A quarter of the bar's 800 units.
        Assert.Equal(200f, corners[2].X - corners[0].X, 2);

        var at = Canvas.CanvasToScreen(new Vector2(540 + 200, 960));
        scene.Host.Tap(at.X, at.Y);
        Assert.Equal(0.25f, slider.value);

        slider.interactable = true;
        scene.Host.Tap(at.X, at.Y);
        // The bar spans 140 to 940 and the tap is at 740, so the value is 600 / 800.
        Assert.Equal(0.75f, slider.value, 3);
        Assert.Equal(0.75f, fill.anchorMax.X, 3);
    }
}
