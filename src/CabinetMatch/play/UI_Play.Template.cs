/*
 * Builds the play screen's node tree in code and registers the builder under TemplatePath. Build
 * lays out the panels, labels and buttons, adds the helper components to the root, and finally
 * hands UI_Play the nodes it works with. BuildPropButton, BuildKeyFocus and Label make the
 * repeated or nested parts. Creation order matters: it decides what is drawn on top, and PlayerBot
 * looks up a prop button by child index.
 */
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The play screen's layout: level and clock on top, the star counter, pause, and the prop buttons.</summary>
public sealed partial class UI_Play
{
    public const string TemplatePath = "Prefabs/UI/UI_Play";

    private static readonly Color Pill = new(1f, 1f, 1f, 0.92f);
    private static readonly Color Ink = Color.FromBytes(74, 52, 120);
    private static readonly Color Violet = Color.FromBytes(124, 92, 236);

    /// <summary>Registers the play screen's template.</summary>
    public static void RegisterTemplate(bool withNextButton = false) => Resources.RegisterTemplate(TemplatePath, () => Build(withNextButton));

    private static Node Build(bool withNextButton)
    {
        var root = UiBuild.Stretch(null, "UI_Play");
        var top = new Vector2(0.5f, 1f);

        // The freeze tint sits under everything else so the clock and buttons stay readable.
        var frost = UiBuild.Stretch(root, "CoolTime_Panel");
        var frostImage = UiBuild.Image(frost, new Color(1f, 1f, 1f, 1f), 0f, Resources.Load<Sprite>(GameIcons.Frost));
        frostImage.type = ImageType.Simple;
        var tint = UiBuild.Stretch(frost, "Tint");
        UiBuild.Image(tint, new Color(0.55f, 0.85f, 1f, 0.16f));
        Label(frost, "txt_play_frozen", 52, Color.FromBytes(40, 120, 200), top, new Vector2(0, -200), new Vector2(700, 90));

        // Level label, top left.
        var level = UiBuild.Rect(root, "Level", new Vector2(0f, 1f), new Vector2(30, -70), new Vector2(250, 96), new Vector2(0f, 0.5f));
        UiBuild.Image(level, Pill, 48f);
        var levelText = UiBuild.Text(level, "Text", "", 44, Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 80));

        // Clock, top centre.
        var clock = UiBuild.Rect(root, "Clock", top, new Vector2(-20, -70), new Vector2(330, 96));
        UiBuild.Image(clock, Pill, 48f);
        UiBuild.Icon(clock, "Icon", GameIcons.Clock, new Vector2(0f, 0.5f), new Vector2(50, 0), 70);
        var timeText = UiBuild.Text(clock, "Time", "00:10:00", 48, Ink, new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(230, 80));
        var coolIcon = UiBuild.Icon(clock, "CoolTime", GameIcons.Freeze, new Vector2(1f, 0.5f), new Vector2(10, 0), 84);
        coolIcon.color = Color.FromBytes(120, 210, 255);
        coolIcon.Node.SetActive(false);
        var pulse = clock.AddComponent<LevelClockPulse>();
        pulse.m_Clock_Tra = clock;
        pulse.m_Time_Text = timeText;

        // Stars, top right: the counter the star fly-ins head for.
        var stars = UiBuild.Rect(root, "Stars", new Vector2(1f, 1f), new Vector2(-125, -70), new Vector2(200, 96));
        UiBuild.Image(stars, Pill, 48f);
        var starIcon = UiBuild.Icon(stars, "Star", GameIcons.Star, new Vector2(0f, 0.5f), new Vector2(10, 0), 96);
        var starText = UiBuild.Text(stars, "Num", "0", 48, Ink, new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(120, 80));

        // Pause, below the level label.
        var pause = UiBuild.Button(root, "Pause", new Vector2(0f, 1f), new Vector2(100, -200), new Vector2(110, 110), Violet, 32f);
        UiBuild.Icon(pause.Node, "Icon", GameIcons.Pause, new Vector2(0.5f, 0.5f), Vector2.Zero, 70);

        // Prop buttons along the bottom edge, child k offers prop type k + 1; their names stay clear of a banner.
        var props = UiBuild.Rect(root, "Props", new Vector2(0.5f, 0f), new Vector2(0, 225), new Vector2(1080, 200));
        // Keep these three calls in the order of the PropType values, with no sibling before them:
        // PlayerBot finds Reverse as child (int)PropType.Reverse - 1 and would otherwise look at
        // the wrong button.
        BuildPropButton(props, PropType.CoolTime, GameIcons.Freeze, new Vector2(-300, 0), Color.FromBytes(74, 178, 255));
        BuildPropButton(props, PropType.Reverse, GameIcons.Reverse, new Vector2(0, 0), Color.FromBytes(255, 160, 60));
        BuildPropButton(props, PropType.Hint, GameIcons.Hint, new Vector2(300, 0), Color.FromBytes(72, 196, 110));

        // One hand node serves both FirstLevelGuide and UI_Play, which get their references below;
        // the keyboard highlight has its own.
        var hand = UiBuild.Icon(root, "Hand", GameIcons.Hand, new Vector2(0.5f, 0.5f), new Vector2(60, -120), 150);

