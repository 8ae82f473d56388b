using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>
/// The one look of every panel. This part holds the palette, the anchors and the texts; the windows and their insets,
/// and the buttons, are built by the other parts of the class.
/// </summary>
public static partial class PanelKit
{
    public static readonly Color Ink = Color.FromBytes(74, 52, 120);
    public static readonly Color SoftInk = Color.FromBytes(120, 100, 160);
    public static readonly Color CardFace = Color.FromBytes(255, 250, 244);
    public static readonly Color Violet = Color.FromBytes(124, 92, 236);
    public static readonly Color Green = Color.FromBytes(57, 194, 90);
    public static readonly Color Orange = Color.FromBytes(255, 160, 60);
    public static readonly Color Blue = Color.FromBytes(74, 178, 255);
    public static readonly Color Red = Color.FromBytes(236, 84, 96);
    public static readonly Color Pink = Color.FromBytes(236, 64, 120);
    public static readonly Color Grey = Color.FromBytes(170, 160, 190);
    public static readonly Color Pill = new(1f, 1f, 1f, 0.92f);
    public static readonly Color Well = Color.FromBytes(243, 236, 252);
    public static readonly Color Gold = Color.FromBytes(255, 214, 92);
    public static readonly Color GoldInk = Color.FromBytes(120, 60, 10);

    /// <summary>Outline of white texts on coloured faces.</summary>
    public static readonly Color TextOutline = new(0.2f, 0.1f, 0.35f, 0.6f);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopEdge = new(0.5f, 1f);

    /// <summary>A sprite registered by path (null when missing).</summary>
    public static Sprite? Sprite(string path) => Resources.Load<Sprite>(path);

    /// <summary>A label that shows the language text named by its key each time it is shown.</summary>
    public static Text Label(Node parent, string key, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool outline = false)
    {
        var text = UiBuild.Text(parent, key, "", size, color, anchor, position, box, alignment, outline: outline);
        if (outline) text.outlineColor = TextOutline;
        text.Node.AddComponent<TextNode_2>();
        return text;
    }

    /// <summary>A number or name text that the panel fills itself.</summary>
    public static Text Value(Node parent, string name, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAnchor alignment = TextAnchor.MiddleCenter) =>
        UiBuild.Text(parent, name, "", size, color, anchor, position, box, alignment);
}
