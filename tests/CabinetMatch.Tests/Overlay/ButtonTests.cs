/*
 * Drives buttons with simulated pointer input and checks when a click counts and how a held button
 * looks. AddButton builds an image with a button and label and returns a function that reads its
 * click count. The click test runs as one sequence on the same two buttons, so each expected count
 * builds on the steps before it.
 */
using System.Numerics;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Overlay;

[Collection("World")]
public sealed class ButtonTests
{
    private static (Button Button, Func<int> Clicks) AddButton(Node parent, string name, Vector2 position)
    {
        var image = OverlayScene.AddImage(parent, name, new Vector2(300, 150), position);
        var button = image.Node.AddComponent<Button>();
        var label = OverlayScene.Add(image.Node, "Label", new Vector2(280, 100), Vector2.Zero).AddComponent<Text>();
        label.text = name;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The returned function reads the variable the listener increments, so it gives the
        // current count on every call.
        return (button, () => clicks);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_button()
    {
        using var scene = new OverlayScene();
        var (a, aClicks) = AddButton(scene.Canvas, "A", new Vector2(-250, 0));
        var (_, bClicks) = AddButton(scene.Canvas, "B", new Vector2(250, 0));
        // One frame runs before the screen centres are read, so the positions come from a canvas
        // that has been through a step.
        scene.Host.Step();
        var pa = OverlayScene.ScreenCentre(a.Node);
        var pb = OverlayScene.ScreenCentre(scene.Canvas.Find("B")!);
        var host = scene.Host;

        host.Tap(pa.X, pa.Y);
        Assert.Equal(1, aClicks());

        host.Press(pa.X, pa.Y);
        Assert.True(a.IsPressed);
        host.Release(pb.X, pb.Y);
        Assert.Equal((1, 0), (aClicks(), bClicks()));
        Assert.False(a.IsPressed);

        // Leaving the button and coming back before the release still clicks it.
        host.Press(pa.X, pa.Y);
        // The pointer travels to the other button and back in small moves while held, so the press
        // must outlast leaving the button.
        host.DragTo(pb.X, pb.Y, 5);
        host.DragTo(pa.X, pa.Y, 5);
        host.Release(pa.X, pa.Y);
        Assert.Equal(2, aClicks());

        // A press that began elsewhere clicks nothing.
        host.Press(pa.X, pa.Y + 300);
        host.Release(pa.X, pa.Y);
        Assert.Equal(2, aClicks());

        // Press and release within one frame is a click too.
        host.Backend.Inject(PointerEventKind.Down, pa);
        // Both events are injected before the next step, so one frame has to handle the press and
        // the release in order.
        host.Backend.Inject(PointerEventKind.Up, pa);
        host.Step();
        Assert.Equal(3, aClicks());

        a.interactable = false;
        host.Tap(pa.X, pa.Y);
        Assert.Equal(3, aClicks());
        // The parent's group blocks the click by itself: the button's own flag is switched back on
        // before the tap, and the count still stays at 3.
        a.Node.Parent!.AddComponent<CanvasGroup>().interactable = false;
        a.interactable = true;
        host.Tap(pa.X, pa.Y);
        Assert.Equal(3, aClicks());
    }

    [Fact]
    public void A_held_button_shrinks_and_recovers_without_touching_the_node_scale()
    {
        using var scene = new OverlayScene();
        var (a, _) = AddButton(scene.Canvas, "A", Vector2.Zero);
        scene.Host.Step();
        var p = OverlayScene.ScreenCentre(a.Node);
        Span<Vector2> corners = stackalloc Vector2[4];
        var rt = a.Node.GetComponent<RectTransform>()!;

        scene.Host.Press(p.X, p.Y);
        scene.Host.StepSeconds(0.2f);
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal, so their X difference is the drawn width. It shrinks to
        // 300 times pressedScale while LocalScale stays at one, which leaves the node's scale free
        // for other uses.
        Assert.Equal(300 * a.pressedScale, corners[2].X - corners[0].X, 2);
        Assert.Equal(Vector3.One, a.Node.LocalScale);

        scene.Host.Release(p.X, p.Y);
        scene.Host.StepSeconds(0.2f);
        rt.GetWorldCorners(corners);
        Assert.Equal(300, corners[2].X - corners[0].X, 2);
    }
}
