/*
 * Builds overlay nodes in code, so a panel template is a series of calls that each hang a piece
 * under a parent. Rect is the root of it: Stretch, Icon, Text and Button get their nodes from it,
 * and Image puts a coloured surface on a node that already exists. Siblings draw in the order they
 * are created, so a caller adds what lies behind first. Nothing is kept between calls.
 */
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>Small helpers that build overlay elements for the code-built panel templates.</summary>
public static class UiBuild
{
    /// <summary>A node with a rectangle under <paramref name="parent"/>, anchored at one point.</summary>
    public static Node Rect(Node? parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var node = new Node(name);
        var rt = node.AddComponent<RectTransform>();
        // With both anchors on one point, sizeDelta is the element's own size and does not change
        // with the parent's.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        if (parent is not null) node.SetParent(parent, false);
        return node;
    }

    /// <summary>A node that fills its parent.</summary>
    public static Node Stretch(Node? parent, string name)
    {
        // The zero rectangle is a placeholder that Stretch on the transform replaces; Rect has
        // added that transform, so the lookup finds it.
        var node = Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        node.GetComponent<RectTransform>()!.Stretch();
        return node;
    }

    /// <summary>
    /// Raycasts are off unless asked for, so decoration does not take the pointer from a button or
    /// panel behind it.
    /// </summary>
    public static Image Image(Node node, Color color, float cornerRadius = 0f, Sprite? sprite = null, bool raycast = false)
    {
        var image = node.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        image.sprite = sprite;
        image.raycastTarget = raycast;
        return image;
    }

    /// <summary>An icon from a registered vector sprite.</summary>
    public static Image Icon(Node parent, string name, string spritePath, Vector2 anchor, Vector2 position, float size)
    {
        var node = Rect(parent, name, anchor, position, new Vector2(size, size));
        return Image(node, Color.white, 0f, Resources.Load<Sprite>(spritePath));
    }

    public static Text Text(Node parent, string name, string value, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true, bool outline = false)
    {
        var node = Rect(parent, name, anchor, position, size);
        var text = node.AddComponent<Text>();
        text.text = value;
        text.fontSize = fontSize;
        text.color = color;
        text.alignment = alignment;
        text.bold = bold;
        // A value too long for the box is shrunk to fit, so fontSize acts as an upper limit.
        text.bestFit = true;
        text.outline = outline;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>A rounded button with a soft drop shadow and a gloss; icons and labels go under the button's node.</summary>
    public static Button Button(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, float radius)
    {
        var holder = Rect(parent, name, anchor, position, size);
        // Made before the face so that it lies behind it, 10 units lower.
        Image(Rect(holder, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, -10), size), new Color(0.12f, 0.06f, 0.2f, 0.3f), radius);
        var faceNode = Rect(holder, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var faceImage = Image(faceNode, face, radius, raycast: true);
        // A 500 by 100 button with radius 42 gets a gloss 449.6 wide and 28 high, centred 20 below
        // the top edge; its radius of 14 is half that height.
        var gloss = Rect(faceNode, "Gloss", new Vector2(0.5f, 1f), new Vector2(0, -size.Y * 0.2f), new Vector2(size.X - radius * 1.2f, size.Y * 0.28f));
        Image(gloss, new Color(1, 1, 1, 0.25f), size.Y * 0.14f);
        // The component sits on Face, not on the named holder, so button.Node excludes the shadow.
        var button = faceNode.AddComponent<Button>();
        button.targetGraphic = faceImage;
        return button;
    }
}
