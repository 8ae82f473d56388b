/*
 * Launches the game headless, brings up one panel at a time and checks where its parts are drawn
 * in relation to each other. Each test builds its own MenuFixture, opens the panel through Reach
 * or UIManager and steps the host until the panel has settled. CanvasBounds then turns nodes into
 * rectangles, which are compared by Overlap, Contains or the gap between their edges. UIManager
 * and UserData are static, so the tests sit in the "World" collection, whose tests xUnit does not
 * run in parallel with each other.
 */
using CabinetMatch.Platform.Assets;
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Screens;

/// <summary>What lies over what on the panels of a level: the top bar over the dimmed backdrop but never over the
/// level's header pills, and the win screen's chest buttons apart.</summary>
[Collection("World")]
public sealed class PanelSpacingTests
{
    [Theory]
    [InlineData(UIID.UI_Pause)]
    [InlineData(UIID.UI_Relive)]
    [InlineData(UIID.UI_BuyProp)]
    public void The_top_bar_shows_over_the_backdrop_and_never_over_the_level_header(UIID panel)
    {
        using var menu = new MenuFixture(level: 12);
        Reach(menu, panel);
        var top = UIManager.GetUi(UIID.UI_Top)!;
        Assert.True(top.ActiveInHierarchy, $"{panel} shows no top bar");

        // A press on the top bar's settings button reaches the bar, not the panel's backdrop under it.
        var settings = MenuFixture.Top.m_Setting_Btn_Obj.Node;
        var hits = new List<Node>();
        // The first hit is taken as the topmost node. The slash after the bar's path demands a
        // node inside the bar and stops a sibling whose name merely starts the same way from
        // matching.
        OverlayRaycast.RaycastAll(MenuFixture.Centre(settings), hits);
        Assert.True(hits.Count > 0 && hits[0].Path.StartsWith(top.Path + "/", StringComparison.Ordinal), $"the top bar lies under {hits.FirstOrDefault()?.Path}");

        var bar = CanvasBounds(top.GetComponentsInChildren<Image>().Where(i => i.IsActiveAndEnabled).Select(i => i.rectTransform));
        var header = UIManager.GetUi(UIID.UI_Play)!.GetComponent<HeaderUnderTopBar>()!;
        foreach (var group in header.m_Pill_Groups)
        {
            var pill = CanvasBounds([group.Node.GetComponent<RectTransform>()!]);
            if (Overlap(pill, bar)) Assert.Equal(0f, group.alpha);
        }

        // Back to the level, the pills show again.
        UIManager.CloseAllUI();
        // The header found before the close is read again after it, so the check relies on the
        // play panel keeping its node when closed.
        UIManager.OpenUI(UIID.UI_Play, UIID.UI_None);
        menu.Host.StepSeconds(0.5f);
        Assert.All(header.m_Pill_Groups, g => Assert.Equal(1f, g.alpha));
    }

    [Fact]
    public void The_win_screens_chest_buttons_stand_apart()
    {
        using var menu = new MenuFixture(level: 12);
        UserData.AddStar(StaticData.starChestTarget);
        Reach(menu, UIID.UI_Win);
        var win = UIManager.GetUi(UIID.UI_Win)!.GetComponent<UI_Win>()!;
        var skip = CanvasBounds([win.m_SkipChest_Btn_Obj.Node.GetComponent<RectTransform>()!]);
        foreach (var upper in new[] { win.m_OpenChest_Btn_Obj, win.m_ClaimChest_Btn_Obj })
        {
            var r = CanvasBounds([upper.Node.GetComponent<RectTransform>()!]);
            // y is the lower edge and yMax the upper one: with the skip button ending at 300, a
            // button starting at 324 passes and one at 323 fails.
            Assert.True(r.y - skip.yMax >= 24f, $"{upper.Node.Name} is {r.y - skip.yMax:0} units above the skip button");
        }
    }

