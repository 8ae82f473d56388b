/*
 * Builds the sign-in calendar's node tree in code and registers the builder under a template path.
 * Build makes the window, the day cards, the claim button and the page arrows, then adds UI_SignIn
 * to the root and hands it the nodes. BuildDay wires a UI_SignIn_Item into its card in the same
 * way. The tree carries no profile state: UI_SignIn.Refresh and UI_SignIn_Item.Show set texts,
 * colours and visibility later, and they rely on the child order and parents made here.
 */
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The calendar's layout: two rows of three days and a wide seventh day, the claim button below.</summary>
public sealed partial class UI_SignIn
{
    public const string TemplatePath = "Prefabs/UI/UI_SignIn";

    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, Build);

    private static Node Build()
    {
        var root = UiBuild.Stretch(null, "UI_SignIn");
        var backdrop = PanelKit.Backdrop(root);
        var window = PanelKit.Window(root, new Vector2(960, 1360), new Vector2(0, -40), "txt_signin_title", PanelKit.Orange);
        PanelKit.Label(window, "txt_signin_info", 44, PanelKit.SoftInk, PanelKit.TopEdge, new Vector2(0, -160), new Vector2(840, 80));

        // Refresh takes the child at position k as day pageStart + k, so the list must hold
        // nothing but day cards, added in order.
        var list = UiBuild.Rect(window, "m_Day_List_Tra", PanelKit.Centre, new Vector2(0, 0), new Vector2(880, 900));
        for (var k = 0; k < SignInCalendar.PageSize - 1; k++)
        {
            var column = k % 3;
            var row = k / 3;
            // For k = 4 the column is 1 and the row 1, which puts the card at (0, -30). Steps of
            // 290 and 310 leave gaps of 20 between cards of 270 by 290.
            BuildDay(list, k, new Vector2((column - 1) * 290f, 280f - row * 310f), new Vector2(270, 290), 125f);
        }
        // The last day is as wide as the three columns together: 2 * 290 + 270 = 850.
        BuildDay(list, SignInCalendar.PageSize - 1, new Vector2(0, -330), new Vector2(850, 250), 200f);

        var claim = PanelKit.WideButton(window, "m_Claim_Btn_Obj", new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(520, 150), PanelKit.Green, "txt_signin_claim");
        var pulse = claim.Node.AddComponent<UIAnimation>();
        pulse.animtype = AnimationType.Bounce;
        pulse.bouncesize = 1.05f;
        pulse.bouncecount = 1;
        pulse.bouncespeed = 0.004f;
        pulse.isloop = true;
        // Shares the claim button's place; Refresh shows one or the other depending on whether
        // today can be claimed.
        var done = PanelKit.Label(window, "txt_signin_done", 54, PanelKit.Ink, new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(800, 120));
        var close = PanelKit.CloseButton(window);
        var prev = PageButton(window, "m_Prev_Btn_Obj", -1);
        var next = PageButton(window, "m_Next_Btn_Obj", 1);

        var panel = root.AddComponent<UI_SignIn>();
        panel.m_Top_UIID = UIID.UI_Top;
        panel.m_Panel_Obj = backdrop;
        panel.m_UI_Obj = window;
        panel.m_Day_List_Tra = list;
        panel.m_Close_Btn_Obj = close;
        panel.m_Claim_Btn_Obj = claim;
        panel.m_Done_Text = done;
        panel.m_Prev_Btn_Obj = prev;
        panel.m_Next_Btn_Obj = next;
        return root;
    }

    /// <summary>A round arrow on the window's edge by the days, to the page before (-1) or after (1).</summary>
    private static Button PageButton(Node window, string name, int side)
    {
        // The arrow is anchored to the left edge for -1 and the right edge for 1, then moved 10
        // units outwards.
        var anchor = new Vector2(side < 0 ? 0f : 1f, 0.5f);
        var button = UiBuild.Button(window, name, anchor, new Vector2(side * 10f, 0), new Vector2(90, 90), PanelKit.Violet, 45f);
        var arrow = UiBuild.Icon(button.Node, "Icon", PanelIcons.Play, PanelKit.Centre, Vector2.Zero, 56);
        if (side < 0) arrow.Node.LocalEulerAngles = new Vector3(0, 0, 180);
        // Hides the parent, as Refresh switches that same node. Were the button's own node hidden
        // here, Refresh would never bring it back.
        button.Node.Parent!.SetActive(false);
        return button;
    }

    /// <summary>A day card: the glow behind it for today, its face, the day's number, reward slots and the tick.</summary>
    private static void BuildDay(Node list, int k, Vector2 position, Vector2 size, float spacing)
    {
        var day = UiBuild.Rect(list, "Day_" + k, PanelKit.Centre, position, size);
        // Being 22 larger than the face both ways, the glow shows as a rim around it.
        var glow = UiBuild.Rect(day, "Today", PanelKit.Centre, Vector2.Zero, size + new Vector2(22, 22));
        UiBuild.Image(glow, PanelKit.Gold, 44f);
        var face = UiBuild.Image(UiBuild.Rect(day, "Face", PanelKit.Centre, Vector2.Zero, size), PanelKit.Well, 36f);
        var number = PanelKit.Value(day, "Day", 40, PanelKit.Ink, PanelKit.TopEdge, new Vector2(0, -36), new Vector2(size.X - 30, 56));

        var icons = new Image[UI_SignIn_Item.MaxRewards];
        var texts = new Text[UI_SignIn_Item.MaxRewards];
        // The 850 wide card gets the larger icons, the 270 wide ones the smaller.
        var iconSize = size.X > 400 ? 120f : 84f;
        for (var r = 0; r < UI_SignIn_Item.MaxRewards; r++)
        {
            // The slots all start in the middle. Show spreads them sideways and sets their width,
            // but keeps the height and the -16 offset given here. It finds a slot as the icon's
            // parent, so the icon must stay a direct child.
            var slot = UiBuild.Rect(day, "Reward_" + r, PanelKit.Centre, new Vector2(0, -16), new Vector2(spacing, size.Y - 90));
            icons[r] = UiBuild.Icon(slot, "Icon", GameIcons.Coin, PanelKit.Centre, new Vector2(0, 22), iconSize);
            texts[r] = PanelKit.Value(slot, "Num", 36, PanelKit.GoldInk, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(spacing, 50));
        }
        var tick = UiBuild.Icon(day, "Tick", ScreenIcons.Tick, new Vector2(1f, 1f), new Vector2(-34, -34), 86);

        var item = day.AddComponent<UI_SignIn_Item>();
        item.m_Face_Img = face;
        item.m_Today_Obj = glow;
        item.m_Day_Text = number;
        item.m_Tick_Obj = tick.Node;
        item.m_Reward_Imgs = icons;
        item.m_Reward_Texts = texts;
        item.rewardSpacing = spacing;
        item.cardWidth = size.X;
    }
}
