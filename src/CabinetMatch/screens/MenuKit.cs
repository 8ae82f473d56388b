using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The look shared by the menu panels: dim backdrop, rounded window with a ribbon title, pill buttons, bars.</summary>
public static class MenuKit
{
    public static readonly Color Ink = Color.FromBytes(74, 52, 120);
    public static readonly Color SoftInk = Color.FromBytes(120, 100, 160);
    public static readonly Color Card = Color.FromBytes(255, 250, 244);
    public static readonly Color Violet = Color.FromBytes(124, 92, 236);
    public static readonly Color Green = Color.FromBytes(57, 194, 90);
    public static readonly Color Orange = Color.FromBytes(255, 160, 60);
    public static readonly Color Blue = Color.FromBytes(74, 178, 255);
    public static readonly Color Red = Color.FromBytes(236, 84, 96);
    public static readonly Color Pill = new(1f, 1f, 1f, 0.92f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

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

    /// <summary>A rounded card with a soft shadow that grows in; its ribbon carries the title text key.</summary>
    public static Node Window(Node root, Vector2 size, Vector2 position, string titleKey, Color ribbon)
    {
        var node = UiBuild.Rect(root, "m_UI_Obj", Centre, position, size);
        var grow = node.AddComponent<EasyAnimation_Enlarge>();
        grow.easetype = EaseActionMethod.OutBack;
        grow.animationTime = 0.35f;
        UiBuild.Image(UiBuild.Rect(node, "Shadow", Centre, new Vector2(0, -16), size + new Vector2(10, 10)), new Color(0.1f, 0.04f, 0.2f, 0.28f), 64f);
        UiBuild.Image(UiBuild.Rect(node, "Face", Centre, Vector2.Zero, size), Card, 60f, raycast: true);
        var band = UiBuild.Rect(node, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(size.X * 0.78f, 130));
        UiBuild.Image(UiBuild.Rect(band, "Shadow", Centre, new Vector2(0, -8), new Vector2(size.X * 0.78f, 130)), new Color(0.1f, 0.04f, 0.2f, 0.25f), 48f);
        UiBuild.Image(UiBuild.Rect(band, "Face", Centre, Vector2.Zero, new Vector2(size.X * 0.78f, 130)), ribbon, 48f);
        Label(band, titleKey, 62, Color.white, Centre, new Vector2(0, 4), new Vector2(size.X * 0.7f, 110), outline: true);
        return node;
    }

    /// <summary>A round close button at the window's upper right corner.</summary>
    public static Button CloseButton(Node window)
    {
        var button = UiBuild.Button(window, "m_Close_Btn_Obj", new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(110, 110), Red, 55f);
        UiBuild.Icon(button.Node, "Icon", MenuIcons.Close, Centre, Vector2.Zero, 70);
        return button;
    }

    /// <summary>A label that shows the language text named by its key each time it is shown.</summary>
    public static Text Label(Node parent, string key, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool outline = false)
    {
        var text = UiBuild.Text(parent, key, "", size, color, anchor, position, box, alignment, outline: outline);
        if (outline) text.outlineColor = new Color(0.2f, 0.1f, 0.35f, 0.6f);
        text.Node.AddComponent<TextNode_2>();
        return text;
    }

    /// <summary>A wide coloured button with a label key (or a plain text when the key is null) and an optional icon.</summary>
    public static Button WideButton(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, string? key, string? icon = null)
    {
        var button = UiBuild.Button(parent, name, anchor, position, size, face, size.Y * 0.42f);
        var textX = 0f;
        if (icon is not null)
        {
            UiBuild.Icon(button.Node, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.62f, 0), size.Y * 0.7f);
            textX = size.Y * 0.4f;
        }
        if (key is not null) Label(button.Node, key, size.Y * 0.42f, Color.white, Centre, new Vector2(textX, 2), new Vector2(size.X - size.Y * 1.1f, size.Y * 0.8f), outline: true);
        return button;
    }

    /// <summary>A progress bar (a rounded track and its fill) that does not follow the pointer.</summary>
    public static Slider Bar(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var node = UiBuild.Rect(parent, name, anchor, position, size);
        UiBuild.Image(node, Color.FromBytes(70, 48, 110, 200), size.Y * 0.5f);
        var area = UiBuild.Stretch(node, "Fill Area");
        var areaRt = area.GetComponent<RectTransform>()!;
        areaRt.sizeDelta = new Vector2(-12, -12);
        var fillNode = UiBuild.Stretch(area, "Fill");
        UiBuild.Image(fillNode, fill, (size.Y - 12) * 0.5f);
        var slider = node.AddComponent<Slider>();
        slider.fillRect = fillNode.GetComponent<RectTransform>();
        return slider;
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

    /// <summary>A sprite registered by path (null when missing).</summary>
    public static Sprite? Sprite(string path) => Resources.Load<Sprite>(path);
}