    /// <summary>
    /// 540x960 and 1080x1920 share one aspect ratio at two scales, while 900x960 is almost square
    /// and gives the layout less height for its width.
    /// </summary>
    [Theory]
    [InlineData(UIID.UI_Win, 540, 960)]
    [InlineData(UIID.UI_Win, 1080, 1920)]
    [InlineData(UIID.UI_Win, 900, 960)]
    [InlineData(UIID.UI_OpenChest, 540, 960)]
    [InlineData(UIID.UI_OpenChest, 900, 960)]
    public void An_opened_chests_reward_cards_stand_clear_of_the_claim_button_and_of_the_chest(UIID panel, int width, int height)
    {
        using var menu = new MenuFixture(level: 12);
        menu.Host.Backend.ScreenWidth = width;
        menu.Host.Backend.ScreenHeight = height;
        UserData.AddStar(StaticData.starChestTarget);
        Button claim;
        Node list;
        // Stays null for UI_OpenChest, which skips the check against the chest.
        Node? chest = null;
        if (panel == UIID.UI_Win)
        {
            Reach(menu, UIID.UI_Win);
            var win = UIManager.GetUi(UIID.UI_Win)!.GetComponent<UI_Win>()!;
            Assert.True(menu.Host.StepUntil(() => win.m_OpenChest_Btn_Obj.Node.ActiveInHierarchy, 600), "the chest is offered");
            menu.Press(win.m_OpenChest_Btn_Obj);
            (claim, list) = (win.m_ClaimChest_Btn_Obj, win.m_OpenChest_List_Obj);
            chest = list.FindDeep("Open");
        }
        else
        {
            var open = UIManager.OpenUI(UIID.UI_OpenChest, UIID.UI_None)!.GetComponent<UI_OpenChest>()!;
            open.Init(1);
            menu.Press(open.m_Open_Btn_Obj);
            (claim, list) = (open.m_Claim_Btn_Obj, open.m_Item_List_Obj);
        }
        menu.Host.StepSeconds(1.5f);
        Assert.True(claim.Node.ActiveInHierarchy, "the chest is open");
        var button = CanvasBounds([claim.Node.GetComponent<RectTransform>()!]);
        // The "or" belongs to the name pattern, so hidden nodes are left out under both names. The
        // NotEmpty check keeps the loop from passing with no card to look at.
        var cards = Enumerable.Range(0, list.ChildCount).Select(list.GetChild).Where(c => c.ActiveInHierarchy && c.Name is "Gold" or "Prop").ToList();
        Assert.NotEmpty(cards);
        foreach (var card in cards)
        {
            var r = CanvasBounds([card.GetComponent<RectTransform>()!]);
            Assert.False(Overlap(r, button), $"the claim button {button} lies over the {card.Name} card {r}");
            if (chest is not null) Assert.False(Overlap(r, CanvasBounds([chest.GetComponent<RectTransform>()!])), $"the open chest lies over the {card.Name} card");
            // The amount is drawn inside its card.
            var amount = CanvasBounds([card.FindDeep("Num")!.GetComponent<RectTransform>()!]);
            Assert.True(r.Contains(amount.min) && r.Contains(amount.max), $"the {card.Name} amount runs off its card");
        }
    }

    [Theory]
    [InlineData(UIID.UI_Pause, "m_Restart_Btn_Obj")]
    [InlineData(UIID.UI_Fail, "m_Retry_Btn_Obj")]
    public void A_button_that_spends_power_shows_the_bolt_on_its_face(UIID panel, string name)
    {
        using var menu = new MenuFixture(level: 12);
        Reach(menu, panel);
        var button = UIManager.GetUi(panel)!.FindDeep(name)!;
        var bolt = Resources.Load<Sprite>(GameIcons.Power);
        var icons = button.GetComponentsInChildren<Image>().Where(i => i.IsActiveAndEnabled && i.sprite == bolt).ToList();
        Assert.Single(icons);
        // Drawn on the button: its middle lies on the button's face.
        var face = CanvasBounds([button.GetComponent<RectTransform>()!]);
        // Only the centre has to lie on the face; the bolt's edges may reach past it.
        var icon = CanvasBounds([icons[0].rectTransform]);
        Assert.True(face.Contains(icon.center), $"the bolt at {icon.center} is off the button {face}");
    }

    /// <summary>
    /// Opens the panel and returns once it has settled. The buy panel is opened over the play
    /// screen, so the method first calls itself for UI_Play; other panels are left to a PanelOpener
    /// component, which gets the panel id before the host steps again.
    /// </summary>
    private static void Reach(MenuFixture menu, UIID id)
    {
        if (id == UIID.UI_BuyProp)
        {
            Reach(menu, UIID.UI_Play);
            UIManager.OpenUI(UIID.UI_BuyProp, UIID.UI_Play);
        }
        else
        {
            menu.Host.World.CreateRoot("PanelOpener").AddComponent<PanelOpener>().panel = id;
            Assert.True(menu.Host.StepUntil(() => MenuFixture.IsOpen(id), 1200), $"{id} did not open");
        }
        // Callers measure positions right after this returns, so the opening motion must be over;
        // the win screen gets 3 seconds where the others get 1.
        menu.Host.StepSeconds(id == UIID.UI_Win ? 3f : 1f);
    }

    /// <summary>
    /// The comparisons are strict: ranges 0 to 100 and 100 to 200 share an edge and do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>
    /// Smallest upright rectangle around the corners of the elements. The limits start at opposite
    /// extremes so that the first corner replaces both; an empty sequence skips the loop and hands
    /// those inverted values to Rect.MinMax.
    /// </summary>
    private static Rect CanvasBounds(IEnumerable<RectTransform> elements)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var rt in elements)
        {
            Assert.True(rt.GetWorldCorners(c));
            foreach (var p in c)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return Rect.MinMax(min, max);
    }
}
