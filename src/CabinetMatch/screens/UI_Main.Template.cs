/*
 * Registers a builder for the main menu under a resource path, and builds the menu when that
 * builder runs. Build adds the background, wraps the page node in a pager, fills the page with the
 * title, level strip, chests, start and calendar buttons, and then adds the tab bar and the start
 * cover to the root. BuildStrip, BuildChest and BuildSignInButton make the larger pieces and
 * return the nodes that the UI_Main component keeps. The other half of the class finds some parts
 * by child index, so the order in which children are created matters as much as their position.
 */
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>
/// The main menu's layout. Everything but the backdrop and the start cover sits in one page node ("Page_Main"),
/// so the menu can become one page of a paged view.
/// </summary>
public sealed partial class UI_Main
{
    public const string TemplatePath = "Prefabs/UI/UI_Main";
    /// <summary>
    /// The strip is laid out around index 2, which is fixed in BuildStrip, so another length would
    /// put the current level off centre unless that index changes too.
    /// </summary>
    public const int StripLength = 5;

    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, Build);

    private static Node Build()
    {
        var root = UiBuild.Stretch(null, "UI_Main");
        MenuBackground.Add(root);
        var page = UiBuild.Stretch(root, "Page_Main");
        // Called while the page is still empty; the title, strip, chests and buttons are added to
        // the page afterwards.
        var pager = MenuPages.Wrap(root, page);

        var title = PanelKit.Label(page, "txt_game_name", 130, Color.white, new Vector2(0.5f, 1f), new Vector2(0, -420), new Vector2(1060, 190), outline: true);
        title.outlineWidth = 9f;
        title.shadow = true;
        var sparkle = UiBuild.Icon(page, "Sparkle", GameIcons.Star, new Vector2(0.5f, 1f), new Vector2(400, -320), 110);
        var spin = sparkle.Node.AddComponent<UIAnimation>();
        spin.animtype = AnimationType.RotatePPZ;
        spin.rotatespeed = 1.2f;
        spin.rotateangle = 14f;
        spin.rotatecount = 1000;
        spin.isloop = true;

        var strip = BuildStrip(page);

        // The menu hides this whole holder while the player's level is below the chest's unlock
        // level, so nothing else should be placed inside it.
        var levelChest = BuildChest(page, "m_LevelChest_Btn_Obj", "txt_level_chest", new Vector2(-250, -90), PanelKit.Orange, out var levelBar, out var levelText);
        var starChest = BuildChest(page, "m_StarChest_Btn_Obj", "txt_star_chest", new Vector2(250, -90), PanelKit.Blue, out var starBar, out var starText);

        var start = PanelKit.WideButton(page, "m_StartGame_Btn_Obj", new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(660, 200), PanelKit.Green, "txt_main_play");
        var breathe = start.Node.AddComponent<UIAnimation>();
        breathe.animtype = AnimationType.Bounce;
        breathe.bouncesize = 1.05f;
        breathe.bouncecount = 1;
        breathe.bouncespeed = 0.004f;
        breathe.isloop = true;

        var signIn = BuildSignInButton(page, out var signInBadge);
        // The tab bar's shop tab is the menu's shop button: one control for the shop page, with the free-gold badge.
        var tabBar = MenuTabBar.Build(root, pager);

        // Covers the menu during the start transition so a second press cannot start twice.
        var cover = UiBuild.Stretch(root, "m_Panel_Obj");
        // Fully transparent, yet it takes raycasts, so it blocks presses without changing the
        // picture. It is added last to lie over both the page and the tab bar. IStartGame switches
        // it on, and Init switches it off when the menu opens again.
        UiBuild.Image(cover, Color.clear, raycast: true);
        cover.SetActive(false);

        // Awake adds listeners to the start, chest and calendar buttons, so it must run after
        // these assignments.
        var main = root.AddComponent<UI_Main>();
        main.m_Top_UIID = UIID.UI_Top;
        main.m_StartGame_Btn_Obj = start;
        main.m_Panel_Obj = cover;
        main.m_LevelList_Obj = strip;
        main.m_LevelChest_Btn_Obj = levelChest;
        main.m_LevelChest_Slider = levelBar;
        main.m_LevelChest_Progress_Text = levelText;
        main.m_StarChest_Btn_Obj = starChest;
        main.m_StarChest_Slider = starBar;
        main.m_StarChest_Progress_Text = starText;
        // OnInit_Btn searches below this tab for the free-gold badge, and does nothing if it finds
        // none.
        main.m_Shop_Btn_Obj = tabBar.tabs[0];
        main.m_Pages = pager;
        main.m_SignIn_Btn_Obj = signIn;
        main.m_SignInBadge_Obj = signInBadge;
        return root;
    }

    /// <summary>The daily calendar's button, upper left, with a red dot while today's reward waits.</summary>
    private static Button BuildSignInButton(Node page, out Node badge)
    {
        var holder = UiBuild.Rect(page, "m_SignIn_Btn_Obj", new Vector2(0f, 1f), new Vector2(110, -290), new Vector2(150, 150));
        var face = UiBuild.Image(holder, PanelKit.Pill, 48f, raycast: true);
        UiBuild.Icon(holder, "Icon", ScreenIcons.Calendar, PanelKit.Centre, new Vector2(0, 4), 112);
        // Handed back separately because it is switched on its own: OnInit_SignIn shows it only
        // when the calendar has days and a reward can be claimed.
        badge = UiBuild.Rect(holder, "Badge", new Vector2(1f, 1f), new Vector2(-12, -12), new Vector2(44, 44));
        UiBuild.Image(badge, PanelKit.Red, 22f);
        var button = holder.AddComponent<Button>();
        button.targetGraphic = face;
        return button;
    }

    /// <summary>The level numbers on a path; item 2, the current level, is the big one.</summary>
    private static Node BuildStrip(Node page)
    {
        var strip = UiBuild.Rect(page, "m_LevelList_Obj", PanelKit.Centre, new Vector2(0, 330), new Vector2(1000, 260));
        // The road is a sibling of the strip, not a child, because OnInit_LevelList treats each
        // child of the strip as a level item.
        var road = UiBuild.Rect(page, "Road", PanelKit.Centre, new Vector2(0, 330), new Vector2(880, 26));
        UiBuild.Image(road, new Color(1f, 1f, 1f, 0.55f), 13f);
        // Moves the road to the strip's place among the siblings, which puts it behind the level
        // numbers although it was created after them.
        road.SetSiblingIndex(strip.SiblingIndex);
        for (var i = 0; i < StripLength; i++)
        {
            var current = i == 2;
            var size = current ? 210f : 140f;
            // Green marks the two levels before the current one, violet the current one, and pale
            // purple those after it.
            var face = i < 2 ? PanelKit.Green : current ? PanelKit.Violet : Color.FromBytes(190, 176, 226);
            // Items stand 210 apart around the centre: index 0 at -420, index 2 at 0, index 4 at
            // 420.
            var item = UiBuild.Rect(strip, "Level" + i, PanelKit.Centre, new Vector2((i - 2) * 210f, 0), new Vector2(size, size));
            // Groups the disc and its number in one node, so the pulse below scales them together
            // and leaves the lock alone.
            var number = UiBuild.Rect(item, "Num", PanelKit.Centre, Vector2.Zero, new Vector2(size, size));
            UiBuild.Image(UiBuild.Rect(number, "Shadow", PanelKit.Centre, new Vector2(0, -10), new Vector2(size, size)), new Color(0.1f, 0.04f, 0.2f, 0.3f), size / 2);
            UiBuild.Image(UiBuild.Rect(number, "Face", PanelKit.Centre, Vector2.Zero, new Vector2(size, size)), face, size / 2);
            // The ring is inset by 12 on each side, and half its size as radius keeps it a circle:
            // the 210 item gets a 186 ring with radius 93.
            UiBuild.Image(UiBuild.Rect(number, "Ring", PanelKit.Centre, Vector2.Zero, new Vector2(size - 24, size - 24)), new Color(1f, 1f, 1f, 0.22f), (size - 24) / 2);
            var text = UiBuild.Text(number, "Text", "1", current ? 92 : 64, Color.white, PanelKit.Centre, new Vector2(0, 2), new Vector2(size - 30, size - 40), outline: true);
            text.outlineColor = new Color(0.2f, 0.1f, 0.35f, 0.5f);
            // Child 1 stays hidden (a lock for levels to come).
            UiBuild.Icon(item, "Lock", MenuIcons.Lock, new Vector2(1f, 0f), new Vector2(-20, 20), 60).Node.SetActive(false);
            if (current)
            {
                var pulse = number.AddComponent<UIAnimation>();
                pulse.animtype = AnimationType.Bounce;
                pulse.bouncesize = 1.08f;
                pulse.bouncecount = 1;
                pulse.bouncespeed = 0.006f;
                pulse.isloop = true;
            }
            // The id equals the child index that OnInit_LevelList later passes to Init along with
            // the player's level.
            item.AddComponent<UI_Main_LevelItem>().id = i;
        }
        return strip;
    }

    /// <summary>A chest button: child 0 the chest, 1 the bar, 2 the count, 3 the ready mark; it pulses when ready.</summary>
    private static Button BuildChest(Node page, string name, string labelKey, Vector2 position, Color tint, out Slider bar, out Text count)
    {
        // The button, the pulse and the four parts share this node. ShowChest gets from the button
        // to its node and takes the children by index, so a new part must go inside an existing
        // child or after the ready mark.
        var holder = UiBuild.Rect(page, name, PanelKit.Centre, position, new Vector2(400, 400));
        // Almost invisible, but it makes the full 400 by 400 area pressable, including the bar
        // below the chest picture.
        var card = UiBuild.Image(holder, new Color(1f, 1f, 1f, 0.001f), 0f, raycast: true);
        // Gathers the shadow, card, glow, icon and name under one node, so together they count as
        // child 0 and stay visible in both chest states.
        var chest = UiBuild.Rect(holder, "Chest", PanelKit.Centre, new Vector2(0, 60), new Vector2(380, 380));
        UiBuild.Image(UiBuild.Rect(chest, "Shadow", PanelKit.Centre, new Vector2(0, -12), new Vector2(340, 340)), new Color(0.1f, 0.04f, 0.2f, 0.25f), 70f);
        UiBuild.Image(UiBuild.Rect(chest, "Card", PanelKit.Centre, Vector2.Zero, new Vector2(340, 340)), PanelKit.Pill, 70f);
        UiBuild.Image(UiBuild.Rect(chest, "Glow", PanelKit.Centre, new Vector2(0, 30), new Vector2(230, 230)), tint.WithAlpha(0.35f), 115f);
        UiBuild.Icon(chest, "Icon", MenuIcons.Chest, PanelKit.Centre, new Vector2(0, 30), 200);
        // Above the card's rounded bottom corners, so long names stay on the card.
        PanelKit.Label(chest, labelKey, 40, PanelKit.Ink, new Vector2(0.5f, 0f), new Vector2(0, 72), new Vector2(290, 56));

        bar = PanelKit.Bar(holder, "Slider", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(320, 56), tint);
        // Sits at the same position as the bar, and is created after it so that the count reads on
        // top. ShowChest replaces the sample text while the chest is not ready.
        count = UiBuild.Text(holder, "Progress", "0 / 5", 36, Color.white, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(300, 50), outline: true);
        count.outlineColor = PanelKit.TextOutline;

        // Takes the same place as the bar and the count. ShowChest shows either those two or this
        // mark, so they do not overlap once the menu has been initialised.
        var ready = UiBuild.Rect(holder, "Ready", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(280, 76));
        UiBuild.Image(ready, PanelKit.Red, 38f);
        PanelKit.Label(ready, "txt_main_ready", 44, Color.white, PanelKit.Centre, Vector2.Zero, new Vector2(260, 66), outline: true);

        var pulse = holder.AddComponent<UIAnimation>();
        pulse.animtype = AnimationType.Bounce;
        pulse.bouncesize = 1.08f;
        pulse.bouncecount = 1;
        pulse.bouncespeed = 0.008f;
        pulse.isloop = true;
        // Starts off, because ShowChest enables the pulse only for a ready chest. When it turns
        // the pulse off it also resets the holder's scale to one, since a bounce stopped midway
        // could leave the chest enlarged.
        pulse.Enabled = false;

        var button = holder.AddComponent<Button>();
        button.targetGraphic = card;
        return button;
    }
}
