using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The parts the chest, shop, rating and leaderboard panels are built from, in the look of the play screen.</summary>
public static class ScreenKit
{
    public static readonly Color Ink = Color.FromBytes(74, 52, 120);
    public static readonly Color SoftInk = Color.FromBytes(126, 108, 168);
    public static readonly Color Card = Color.FromBytes(255, 251, 246);
    public static readonly Color Well = Color.FromBytes(243, 236, 252);
    public static readonly Color Violet = Color.FromBytes(124, 92, 236);
    public static readonly Color Green = Color.FromBytes(57, 194, 90);
    public static readonly Color Blue = Color.FromBytes(74, 160, 255);
    public static readonly Color Orange = Color.FromBytes(255, 156, 52);
    public static readonly Color Gold = Color.FromBytes(255, 196, 40);

    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 TopEdge = new(0.5f, 1f);

    /// <summary>The panel's root, filling the canvas.</summary>
    public static Node Root(string name) => UiBuild.Stretch(null, name);

    /// <summary>A dimmed full-screen backdrop that takes every press, so nothing behind the panel reacts.</summary>
    public static Node Backdrop(Node root, string name = "Backdrop", float alpha = 0.6f)
    {
        var node = UiBuild.Stretch(root, name);
        UiBuild.Image(node, new Color(0.09f, 0.05f, 0.2f, alpha), raycast: true);
        return node;
    }

    /// <summary>A rounded card with a soft shadow; the content goes under the returned node.</summary>
    public static Node Window(Node parent, string name, Vector2 size, Vector2 position)
    {
        var window = UiBuild.Rect(parent, name, Middle, position, size);
        UiBuild.Image(UiBuild.Rect(window, "Shadow", Middle, new Vector2(0, -18), size + new Vector2(18, 18)), new Color(0.05f, 0.02f, 0.15f, 0.32f), 72f);
        UiBuild.Image(UiBuild.Rect(window, "Card", Middle, Vector2.Zero, size), Card, 64f, raycast: true);
        return window;
    }

    /// <summary>A coloured ribbon over the window's top edge carrying the title of a language key.</summary>
    public static void Ribbon(Node window, string key, Color color, float width = 700f)
    {
        var ribbon = UiBuild.Rect(window, "Ribbon", TopEdge, new Vector2(0, 0), new Vector2(width, 140));
        UiBuild.Image(UiBuild.Rect(ribbon, "Shadow", Middle, new Vector2(0, -10), new Vector2(width, 140)), new Color(0.1f, 0.05f, 0.2f, 0.3f), 70f);
        UiBuild.Image(UiBuild.Rect(ribbon, "Face", Middle, Vector2.Zero, new Vector2(width, 140)), color, 70f);
        UiBuild.Image(UiBuild.Rect(ribbon, "Gloss", TopEdge, new Vector2(0, -30), new Vector2(width - 100, 36)), new Color(1, 1, 1, 0.22f), 18f);
        Label(ribbon, key, 64, Color.white, Middle, new Vector2(0, 4), new Vector2(width - 80, 104), outline: true);
    }

    /// <summary>A label showing the language text of <paramref name="key"/>; the node is named by the key.</summary>
    public static Text Label(Node parent, string key, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box, bool outline = false)
    {
        var text = UiBuild.Text(parent, key, "", size, color, anchor, position, box, outline: outline);
        if (outline) text.outlineColor = new Color(0.2f, 0.1f, 0.35f, 0.5f);
        text.Node.AddComponent<TextNode_2>();
        return text;
    }

    /// <summary>A number or name text that the panel fills itself.</summary>
    public static Text Value(Node parent, string name, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool outline = false)
    {
        var text = UiBuild.Text(parent, name, "", size, color, anchor, position, box, alignment, outline: outline);
        if (outline) text.outlineColor = new Color(0.2f, 0.1f, 0.35f, 0.5f);
        return text;
    }

    /// <summary>A coloured button with a language label and, optionally, an icon on its left.</summary>
    public static Button LabelButton(Node parent, string name, string key, Vector2 position, Vector2 size, Color face, string? icon = null)
    {
        var button = UiBuild.Button(parent, name, Middle, position, size, face, size.Y * 0.4f);
        var shift = icon is null ? 0f : size.Y * 0.34f;
        if (icon is not null) UiBuild.Icon(button.Node, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.62f, 4), size.Y * 0.66f);
        Label(button.Node, key, size.Y * 0.42f, Color.white, Middle, new Vector2(shift, 2), new Vector2(size.X - 60 - 2 * shift, size.Y * 0.7f), outline: true);
        return button;
    }

    /// <summary>A round close button at the window's top right corner.</summary>
    public static Button CloseButton(Node window, string name)
    {
        var holder = UiBuild.Rect(window, name, new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(120, 120));
        var image = UiBuild.Icon(holder, "Icon", ScreenIcons.Close, Middle, Vector2.Zero, 110);
        image.raycastTarget = true;
        var button = image.Node.AddComponent<Button>();
        button.targetGraphic = image;
        return button;
    }

    /// <summary>A soft rounded well that groups a reward or a row.</summary>
    public static Node WellBox(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float radius = 36f)
    {
        var node = UiBuild.Rect(parent, name, anchor, position, size);
        UiBuild.Image(node, color ?? Well, radius);
        return node;
    }
}
