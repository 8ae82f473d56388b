/*
 * Builds the rating prompt's node tree in code and registers the builder under a resource path.
 * Build lays two pages over the same card, has BuildStar fill the star row, then adds UI_Rate to
 * the root and hands it the nodes and buttons it drives. From there UI_Rate's own methods attach
 * the click handlers and switch between the pages. They find the stars by child index and the
 * confirm button's holder by its parent, so the nesting and order made here matter.
 */
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The rating prompt's layout: the star page and, after a low rating, the thank-you page, in one card.</summary>
public sealed partial class UI_Rate
{
    public const string TemplatePath = "Prefabs/UI/UI_Rate";
    /// <summary>
    /// UI_Rate numbers the stars by child index, here 0 to 4. Its confirm step sends 0 to 2 to the
    /// thank-you page and 3 and 4 to the store, so another count also shifts what a high rating
    /// means.
    /// </summary>
    private const int StarCount = 5;

    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, Build);

    private static Node Build()
    {
        var root = UiBuild.Stretch(null, "UI_Rate");
        var backdrop = PanelKit.Backdrop(root);
        var window = PanelKit.Card(root, new Vector2(940, 1000), new Vector2(0, 40));

        // Star page.
        var page1 = UiBuild.Stretch(window, "UI_1");
        PanelKit.AddGrow(page1);
        PanelKit.Ribbon(page1, "txt_rate_title", PanelKit.Orange, 820f);
        UiBuild.Icon(page1, "Heart", PanelIcons.Heart, PanelKit.TopEdge, new Vector2(0, -250), 190);
        PanelKit.Label(page1, "txt_rate_info", 50, PanelKit.SoftInk, PanelKit.TopEdge, new Vector2(0, -420), new Vector2(800, 90));
        var stars = UiBuild.Rect(page1, "Stars", PanelKit.Centre, new Vector2(0, -60), new Vector2(820, 170));
        for (var i = 0; i < StarCount; i++) BuildStar(stars, i);
        // UI_Rate hides and shows the confirm button by switching its parent node, so the button
        // gets a holder instead of sitting straight on the page.
        var confirmHolder = UiBuild.Rect(page1, "ConfirmHolder", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(520, 150));
        var confirm = PanelKit.WideButton(confirmHolder, "Confirm", PanelKit.Centre, Vector2.Zero, new Vector2(520, 150), PanelKit.Green, "txt_rate_confirm");
        var close1 = PanelKit.CloseButton(page1);

        // Thank-you page.
        var page2 = UiBuild.Stretch(window, "UI_2");
        PanelKit.AddGrow(page2);
        PanelKit.Ribbon(page2, "txt_rate_thanks_title", PanelKit.Violet, 820f);
        UiBuild.Icon(page2, "Heart", PanelIcons.Heart, PanelKit.TopEdge, new Vector2(0, -280), 220);
        PanelKit.Label(page2, "txt_rate_thanks_info", 50, PanelKit.Ink, PanelKit.Centre, new Vector2(0, -60), new Vector2(800, 220));
        var close2 = PanelKit.WideButton(page2, "Close_2", PanelKit.Centre, new Vector2(0, -350), new Vector2(520, 150), PanelKit.Green, "txt_btn_continue");
        page2.SetActive(false);

        // Awake adds listeners to the confirm and both close buttons, so these fields must be
        // filled before it runs.
        var rate = root.AddComponent<UI_Rate>();
        rate.m_Backdrop_Obj = backdrop;
        rate.m_Panel_Obj = window;
        rate.m_UI_Obj_1 = page1;
        rate.m_Start_List_Tra = stars;
        rate.m_Confirm_Btn_Obj = confirm;
        rate.m_Close_Btn_Obj_1 = close1;
        rate.m_UI_Obj_2 = page2;
        rate.m_Close_Btn_Obj_2 = close2;
        return root;
    }

    /// <summary>A star button: the empty star first, the lit star as its second child.</summary>
    private static void BuildStar(Node parent, int index)
    {
        // Five steps of 164 fill the 820-wide row: the centres fall at 82, 246, 410, 574 and 738,
        // leaving 14 between stars 150 wide.
        var node = UiBuild.Rect(parent, "Star_" + index, new Vector2(0f, 0.5f), new Vector2(82 + index * 164, 0), new Vector2(150, 150));
        var off = UiBuild.Icon(node, "Off", ScreenIcons.StarEmpty, PanelKit.Centre, Vector2.Zero, 150);
        off.raycastTarget = true;
        // Must stay at child index 1: UI_Rate lights and clears a star through GetChild(1).
        UiBuild.Icon(node, "Lit", GameIcons.Star, PanelKit.Centre, Vector2.Zero, 158).color = Color.white;
        var button = node.AddComponent<Button>();
        button.targetGraphic = off;
        node.AddComponent<UI_Rate_Star_Item>();
    }
}
