/*
 * Launches the real game in a headless host, starts award and prop animations through TM_Game, and
 * checks the icons part-way or the result at landing. For the drawing check, the sorted canvases
 * are walked with a visitor that gathers image nodes and their canvas-space bounds, and each
 * flying icon is looked up in that list. An icon that exists in the scene but is left out of the
 * overlay walk therefore fails the test.
 */
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Screens;

/// <summary>Award icons are drawn: they sit under a canvas that is drawn and show inside the screen.</summary>
[Collection("World")]
public sealed class FlyInTests
{
    private struct Collect : IOverlayVisitor
    {
        public List<(Node node, Rect bounds)> Drawn;

        public void Visit(in OverlayNode node)
        {
            // Images without a sprite are skipped, so an icon that lost its sprite counts as not
            // drawn.
            if (node.Graphic is Image { sprite: not null }) Drawn.Add((node.Node, OverlayTree.Bounds(node.Rect, node.ToCanvas)));
        }
    }

    /// <summary>Every icon the overlay walk draws, with its canvas-space bounds.</summary>
    private static List<(Node node, Rect bounds)> DrawnIcons(World world)
    {
        var canvases = new List<Canvas>();
        Canvas.GetSorted(world, canvases);
        // The visitor is a struct, so its list is created here and it is passed by ref.
        var visitor = new Collect { Drawn = new() };
        foreach (var canvas in canvases) OverlayTree.Walk(canvas, ref visitor);
        return visitor.Drawn;
    }

    public static TheoryData<string, int> Kinds => new()
    {
        { "gold", 3 },
        { "power", 1 },
        { "CoolTime", 4 },
        { "Reverse", 2 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_award_kind_flies_icons_that_are_drawn_on_screen(string kind, int icons)
    {
        using var f = new MenuFixture();
        // Prop kinds fly over the play screen, the others over the main menu the fixture leaves
        // open.
        if (kind is "CoolTime" or "Reverse")
        {
            UIManager.CloseAllUI();
            UIManager.OpenUI(UIID.UI_Play, UIID.UI_None);
            f.Host.Step();
        }
        var game = TM_Game.instance!;
        var from = new Vector3(540, 900, 0);
        switch (kind)
        {
            // Ten gold still fly only three icons, while a prop flies as many as the count passed
            // in.
            case "gold": game.OnAddAwardAnim(0, 10, from); break;
            case "power": game.OnAddAwardAnim(1, 1, from); break;
            default: game.OnAddPropAnim((int)Enum.Parse<PropType>(kind), icons, from); break;
        }
        // Mid-flight: the icons have popped out.
        f.Host.StepSeconds(0.3f);

        var flying = game.Node.GetComponentsInChildren<AddItem_Anim>();
        Assert.Equal(icons, flying.Count);
        var drawn = DrawnIcons(f.Host.World);
        var screen = new Rect(0, 0, 1080, 1920);
        foreach (var icon in flying)
        {
            Assert.NotNull(icon.Node.Parent!.GetComponentInParent<Canvas>());
            // Find returns a default tuple when nothing matches, so a null node means the walk
            // never reached the icon.
            var hit = drawn.Find(d => d.node == icon.Node);
            Assert.True(hit.node is not null, $"the {kind} icon is not drawn");
            Assert.True(hit.bounds.width > 20 && screen.Contains(hit.bounds.center), $"the {kind} icon is at {hit.bounds}");
        }
    }

    [Fact]
    public void A_power_award_lands_on_the_top_bars_bolt_and_refreshes_its_count()
    {
        using var f = new MenuFixture();
        UserData.SetPower(2);
        f.StampPower(0);
        f.Reopen();
        TM_Game.instance!.OnAddAwardAnim(1, 1, new Vector3(540, 900, 0));
        // By now the flight has ended: 2 + 1 gives 3, still below full, so recovery keeps running.
        f.Host.StepSeconds(0.75f);
        Assert.Equal(3, UserData.GetPower());
        Assert.Equal("3", MenuFixture.Top.m_PowerNum_Text.text);
        Assert.True(MenuFixture.Top.isRecovery);
    }
}
