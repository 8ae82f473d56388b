/*
 * Builds the win screen's node tree in code and hands its nodes, buttons and texts to the UI_Win
 * component, which drives them afterwards. RegisterTemplate ties Build to the template path; Build
 * makes the backdrop and window, adds UI_Win, has BuildStarChest and BuildOpenChest fill the two
 * parts that take turns in the window, and lays a press cover over it. The number texts are
 * placeholders for UI_Win to overwrite. UI_Win also reaches some nodes by parent or child index,
 * so the shape of the tree matters as much as the fields.
 */
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The win screen's layout: stars over the title, the star chest's bar, the two star rewards, and the chest part.</summary>
public sealed partial class UI_Win
{
    public const string TemplatePath = "Prefabs/UI/UI_Win";

    private static readonly Vector2 Middle = PanelKit.Centre;

    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, Build);

    private static Node Build()
    {
        var root = UiBuild.Stretch(null, "UI_Win");
        var backdrop = PanelKit.Backdrop(root, 0.7f);
        var window = PanelKit.Window(root, new Vector2(920, 1080), new Vector2(0, -40), "txt_win_title", PanelKit.Gold);
        // Three stars crown the card.
        UiBuild.Icon(window, "Star_L", GameIcons.Star, new Vector2(0.5f, 1f), new Vector2(-200, 110), 150).Node.LocalEulerAngles = new Vector3(0, 0, 14);
        UiBuild.Icon(window, "Star_R", GameIcons.Star, new Vector2(0.5f, 1f), new Vector2(200, 110), 150).Node.LocalEulerAngles = new Vector3(0, 0, -14);
        UiBuild.Icon(window, "Star_M", GameIcons.Star, new Vector2(0.5f, 1f), new Vector2(0, 160), 210);

        // UI_Win.Awake adds listeners to five of the button fields, so those fields, filled by the
        // two build calls below, must be set before Awake runs.
        var win = root.AddComponent<UI_Win>();
        win.m_Backdrop_Obj = backdrop;
        win.m_UI_Obj = window;
        BuildStarChest(window, win);
        BuildOpenChest(window, win);

        // The cover that keeps every press away while the stars fly.
        var cover = UiBuild.Stretch(root, "Cover");
        // Fully transparent but still a raycast target, so it takes presses without being seen.
        // UI_Win also reads its active state as "a collection is running"; Init switches it off
        // and IDrawStar switches it on.
        UiBuild.Image(cover, new Color(0, 0, 0, 0), raycast: true);
        win.m_Panel_Obj = cover;
        return root;
    }

    private static void BuildStarChest(Node window, UI_Win win)
    {
        var part = UiBuild.Stretch(window, "StarChest");

        // Chest progress: the chest, its bar and the count.
        PanelKit.Label(part, "txt_star_chest", 44, PanelKit.Ink, Middle, new Vector2(60, 340), new Vector2(560, 70));
        UiBuild.Icon(part, "Chest", PanelIcons.Chest, Middle, new Vector2(-330, 280), 170);
        var slider = PanelKit.Bar(part, "m_StarChest_Slider", Middle, new Vector2(70, 270), new Vector2(540, 70), PanelKit.Gold);
        var bar = slider.Node;
        slider.maxValue = StaticData.starChestTarget;
        var progress = UiBuild.Text(bar, "Progress", "0 / 100", 40, Color.white, Middle, Vector2.Zero, new Vector2(500, 56));
        UiBuild.Icon(bar, "Star", GameIcons.Star, new Vector2(0f, 0.5f), new Vector2(0, 0), 96);

        PanelKit.Label(part, "txt_win_stars", 46, PanelKit.SoftInk, Middle, new Vector2(0, 160), new Vector2(700, 70));

        // The plain reward.
        var plain = RewardCard(part, "Plain", new Vector2(-215, -60), out var plainStar, out var plainNum);
        // A child of the card, so it moves along when OnShow_StarChest centres a lone plain card.
        // That method writes x -215 or 0 and y -60 itself, so a new card position must be changed
        // there too.
        var collect = PanelKit.WideButton(plain, "m_DrawStar_Btn_Obj", Middle, new Vector2(0, -310), new Vector2(370, 140), PanelKit.Green, "txt_win_collect");

        // The multiplied reward, after a video.
        var doubled = RewardCard(part, "Double", new Vector2(215, -60), out var doubleStar, out var doubleNum);
        var factor = UiBuild.Rect(doubled, "Factor", new Vector2(1f, 1f), new Vector2(-20, -10), new Vector2(150, 96));
        UiBuild.Image(factor, PanelKit.Pink, 48f);
        var factorText = UiBuild.Text(factor, "Text", "x5", 52, Color.white, Middle, Vector2.Zero, new Vector2(130, 84), outline: true);
        var multiply = PanelKit.WideButton(doubled, "m_DoubleDrawStar_Btn_Obj", Middle, new Vector2(0, -310), new Vector2(370, 140), PanelKit.Violet, "txt_win_multiply", MenuIcons.Video);

        // Must sit on the same node that becomes m_StarChest_Obj, because IDrawStar finds it there
        // with GetComponent.
        var anim = part.AddComponent<UI_Win_AddStarAnim>();
        anim.m_StarChest_Slider = slider;
        anim.m_StarChest_Progress_Text = progress;
        // Icons hang outside this part, so hiding StarChest for the chest offer does not hide one
        // still in flight.
        anim.iconParent = window.Parent;

        win.m_StarChest_Obj = part;
        win.m_StarChest_Slider = slider;
        win.m_StarChest_Progress_Text = progress;
        win.m_StarNum_Text = plainNum;
        win.m_StarImg_Tra_1 = plainStar;
        win.m_DrawStar_Btn_Obj = collect;
        win.m_DoubleStarItem_Obj = doubled;
        win.m_DoubleStarNum_Text = doubleNum;
        win.m_DoubleVar_Text = factorText;
        win.m_StarImg_Tra_2 = doubleStar;
        win.m_DoubleDrawStar_Btn_Obj = multiply;
    }

    private static Node RewardCard(Node parent, string name, Vector2 position, out Node star, out Text num)
    {
        var card = UiBuild.Rect(parent, name, Middle, position, new Vector2(370, 380));
        UiBuild.Image(card, PanelKit.Well, 48f);
        UiBuild.Image(UiBuild.Rect(card, "Glow", Middle, new Vector2(0, 50), new Vector2(230, 230)), new Color(1f, 0.86f, 0.4f, 0.35f), 115f);
        // Keep the star a direct child of the card: OnShow_StarChest gets the plain card through
        // the star's Parent. The star also marks where the flying icons start.
        star = UiBuild.Icon(card, "Star", GameIcons.Star, Middle, new Vector2(0, 50), 190).Node;
        num = UiBuild.Text(card, "Num", "0", 76, PanelKit.Ink, Middle, new Vector2(0, -120), new Vector2(330, 100));
        return card;
    }

    private static void BuildOpenChest(Node window, UI_Win win)
    {
        var part = UiBuild.Stretch(window, "OpenChest");
        PanelKit.Label(part, "txt_win_chest_title", 62, Color.FromBytes(232, 120, 20), Middle, new Vector2(0, 335), new Vector2(800, 80), outline: false);

        var glow = UiBuild.Rect(part, "Glow", Middle, new Vector2(0, 40), new Vector2(520, 520));
        UiBuild.Image(glow, new Color(1f, 0.9f, 0.5f, 0.35f), 280f);
        var closed = UiBuild.Rect(part, "Chest", Middle, new Vector2(0, 40), new Vector2(440, 385));
        UiBuild.Image(closed, Color.white, 0f, Resources.Load<Sprite>(PanelIcons.Chest));

        // Child 0 the gold slot, child 1 the prop slot; in a slot child 0 the icon, child 1 the amount. The slots
        // stand between the open chest and the claim button, clear of both.
        var list = UiBuild.Rect(part, "Rewards", Middle, new Vector2(0, 0), new Vector2(800, 420));
        // With centres at y -50 and a height of 250, the slots span -175 to 75. The open chest
        // above starts at 102.5 and the claim button below ends at -203, which leaves gaps of
        // about 28 on both sides.
        Slot(list, "Gold", new Vector2(-180, -50), GameIcons.Coin);
        // This icon stays only until a prop is drawn and its sprite is found; with no unlocked
        // prop the whole slot is hidden.
        Slot(list, "Prop", new Vector2(180, -50), PanelIcons.PropCoolTime);
        // Added after both slots so that they keep indices 0 and 1. Being inside the list, it
        // appears with the rewards just as the closed chest is hidden.
        var open = UiBuild.Rect(list, "Open", Middle, new Vector2(0, 190), new Vector2(200, 175));
        UiBuild.Image(open, Color.white, 0f, Resources.Load<Sprite>(PanelIcons.ChestOpen));

        // Open (or claim) above skip with a clear gap, so a press meant for one never lands on the other.
        var size = new Vector2(520, 150);
        // UI_Win shows and hides Open, Skip and Claim separately through each button's
        // Node.Parent, which relies on WideButton giving each one a holder node of its own.
        var openButton = PanelKit.WideButton(part, "m_OpenChest_Btn_Obj", Middle, new Vector2(0, -278), size, PanelKit.Green, "txt_btn_open");
        // Open's lower edge is at -278 - 75 = -353 and Skip's upper edge at -448 + 55 = -393, a
        // gap of 40.
        var skip = PanelKit.WideButton(part, "m_SkipChest_Btn_Obj", Middle, new Vector2(0, -448), new Vector2(360, 110), PanelKit.Grey, "txt_btn_skip");
        // Shares Open's place and size, so only one of the two may be active at a time.
        var claim = PanelKit.WideButton(part, "m_ClaimChest_Btn_Obj", Middle, new Vector2(0, -278), size, PanelKit.Orange, "txt_btn_claim");

        win.m_OpenChest_Obj = part;
        win.m_OpenChest_Img_Obj = closed;
        win.m_OpenChest_List_Obj = list;
        win.m_OpenChest_Btn_Obj = openButton;
        win.m_SkipChest_Btn_Obj = skip;
        win.m_ClaimChest_Btn_Obj = claim;
        part.SetActive(false);
    }

    private static void Slot(Node list, string name, Vector2 position, string icon)
    {
        var slot = UiBuild.Rect(list, name, new Vector2(0.5f, 0.5f), position, new Vector2(300, 250));
        // The background goes on the slot node itself; an extra child here would shift the icon
        // and amount from the indices UI_Win reads.
        UiBuild.Image(slot, PanelKit.Well, 48f);
        UiBuild.Icon(slot, "Icon", icon, Middle, new Vector2(0, 30), 140);
        UiBuild.Text(slot, "Num", "+0", 66, PanelKit.Ink, Middle, new Vector2(0, -80), new Vector2(280, 84));
    }
}
