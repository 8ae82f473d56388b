using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The surfaces of a panel: the dimming backdrop, the rounded window with its ribbon title, the close button, their animations, and the wells and bars inside.</summary>
public static partial class PanelKit
{
    private static readonly Color WindowShadow = new(0.1f, 0.04f, 0.2f, 0.28f);
    private static readonly Color RibbonShadow = new(0.1f, 0.04f, 0.2f, 0.25f);

    /// <summary>A dimming backdrop over the whole screen that catches the pointer and fades in.</summary>
    public static Node Backdrop(Node root, float alpha = 0.6f)
    {
        var node = UiBuild.Stretch(root, "m_Panel_Obj");
        UiBuild.Image(node, new Color(0.1f, 0.06f, 0.2f, alpha), raycast: true);
        var fade = node.AddComponent<EasyAnimation_Fade>();
        fade.startAlpha = 0f;
        fade.endAlpha = alpha;
        fade.animationTime = 0.25f;
        fade.easetype = EaseActionMethod.OutQuad;
        return node;
    }

    /// <summary>
    /// A rounded card with a soft shadow that grows in, without a title: its pages bring their own ribbons.
    /// Its face and shadow follow the card's size, so a panel may shorten it when a part is hidden.
    /// </summary>
    public static Node Card(Node root, Vector2 size, Vector2 position)
    {
        var window = UiBuild.Rect(root, "m_UI_Obj", Centre, position, size);
        AddGrow(window);
        var shadow = UiBuild.Stretch(window, "Shadow").GetComponent<RectTransform>()!;
        shadow.sizeDelta = new Vector2(10, 10);
        shadow.anchoredPosition = new Vector2(0, -16);
        UiBuild.Image(shadow.Node, WindowShadow, 64f);
        UiBuild.Image(UiBuild.Stretch(window, "Face"), CardFace, 60f, raycast: true);
        return window;
    }

    /// <summary>A card whose ribbon carries the title text key.</summary>
    public static Node Window(Node root, Vector2 size, Vector2 position, string titleKey, Color ribbon)
    {
        var window = Card(root, size, position);
        Ribbon(window, titleKey, ribbon, size.X * 0.78f);
        return window;
    }

    /// <summary>A coloured ribbon over a card's or a page's top edge carrying the title of a language key.</summary>
    public static void Ribbon(Node page, string key, Color color, float width)
    {
        var band = UiBuild.Rect(page, "Ribbon", TopEdge, new Vector2(0, -10), new Vector2(width, 130));
        UiBuild.Image(UiBuild.Rect(band, "Shadow", Centre, new Vector2(0, -8), new Vector2(width, 130)), RibbonShadow, 48f);
        UiBuild.Image(UiBuild.Rect(band, "Face", Centre, Vector2.Zero, new Vector2(width, 130)), color, 48f);
        Label(band, key, 62, Color.white, Centre, new Vector2(0, 4), new Vector2(width * 0.9f, 110), outline: true);
    }

    /// <summary>Gives a window, a page or a reward list the grow-in that <see cref="PlayPanel"/> plays.</summary>
    public static void AddGrow(Node node)
    {
        var grow = node.AddComponent<EasyAnimation_Enlarge>();
        grow.easetype = EaseActionMethod.OutBack;
        grow.animationTime = 0.35f;
    }

    /// <summary>A round close button at the window's upper right corner.</summary>
    public static Button CloseButton(Node window)
    {
        var button = UiBuild.Button(window, "m_Close_Btn_Obj", new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(110, 110), Red, 55f);
        UiBuild.Icon(button.Node, "Icon", MenuIcons.Close, Centre, Vector2.Zero, 70);
        return button;
    }

    /// <summary>Plays the backdrop's and the window's eased animations forward (opening) or in reverse (closing).</summary>
    public static void PlayPanel(Node? backdrop, Node? window, bool reverse)
    {
        Play(backdrop, reverse);
        Play(window, reverse);
    }

    private static void Play(Node? node, bool reverse)
    {
        var anim = node?.GetComponent<EasyAnimationTemplateMethod>();
        if (anim is null) return;
        anim.isReverse = reverse;
        anim.Play();
    }

    /// <summary>A soft rounded well that groups a reward or a row.</summary>
    public static Node WellBox(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float radius = 36f)
    {
        var node = UiBuild.Rect(parent, name, anchor, position, size);
        UiBuild.Image(node, color ?? Well, radius);
        return node;
    }

    /// <summary>A progress bar (a rounded track and its fill) that does not follow the pointer.</summary>
    public static Slider Bar(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var node = UiBuild.Rect(parent, name, anchor, position, size);
        UiBuild.Image(node, Color.FromBytes(70, 48, 110, 200), size.Y * 0.5f);
        var area = UiBuild.Stretch(node, "Fill Area");
        area.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-12, -12);
        var fillNode = UiBuild.Stretch(area, "Fill");
        UiBuild.Image(fillNode, fill, (size.Y - 12) * 0.5f);
        var slider = node.AddComponent<Slider>();
        slider.fillRect = fillNode.GetComponent<RectTransform>();
        return slider;
    }
}
