using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>What the chest, shop, rating and leaderboard panels add to <see cref="MenuKit"/>: cards with pages, wells and value texts.</summary>
public static class ScreenKit
{
    public static readonly Color Well = Color.FromBytes(243, 236, 252);
    public static readonly Color Gold = Color.FromBytes(255, 214, 92);
    public static readonly Color GoldInk = Color.FromBytes(120, 60, 10);
    public static readonly Vector2 TopEdge = new(0.5f, 1f);

    /// <summary>A rounded card that grows in, without a title: its pages bring their own ribbons.</summary>
    public static Node Card(Node root, Vector2 size, Vector2 position)
    {
        var window = UiBuild.Rect(root, "m_UI_Obj", MenuKit.Centre, position, size);
        AddGrow(window);
        UiBuild.Image(UiBuild.Rect(window, "Shadow", MenuKit.Centre, new Vector2(0, -16), size + new Vector2(10, 10)), new Color(0.1f, 0.04f, 0.2f, 0.28f), 64f);
        UiBuild.Image(UiBuild.Rect(window, "Face", MenuKit.Centre, Vector2.Zero, size), MenuKit.Card, 60f, raycast: true);
        return window;
    }

    /// <summary>Gives a page or a reward list the window's grow-in, played with <see cref="MenuKit.PlayPanel"/>.</summary>
    public static void AddGrow(Node node)
    {
        var grow = node.AddComponent<EasyAnimation_Enlarge>();
        grow.easetype = EaseActionMethod.OutBack;
        grow.animationTime = 0.35f;
    }

    /// <summary>A coloured ribbon over a page's top edge carrying the title of a language key.</summary>
    public static void Ribbon(Node page, string key, Color color, float width)
    {
        var band = UiBuild.Rect(page, "Ribbon", TopEdge, new Vector2(0, -10), new Vector2(width, 130));
        UiBuild.Image(UiBuild.Rect(band, "Shadow", MenuKit.Centre, new Vector2(0, -8), new Vector2(width, 130)), new Color(0.1f, 0.04f, 0.2f, 0.25f), 48f);
        UiBuild.Image(UiBuild.Rect(band, "Face", MenuKit.Centre, Vector2.Zero, new Vector2(width, 130)), color, 48f);
        MenuKit.Label(band, key, 62, Color.white, MenuKit.Centre, new Vector2(0, 4), new Vector2(width - 60, 110), outline: true);
    }

    /// <summary>A number or name text that the panel fills itself.</summary>
    public static Text Value(Node parent, string name, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        return UiBuild.Text(parent, name, "", size, color, anchor, position, box, alignment);
    }

    /// <summary>A soft rounded well that groups a reward or a row.</summary>
    public static Node WellBox(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float radius = 36f)
    {
        var node = UiBuild.Rect(parent, name, anchor, position, size);
        UiBuild.Image(node, color ?? Well, radius);
        return node;
    }
}