        // Stays null without the Next button, so code that reads m_Next_Btn_Obj has to treat it as
        // optional.
        Button? next = null;
        if (withNextButton)
        {
            next = UiBuild.Button(root, "Next", new Vector2(1f, 1f), new Vector2(-120, -200), new Vector2(170, 100), Color.FromBytes(57, 194, 90), 30f);
            UiBuild.Text(next.Node, "Text", "Next", 40, Color.white, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 80));
        }

        var header = root.AddComponent<HeaderUnderTopBar>();
        // A CanvasGroup on each pill lets it fade as a whole, icon and text included; Pause is not
        // in the list.
        header.m_Pill_Groups = [level.AddComponent<CanvasGroup>(), clock.AddComponent<CanvasGroup>(), stars.AddComponent<CanvasGroup>()];

        var keys = root.AddComponent<PlayKeys>();
        keys.m_Focus_Obj = BuildKeyFocus(root);

        root.AddComponent<GoodsPointerFeedback>();
        var goodsHint = root.AddComponent<GoodsHint>();
        root.AddComponent<FocusPause>();
        var guide = root.AddComponent<FirstLevelGuide>();
        guide.m_Hand_Obj = hand.Node;
        guide.m_Caption_Text = FirstLevelGuide.BuildCaption(root);
        // Added once the nodes exist, then given its references by hand; a new node that UI_Play
        // needs has to be assigned here as well.
        var play = root.AddComponent<UI_Play>();
        play.hint = goodsHint;
        play.m_Pause_Btn_Obj = pause;
        play.m_Next_Btn_Obj = next;
        play.m_Star_Obj = starIcon.Node;
        play.m_StarNum_Text = starText;
        play.m_Level_Obj = levelText;
        play.m_LevelTime_Text = timeText;
        play.m_CoolTime_Panel = frost;
        play.m_CoolTime_Obj = coolIcon.Node;
        play.m_PropBtnList_Tra = props;
        play.m_Hand_Obj = hand.Node;
        return root;
    }

    /// <summary>The keyboard highlight: a soft glow over the chosen goods item and a hand pointing at it.</summary>
    private static Node BuildKeyFocus(Node root)
    {
        // Anchored to the root's bottom-left corner, so its position is an offset from there. It
        // starts hidden, and PlayKeys receives the node as m_Focus_Obj.
        var focus = UiBuild.Rect(root, "KeyFocus", new Vector2(0f, 0f), Vector2.Zero, new Vector2(150, 150));
        var glow = UiBuild.Rect(focus, "Glow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
        UiBuild.Image(glow, new Color(1f, 0.96f, 0.6f, 0.35f), 75f);
        UiBuild.Icon(focus, "Hand", GameIcons.Hand, new Vector2(0.5f, 0.5f), new Vector2(50, -70), 110);
        focus.SetActive(false);
        return focus;
    }

    /// <summary>A label that shows the language text named by its key.</summary>
    private static void Label(Node parent, string key, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var text = UiBuild.Text(parent, key, "", size, color, anchor, position, box);
        // TextNode_2 is handed no key here; the key travels as the node's name, so renaming the
        // node would lose it.
        text.Node.AddComponent<TextNode_2>();
    }

    private static void BuildPropButton(Node parent, PropType type, string icon, Vector2 position, Color face)
    {
        var button = UiBuild.Button(parent, type.ToString(), new Vector2(0.5f, 0.5f), position, new Vector2(170, 170), face, 48f);
        UiBuild.Icon(button.Node, "Icon", icon, new Vector2(0.5f, 0.5f), new Vector2(0, 4), 110);

        // Created after the icon and before the badge, so the shade covers the face and icon but
        // not the stock count. The radial fill lets it be wiped round like a clock hand.
        var cool = UiBuild.Rect(button.Node, "Cool", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 170));
        var coolImage = UiBuild.Image(cool, new Color(0.1f, 0.08f, 0.2f, 0.55f), 48f);
        coolImage.type = ImageType.Filled;
        coolImage.fillMethod = FillMethod.Radial360;

        var badge = UiBuild.Rect(button.Node, "Num", new Vector2(1f, 1f), new Vector2(-14, -14), new Vector2(64, 64));
        UiBuild.Image(badge, Color.FromBytes(236, 64, 96), 32f);
        var num = UiBuild.Text(badge, "Text", "3", 36, Color.white, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        // Shares the badge's corner and size because one replaces the other: PropEmptyHint hides
        // the badge while this node is active.
        var add = UiBuild.Icon(button.Node, "Add", GameIcons.Plus, new Vector2(1f, 1f), new Vector2(-14, -14), 64);

        var holder = button.Node.Parent!;
        // The cast puts the number in the key, not the name: Reverse is 2, so it reads
        // txt_prop_name_2.
        Label(holder, "txt_prop_name_" + (int)type, 42, Ink, new Vector2(0.5f, 0f), new Vector2(0, -16), new Vector2(280, 60));

        // Must sit on the holder, the direct child of the props row, because PlayerBot calls
        // GetComponent on that child itself.
        var item = holder.AddComponent<UI_Prop_Item>();
        item.propType = type;
        item.m_Btn_Obj = button;
        item.m_PropNum_Text = num;
        item.m_AddProp_Obj = add.Node;
        item.m_Cool_Img = coolImage;
        var hint = holder.AddComponent<PropEmptyHint>();
        hint.m_Item = item;
        hint.m_Num_Obj = badge;
        // Must be set before the hint's Awake runs, which stores this image's colour as the
        // undimmed face. The cast throws if the button's graphic is not an Image.
        hint.m_Face_Img = (Image)button.targetGraphic!;
    }
}
