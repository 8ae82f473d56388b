using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>What the pause, buy-prop and result panels add to the menus' look: price buttons, count badges and press rules.</summary>
public static class PanelFrame
{
    public static readonly Color Pink = Color.FromBytes(236, 64, 120);
    public static readonly Color Grey = Color.FromBytes(170, 160, 190);

    /// <summary>A wide button whose face is an icon and a number (a price, an amount), the text returned for the panel to fill.</summary>
    public static Text CostButton(Node parent, string name, Vector2 position, Vector2 size, Color face, string icon, out Button button)
    {
        button = UiBuild.Button(parent, name, MenuKit.Centre, position, size, face, size.Y * 0.42f);
        UiBuild.Icon(button.Node, "Icon", icon, MenuKit.Centre, new Vector2(-size.Y * 0.55f, 4), size.Y * 0.7f);
        var text = UiBuild.Text(button.Node, "Num", "0", size.Y * 0.5f, Color.white, MenuKit.Centre, new Vector2(size.Y * 0.45f, 2), new Vector2(size.X * 0.5f, size.Y * 0.7f), outline: true);
        text.outlineColor = new Color(0.2f, 0.1f, 0.35f, 0.55f);
        return text;
    }

    /// <summary>A button with a video icon, a coin and the gold amount a video gives.</summary>
    public static Text VideoGoldButton(Node parent, string name, Vector2 position, Vector2 size, Color face, out Button button)
    {
        button = UiBuild.Button(parent, name, MenuKit.Centre, position, size, face, size.Y * 0.42f);
        UiBuild.Icon(button.Node, "Video", MenuIcons.Video, MenuKit.Centre, new Vector2(-size.X * 0.26f, 2), size.Y * 0.62f);
        UiBuild.Icon(button.Node, "Coin", GameIcons.Coin, MenuKit.Centre, new Vector2(-size.X * 0.05f, 4), size.Y * 0.6f);
        var text = UiBuild.Text(button.Node, "Num", "+10", size.Y * 0.43f, Color.white, MenuKit.Centre, new Vector2(size.X * 0.19f, 2), new Vector2(size.X * 0.34f, size.Y * 0.7f), outline: true);
        text.outlineColor = new Color(0.2f, 0.1f, 0.35f, 0.55f);
        return text;
    }

    /// <summary>A small round badge at a button's top right corner with a number text (what is left today).</summary>
    public static Text Badge(Button button, Color color)
    {
        var badge = UiBuild.Rect(button.Node, "Badge", new Vector2(1f, 1f), new Vector2(-10, -8), new Vector2(76, 76));
        UiBuild.Image(badge, color, 38f);
        return UiBuild.Text(badge, "Num", "0", 40, Color.white, MenuKit.Centre, Vector2.Zero, new Vector2(64, 60));
    }

    /// <summary>True when <paramref name="node"/> is <paramref name="ancestor"/> or lies anywhere under it.</summary>
    public static bool IsInside(Node? node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n == ancestor) return true;
        }
        return false;
    }

    /// <summary>True when no panel opened after this one is open, apart from the top bar and the play screen beneath everything.</summary>
    public static bool IsTopmost(Node panel)
    {
        var parent = panel.Parent;
        if (parent is null) return true;
        var after = false;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child == panel)
            {
                after = true;
                continue;
            }
            if (!after || !child.ActiveSelf) continue;
            if (child.Name is "UI_Top" or "UI_Play") continue;
            return false;
        }
        return true;
    }
}
